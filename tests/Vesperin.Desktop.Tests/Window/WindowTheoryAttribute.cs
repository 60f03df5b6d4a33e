namespace Vesperin.Desktop.Tests.Window;

/// <summary>A table of cases that each open a real window; skipped, with the reason, where no window can be opened.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute(bool needsXvfb = false, bool needsXdotool = false, bool needsWindowManager = false)
    {
        Skip = GameProcess.WhyNoWindow(needsXvfb, needsXdotool, needsWindowManager);
    }
}
