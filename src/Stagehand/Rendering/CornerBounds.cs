/*
 * Grows a min and a max over the x and y of the corners, ignoring z.
 */
using System.Numerics;
using Stagehand.Mathematics;

namespace Stagehand.Rendering;

/// <summary>The axis-aligned x/y rectangle around a shape's world corners.</summary>
internal static class CornerBounds
{
    public static Rect Of(ReadOnlySpan<Vector3> corners)
    {
        // Starts inverted so the first corner replaces both; an empty span leaves them inverted.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            min = Vector2.Min(min, new Vector2(c.X, c.Y));
            max = Vector2.Max(max, new Vector2(c.X, c.Y));
        }
        return Rect.FromMinMax(min, max);
    }
}
