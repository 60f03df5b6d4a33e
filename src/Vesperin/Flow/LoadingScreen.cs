using System.Collections;
using System.Globalization;
using Stagehand;
using Stagehand.Core;
using Stagehand.Mathematics;
using Stagehand.Rendering;
using Stagehand.Routines;
using Stagehand.Timing;
using Stagehand.UI;
using Vesperin.Toolkit;

namespace Vesperin.Flow;

/// <summary>
/// The progress bar and spinner shown while the game boots and while a level starts. It lives for the whole run.
/// Each loading phase owns a fixed share of the bar; the bar shows the sum of every phase's last progress times its
/// share. The shares add up to 0.68, so without <see cref="Fill"/> the bar never looks complete.
/// <para>
/// The bar and the spinner are drawn in the immediate-mode pass, over <see cref="Canvas"/>. Their placement is
/// worked out top-down (the bar's top at <see cref="LoadingBarYPos"/> of the screen height from the top, the
/// spinner in the bottom-right corner) and turned into the pass's bottom-left coordinates when drawn.
/// </para>
/// </summary>
public sealed class LoadingScreen : Singleton<LoadingScreen>, IImmediateDrawer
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

    /// <summary>The canvas shown while the screen is active.</summary>
    public Canvas? Canvas;

    /// <summary>Selectable buttons of the canvas; only the selected one takes input. Nothing in the game turns button selection on.</summary>
    public List<Button> _Buttons = [];

    /// <summary>Drawn at the size it is shown, so the vector art stays crisp.</summary>
    public Sprite? spinner;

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
    private int _indexSelection;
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

    /// <summary>Button-selection mode: the buttons take the up, down and confirm input, and the drawing pass draws nothing. Nothing in the game sets it.</summary>
    public bool ButtonsShown
    {
        get => _buttonsShown;
        set => _buttonsShown = value;
    }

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
            // The object goes at the frame's end; until then it must not start (its first frame shows the screen, and
            // the shown flag is the class's, so the hidden first screen would come back), draw, or show its canvas.
            Enabled = false;
            ShowCanvas(false);
            Destroy(GameObject);
            return;
        }
        base.Awake();
        DontDestroyOnLoad(GameObject);
        _loadingScreenActive = true;
    }

    protected override void Start()
    {
        StartRoutine(FirstFrame());
    }

    private IEnumerator FirstFrame()
    {
        barTex = NewPlainTexture(barColor, "LoadingBar");
        barBgTex = NewPlainTexture(barBgColor, "LoadingBarBackground");
        if (2f * LoadingBarPadding >= LoadingBarHeight * Screen.Height)
        {
            LoadingBarPadding = 0f;
        }
        Show();
        while (!GameManager.IsInstantiated)
        {
            yield return null;
        }
        IndexSelection = 0;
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
            Canvas.GameObject.SetActive(show);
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
    /// Where the bar goes on a screen of the given size, in the drawing pass's pixels (origin bottom-left): the
    /// background, and the filled part inset by the padding, or null while nothing is filled. False before the bar's
    /// textures exist.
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
        // Top-down: the bar's top edge sits LoadingBarYPos of the height below the top of the screen.
        float x = width / 2 - LoadingBarWidth * width * 0.5f;
        float top = LoadingBarYPos * height;
        float w = LoadingBarWidth * width;
        float h = LoadingBarHeight * height;
        background = FromTopDown(x, top, w, h, height);
        if (_ratio > 1f)
        {
            _ratio = 1f;
        }
        float f = _ratio * w;
        if (f > 0f)
        {
            float p = LoadingBarPadding;
            filled = FromTopDown(x + p, top + p, f - 2f * p, h - 2f * p, height);
        }
        return true;
    }

    /// <summary>
    /// The spinner's square at its current size in the drawing pass's pixels (origin bottom-left), and the point it
    /// turns about: it keeps <see cref="SpinnerOffsetWidth"/> of the width from the right and bottom edges.
    /// </summary>
    public Rect GetSpinnerRect(int width, int height, out System.Numerics.Vector2 pivot)
    {
        int size = (int)MathF.Ceiling(SpinnerSizeWidth * width * CurrentSpinnerSizeMultiplier);
        int off = (int)MathF.Ceiling(SpinnerOffsetWidth * width);
        var rect = FromTopDown(width - size - off, height - size - off, size, size, height);
        pivot = rect.Center;
        return rect;
    }

    private static Rect FromTopDown(float x, float top, float w, float h, int screenHeight) => new(x, screenHeight - top - h, w, h);

    /// <summary>Degrees the spinner has turned by now, clockwise on screen: it follows real time, so it turns while the game is paused.</summary>
    public float SpinnerAngle => Time.RealtimeSinceStartup * SpinnerRotationSpeed;

    public int IndexSelection
    {
        get => _indexSelection;
        set => SelectButton(value);
    }

    public void Callback_OnInputUI_DownPressed()
    {
        if (_buttonsShown)
        {
            IndexSelection = _indexSelection + 1;
        }
    }

    public void Callback_OnInputUI_UpPressed()
    {
        if (_buttonsShown)
        {
            IndexSelection = _indexSelection - 1;
        }
    }

    public void Callback_OnInputUI_Confirm()
    {
        if (_buttonsShown)
        {
            ConfirmSelection();
        }
    }

    /// <summary>The immediate-mode pass: the bar while the screen is active, the spinner while shown or fading.</summary>
    public void OnImmediateDraw(ImmediateDrawing drawing)
    {
        if (_buttonsShown)
        {
            return;
        }
        int width = drawing.ScreenWidth, height = drawing.ScreenHeight;
        if (_loadingScreenActive)
        {
            DrawBar(drawing, width, height);
        }
        SpinnerIsShown = _loadingScreenActive;
        if (SpinnerIsShown || IsFading)
        {
            DrawSpinner(drawing, width, height);
        }
    }

    private void DrawBar(ImmediateDrawing drawing, int width, int height)
    {
        if (!TryGetBarRects(width, height, out var background, out var filled))
        {
            return;
        }
        drawing.DrawTexture(background, barBgTex!);
        if (filled is { } part && barTex is not null)
        {
            drawing.DrawTexture(part, barTex);
        }
    }

    private void DrawSpinner(ImmediateDrawing drawing, int width, int height)
    {
        if (spinner is null)
        {
            return;
        }
        drawing.Save();
        var rect = GetSpinnerRect(width, height, out var pivot);
        // The pass turns counter-clockwise for positive angles (y up); the spinner turns clockwise.
        drawing.RotateAroundPivot(-SpinnerAngle, pivot);
        if (rect.Width > 0f)
        {
            drawing.DrawSprite(rect, spinner, Color.White);
        }
        drawing.Restore();
    }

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

    /// <summary>Clamps to the buttons there are; the previous button stops taking input and the new one takes it and is selected.</summary>
    private void SelectButton(int value)
    {
        if (_Buttons.Count == 0)
        {
            return;
        }
        int index = Math.Clamp(value, 0, _Buttons.Count - 1);
        if (ButtonAt(_indexSelection) is { } previous)
        {
            previous.Interactable = false;
        }
        _indexSelection = index;
        if (ButtonAt(index) is { } selected)
        {
            selected.Interactable = true;
            selected.Select();
        }
    }

    /// <summary>The selected button's click, as if it were tapped.</summary>
    private void ConfirmSelection()
    {
        if (ButtonAt(_indexSelection) is { } selected)
        {
            selected.Press();
        }
    }

    private Button? ButtonAt(int index) => index >= 0 && index < _Buttons.Count && _Buttons[index].Exists() ? _Buttons[index] : null;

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
