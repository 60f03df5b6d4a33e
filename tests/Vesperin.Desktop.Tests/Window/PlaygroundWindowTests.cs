using Xunit.Abstractions;

namespace Vesperin.Desktop.Tests.Window;

/// <summary>
/// Dev/Playground in a real window: a scripted tap on the click button, by name, changes what is on screen. Points
/// are fractions of the screen, from the scene's layout at its 1920×1080 reference size.
/// </summary>
public sealed class PlaygroundWindowTests : IDisposable
{
    private readonly ITestOutputHelper _output;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vesperin-playground-" + Guid.NewGuid().ToString("N"));

    public PlaygroundWindowTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_folder);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private Picture Shoot(string name, string? script)
    {
        string shot = Path.Combine(_folder, name + ".png");
        var arguments = new List<string> { "--scene", "Dev/Playground", "--frames", "75", "--screenshot", shot };
        if (script is not null)
        {
            string file = Path.Combine(_folder, name + ".txt");
            File.WriteAllText(file, script);
            arguments.AddRange(["--input", file]);
        }
        var result = GameProcess.Run(Path.Combine(_folder, "data-" + name), arguments);
        _output.WriteLine(result.Output);
        Assert.Equal(0, result.ExitCode);
        return Picture.Load(shot);
    }

    [WindowFact]
    public void A_tap_on_the_button_by_name_tints_it_under_the_pointer_and_counts_the_click()
    {
        var idle = Shoot("idle", null);
        var tapped = Shoot("tapped", "0.4 tap @ClickButton\n");

        // The pointer stays over the button after the tap: the highlight tint (warm yellow) takes most of the blue.
        var before = idle.At(Playground.ButtonFaceX, Playground.ButtonFaceY);
        var after = tapped.At(Playground.ButtonFaceX, Playground.ButtonFaceY);
        Assert.True(before.B > 150 && after.B < before.B - 50 && Math.Abs(after.R - before.R) < 30,
            $"button face: idle {before}, after the tap {after}");

        // "Clicks: 0" became "Clicks: 1".
        int changed = Playground.CountPixelsDiffering(idle, tapped);
        Assert.True(changed > 20, $"only {changed} pixels of the click count changed");
    }
}
