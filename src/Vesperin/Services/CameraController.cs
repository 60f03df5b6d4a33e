using System.Numerics;
using Stagehand.Core;
using Stagehand.Mathematics;
using Vesperin.Toolkit;

namespace Vesperin.Services;

/// <summary>
/// Drag-to-pan on the camera rig's moving object: a drag of the pointer across the world plane z = 0 moves the view
/// the other way, smoothed at <see cref="_movementTime"/> per second. Off unless enabled in the scene.
/// </summary>
public sealed class CameraController : Behaviour
{
    [SerializeField]
    private bool _enabled;

    /// <summary>Authored, not read by the update.</summary>
    [SerializeField]
    private float _movementSpeed;

    /// <summary>The fraction of the way to the target covered per second.</summary>
    [SerializeField]
    private float _movementTime = 5f;

    private Vector3 _targetPosition;
    private Vector3 _dragStartPosition;
    private Vector3 _dragCurrentPosition;

    public bool IsEnabled
    {
        get => _enabled;
        set => _enabled = value;
    }

    public float MovementSpeed => _movementSpeed;

    public Vector3 TargetPosition => _targetPosition;

    public void Init()
    {
        _targetPosition = Transform.Position;
    }

    public void OnUpdate(float p_deltaTime)
    {
        if (!_enabled)
        {
            return;
        }
        if (InputManager.ClickThisFrame && TryPointerOnPlane(out var start))
        {
            _dragStartPosition = start;
            Debug.LogFormat(LogFilter.CameraRig, "Drag Start:{0}", _dragStartPosition);
        }
        if (InputManager.Click && TryPointerOnPlane(out var current))
        {
            _dragCurrentPosition = current;
            _targetPosition = Transform.Position + _dragStartPosition - _dragCurrentPosition;
        }
        float t = MathUtil.Clamp01(_movementTime * p_deltaTime);
        Transform.Position = Vector3.Lerp(Transform.Position, _targetPosition, t);
    }

    /// <summary>Where the pointer's ray through the real camera meets the plane z = 0 in front of the camera.</summary>
    private static bool TryPointerOnPlane(out Vector3 point)
    {
        point = default;
        if (PlayerManager.RealCamera is not { } camera)
        {
            return false;
        }
        var pointer = InputManager.PointerPosition;
        return camera.ScreenPointToRay(new Vector3(pointer.X, pointer.Y, 0f)).TryIntersectZPlane(0f, out point);
    }
}
