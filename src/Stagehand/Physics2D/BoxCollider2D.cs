/*
 * Tests a point by carrying it back into local space, and finds bounds by carrying the four local
 * corners into the world, so rotation and uneven scale need no separate handling.
 */
using System.Numerics;
using Stagehand.Core;
using Stagehand.Mathematics;

namespace Stagehand.Physics2D;

/// <summary>A rectangle of <see cref="Size"/> centred on the offset, turning and stretching with its transform.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    [SerializeField]
    [Positive]
    public Vector2 Size
    {
        get => _size;
        set => _size = value;
    }

    internal override bool ContainsPoint(in Plane plane, Vector2 worldPoint)
    {
        if (!plane.TryToLocal(worldPoint, out var local))
        {
            return false;
        }
        // Absolute values fold four side tests into two: with size (2, 1) and no offset, (-0.9,
        // 0.5) gives (0.9, 0.5) against (1, 0.5), inside since edges count.
        var d = Vector2.Abs(local - Offset);
        var half = Vector2.Abs(_size) * 0.5f;
        return d.X <= half.X && d.Y <= half.Y;
    }

    internal override Rect ComputeBounds(in Plane plane)
    {
        var half = Vector2.Abs(_size) * 0.5f;
        var o = Offset;
        // Rotation can make any corner the extreme one: a unit box turned 45 degrees has bounds
        // about 1.41 wide.
        ReadOnlySpan<Vector2> corners =
        [
            o + new Vector2(-half.X, -half.Y),
            o + new Vector2(half.X, -half.Y),
            o + new Vector2(half.X, half.Y),
            o + new Vector2(-half.X, half.Y),
        ];
        return plane.BoundsOf(corners);
    }
}
