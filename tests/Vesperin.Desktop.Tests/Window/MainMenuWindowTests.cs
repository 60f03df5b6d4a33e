using Xunit.Abstractions;

namespace Vesperin.Desktop.Tests.Window;

/// <summary>
/// The real game booted in a real window from its first scene, as on a fresh install: the player accepts the terms,
/// taps the splash, and the main menu is on screen with the world strip beside it. Points are fractions of the
/// screen, from the menu's wide layout.
/// </summary>
public sealed class MainMenuWindowTests : IDisposable
{
    /// <summary>Points of the main menu and what must be there.</summary>
    private static readonly (string What, double X, double Y, (int, int, int) Colour)[] _menu =
    [
        ("the dusk sky in the top-left corner", 0.03, 0.97, (31, 24, 56)),
        ("the parchment card, below the Quit button", 0.23, 0.20, (243, 227, 189)),
        ("the Start button's paper, left of its label", 0.135, 0.561, (251, 240, 210)),
        ("the backdrop where the splash's curtain hung", 0.05, 0.50, (80, 47, 88)),
        ("The Brimble's card, below its picture", 0.58, 0.32, (243, 227, 189)),
        ("the night over The Brimble's street, in the card's picture", 0.672, 0.55, (35, 25, 44)),
    ];

    private readonly ITestOutputHelper _output;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vesperin-menu-window-" + Guid.NewGuid().ToString("N"));

    public MainMenuWindowTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_folder);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [WindowFact]
    public void The_game_boots_from_its_first_scene_to_the_main_menu_in_the_window()
    {
        string shot = Path.Combine(_folder, "menu.png");
        string script = Path.Combine(_folder, "splash.txt");
        // The terms first, then anywhere on the splash, away from the buttons beneath, so none shows the pointer over it.
        File.WriteAllText(script, "0.5 tap @AcceptButton\n0.9 tap 60 60\n");

        var result = GameProcess.Run(Path.Combine(_folder, "data"), ["--frames", "120", "--input", script, "--screenshot", shot]);
        _output.WriteLine(result.Output);

        Assert.Equal(0, result.ExitCode);
        Assert.Contains("Changing Current Menu State from Init to MainMenu", result.Output, StringComparison.Ordinal);
        Picture.Load(shot).AssertShows(_menu, tolerance: 6);
    }
}
