/*
 * Makes the game fail to start in two ways and checks what it reports. The first test copies the
 * built content, breaks one template in the copy and starts the game on it through GameProcess. It
 * waits until the error card is drawn, closes it by key or by window, then reads the exit code and
 * output. The second test builds its own process start, because it has to strip the display
 * variables from the child's environment. Both write only under the temporary folder that Dispose
 * deletes.
 */
using System.Diagnostics;
using Xunit.Abstractions;

namespace Vesperin.Desktop.Tests.Window;

/// <summary>A window run that cannot start says why: on the console, on a card in the window, and in its exit code.</summary>
public sealed class StartFailureWindowTests : IDisposable
{
    private static readonly (int, int, int) _parchment = (0xf6, 0xe7, 0xb0);
    private static readonly (int, int, int) _stage = (0x1c, 0x17, 0x36);

    private readonly ITestOutputHelper _output;
    /// <summary>
    /// xUnit builds a new instance for each test case, so both rows of the theory get a folder of
    /// their own; File.Copy below would throw on a file left by another run.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vesperin-start-failure-" + Guid.NewGuid().ToString("N"));

    public StartFailureWindowTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_folder);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>A copy of the built game's content with a manager's template broken.</summary>
    private string BrokenContent()
    {
        string source = Path.Combine(Path.GetDirectoryName(GameProcess.GameAssembly)!, "content");
        string copy = Path.Combine(_folder, "content");
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        string player = Path.Combine(copy, "Templates", "Managers", "PlayerManager.template.json");
        string text = File.ReadAllText(player);
        const string Camera = "{\"type\": \"Camera\", ";
        // Without this check, a template that no longer holds this exact text would pass through
        // Replace unchanged, and the game would boot with nothing broken.
        Assert.Contains(Camera, text);
        File.WriteAllText(player, text.Replace(Camera, Camera + "\"Zoom\": 2, ", StringComparison.Ordinal));
        return copy;
    }

    [WindowTheory(needsXvfb: true, needsXdotool: true)]
    [InlineData("Escape")]
    [InlineData("the close button")]
    public void Broken_boot_content_shows_a_card_naming_the_problem_until_it_is_closed_and_exits_non_zero(string closedBy)
    {
        using var game = GameProcess.Start(Path.Combine(_folder, "data"), ["--content", BrokenContent()], "1280x720");
        using (var window = XWindow.Of(game))
        {
            // Two points are needed: (0.5, 0.3) lies on the card and (0.01, 0.01) in the
            // bottom-left corner outside it, so a window filled with one colour does not pass.
            // Closing starts only after this wait, which proves the card was shown.
            window.WaitUntilShows(game, (1280, 720), p => Picture.Near(p.At(0.5, 0.3), _parchment) && Picture.Near(p.At(0.01, 0.01), _stage),
                "the card on the dark stage");
            if (closedBy == "Escape")
            {
                window.KeyDown("Escape");
                window.KeyUp("Escape");
            }
            else
            {
                window.Close();
            }
        }
        var result = game.WaitForExit(RunningGame.StuckAfter);
        _output.WriteLine(result.Output);

        Assert.Equal(1, result.ExitCode);
        Assert.Contains("the game cannot start", result.Output);
        // The path after the file name leads to the field that BrokenContent inserted, so this
        // fails if the template's camera moves to another child or component.
        Assert.Contains("Templates/Managers/PlayerManager.template.json: $.children[0].components[0].Zoom: unknown field 'Zoom'", result.Output);
    }

    [Fact]
    public async Task A_window_run_without_a_display_says_so_and_exits_non_zero()
    {
        string game = GameProcess.GameAssembly;
        Assert.True(File.Exists(game), $"the game is not built at {game}");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(game);
        foreach (var argument in new[] { "--seconds", "2", "--data-dir", Path.Combine(_folder, "data") })
        {
            start.ArgumentList.Add(argument);
        }
        // The child inherits this process's environment, so the variables are removed here to give
        // the same result on a machine that has a display.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment.Remove("SDL_VIDEODRIVER");
        start.Environment["ALSOFT_DRIVERS"] = "null";
        using var process = Process.Start(start)!;
        // Reading of stdout starts before stderr is awaited; otherwise a child that filled the
        // stdout pipe would block and never close stderr.
        var stdout = process.StandardOutput.ReadToEndAsync();
        string stderr = await process.StandardError.ReadToEndAsync().WaitAsync(TimeSpan.FromMinutes(1));
        await process.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(1));
        _output.WriteLine(await stdout + stderr);

        Assert.NotEqual(0, process.ExitCode);
        Assert.Contains("no display to open the window on", stderr);
    }
}
