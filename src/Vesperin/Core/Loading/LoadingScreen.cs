using System.Collections;
using System.Globalization;
using Stagehand;
using Stagehand.Core;
using Stagehand.Mathematics;
using Stagehand.Rendering;
using Stagehand.Routines;
using Stagehand.Timing;
using Vesperin.Core.Manager;
using Vesperin.Core.Utility.Extension;

namespace Vesperin.Core.Loading;

/// <summary>
/// The progress bar and spinner shown while the game boots and while a level starts. It lives for the whole run.
/// Each loading phase owns a fixed share of the bar; the bar shows the sum of every phase's last progress times its
/// share. The shares add up to 0.68, so without <see cref="Fill"/> the bar never looks complete.
/// </summary>
public sealed class LoadingScreen : Singleton<LoadingScreen>
{
    public enum LoadingPhase
    {
        MainScene = 0,
        Managers = 1,
        EnginePreStartManager = 2,
        EngineRegisterCallbacks = 3,
        EngineStartManager = 4,
        EnginePostStartManager = 5,
        EnginePreStartLoop = 6,
        ProxyManager = 7,
        EngineStartLoop = 8,
    }

    public const float SpinnerFadeTime = 0.35f;

    private static readonly LoadingPhase[] _phases = Enum.GetValues<LoadingPhase>();

    private static bool _loadingScreenActive;

    /// <summary>The canvas object shown while the screen is active.</summary>
    public GameObject? Canvas;

    public Texture? spinner;

    public float LoadingBarYPos = 0.82f;

    public float LoadingBarHeight = 0.1f;

    public float LoadingBarWidth = 0.5f;

    public float SpinnerOffsetWidth = 0.05f;

    public float SpinnerSizeWidth = 0.05f;

    /// <summary>Degrees per second of real time.</summary>
    public float SpinnerRotationSpeed = 60f;

    /// <summary>Inset of the filled part, in pixels.</summary>
    public float LoadingBarPadding = 2f;

    public Color barColor = Color.White;

    public Color barBgColor = Color.Black;

    [NonSerializedField]
    public Texture? barTex;

    [NonSerializedField]
    public Texture? barBgTex;

    [NonSerializedField]
    public bool fill;

    [NonSerializedField]
    public float CurrentSpinnerSizeMultiplier;

    private bool _spinnerIsShown;
    private float _ratio;
    private Routine? _fadeRoutine;
    /// <summary>Button-selection mode: the drawing pass draws nothing while it is set. Nothing in the game sets it.</summary>
    private bool _buttonsShown;
    private readonly Dictionary<LoadingPhase, float> _currentPerPhase = NewPhaseMap(static _ => 0f);
    private readonly Dictionary<LoadingPhase, float> _budgetPerPhase = NewPhaseMap(BudgetOf);

    static LoadingScreen()
    {
        Runtime.OnFreshSession(static () => _loadingScreenActive = false);
    }

    public static bool LoadingScreenActive => _loadingScreenActive;

    /// <summary>Weighted progress, 0..1.</summary>
    public float Ratio => _ratio;

    public bool ButtonsShown => _buttonsShown;

    public bool IsFading => _fadeRoutine is { IsRunning: true };

    public bool SpinnerIsShown
    {
        get => _spinnerIsShown;
        set
        {
            if (_spinnerIsShown == value)
            {
                return;
            }
            _spinnerIsShown = value;
            StopRoutine(_fadeRoutine);
            _fadeRoutine = StartRoutine(FadeSpinner(value ? 1f : 0f, SpinnerFadeTime));
        }
    }

    public static float BudgetOf(LoadingPhase phase) => phase switch
    {
        LoadingPhase.MainScene => 0.2f,
        LoadingPhase.Managers => 0.2f,
        LoadingPhase.EnginePreStartManager => 0.08f,
        LoadingPhase.EngineRegisterCallbacks => 0.02f,
        LoadingPhase.EngineStartManager => 0.03f,
        LoadingPhase.EnginePostStartManager => 0f,
        LoadingPhase.EnginePreStartLoop => 0.07f,
        LoadingPhase.ProxyManager => 0.07f,
        LoadingPhase.EngineStartLoop => 0.01f,
        _ => 0f,
    };

    /// <summary>Reports a phase's progress. Without a loading screen (a managers scene started on its own) nothing is shown.</summary>
    public static void UpdatePhase(LoadingPhase phase, float progress)
    {
        if (Instance.Exists())
        {
            Instance.UpdatePhase_Impl(phase, progress);
            return;
        }
        Debug.LogWarningOnce("loading-screen-missing", "No loading screen exists; loading progress is not shown.", LogFilter.Loading);
    }

    public float ProgressOf(LoadingPhase phase) => _currentPerPhase[phase];

    protected override void Awake()
    {
        if (IsInstantiated && Instance != this)
        {
            Debug.LogWarning("Second Load Screen Was Created ! Destroying New Bar.", LogFilter.Loading, this);
            Destroy(GameObject);
            return;
        }
        base.Awake();
        DontDestroyOnLoad(GameObject);
        _loadingScreenActive = true;
    }

    protected override void Start()
    {
        barTex = NewPlainTexture(barColor, "LoadingBar");
        barBgTex = NewPlainTexture(barBgColor, "LoadingBarBackground");
        if (2f * LoadingBarPadding >= LoadingBarHeight * Screen.Height)
        {
            LoadingBarPadding = 0f;
        }
        Show();
    }

    public void Show()
    {
        _loadingScreenActive = true;
        ShowCanvas(true);
    }

    public void Hide()
    {
        _loadingScreenActive = false;
        ShowCanvas(false);
    }

    public void ShowCanvas(bool show)
    {
        if (Canvas.Exists())
        {
            Canvas.SetActive(show);
        }
    }

    /// <summary>Draws the bar full from now on.</summary>
    public void Fill()
    {
        fill = true;
    }

    public void OnStartGameButton()
    {
    }

    private void UpdatePhase_Impl(LoadingPhase phase, float progress)
    {
        if (_currentPerPhase[phase] == progress)
        {
            return;
        }
        bool traced = phase == LoadingPhase.MainScene;
        if (traced)
        {
            Debug.Log("Updating " + phase + " progress=" + Text(progress), LogFilter.Loading);
        }
        _currentPerPhase[phase] = progress;
        float ratio = 0f;
        foreach (var each in _phases)
        {
            float current = _currentPerPhase[each];
            float budget = _budgetPerPhase[each];
            if (traced)
            {
                Debug.Log("Adding " + each + " current=" + Text(current) + " *  Budget=" + Text(budget), LogFilter.Loading);
            }
            ratio += current * budget;
        }
        _ratio = ratio;
    }

    /// <summary>
    /// Where the bar goes on a screen of the given size (pixels, origin bottom-left as the drawing pass uses it): the
    /// background, and the filled part inset by the padding, or null while nothing is filled.
    /// </summary>
    public bool TryGetBarRects(int width, int height, out Rect background, out Rect? filled)
    {
        if (fill)
        {
            _ratio = 1f;
        }
        background = default;
        filled = null;
        if (barBgTex is null)
        {
            return false;
        }
        float x = width / 2 - LoadingBarWidth * width * 0.5f;
        float y = LoadingBarYPos * height;
        float w = LoadingBarWidth * width;
        float h = LoadingBarHeight * height;
        background = new Rect(x, y, w, h);
        if (_ratio > 1f)
        {
            _ratio = 1f;
        }
        float f = _ratio * w;
        if (f > 0f)
        {
            float p = LoadingBarPadding;
            filled = new Rect(x + p, y + p, f - 2f * p, h - 2f * p);
        }
        return true;
    }

    /// <summary>The spinner's square and the point it turns about, at its current size.</summary>
    public Rect GetSpinnerRect(int width, int height, out System.Numerics.Vector2 pivot)
    {
        int size = (int)MathF.Ceiling(SpinnerSizeWidth * width * CurrentSpinnerSizeMultiplier);
        int off = (int)MathF.Ceiling(SpinnerOffsetWidth * width);
        pivot = new System.Numerics.Vector2(width - off - size * 0.5f, height - off - size * 0.5f);
        return new Rect(width - size - off, height - size - off, size, size);
    }

    /// <summary>Degrees the spinner has turned by now: it follows real time, so it turns while the game is paused.</summary>
    public float SpinnerAngle => Time.RealtimeSinceStartup * SpinnerRotationSpeed;

    /// <summary>Grows or shrinks the spinner on unscaled time, so it still animates while the game is paused.</summary>
    public IEnumerator FadeSpinner(float target, float animationTime)
    {
        float start = CurrentSpinnerSizeMultiplier;
        float t = 0f;
        while (t < 1f)
        {
            CurrentSpinnerSizeMultiplier = start + Math.Clamp(t, 0f, 1f) * (target - start);
            yield return null;
            t += Time.UnscaledDeltaTime / animationTime;
        }
        CurrentSpinnerSizeMultiplier = target;
        yield return null;
        _fadeRoutine = null;
    }

    private static Texture NewPlainTexture(Color color, string name)
    {
        var texture = new Texture(1, 1, name);
        texture.Fill(color.ToPremultipliedRgba());
        return texture;
    }

    private static Dictionary<LoadingPhase, float> NewPhaseMap(Func<LoadingPhase, float> value)
    {
        var map = new Dictionary<LoadingPhase, float>();
        foreach (var phase in _phases)
        {
            map[phase] = value(phase);
        }
        return map;
    }

    private static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);
}
