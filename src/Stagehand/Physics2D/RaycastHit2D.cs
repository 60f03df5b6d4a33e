using System.Numerics;
using Stagehand.Core;

namespace Stagehand.Physics2D;

/// <summary>One collider met by a ray: where (world x/y) and how far along the ray.</summary>
public readonly record struct RaycastHit2D(Collider2D Collider, Vector2 Point, float Distance)
{
    public Transform Transform => Collider.Transform;

    public GameObject GameObject => Collider.GameObject;
}
