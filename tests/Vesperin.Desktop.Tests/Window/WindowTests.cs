using Xunit.Abstractions;

namespace Vesperin.Desktop.Tests.Window;

/// <summary>
/// The game in a real window, checked through its screenshots. The scene <c>Dev/WindowCheck</c> lays its quads out
/// in fractions of the screen, so the same points hold at every window size.
/// </summary>
public sealed class WindowTests : IDisposable
{
    private static readonly (int, int, int) _background = (0x20, 0x30, 0x40);
    private static readonly (int, int, int) _red = (255, 0, 0);
    private static readonly (int, int, int) _green = (0, 255, 0);
    private static readonly (int, int, int) _blue = (0, 0, 255);
    private static readonly (int, int, int) _yellow = (255, 255, 0);
    private static readonly (int, int, int) _black = (0, 0, 0);

    /// <summary>Dev/WindowCheck marks the pointer while it is pressed.</summary>
    private static readonly (int, int, int) _pointerMarker = (255, 128, 0);

    /// <summary>The image Dev/WindowCheck changes at its tenth frame.</summary>
    private const string ChangingImage = "changed pixels were uploaded again";

    /// <summary>Points of Dev/WindowCheck and what must be there.</summary>
    private static readonly (string What, double X, double Y, (int, int, int) Colour)[] _checks =
    [
        ("clear colour", 0.5, 0.95, _background),
        ("opaque red quad", 0.07, 0.70, _red),
        ("half-alpha white over red", 0.20, 0.70, (255, 128, 128)),
        ("half-alpha white over the clear colour", 0.27, 0.88, (144, 152, 160)),
        ("image top-left stays top-left", 0.32, 0.83, _red),
        ("image top-right", 0.48, 0.83, _green),
        ("image bottom-left", 0.32, 0.57, _blue),
        ("image bottom-right", 0.48, 0.57, _yellow),
        (ChangingImage, 0.65, 0.70, _green),
        ("rotated quad, centre", 0.875, 0.70, (0, 255, 255)),
        ("rotated quad, corner of its unrotated box", 0.81, 0.56, _background),
        ("cut-out panel is black", 0.08, 0.08, _black),
        ("cut-out panel, far corner", 0.42, 0.42, _black),
        // A later group cleared the stencil, so a quad masked by the first group's value after it shows nowhere.
        ("the hole shows what is behind, not the mask's tint nor a stale mask", 0.25, 0.25, _green),
        ("mask shows inside its shape", 0.75, 0.25, _yellow),
        ("mask hides outside its shape", 0.56, 0.06, _background),
    ];

    /// <summary>Points of Dev/RenderCheck (laid out for 16:9) and what must be there.</summary>
    private static readonly (string What, double X, double Y, (int, int, int) Colour)[] _renderChecks =
    [
        ("the star-shaped hole shows the yellow square behind the panel", 1093.3 / 1280, 146.7 / 720, (255, 208, 0)),
        ("the cut-out panel is black", 950.0 / 1280, 40.0 / 720, _black),
        ("the half-alpha group blends white over blue", 0.5, 120.0 / 720, (128, 128, 255)),
        ("the blue backdrop around it is not faded", 0.5, 40.0 / 720, _blue),
    ];

    private readonly ITestOutputHelper _output;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vesperin-window-" + Guid.NewGuid().ToString("N"));

    public WindowTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_folder);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string InFolder(string name) => Path.Combine(_folder, name);

    private GameProcess.Result Run(string? xvfbScreen, params string[] arguments)
    {
        var result = GameProcess.Run(InFolder("data"), arguments, xvfbScreen);
        _output.WriteLine(result.Output);
        return result;
    }

    [WindowFact]
    public void The_window_draws_the_list_with_tints_alpha_stencils_and_fresh_pixels()
    {
        string shot = InFolder("shot.png");
        var result = Run(null, "--scene", "Dev/WindowCheck", "--frames", "30", "--screenshot", shot);

        Assert.True(result.ExitCode == 0, result.Output);
        var picture = Picture.Load(shot);
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        picture.AssertShows(_checks);
        Assert.Contains("Frame cost: ", result.Output);
        Assert.Contains(" frames at 1280x720 (after 10 warm-up)", result.Output);
    }

    [WindowTheory(needsXvfb: true)]
    [InlineData("1600x900", 1600, 900, "--fullscreen")]
    [InlineData("1920x1080", 960, 540, "--screen", "960x540")]
    public void The_picture_follows_the_size_of_the_window(string display, int width, int height, params string[] sizeArguments)
    {
        string shot = InFolder("shot.png");
        var result = Run(display, [.. sizeArguments, "--scene", "Dev/WindowCheck", "--frames", "20", "--screenshot", shot]);

        Assert.True(result.ExitCode == 0, result.Output);
        var picture = Picture.Load(shot);
        Assert.Equal((width, height), (picture.Width, picture.Height));
        picture.AssertShows(_checks);
    }

    [WindowTheory(needsXvfb: true)]
    [InlineData("1280x720", 1280, 720)]
    [InlineData("2560x1440", 2560, 1440)]
    public void RenderCheck_shows_the_hole_the_black_panel_and_the_half_alpha_blend(string display, int width, int height)
    {
        string shot = InFolder("shot.png");
        var result = Run(display, "--screen", $"{width}x{height}", "--scene", "Dev/RenderCheck", "--frames", "30", "--screenshot", shot);

        Assert.True(result.ExitCode == 0, result.Output);
        var picture = Picture.Load(shot);
        Assert.Equal((width, height), (picture.Width, picture.Height));
        picture.AssertShows(_renderChecks);
    }

    [WindowFact]
    public void Scripted_input_drives_the_window_and_is_recorded()
    {
        string script = InFolder("input.txt");
        string record = InFolder("record.txt");
        string shot = InFolder("shot.png");
        // Pressed near the top-left and held to the end: the pattern marks the pointer while it is pressed.
        File.WriteAllText(script, "0.0 press 200 600\n");
        var result = Run(null, "--scene", "Dev/WindowCheck", "--frames", "20", "--input", script, "--record", record, "--screenshot", shot);

        Assert.True(result.ExitCode == 0, result.Output);
        var picture = Picture.Load(shot);
        Assert.True(Picture.Near(picture.AtPixel(200, 600), _pointerMarker), $"no pointer marker at (200, 600): {picture.AtPixel(200, 600)}");
        Assert.False(Picture.Near(picture.AtPixel(200, 719 - 600), _pointerMarker), "the marker is drawn upside down");
        Assert.Contains("press 200 600", File.ReadAllText(record));
    }

    [WindowFact(needsXvfb: true, needsXdotool: true)]
    public void Real_mouse_keys_and_resizing_reach_the_game_and_fullscreen_returns_to_the_users_size()
    {
        string shot = InFolder("shot.png");
        // Each step waits for the game to show or say it took the last one, so a slow machine only makes it slower.
        using var game = GameProcess.Start(InFolder("data"), ["--scene", "Dev/WindowCheck", "--screenshot", shot], "1920x1080");
        using (var window = XWindow.Of(game))
        {
            window.WaitUntilShows(game, (1280, 720), p => p.Shows(_checks), "the pattern");

            // Resized like a user: the picture follows.
            window.Resize(1000, 500);
            window.WaitUntilShows(game, (1000, 500), p => p.Shows(_checks), "the pattern");

            // F11 held until the game has gone fullscreen.
            window.KeyDown("F11");
            game.WaitForOutput("Fullscreen at 1920x1080.");
            window.WaitUntilShows(game, (1920, 1080), p => p.Shows(_checks), "the pattern");
            window.KeyUp("F11");
            // A press the game draws comes in a frame that has also seen F11 let go, so the next F11 is a new press.
            var pressedAt = (X: 960, Y: 540);
            window.MoveMouse(pressedAt.X, pressedAt.Y);
            window.MouseDown();
            window.WaitUntilShows(game, (1920, 1080), p => Picture.Near(p.AtPixel(pressedAt.X, 1079 - pressedAt.Y), _pointerMarker), "the pointer marker");
            window.MouseUp();

            window.KeyDown("F11");
            game.WaitForOutput("Windowed at 1000x500.");
            window.WaitUntilShows(game, (1000, 500), p => p.Shows(_checks), "the pattern");
            window.KeyUp("F11");

            // The real mouse pressed near the top-left and held to the end.
            window.MoveMouse(100, 100);
            window.MouseDown();
            // Window pixel (100, 100) from the top is screen point (100, 399) from the bottom.
            window.WaitUntilShows(game, (1000, 500), p => Picture.Near(p.AtPixel(100, 399), _pointerMarker), "the pointer marker");
            window.Close();
        }
        var result = game.WaitForExit(RunningGame.StuckAfter);
        _output.WriteLine(result.Output);

        Assert.True(result.ExitCode == 0, result.Output);
        var picture = Picture.Load(shot);
        Assert.Equal((1000, 500), (picture.Width, picture.Height));
        picture.AssertShows(_checks);
        Assert.True(Picture.Near(picture.AtPixel(100, 399), _pointerMarker), $"no pointer marker at (100, 399): {picture.AtPixel(100, 399)}");
    }

    [WindowFact]
    public void A_timed_run_lasts_its_seconds_in_real_time()
    {
        string shot = InFolder("shot.png");
        var result = Run(null, "--scene", "Dev/WindowCheck", "--seconds", "1.5", "--screenshot", shot);

        Assert.True(result.ExitCode == 0, result.Output);
        Assert.True(result.Elapsed >= TimeSpan.FromSeconds(1.5), $"exited after {result.Elapsed.TotalSeconds:0.00} s");
        // How many frames fit in the time depends on the machine, and the changing image needs ten: it is left out.
        Picture.Load(shot).AssertShows(_checks.Where(c => c.What != ChangingImage));
    }

    [WindowTheory]
    [InlineData("missing scene", 1, "could not be loaded", "--scene", "Dev/NoSuchScene", "--frames", "5")]
    [InlineData("unwritable screenshot", 1, "cannot write the screenshot", "--scene", "Dev/WindowCheck", "--frames", "5", "--screenshot", "{folder}/not-a-folder/shot.png")]
    [InlineData("unreadable input script", 2, "cannot read input script", "--scene", "Dev/WindowCheck", "--frames", "5", "--input", "{folder}/missing.txt")]
    public void Failures_are_reported_in_the_exit_code(string what, int exitCode, string message, params string[] arguments)
    {
        File.WriteAllText(InFolder("not-a-folder"), "a file where a folder is expected");
        var result = Run(null, [.. arguments.Select(a => a.Replace("{folder}", _folder, StringComparison.Ordinal))]);

        Assert.True(result.ExitCode == exitCode, $"{what}: exit code {result.ExitCode}\n{result.Output}");
        Assert.Contains(message, result.Output);
    }
}
