using System.Numerics;
using Stagehand.Core;
using Stagehand.Mathematics;

namespace Stagehand.Physics2D;

/// <summary>
/// A 2D shape on its object's layer that rays and point queries can meet. The shape lives in the x/y plane of the
/// object's transform (offset included) and follows it: position, rotation and scale, parents too. The collider
/// sits at the depth (world z) of its transform. Only enabled colliders of active objects are found.
/// </summary>
public abstract class Collider2D : Behaviour
{
    private Vector2 _offset;

    /// <summary>Shift of the shape in the object's local space.</summary>
    [SerializeField]
    public Vector2 Offset
    {
        get => _offset;
        set => _offset = value;
    }

    /// <summary>True while the collider takes part in queries (enabled, object active in the hierarchy).</summary>
    public bool IsRegistered { get; private set; }

    /// <summary>World depth of the shape: the z of its transform's world position.</summary>
    public float Depth => Transform.LocalToWorldMatrix.M43;

    /// <summary>Axis-aligned world rectangle around the shape, in x/y.</summary>
    public Rect Bounds => ComputeBounds(Plane.Of(Transform));

    /// <summary>The middle of <see cref="Bounds"/> at the collider's depth.</summary>
    public Vector3 WorldCenter
    {
        get
        {
            var c = Bounds.Center;
            return new Vector3(c.X, c.Y, Depth);
        }
    }

    /// <summary>Whether the world point (x/y; depth ignored) lies inside the shape, edges included.</summary>
    public bool OverlapPoint(Vector2 worldPoint) => ContainsPoint(Plane.Of(Transform), worldPoint);

    internal abstract bool ContainsPoint(in Plane plane, Vector2 worldPoint);

    internal abstract Rect ComputeBounds(in Plane plane);

    // Sealed so registration cannot be skipped by a subclass forgetting to call the base.
    protected sealed override void OnEnable()
    {
        Runtime.Physics2D.Register(this);
        IsRegistered = true;
    }

    protected sealed override void OnDisable()
    {
        Runtime.Physics2D.Unregister(this);
        IsRegistered = false;
    }

    /// <summary>
    /// The object's local x/y plane as it lies in the world: local (x, y, 0) maps to world x/y by this 2D affine
    /// map. Taken straight from the world matrix, so a zero z scale does not make it singular.
    /// </summary>
    internal readonly struct Plane
    {
        private readonly float _m11, _m12, _m21, _m22, _tx, _ty;

        public Plane(in Matrix4x4 m)
        {
            _m11 = m.M11;
            _m12 = m.M12;
            _m21 = m.M21;
            _m22 = m.M22;
            _tx = m.M41;
            _ty = m.M42;
        }

        public static Plane Of(Transform t) => new(t.LocalToWorldMatrix);

        /// <summary>Length of the local x and y axes in the world.</summary>
        public float ScaleX => MathF.Sqrt(_m11 * _m11 + _m12 * _m12);

        public float ScaleY => MathF.Sqrt(_m21 * _m21 + _m22 * _m22);

        public Vector2 ToWorld(Vector2 local) => new(_m11 * local.X + _m21 * local.Y + _tx, _m12 * local.X + _m22 * local.Y + _ty);

        /// <summary>False when the plane is squashed flat (a zero x or y scale): nothing lies inside it then.</summary>
        public bool TryToLocal(Vector2 world, out Vector2 local)
        {
            float det = _m11 * _m22 - _m21 * _m12;
            if (MathF.Abs(det) < 1e-12f)
            {
                local = default;
                return false;
            }
            float x = world.X - _tx;
            float y = world.Y - _ty;
            local = new Vector2((_m22 * x - _m21 * y) / det, (_m11 * y - _m12 * x) / det);
            return true;
        }

        /// <summary>Bounds of local points mapped to the world.</summary>
        public Rect BoundsOf(ReadOnlySpan<Vector2> localPoints)
        {
            if (localPoints.IsEmpty)
            {
                var origin = ToWorld(Vector2.Zero);
                return new Rect(origin.X, origin.Y, 0f, 0f);
            }
            var min = new Vector2(float.PositiveInfinity);
            var max = new Vector2(float.NegativeInfinity);
            foreach (var p in localPoints)
            {
                var w = ToWorld(p);
                min = Vector2.Min(min, w);
                max = Vector2.Max(max, w);
            }
            return Rect.FromMinMax(min, max);
        }
    }
}
