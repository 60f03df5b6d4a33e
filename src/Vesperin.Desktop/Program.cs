using Stagehand;
using Stagehand.Desktop;
using Stagehand.Hosting;
using Vesperin.Flow;

namespace Vesperin.Desktop;

public static class Program
{
    public static int Main(string[] args) => Launcher.Run(args, GameContent.Setup, RunWindow, tellPlayer: message => DesktopHost.ShowMessage("Vesperin", message));

    /// <summary>The session in a desktop window (everything else, headless runs included, is the launcher's).</summary>
    private static int RunWindow(Runtime runtime, LaunchOptions options) => new DesktopHost(runtime, options)
    {
        Title = "Vesperin",
        FailureFont = Embedded("Vesperin.Desktop.FailureFont.ttf"),
        FailureTitleFont = Embedded("Vesperin.Desktop.FailureTitleFont.ttf"),
    }.Run();

    /// <summary>A file built into the executable: the failure screen must not need the content, which may be what is broken.</summary>
    private static byte[]? Embedded(string name)
    {
        using var stream = typeof(Program).Assembly.GetManifestResourceStream(name);
        if (stream is null)
        {
            return null;
        }
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
