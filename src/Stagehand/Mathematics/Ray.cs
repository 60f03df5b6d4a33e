using System.Numerics;

namespace Stagehand.Mathematics;

/// <summary>A half-line in world space: where it starts and the unit direction it goes.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>Where the ray meets the plane z = <paramref name="z"/> in front of its origin, if it does.</summary>
    public bool TryIntersectZPlane(float z, out Vector3 point)
    {
        point = default;
        if (MathF.Abs(Direction.Z) < 1e-6f)
        {
            return false;
        }
        float t = (z - Origin.Z) / Direction.Z;
        if (t < 0f)
        {
            return false;
        }
        point = GetPoint(t);
        return true;
    }
}
