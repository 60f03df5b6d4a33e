using Xunit.Abstractions;

namespace Vesperin.Desktop.Tests.Window;

/// <summary>
/// Dev/Playground in a real window: a scripted tap on the click button, by name, changes what is on screen. Points
/// are fractions of the screen, from the scene's layout at its 1920×1080 reference size.
/// </summary>
public sealed class PlaygroundWindowTests : IDisposable
{
    // Inside the click button's face, left of its label.
    private const double ButtonFaceX = 150.0 / 1920, ButtonFaceY = 817.0 / 1080;

    // The "Clicks: N" label.
    private const double CountLeft = 250.0 / 1920, CountRight = 390.0 / 1920, CountBottom = 500.0 / 1080, CountTop = 544.0 / 1080;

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
        var before = idle.At(ButtonFaceX, ButtonFaceY);
        var after = tapped.At(ButtonFaceX, ButtonFaceY);
        Assert.True(before.B > 150 && after.B < before.B - 50 && Math.Abs(after.R - before.R) < 30,
            $"button face: idle {before}, after the tap {after}");

        // "Clicks: 0" became "Clicks: 1".
        int changed = 0;
        for (int x = (int)(CountLeft * idle.Width); x < CountRight * idle.Width; x++)
        {
            for (int y = (int)(CountBottom * idle.Height); y < CountTop * idle.Height; y++)
            {
                if (!Picture.Near(idle.AtPixel(x, y), tapped.AtPixel(x, y), tolerance: 40))
                {
                    changed++;
                }
            }
        }
        Assert.True(changed > 20, $"only {changed} pixels of the click count changed");
    }
}
