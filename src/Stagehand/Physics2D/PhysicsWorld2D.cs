using System.Numerics;
using Stagehand.Core;
using Stagehand.Mathematics;

namespace Stagehand.Physics2D;

/// <summary>
/// The 2D colliders of a runtime and the queries on them: every collider a ray meets (nearest along the ray first),
/// the colliders under a point, and the pointer-on-collider messages of frame step 5. Colliders take part while
/// they are enabled and their object is active.
/// </summary>
public sealed class PhysicsWorld2D
{
    /// <summary>Half the height of the view, in world units, when no camera supplies the mapping.</summary>
    public const float DefaultOrthographicSize = 5f;

    /// <summary>How far in front of the x/y plane (towards -z) the camera-less view looks from.</summary>
    public const float DefaultCameraDistance = 10f;

    private readonly Runtime _runtime;
    private readonly List<Collider2D> _colliders = [];
    private readonly ColliderPointer _pointer;
    private readonly Func<Vector2, Ray?> _defaultScreenToRay;
    private readonly Func<Vector3, Vector2?> _defaultWorldToScreen;
    private Func<Vector2, Ray?> _screenToRay;
    private Func<Vector3, Vector2?> _worldToScreen;
    private Func<int> _pointerLayers;

    internal PhysicsWorld2D(Runtime runtime)
    {
        _runtime = runtime;
        _defaultScreenToRay = DefaultScreenToRay;
        _defaultWorldToScreen = DefaultWorldToScreen;
        _screenToRay = _defaultScreenToRay;
        _worldToScreen = _defaultWorldToScreen;
        _pointerLayers = () => DefaultRaycastLayers;
        _pointer = new ColliderPointer(runtime, this);
    }

    public static PhysicsWorld2D Current => Runtime.Current.Physics2D;

    /// <summary>
    /// The ray through a screen point (pixels, origin bottom-left) that pointer messages use; null when no view
    /// covers the point. The runtime points it at the main camera; null restores the camera-less view (an orthographic view
    /// <see cref="DefaultOrthographicSize"/> units half-height, centred on the origin, looking along +z).
    /// </summary>
    public Func<Vector2, Ray?> ScreenToRay
    {
        get => _screenToRay;
        set => _screenToRay = value ?? _defaultScreenToRay;
    }

    /// <summary>Where a world point shows on screen, the inverse of <see cref="ScreenToRay"/>; null when it is not in view.</summary>
    public Func<Vector3, Vector2?> WorldToScreen
    {
        get => _worldToScreen;
        set => _worldToScreen = value ?? _defaultWorldToScreen;
    }

    /// <summary>
    /// The layers pointer messages look at: <see cref="DefaultRaycastLayers"/> unless set. The main camera narrows
    /// it to what it draws (the runtime sets that up), so a collider the player cannot see cannot be pointed at.
    /// Null restores the default.
    /// </summary>
    public Func<int> PointerLayers
    {
        get => _pointerLayers;
        set => _pointerLayers = value ?? (() => DefaultRaycastLayers);
    }

    /// <summary>The colliders that take part in queries, in the order they were enabled.</summary>
    public IReadOnlyList<Collider2D> Colliders => _colliders;

    /// <summary>Every layer except "Ignore Raycast" (when the project has it): what pointer messages look at.</summary>
    public int DefaultRaycastLayers =>
        _runtime.Content.Project.TryGetLayer("Ignore Raycast", out int ignore) ? ~(1 << ignore) : LayerMask.AllLayers;

    /// <summary>The collider the pointer is over as of the last frame's pointer step, if any.</summary>
    public Collider2D? PointerCollider => _pointer.Hovered;

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with every collider on a layer of <paramref name="layerMask"/>
    /// that <paramref name="ray"/> meets within <paramref name="distance"/>, nearest along the ray first; colliders
    /// at the same distance stay in enabling order. Returns the number of hits.
    /// </summary>
    public int GetRayIntersection(Ray ray, float distance, int layerMask, List<RaycastHit2D> results)
    {
        results.Clear();
        float dz = ray.Direction.Z;
        if (MathF.Abs(dz) < 1e-6f || distance < 0f)
        {
            // A 2D collider has no thickness: a ray parallel to its plane never meets it.
            return 0;
        }
        foreach (var collider in _colliders)
        {
            if (!OnLayer(collider, layerMask))
            {
                continue;
            }
            var m = collider.Transform.LocalToWorldMatrix;
            float t = (m.M43 - ray.Origin.Z) / dz;
            if (t < 0f || t > distance)
            {
                continue;
            }
            var at = ray.GetPoint(t);
            var point = new Vector2(at.X, at.Y);
            if (collider.ContainsPoint(new Collider2D.Plane(m), point))
            {
                // Insertion keeps equal distances in enabling order; hit lists are short.
                int index = results.Count;
                while (index > 0 && results[index - 1].Distance > t)
                {
                    index--;
                }
                results.Insert(index, new RaycastHit2D(collider, point, t));
            }
        }
        return results.Count;
    }

    /// <summary>Every collider the ray meets, nearest first (see the list overload).</summary>
    public RaycastHit2D[] GetRayIntersectionAll(Ray ray, float distance = float.PositiveInfinity, int layerMask = LayerMask.AllLayers)
    {
        var results = new List<RaycastHit2D>();
        GetRayIntersection(ray, distance, layerMask, results);
        return [.. results];
    }

    /// <summary>The collider with the smallest depth whose shape contains the world point, or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = LayerMask.AllLayers)
    {
        Collider2D? best = null;
        float bestDepth = float.PositiveInfinity;
        foreach (var collider in _colliders)
        {
            if (!OnLayer(collider, layerMask))
            {
                continue;
            }
            var m = collider.Transform.LocalToWorldMatrix;
            if (m.M43 < bestDepth && collider.ContainsPoint(new Collider2D.Plane(m), point))
            {
                best = collider;
                bestDepth = m.M43;
            }
        }
        return best;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every collider containing the point, smallest depth first.</summary>
    public int OverlapPointAll(Vector2 point, int layerMask, List<Collider2D> results)
    {
        results.Clear();
        foreach (var collider in _colliders)
        {
            if (!OnLayer(collider, layerMask))
            {
                continue;
            }
            var m = collider.Transform.LocalToWorldMatrix;
            if (collider.ContainsPoint(new Collider2D.Plane(m), point))
            {
                int index = results.Count;
                while (index > 0 && results[index - 1].Depth > m.M43)
                {
                    index--;
                }
                results.Insert(index, collider);
            }
        }
        return results.Count;
    }

    public Collider2D[] OverlapPointAll(Vector2 point, int layerMask = LayerMask.AllLayers)
    {
        var results = new List<Collider2D>();
        OverlapPointAll(point, layerMask, results);
        return [.. results];
    }

    internal void Register(Collider2D collider)
    {
        if (!_colliders.Contains(collider))
        {
            _colliders.Add(collider);
        }
    }

    internal void Unregister(Collider2D collider) => _colliders.Remove(collider);

    /// <summary>Frame step 5: enter, exit and press messages for the collider under the pointer.</summary>
    internal void DispatchPointerMessages() => _pointer.Dispatch();

    private static bool OnLayer(Collider2D collider, int layerMask) => new LayerMask(layerMask).Contains(collider.GameObject.Layer);

    /// <summary>Where the object's collider shows on screen (<see cref="WorldToScreen"/>), for scripted input.</summary>
    internal Vector2? Locate(GameObject go)
    {
        // The object's own collider first, else the first one below it (a hit box on a child).
        Collider2D? below = null;
        foreach (var collider in _colliders)
        {
            var t = collider.Transform;
            if (t == go.Transform)
            {
                return _worldToScreen(collider.WorldCenter);
            }
            if (below is null && t.IsChildOf(go.Transform))
            {
                below = collider;
            }
        }
        return below is null ? null : _worldToScreen(below.WorldCenter);
    }

    private float UnitsPerPixel => 2f * DefaultOrthographicSize / _runtime.ScreenHeight;

    private Ray? DefaultScreenToRay(Vector2 screen)
    {
        float k = UnitsPerPixel;
        var origin = new Vector3((screen.X - _runtime.ScreenWidth * 0.5f) * k, (screen.Y - _runtime.ScreenHeight * 0.5f) * k, -DefaultCameraDistance);
        return new Ray(origin, Vector3.UnitZ);
    }

    private Vector2? DefaultWorldToScreen(Vector3 world)
    {
        float k = UnitsPerPixel;
        return new Vector2(world.X / k + _runtime.ScreenWidth * 0.5f, world.Y / k + _runtime.ScreenHeight * 0.5f);
    }
}
