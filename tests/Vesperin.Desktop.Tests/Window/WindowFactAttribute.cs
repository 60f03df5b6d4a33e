namespace Vesperin.Desktop.Tests.Window;

/// <summary>A test that opens a real window; skipped, with the reason, where no window can be opened.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute(bool needsXvfb = false, bool needsXdotool = false, bool needsWindowManager = false)
    {
        Skip = GameProcess.WhyNoWindow(needsXvfb, needsXdotool, needsWindowManager);
    }
}
