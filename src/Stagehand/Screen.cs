namespace Stagehand;

/// <summary>The size of the drawing surface of the current runtime, in pixels.</summary>
public static class Screen
{
    public static int Width => Runtime.Current.ScreenWidth;

    public static int Height => Runtime.Current.ScreenHeight;

    /// <summary>Dots per inch as the host reports it (96 when unknown).</summary>
    public static float Dpi => Runtime.Current.ScreenDpi;
}
