using Stagehand.Animation;
using Stagehand.Core;
using Stagehand.Storage;
using Vesperin.Flow;
using Vesperin.Interactions;
using Vesperin.Levels;
using Vesperin.Menus;
using Vesperin.Presentation;
using Vesperin.Services;
using Vesperin.Toolkit;

namespace Vesperin.Guidance;

/// <summary>
/// Runs the first-play tutorial and the in-level hints. The tutorial is a fixed list of steps, each taught by a guide
/// on the menu screens; only the guide of the step being taught shows, and the step is completed when the player does
/// what it asks (opens a certain world or level, swipes the world strip, finishes the tutorial level). Progress is
/// stored so that each step is taught once. Hints are marks in the level scenes, switched by the hint button and
/// switched off by a move to another location.
/// <para>
/// The step index moves on by one whichever step is completed, so a step without a trigger of its own holds the
/// tutorial until the tutorial step is completed.
/// </para>
/// </summary>
public sealed class GuidanceManager : BaseManager<GuidanceManager>
{
    public const string FIRSTRUN_INT_KEY = "First";
    public const string GUIDEINDEX_INT_KEY = "GuideIndex";

    // The records the tutorial triggers compare, by their exact names.
    private const string BRIMBLE_WORLD_NAME = "The Brimble";
    private const string DUNMARROW_WORLD_NAME = "Dunmarrow";
    private const string BEFORE_THE_SHOW_LEVEL_NAME = "Before The Show";
    private const string FROZEN_HAT_LEVEL_NAME = "Frozen Hat";

    private const int OPEN_BRIMBLE_STEP = 1;
    private const int OPEN_BEFORE_THE_SHOW_STEP = 2;
    private const int SWIPE_WORLDS_STEP = 4;
    private const int OPEN_DUNMARROW_STEP = 5;
    private const int OPEN_FROZEN_HAT_STEP = 6;

    [SerializeField]
    private AnimationClip? _clickAnim;

    [SerializeField]
    private AnimationClip? _swipeRightAnim;

    [SerializeField]
    private LevelData? _tutorialLevel;

    [SerializeField]
    private GuideStepData? _tutorialStep;

    private List<HintVisual> _hints = [];
    private List<Guide> _guides = [];
    private readonly List<HintVisual> _foundHints = [];
    private readonly List<Guide> _foundGuides = [];

    /// <summary>Every tutorial step in tutorial order: a step's place here is its index.</summary>
    [SerializeField]
    private List<GuideStepData?> _stepsDB = [];

    private int _currentGuideIndex;
    private bool _inStoryboard;
    private bool _firstRun = true;
    private bool _hintsOn;

    public AnimationClip? ClickAnim => _clickAnim;

    public AnimationClip? SwipeRAnim => _swipeRightAnim;

    public int CurrentGuideIndex => _currentGuideIndex;

    public bool FirstRun => _firstRun;

    public bool HintsOn => _hintsOn;

    public bool InStoryboard => _inStoryboard;

    public IReadOnlyList<HintVisual> Hints => _hints;

    public IReadOnlyList<Guide> Guides => _guides;

    public IReadOnlyList<GuideStepData?> Steps => _stepsDB;

    public static void CompleteStep(GuideStepData? p_stepData)
    {
        if (Instance.Exists())
        {
            Instance.CompleteStep_Internal(p_stepData);
        }
    }

    /// <summary>The end of a level's last drop: completes the tutorial step when the level finished was the tutorial level.</summary>
    public static void CompleteTutorialLevel()
    {
        if (Instance.Exists())
        {
            Instance.CompleteTutorialLevel_Internal();
        }
    }

    /// <summary>The hint button: hints on or off, unless a storyboard is on screen.</summary>
    public static void ToggleHints()
    {
        if (Instance.Exists())
        {
            Instance.ToggleHints_Internal();
        }
    }

    /// <summary>The animator state a guide plays: the swipe clip's name for a swipe, the tap clip's for anything else.</summary>
    public static string GetClipNameFromState(Guide.GuideState_Enum p_state)
    {
        if (!Instance.Exists())
        {
            return string.Empty;
        }
        var clip = p_state == Guide.GuideState_Enum.SwipeRight ? Instance._swipeRightAnim : Instance._clickAnim;
        return clip?.Name ?? string.Empty;
    }

    public override void OnPreStartManager()
    {
        base.OnPreStartManager();
        _guides = [];
        _hints = [];
        if (GameManager.GameConfig is { WipeSaves: true })
        {
            Reset();
            Save();
        }
        Load();
    }

    public override void OnRegisterCallbacks()
    {
        base.OnRegisterCallbacks();
        LoadGuides();
        LoadingManager.OnObjectLoaded += Callback_OnObjectLoaded;
        LoadingManager.OnObjectUnloaded += Callback_OnObjectUnloaded;
        WorldDisplay_UI.OnClick += Callback_OnWorldClicked;
        LevelDisplay_UI.OnClick += Callback_OnLevelClicked;
        SwipeScrollView.OnMove += Callback_OnScrollMove;
        PlayerManager.OnTeleport += Callback_OnTeleport;
        InteractionBase.OnInteractGlobal += Callback_OnInteractGlobal;
        StoryboardUICanvas.OnStoryboardStarted += Callback_OnStoryboardStarted;
        StoryboardUICanvas.OnStoryboardEnded += Callback_OnStoryboardEnded;
    }

    public override void OnUnregisterCallbacks()
    {
        base.OnUnregisterCallbacks();
        UnloadGuides();
        LoadingManager.OnObjectLoaded -= Callback_OnObjectLoaded;
        LoadingManager.OnObjectUnloaded -= Callback_OnObjectUnloaded;
        WorldDisplay_UI.OnClick -= Callback_OnWorldClicked;
        LevelDisplay_UI.OnClick -= Callback_OnLevelClicked;
        SwipeScrollView.OnMove -= Callback_OnScrollMove;
        PlayerManager.OnTeleport -= Callback_OnTeleport;
        InteractionBase.OnInteractGlobal -= Callback_OnInteractGlobal;
        StoryboardUICanvas.OnStoryboardStarted -= Callback_OnStoryboardStarted;
        StoryboardUICanvas.OnStoryboardEnded -= Callback_OnStoryboardEnded;
    }

    /// <summary>Guides show on the first start of an installation only; later, only a step completed in play shows the next one.</summary>
    public override void OnPostStartManager()
    {
        base.OnPostStartManager();
        HideAllGuides();
        if (_firstRun)
        {
            _firstRun = false;
            UpdateGuides();
        }
    }

    /// <summary>Hints start off in every game; the hint objects are left as the level has them.</summary>
    public override void OnPostStartGame()
    {
        base.OnPostStartGame();
        _hintsOn = false;
    }

    public override void OnStopManager()
    {
        Save();
        base.OnStopManager();
    }

    public void Callback_OnWorldClicked(WorldData p_world)
    {
        if (p_world is null)
        {
            return;
        }
        CompleteStepAt(OPEN_BRIMBLE_STEP, p_world.EditorName == BRIMBLE_WORLD_NAME);
        CompleteStepAt(OPEN_DUNMARROW_STEP, p_world.EditorName == DUNMARROW_WORLD_NAME);
    }

    public void Callback_OnLevelClicked(LevelData p_level)
    {
        if (p_level is null)
        {
            return;
        }
        CompleteStepAt(OPEN_BEFORE_THE_SHOW_STEP, p_level.EditorName == BEFORE_THE_SHOW_LEVEL_NAME);
        CompleteStepAt(OPEN_FROZEN_HAT_STEP, p_level.EditorName == FROZEN_HAT_LEVEL_NAME);
    }

    public void Callback_OnScrollMove(SwipeScrollView.TargetEnum p_target)
    {
        CompleteStepAt(SWIPE_WORLDS_STEP, p_target == SwipeScrollView.TargetEnum.World);
    }

    public void Callback_OnObjectLoaded(GameObject? p_go) => AddHintsRefs(p_go?.Transform);

    public void Callback_OnObjectUnloaded(GameObject? p_go) => RemoveHintsRefs(p_go?.Transform);

    /// <summary>A move to another location switches the hints off, except during a storyboard.</summary>
    public void Callback_OnTeleport()
    {
        if (_inStoryboard)
        {
            return;
        }
        _hintsOn = false;
        HideAllHints();
    }

    /// <summary>After any interaction the switch is applied again, so hints that the interaction revealed follow it.</summary>
    public void Callback_OnInteractGlobal()
    {
        SetHintsVisibility(_hintsOn);
    }

    public void Callback_OnStoryboardStarted()
    {
        _inStoryboard = true;
    }

    public void Callback_OnStoryboardEnded()
    {
        _inStoryboard = false;
    }

    /// <summary>Completes step <paramref name="p_index"/> when its trigger fired while it is the step being taught.</summary>
    private void CompleteStepAt(int p_index, bool p_triggered)
    {
        if (p_triggered && _currentGuideIndex == p_index && p_index < _stepsDB.Count)
        {
            CompleteStep_Internal(_stepsDB[p_index]);
        }
    }

    public void CompleteStep_Internal(GuideStepData? p_stepData)
    {
        if (p_stepData is null || p_stepData.Completed)
        {
            return;
        }
        p_stepData.Completed = true;
        Debug.LogFormat(LogFilter.Quest, "Complete Step {0}", p_stepData);
        if (_currentGuideIndex < _guides.Count)
        {
            _currentGuideIndex++;
            UpdateGuides();
        }
        else
        {
            HideAllGuides();
        }
        Save();
    }

    public void CompleteTutorialLevel_Internal()
    {
        var current = LevelManager.CurrentLevel;
        if (_tutorialLevel is null || _tutorialStep is null || current is null)
        {
            Debug.LogError("Error Missing Refs in Guidance Manager Tut Level", LogFilter.UI, GameObject);
            return;
        }
        if (current == _tutorialLevel)
        {
            CompleteStep_Internal(_tutorialStep);
        }
        Save();
    }

    public void ToggleHints_Internal()
    {
        if (_inStoryboard)
        {
            return;
        }
        _hintsOn = !_hintsOn;
        Debug.LogFormat(LogFilter.UI, "Guidance Visility {0}", _hintsOn);
        SetHintsVisibility(_hintsOn);
    }

    /// <summary>Shows the guide of the step being taught and hides every other one.</summary>
    public void UpdateGuides()
    {
        for (int i = 0; i < _stepsDB.Count; i++)
        {
            if (TryGetGuideFromStep(_stepsDB[i]) is not { } guide)
            {
                continue;
            }
            if (i == _currentGuideIndex)
            {
                guide.Show();
            }
            else
            {
                guide.Hide();
            }
        }
    }

    /// <summary>The first guide that teaches <paramref name="p_step"/>, or none.</summary>
    public Guide? TryGetGuideFromStep(GuideStepData? p_step)
    {
        if (p_step is null)
        {
            return null;
        }
        foreach (var guide in _guides)
        {
            if (guide.Exists() && guide.StepData == p_step)
            {
                return guide;
            }
        }
        return null;
    }

    public void HideAllGuides()
    {
        foreach (var guide in _guides)
        {
            if (guide.Exists())
            {
                guide.Hide();
            }
        }
    }

    public void HideAllHints()
    {
        Debug.Log("Guidance Hide All", LogFilter.UI);
        foreach (var hint in _hints)
        {
            if (hint.Exists())
            {
                hint.Hide();
            }
        }
    }

    private void SetHintsVisibility(bool p_visible)
    {
        foreach (var hint in _hints)
        {
            if (hint.Exists())
            {
                hint.SetVisibility(p_visible);
            }
        }
    }

    /// <summary>Lists the guides of the scene that holds the manager: the menus' hands.</summary>
    public void LoadGuides()
    {
        if (GameObject.Scene is not { } scene)
        {
            return;
        }
        foreach (var root in scene.RootObjects)
        {
            ComponentLists.AddFrom(root, _guides, _foundGuides);
        }
    }

    public void UnloadGuides()
    {
        if (GameObject.Scene is not { } scene)
        {
            return;
        }
        foreach (var root in scene.RootObjects)
        {
            if (root.Exists())
            {
                ComponentLists.RemoveFrom(root, _guides, _foundGuides);
            }
        }
    }

    public void AddHintsRefs(Transform? p_transform)
    {
        if (p_transform is not null && p_transform.GameObject.Exists())
        {
            ComponentLists.AddFrom(p_transform.GameObject, _hints, _foundHints);
        }
    }

    public void RemoveHintsRefs(Transform? p_transform)
    {
        if (p_transform is not null && p_transform.GameObject.Exists())
        {
            ComponentLists.RemoveFrom(p_transform.GameObject, _hints, _foundHints);
        }
    }

    /// <summary>Writes the first-run flag, the step index and every step's completed flag, then flushes once.</summary>
    public void Save()
    {
        Preferences.SetInt(FIRSTRUN_INT_KEY, _firstRun ? 1 : 0);
        Preferences.SetInt(GUIDEINDEX_INT_KEY, _currentGuideIndex);
        foreach (var step in _stepsDB)
        {
            if (step is not null)
            {
                Preferences.SetInt(StepKey(step), step.Completed ? 1 : 0);
            }
        }
        Preferences.Save();
    }

    public void Load()
    {
        _firstRun = Preferences.GetInt(FIRSTRUN_INT_KEY, 1) != 0;
        _currentGuideIndex = Preferences.GetInt(GUIDEINDEX_INT_KEY, 0);
        foreach (var step in _stepsDB)
        {
            if (step is not null)
            {
                step.Completed = Preferences.GetInt(StepKey(step), 0) != 0;
            }
        }
    }

    /// <summary>Every step not completed and guides to be shown again; the step index is left as it is.</summary>
    public void Reset()
    {
        foreach (var step in _stepsDB)
        {
            if (step is not null)
            {
                step.Completed = false;
            }
        }
        _firstRun = true;
    }

    /// <summary>A step's stored key is its GUID: steps without one, or with the same one, share a key.</summary>
    private static string StepKey(GuideStepData p_step) => p_step.GUID ?? string.Empty;
}
