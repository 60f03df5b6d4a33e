using Stagehand;
using Stagehand.Cameras;
using Stagehand.Core;
using Vesperin.Flow;

namespace Vesperin.Services;

/// <summary>Marks a scene's virtual camera and announces when it becomes active or inactive.</summary>
public class GameplayCamera : Behaviour
{
    [SerializeField]
    private VirtualCamera? _virtualCamera;

    /// <summary>The camera, and whether it became active.</summary>
    public static event Action<GameplayCamera, bool>? OnCameraChanged;

    static GameplayCamera()
    {
        Runtime.OnFreshSession(static () => OnCameraChanged = null);
    }

    public VirtualCamera? VirtualCamera => _virtualCamera;

    protected override void OnEnable()
    {
        OnCameraChanged.SafeInvoke(this, true);
    }

    protected override void OnDisable()
    {
        OnCameraChanged.SafeInvoke(this, false);
    }
}
