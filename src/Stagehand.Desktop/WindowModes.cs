namespace Stagehand.Desktop;

/// <summary>
/// Windowed or borderless fullscreen, and the windowed size to come back to. MonoGame restores its preferred
/// back-buffer size when leaving fullscreen, not the size the user dragged the window to, and entering borderless
/// fullscreen reports a resize twice (the first with the old size), so the windowed size is kept here, from resizes
/// seen while windowed and settled.
/// </summary>
internal sealed class WindowModes
{
    /// <summary>Frames after a switch during which size reports still belong to the switch.</summary>
    public const int SettleFrames = 5;

    private int _settling;

    public WindowModes(int windowedWidth, int windowedHeight)
    {
        WindowedWidth = windowedWidth;
        WindowedHeight = windowedHeight;
    }

    public bool IsFullscreen { get; private set; }

    public int WindowedWidth { get; private set; }

    public int WindowedHeight { get; private set; }

    /// <summary>The window reported a new client size; true when it was taken as the windowed size.</summary>
    public bool OnResized(int width, int height)
    {
        if (IsFullscreen || _settling > 0 || width <= 0 || height <= 0)
        {
            return false;
        }
        WindowedWidth = width;
        WindowedHeight = height;
        return true;
    }

    /// <summary>Switches mode; returns the back-buffer size to ask for (the display's in fullscreen).</summary>
    public (int Width, int Height) Toggle(int displayWidth, int displayHeight)
    {
        IsFullscreen = !IsFullscreen;
        _settling = SettleFrames;
        return IsFullscreen ? (displayWidth, displayHeight) : (WindowedWidth, WindowedHeight);
    }

    public void EndFrame()
    {
        if (_settling > 0)
        {
            _settling--;
        }
    }
}
