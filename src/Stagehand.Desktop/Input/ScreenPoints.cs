using System.Numerics;

namespace Stagehand.Desktop.Input;

/// <summary>Device coordinates to Stagehand's screen space: pixels of the drawing surface, origin bottom-left, y up.</summary>
internal static class ScreenPoints
{
    /// <summary>
    /// A window pixel (origin top-left, y down) to screen space. The window and the back buffer may differ in size
    /// (a high-density display, or a resize not applied yet), so the point is scaled to the back buffer.
    /// </summary>
    public static Vector2 FromWindowPixel(int x, int y, int windowWidth, int windowHeight, int surfaceWidth, int surfaceHeight)
    {
        float sx = windowWidth > 0 ? (float)surfaceWidth / windowWidth : 1f;
        float sy = windowHeight > 0 ? (float)surfaceHeight / windowHeight : 1f;
        return new Vector2(x * sx, (windowHeight - 1 - y) * sy);
    }

    /// <summary>A point in 0..1 of the window (origin top-left, as touch devices report) to screen space.</summary>
    public static Vector2 FromNormalized(float x, float y, int surfaceWidth, int surfaceHeight) =>
        new(x * surfaceWidth, (1f - y) * surfaceHeight);
}
