using Xunit.Abstractions;

namespace Vesperin.Desktop.Tests.Window;

/// <summary>Dev/LivingCheck in a real window: after its opening storyboard, a tap on the day/night sign turns the stage to night.</summary>
public sealed class LivingCheckWindowTests : IDisposable
{
    private readonly ITestOutputHelper _output;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vesperin-living-" + Guid.NewGuid().ToString("N"));

    public LivingCheckWindowTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_folder);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private Picture Shoot(string name, string script)
    {
        string shot = Path.Combine(_folder, name + ".png");
        string file = Path.Combine(_folder, name + ".txt");
        File.WriteAllText(file, script);
        // Fixed frames: the storyboard, the flip and its fades take the same game time however busy the machine is.
        var result = GameProcess.Run(Path.Combine(_folder, "data-" + name),
            ["--scene", "Dev/LivingCheck", "--frames", "780", "--input", file, "--screenshot", shot]);
        _output.WriteLine(result.Output);
        Assert.Equal(0, result.ExitCode);
        return Picture.Load(shot);
    }

    [WindowFact]
    public void The_day_night_sign_turns_the_painted_sky_from_amber_to_indigo()
    {
        var day = Shoot("day", "# nothing tapped\n");
        var night = Shoot("night", "11.0 tap @DaySign/Sheet\n");

        // Open sky between the jester and the sandbag (fractions from the bottom-left).
        var amber = day.At(0.625, 0.64);
        var indigo = night.At(0.625, 0.64);
        Assert.True(amber.R > amber.B + 60, $"the day sky should be amber: {amber}");
        Assert.True(indigo.B > indigo.R + 40, $"the night sky should be indigo: {indigo}");
    }
}
