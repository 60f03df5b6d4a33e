using Stagehand.Analytics;
using Stagehand.Animation;
using Stagehand.Audio;
using Stagehand.Cameras;
using Stagehand.Content;
using Stagehand.Core;
using Stagehand.Diagnostics;
using Stagehand.Hosting;
using Stagehand.Input;
using Stagehand.Physics2D;
using Stagehand.Rendering;
using Stagehand.Routines;
using Stagehand.Scenes;
using Stagehand.Storage;
using Stagehand.Timing;
using Stagehand.Tweening;
using Stagehand.UI;
using Stagehand.Video;

namespace Stagehand;

/// <summary>
/// All of the platform's state for one play session: objects, scenes, time, input, content, preferences, and the
/// services later systems add. Static entry points (<see cref="Time"/>, <see cref="SceneManager"/>, ...) forward to
/// <see cref="Current"/>. Creating a runtime makes it current and runs every registered fresh-session reset, so
/// two runtimes created one after the other share nothing.
/// </summary>
public sealed class Runtime : IDisposable
{
    private static readonly List<Action> _freshSessionResets = [];
    private static Runtime? _current;

    private bool _shutDown;

    public Runtime(RuntimeOptions? options = null)
    {
        Options = options ?? new RuntimeOptions();
        _current?.Dispose();
        // Current from the start, so what the subsystems log while they load lands in this session's book.
        _current = this;
        try
        {
            ScreenWidth = Options.ScreenWidth;
            ScreenHeight = Options.ScreenHeight;
            Objects = new ObjectRegistry(createRectTransform: static () => new RectTransform());
            Routines = new RoutineScheduler(this);
            Content = new ContentStore(Options.ContentRoot ?? ContentStore.FindDefaultRoot());
            foreach (var assembly in Options.ContentAssemblies)
            {
                Content.Types.Register(assembly);
            }
            UI = new UISystem(this);
            Time.FixedDeltaTime = Content.Project.FixedStep;
            Animators = new AnimatorSystem(this);
            Tweens = new TweenSystem(this);
            Scenes = new SceneRegistry(this);
            Preferences = new PreferenceStore(Options.DataDirectory);
            Application = new ApplicationState(this);
            InputActions = new InputActionSystem(this);
            Physics2D = new PhysicsWorld2D(this);
            Rendering = new RenderSystem(this);
            CameraRig = new CameraRig(this);
            Audio = new AudioSystem(this);
            Video = new VideoSystem(this);
            Analytics = new AnalyticsClient(this);
            ConnectPointerView();
            // The parts of the picture drawn by the layers above rendering: clips over each camera, then the canvases.
            Rendering.CameraOverlay = Video;
            Rendering.ScreenOverlay = UI;
            Action[] resets;
            lock (_freshSessionResets)
            {
                resets = [.. _freshSessionResets];
            }
            foreach (var reset in resets)
            {
                reset();
            }
        }
        catch
        {
            // A runtime that failed to start must not stay current for the next caller to trip over.
            _shutDown = true;
            _current = null;
            throw;
        }
    }

    /// <summary>The running runtime. Throws when there is none: create one first.</summary>
    public static Runtime Current => _current ?? throw new InvalidOperationException("No Stagehand runtime is running; create one with new Runtime(...).");

    public static Runtime? CurrentOrNull => _current;

    /// <summary>
    /// Registers a reset of class-level state, run whenever a new runtime starts (a fresh play session).
    /// Classes with static state call this from their static constructor.
    /// </summary>
    public static void OnFreshSession(Action reset)
    {
        lock (_freshSessionResets)
        {
            _freshSessionResets.Add(reset);
        }
    }

    public RuntimeOptions Options { get; }

    public LogBook LogBook { get; } = new();

    public TimeState Time { get; } = new();

    public InputState Input { get; } = new();

    /// <summary>Input devices addressed by control paths, and the enabled input actions fed from them.</summary>
    public InputActionSystem InputActions { get; }

    public PhysicsWorld2D Physics2D { get; }

    public SceneRegistry Scenes { get; }

    public ContentStore Content { get; }

    public PreferenceStore Preferences { get; }

    public ApplicationState Application { get; }

    /// <summary>Cameras, sprites, canvases and the draw list the host shows.</summary>
    public RenderSystem Rendering { get; }

    /// <summary>Canvases, UI event systems, raycasters, layouts and fonts.</summary>
    public UISystem UI { get; }

    /// <summary>Virtual cameras and the brains that follow them (after the late updates).</summary>
    public CameraRig CameraRig { get; }

    public AnimatorSystem Animators { get; }

    public TweenSystem Tweens { get; }

    public AudioSystem Audio { get; }

    public VideoSystem Video { get; }

    public AnalyticsClient Analytics { get; }

    internal ObjectRegistry Objects { get; }

    internal RoutineScheduler Routines { get; }

    /// <summary>
    /// Ways to find where an object is drawn on screen (a UI rect, a collider under the camera), tried in order;
    /// scripted input uses them to aim at objects by name.
    /// </summary>
    public List<Func<GameObject, System.Numerics.Vector2?>> ScreenLocators { get; } = [];

    /// <summary>
    /// The pointer's view, given to the systems that need it in this one place: pointer rays, the layers the pointer
    /// sees and where colliders show on screen go through the main camera (physics keeps its camera-less view while
    /// there is none); scripted input finds objects where they are drawn: a collider, a UI rect, a sprite.
    /// </summary>
    private void ConnectPointerView()
    {
        var physics = Physics2D;
        var rendering = Rendering;
        var cameralessRay = physics.ScreenToRay;
        var cameralessScreen = physics.WorldToScreen;
        physics.ScreenToRay = screen => rendering.MainCamera is { } camera ? camera.ScreenPointToRay(screen) : cameralessRay(screen);
        physics.WorldToScreen = world => rendering.MainCamera is { } camera ? camera.ScreenPointInView(world) : cameralessScreen(world);
        physics.PointerLayers = () => rendering.MainCamera is { } camera ? physics.DefaultRaycastLayers & camera.CullingMask : physics.DefaultRaycastLayers;
        ScreenLocators.Add(physics.Locate);
        ScreenLocators.Add(UISystem.LocateRect);
        ScreenLocators.Add(rendering.LocateSprite);
    }

    /// <summary>The centre of an object as drawn, in screen pixels, or null when no locator knows it.</summary>
    public System.Numerics.Vector2? LocateOnScreen(GameObject go)
    {
        foreach (var locate in ScreenLocators)
        {
            if (locate(go) is { } point)
            {
                return point;
            }
        }
        return null;
    }

    /// <summary>The host that drives the frames, once one is attached.</summary>
    public IHost? Host { get; internal set; }

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    public float ScreenDpi { get; private set; } = 96f;

    public bool IsShutDown => _shutDown;

    /// <summary>The host reports the drawing surface's size (at start and on every resize).</summary>
    public void SetScreenSize(int width, int height, float dpi = 96f)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
        ScreenDpi = dpi;
    }

    /// <summary>Number of routines still running (tests, benchmarks).</summary>
    public int RunningRoutineCount => Routines.RunningCount;

    internal void BroadcastFocus(bool hasFocus)
    {
        foreach (var b in EveryLiveBehaviour())
        {
            if (b.Hooks.HasApplicationFocus)
            {
                b.InvokeApplicationFocus(hasFocus);
            }
        }
    }

    private List<Behaviour> EveryLiveBehaviour()
    {
        var all = new List<Behaviour>();
        Scenes.FindObjectsOfType(all);
        all.RemoveAll(static b => !b.IsActiveAndEnabled);
        return all;
    }

    /// <summary>
    /// Ends the session: quit hooks, then every scene torn down (disable and destroy hooks), then unsaved
    /// preferences written. Safe to call more than once.
    /// </summary>
    public void Shutdown()
    {
        if (_shutDown)
        {
            return;
        }
        _shutDown = true;
        var previous = _current;
        _current = this;
        try
        {
            foreach (var b in EveryLiveBehaviour())
            {
                if (b.Hooks.HasApplicationQuit)
                {
                    b.Guard(HookKind.ApplicationQuit);
                }
            }
            Scenes.UnloadAll();
            Objects.ProcessDestroyQueue();
            Routines.StopAll();
            if (Preferences.HasUnsavedChanges)
            {
                Preferences.Flush();
            }
        }
        finally
        {
            _current = previous;
        }
    }

    public void Dispose()
    {
        Shutdown();
        Rendering.Dispose();
        UI.Dispose();
        Audio.Dispose();
        Video.Dispose();
        Analytics.Dispose();
        if (_current == this)
        {
            _current = null;
        }
    }
}
