using System.Numerics;
using Stagehand.Core;
using Stagehand.Mathematics;

namespace Stagehand.Physics2D;

/// <summary>
/// A circle of <see cref="Radius"/> around the offset. It stays round under uneven scale: the larger of the two
/// axis scales sets its world radius.
/// </summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    [SerializeField]
    [Positive]
    public float Radius
    {
        get => _radius;
        set => _radius = value;
    }

    internal override bool ContainsPoint(in Plane plane, Vector2 worldPoint)
    {
        float r = WorldRadius(plane);
        return Vector2.DistanceSquared(plane.ToWorld(Offset), worldPoint) <= r * r;
    }

    internal override Rect ComputeBounds(in Plane plane)
    {
        float r = WorldRadius(plane);
        var c = plane.ToWorld(Offset);
        return new Rect(c.X - r, c.Y - r, 2f * r, 2f * r);
    }

    private float WorldRadius(in Plane plane) => MathF.Abs(_radius) * MathF.Max(plane.ScaleX, plane.ScaleY);
}
