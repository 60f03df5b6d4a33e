using System.Numerics;
using Stagehand;
using Stagehand.Core;
using Stagehand.Rendering;
using Vesperin.Flow;
using Vesperin.Levels;
using Vesperin.Toolkit;

namespace Vesperin.Services;

/// <summary>
/// Frames each level: sets the main virtual camera's orthographic size so that the level's framing sprite is wholly
/// visible on any screen shape (the other axis shows extra scenery), and sizes it again whenever the screen changes
/// size, a gameplay camera becomes active or a level brings its framing sprite. Only the first registered framing
/// sprite counts.
/// </summary>
public sealed class ResponsiveManager : BaseManager<ResponsiveManager>
{
    /// <summary>Below this squared change of the screen size (pixels²) the screen counts as unchanged.</summary>
    public const float ScreenChangeEpsilon = 1e-10f;

    /// <summary>Off: the size is never changed.</summary>
    [SerializeField]
    private bool _responsive = true;

    /// <summary>Authored, not used by the computation.</summary>
    [SerializeField]
    private float _boundsBuffer = 5f;

    private List<GameplayCamera> _cameras = [];
    private List<ResponsiveBounds> _responsiveBounds = [];
    private readonly List<GameplayCamera> _foundCameras = [];
    private readonly List<ResponsiveBounds> _foundBounds = [];

    /// <summary>The last gameplay camera that became active.</summary>
    public GameplayCamera? activeCamera;

    private Camera? _camera;
    private Vector2 _screenResolution;

    public bool Responsive
    {
        get => _responsive;
        set => _responsive = value;
    }

    public float BoundsBuffer => _boundsBuffer;

    public IReadOnlyList<GameplayCamera> Cameras => _cameras;

    public IReadOnlyList<ResponsiveBounds> Bounds => _responsiveBounds;

    /// <summary>The main camera taken at pre-start.</summary>
    public Camera? MainCamera => _camera;

    public override void OnPreStartManager()
    {
        base.OnPreStartManager();
        _camera = Camera.Main;
        _screenResolution = new Vector2(Screen.Width, Screen.Height);
        _cameras = [];
        _responsiveBounds = [];
    }

    public override void OnRegisterCallbacks()
    {
        base.OnRegisterCallbacks();
        LoadingManager.OnObjectLoaded += Callback_OnObjectLoaded;
        LoadingManager.OnObjectUnloaded += Callback_OnObjectUnLoaded;
        GameplayCamera.OnCameraChanged += Callback_OnCameraChanged;
    }

    public override void OnUnregisterCallbacks()
    {
        base.OnUnregisterCallbacks();
        LoadingManager.OnObjectLoaded -= Callback_OnObjectLoaded;
        LoadingManager.OnObjectUnloaded -= Callback_OnObjectUnLoaded;
        GameplayCamera.OnCameraChanged -= Callback_OnCameraChanged;
    }

    public override void OnUpdateManager(float deltaTime)
    {
        base.OnUpdateManager(deltaTime);
        var screen = new Vector2(Screen.Width, Screen.Height);
        if (Vector2.DistanceSquared(screen, _screenResolution) >= ScreenChangeEpsilon)
        {
            _screenResolution = screen;
            ApplyOrthoSize();
        }
    }

    public void Callback_OnCameraChanged(GameplayCamera p_camera, bool p_active)
    {
        if (!p_active)
        {
            return;
        }
        activeCamera = p_camera;
        ApplyOrthoSize();
    }

    public void Callback_OnObjectLoaded(GameObject? p_object)
    {
        if (!p_object.Exists())
        {
            return;
        }
        ComponentLists.AddFrom(p_object, _cameras, _foundCameras);
        ComponentLists.AddFrom(p_object, _responsiveBounds, _foundBounds, p_joined: _ => ApplyOrthoSize());
    }

    public void Callback_OnObjectUnLoaded(GameObject? p_object)
    {
        if (!p_object.Exists())
        {
            return;
        }
        ComponentLists.RemoveFrom(p_object, _cameras, _foundCameras);
        ComponentLists.RemoveFrom(p_object, _responsiveBounds, _foundBounds);
    }

    /// <summary>
    /// Sizes the main virtual camera so the first framing sprite fits: its height when the screen is at least as
    /// wide as the area, otherwise its width.
    /// </summary>
    public void ApplyOrthoSize()
    {
        if (!_responsive || _responsiveBounds.Count == 0 || PlayerManager.VirtualCamera is not { } vcam)
        {
            return;
        }
        var renderer = _responsiveBounds[0].SpriteBounds;
        if (!renderer.Exists())
        {
            Debug.LogWarningOnce("responsive-bounds-sprite", "The framing bounds have no sprite renderer; the camera keeps its size.", LogFilter.CameraRig, _responsiveBounds[0]);
            return;
        }
        float width = Screen.Width;
        float height = Screen.Height;
        var area = renderer.Bounds;
        if (width <= 0f || height <= 0f || area.Width <= 0f || area.Height <= 0f)
        {
            // A minimised window or a sprite with no area: a size computed from them would be infinite or NaN.
            return;
        }
        float r = width / height;
        float h = area.Height;
        float ratio = area.Width / h;
        Debug.LogFormat(LogFilter.CameraRig, "Changed Camera OrthoSize: W: {0} H:{1} R: {2}", width, height, r);
        float size = r >= ratio ? h / 2f : ratio / r * h / 2f;
        vcam.OrthographicSize = size;
        Debug.LogFormat(LogFilter.CameraRig, "Changed Camera OrthoSize: {0}", size);
    }
}
