using System.Numerics;
using Stagehand.Core;
using Stagehand.Rendering;

namespace Stagehand.Cameras;

/// <summary>
/// Sits on the real camera and follows the live virtual camera of highest priority: copies its x/y (keeping the
/// camera's own z) and its orthographic size after the frame's late updates, before it is drawn. When the followed camera changes,
/// <see cref="DefaultBlend"/> seconds ease from where the view was to the new camera (0 cuts at once).
/// </summary>
public class CameraBrain : Behaviour
{
    private VirtualCamera? _active;
    private Vector2 _blendFromPosition;
    private float _blendFromSize;
    private float _blendElapsed;
    private float _blendDuration;

    /// <summary>Seconds to blend to a newly followed camera; 0 cuts.</summary>
    [SerializeField]
    public float DefaultBlend { get; set; }

    /// <summary>Blend in real time, so pausing the game does not freeze a camera move.</summary>
    [SerializeField]
    public bool IgnoreTimeScale { get; set; }

    /// <summary>The virtual camera being followed, or null when none is live.</summary>
    public VirtualCamera? ActiveVirtualCamera => _active is { IsLive: true } ? _active : null;

    public bool IsBlending => _blendDuration > 0f && _blendElapsed < _blendDuration;

    /// <summary>Places the camera for this frame (the camera rig calls it after the late updates).</summary>
    internal void UpdateCamera(IReadOnlyList<VirtualCamera> liveCameras, float deltaTime, float unscaledDeltaTime)
    {
        var camera = GetComponent<Camera>();
        if (camera is null)
        {
            return;
        }
        var best = Choose(liveCameras);
        if (best is null)
        {
            _active = null;
            return;
        }
        var current = new Vector2(Transform.Position.X, Transform.Position.Y);
        if (best != _active)
        {
            bool first = _active is null;
            _active = best;
            _blendFromPosition = current;
            _blendFromSize = camera.OrthographicSize;
            _blendElapsed = 0f;
            _blendDuration = first ? 0f : DefaultBlend;
        }
        else if (IsBlending)
        {
            _blendElapsed += IgnoreTimeScale ? unscaledDeltaTime : deltaTime;
        }

        var targetPosition = best.Transform.Position;
        var target = new Vector2(targetPosition.X, targetPosition.Y);
        float targetSize = best.OrthographicSize;
        if (IsBlending)
        {
            float t = _blendElapsed / _blendDuration;
            t = t * t * (3f - 2f * t);
            target = Vector2.Lerp(_blendFromPosition, target, t);
            targetSize = _blendFromSize + (targetSize - _blendFromSize) * t;
        }
        var position = Transform.Position;
        if (position.X != target.X || position.Y != target.Y)
        {
            Transform.Position = new Vector3(target.X, target.Y, position.Z);
        }
        camera.OrthographicSize = targetSize;
    }

    private static VirtualCamera? Choose(IReadOnlyList<VirtualCamera> cameras)
    {
        VirtualCamera? best = null;
        for (int i = 0; i < cameras.Count; i++)
        {
            var vcam = cameras[i];
            if (!vcam.IsLive)
            {
                continue;
            }
            if (best is null || vcam.Priority > best.Priority || vcam.Priority == best.Priority && vcam.LiveSince > best.LiveSince)
            {
                best = vcam;
            }
        }
        return best;
    }

    protected override void OnEnable() => Runtime.CameraRig.Register(this);

    protected override void OnDisable() => Runtime.CameraRig.Unregister(this);
}
