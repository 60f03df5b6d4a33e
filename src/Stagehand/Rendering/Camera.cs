using System.Numerics;
using Stagehand.Core;
using Stagehand.Mathematics;

namespace Stagehand.Rendering;

/// <summary>
/// Looks at the world and draws its sprites. Orthographic by default: <see cref="OrthographicSize"/> is half the
/// height of the view in world units and the aspect follows the screen. The camera looks along its forward axis
/// (+z unrotated), so objects with a smaller z are nearer. Screen points are pixels with the origin bottom-left.
/// </summary>
public class Camera : Behaviour
{
    [SerializeField]
    public bool Orthographic { get; set; } = true;

    /// <summary>Half the height of the view in world units (orthographic).</summary>
    [SerializeField]
    [Positive]
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    [SerializeField]
    [Positive]
    public float FieldOfView { get; set; } = 60f;

    [SerializeField]
    public float NearClipPlane { get; set; } = 0.3f;

    [SerializeField]
    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Layers drawn, one bit per layer index; all by default.</summary>
    [SerializeField]
    public int CullingMask { get; set; } = -1;

    /// <summary>Cameras draw in increasing depth; a later one draws over an earlier one.</summary>
    [SerializeField]
    public float Depth { get; set; }

    [SerializeField]
    public Color BackgroundColor { get; set; } = new(0.1f, 0.1f, 0.12f, 1f);

    [SerializeField]
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    /// <summary>Whether this camera can be <see cref="Main"/>: the first enabled such camera is.</summary>
    [SerializeField]
    public bool IsMainCamera { get; set; } = true;

    /// <summary>The first enabled camera marked <see cref="IsMainCamera"/>, or null.</summary>
    public static Camera? Main => Runtime.Current.Rendering.MainCamera;

    /// <summary>Every enabled camera, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllCameras => Runtime.Current.Rendering.Cameras;

    public int PixelWidth => Runtime.ScreenWidth;

    public int PixelHeight => Runtime.ScreenHeight;

    public float Aspect => PixelWidth / (float)PixelHeight;

    /// <summary>Half the view's height at <paramref name="distance"/> in front of the camera, in world units.</summary>
    public float HalfHeightAt(float distance) =>
        Orthographic ? OrthographicSize : distance * MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);

    /// <summary>Screen pixels (x, y) and the distance in front of the camera (z) of a world point.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var viewport = WorldToViewportPoint(world);
        return new Vector3(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z);
    }

    /// <summary>The world point at screen pixels (x, y), <paramref name="screen"/>.Z world units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z));

    /// <summary>The view as fractions: (0, 0) bottom-left, (1, 1) top-right; z is the distance in front.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world) => new CameraProjection(this).ToViewport(world);

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float halfHeight = HalfHeightAt(viewport.Z);
        var local = new Vector3((viewport.X - 0.5f) * 2f * halfHeight * Aspect, (viewport.Y - 0.5f) * 2f * halfHeight, viewport.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z);

    /// <summary>
    /// The ray from the near plane through a screen point, going away from the camera: along the camera's forward
    /// axis for an orthographic camera, from the eye through the point for a perspective one.
    /// </summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var origin = ScreenToWorldPoint(new Vector3(screen.X, screen.Y, NearClipPlane));
        var direction = Orthographic ? Transform.Forward : Vector3.Normalize(origin - Transform.Position);
        return new Ray(origin, direction);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>Screen pixels of a world point, or null when it lies outside the clip planes.</summary>
    internal Vector2? ScreenPointInView(Vector3 world)
    {
        var screen = WorldToScreenPoint(world);
        return screen.Z < NearClipPlane || screen.Z > FarClipPlane ? null : new Vector2(screen.X, screen.Y);
    }

    /// <summary>Whether the camera draws objects on <paramref name="layer"/>.</summary>
    public bool Culls(int layer) => (CullingMask & (1 << layer)) == 0;

    protected override void OnEnable() => Runtime.Rendering.Register(this);

    protected override void OnDisable() => Runtime.Rendering.Unregister(this);
}
