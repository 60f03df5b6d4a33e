using System.Numerics;
using Stagehand.Core;
using Stagehand.Mathematics;

namespace Stagehand.Physics2D;

/// <summary>
/// A closed outline through <see cref="Points"/> (local space, shifted by the offset). Concave outlines work; a
/// point is inside by the even-odd rule. Fewer than three points enclose nothing.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] _points = [];

    [SerializeField]
    public Vector2[] Points
    {
        get => _points;
        set => _points = value ?? [];
    }

    internal override bool ContainsPoint(in Plane plane, Vector2 worldPoint)
    {
        var points = _points;
        if (points.Length < 3 || !plane.TryToLocal(worldPoint, out var local))
        {
            return false;
        }
        var p = local - Offset;
        bool inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var a = points[i];
            var b = points[j];
            if (OnSegment(p, a, b))
            {
                return true;
            }
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
            {
                inside = !inside;
            }
        }
        return inside;
    }

    internal override Rect ComputeBounds(in Plane plane)
    {
        var points = _points;
        Span<Vector2> shifted = points.Length <= 64 ? stackalloc Vector2[points.Length] : new Vector2[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            shifted[i] = points[i] + Offset;
        }
        return plane.BoundsOf(shifted);
    }

    // The even-odd test is unreliable exactly on an edge; edges count as inside, as for boxes and circles.
    private static bool OnSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var ap = p - a;
        float cross = ab.X * ap.Y - ab.Y * ap.X;
        float lengthSquared = ab.LengthSquared();
        if (MathF.Abs(cross) > 1e-5f * MathF.Max(1f, lengthSquared))
        {
            return false;
        }
        float dot = Vector2.Dot(ap, ab);
        return dot >= 0f && dot <= lengthSquared;
    }
}
