using System.Numerics;
using Stagehand.Mathematics;

namespace Stagehand.Rendering;

/// <summary>
/// A camera's view worked out once (its pose, lens and the screen's aspect), so a pass can project many points
/// without reading the camera again for each.
/// </summary>
internal readonly struct CameraProjection
{
    private readonly Vector3 _position;
    private readonly Quaternion _inverseRotation;
    private readonly bool _orthographic;
    private readonly float _orthographicSize;
    private readonly float _tanHalfFov;
    private readonly float _aspect;

    public CameraProjection(Camera camera)
    {
        _position = camera.Transform.Position;
        _inverseRotation = Quaternion.Inverse(camera.Transform.Rotation);
        _orthographic = camera.Orthographic;
        _orthographicSize = camera.OrthographicSize;
        _tanHalfFov = _orthographic ? 0f : MathF.Tan(camera.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        _aspect = camera.Aspect;
    }

    /// <summary>How far in front of the camera a world point is.</summary>
    public float Depth(Vector3 world) => Vector3.Transform(world - _position, _inverseRotation).Z;

    /// <summary>
    /// The view as fractions, (0, 0) bottom-left and (1, 1) top-right, with the distance in front as z. A perspective
    /// view measures its width at no less than <paramref name="minDepth"/> in front.
    /// </summary>
    public Vector3 ToViewport(Vector3 world, float minDepth = float.NegativeInfinity)
    {
        var local = Vector3.Transform(world - _position, _inverseRotation);
        float halfHeight = _orthographic ? _orthographicSize : MathF.Max(local.Z, minDepth) * _tanHalfFov;
        if (halfHeight == 0f)
        {
            return new Vector3(0.5f, 0.5f, local.Z);
        }
        return new Vector3(0.5f + local.X / (2f * halfHeight * _aspect), 0.5f + local.Y / (2f * halfHeight), local.Z);
    }
}
