using Stagehand;
using Stagehand.Cameras;
using Stagehand.Core;
using Stagehand.Rendering;
using Vesperin.Flow;
using Vesperin.Toolkit;

namespace Vesperin.Services;

/// <summary>
/// Holds the camera rig: the real camera every pointer ray of the game goes through, the brain that follows the live
/// virtual camera, the main virtual camera the framing sizes, and the drag-to-pan controller it ticks. A teleport
/// moves the view to a location.
/// </summary>
public sealed class PlayerManager : BaseManager<PlayerManager>
{
    [SerializeField]
    private Camera? _realCamera;

    [SerializeField]
    private CameraBrain? _cameraBrain;

    [SerializeField]
    private CameraController? _cameraController;

    [SerializeField]
    private VirtualCamera? _vCam;

    /// <summary>Raised by <see cref="Teleport"/> before the view moves.</summary>
    public static event Action? OnTeleport;

    static PlayerManager()
    {
        Runtime.OnFreshSession(static () => OnTeleport = null);
    }

    /// <summary>The one camera of the game: pointer rays and screen-to-world conversions go through it.</summary>
    public static Camera? RealCamera => Instance.Exists() ? Instance._realCamera : null;

    public static CameraBrain? CameraBrain => Instance.Exists() ? Instance._cameraBrain : null;

    public static CameraController? CameraController => Instance.Exists() ? Instance._cameraController : null;

    public static VirtualCamera? VirtualCamera => Instance.Exists() ? Instance._vCam : null;

    public override void OnPreStartManager()
    {
        base.OnPreStartManager();
        if (_cameraController.Exists())
        {
            _cameraController.Init();
        }
        else
        {
            Debug.LogError("Error CameraController Null", LogFilter.Controller, this);
        }
    }

    public override void OnUpdateManager(float deltaTime)
    {
        base.OnUpdateManager(deltaTime);
        if (_cameraController.Exists())
        {
            _cameraController.OnUpdate(deltaTime);
        }
    }

    /// <summary>
    /// Moves the view over <paramref name="p_target"/> (its x and y; the controller keeps its own depth). The
    /// controller's pan target is left as it was.
    /// </summary>
    public static void Teleport(Transform? p_target)
    {
        OnTeleport.SafeInvoke();
        if (p_target is null || CameraController is not { } controller)
        {
            return;
        }
        var target = p_target.Position;
        var transform = controller.Transform;
        transform.Position = new System.Numerics.Vector3(target.X, target.Y, transform.Position.Z);
    }
}
