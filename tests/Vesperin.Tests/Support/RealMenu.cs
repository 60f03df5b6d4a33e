namespace Vesperin.Tests.Support;

/// <summary>The real game on a fresh install of its own, booted to the main menu with the terms accepted and the splash gone.</summary>
public sealed class RealMenu : IDisposable
{
    private readonly TempFolder _data = new();

    public RealMenu()
    {
        Game = RealGame.Boot(_data.Path);
        RealGame.RunToMainMenu(Game);
        RealGame.PastTermsAndSplash(Game);
    }

    public TestGame Game { get; }

    public void Dispose()
    {
        Game.Dispose();
        _data.Dispose();
    }
}
