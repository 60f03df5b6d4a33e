/*
 * Times each level from its load to its completion on the game clock and turns a few gameplay
 * moments into analytics events. Start-up runs as a routine that waits for the service, reads the
 * stored consent and then sets the initialized flag that the sending methods check first. Level,
 * rating and loading callbacks, hooked and unhooked as a set, supply the data. The level timing
 * works without the service, so listeners to the completion time hear it either way. Loaded
 * objects contribute their analytics interactions to a list, which drops them again on unload.
 */
using System.Collections;
using Stagehand;
using Stagehand.Analytics;
using Stagehand.Core;
using Stagehand.Routines;
using Stagehand.Storage;
using Stagehand.Timing;
using Vesperin.Flow;
using Vesperin.Interactions;
using Vesperin.Levels;
using Vesperin.Menus;
using Vesperin.Toolkit;

namespace Vesperin.Services;

/// <summary>
/// Reports a handful of anonymous gameplay events: how long the tutorial and the frozen-hat levels took, the star
/// rating, and the progress events designers place on interactions. Nothing is collected before the player has
/// consented. It also times every level on the game clock and announces each completion time to the in-game screens.
/// </summary>
public sealed class AnalyticsManager : BaseManager<AnalyticsManager>
{
    public const string ENVIRONMENT_NAME = "production";

    /// <summary>
    /// Preferences key of the consent: any non-zero number means given, and a key never stored
    /// reads as 0, not given.
    /// </summary>
    public static readonly string CONSENT_KEY = "ANALYTICS_CONSENT";

    [SerializeField]
    private LevelData? _tutorialLevel;

    [SerializeField]
    private LevelData? _frozenHatlLevel;

    private List<AnalyticsInteraction> _analyticsInteractions = [];
    private readonly List<AnalyticsInteraction> _found = [];
    /// <summary>
    /// Becomes true only as the last step of a successful StartUp. It says that the service runs,
    /// not that the player has consented.
    /// </summary>
    private bool _analyticsInitialized;
    /// <summary>
    /// Game clock reading at the last level load: a level loaded at 12 s and completed at 47.5 s
    /// took 35.5 s.
    /// </summary>
    private float _currentLevelStartTimeSeconds;
    private float _currentLevelTimeSeconds;
    /// <summary>
    /// Kept from the tutorial's completion so that the frozen-hat completion can report both times
    /// and their sum. It is stored only while the service runs and is 0 until then.
    /// </summary>
    private float _tutorialTime;
    private float _frozenHatTime;

    /// <summary>Raised at every level completion with the level's time in seconds, whether or not analytics runs.</summary>
    public static event Action<float>? OnLevelCompleteTimeS;

    static AnalyticsManager()
    {
        // A static event outlives the manager object, so its subscribers are dropped when a fresh
        // session begins.
        Runtime.OnFreshSession(static () => OnLevelCompleteTimeS = null);
    }

    /// <summary>The analytics service started; until then nothing is sent.</summary>
    public static bool AnalyticsInitialized => Instance.Exists() && Instance._analyticsInitialized;

    /// <summary>Seconds of the last completed level.</summary>
    public float CurrentLevelTimeSeconds => _currentLevelTimeSeconds;

    /// <summary>
    /// Hands out the live list, not a copy. Pre-start puts a new list in its place, so a reference
    /// kept from before then no longer follows the changes.
    /// </summary>
    public IReadOnlyList<AnalyticsInteraction> AnalyticsInteractions => _analyticsInteractions;

    /// <summary>The game clock: scaled seconds since the game started, so time with the clock stopped does not count.</summary>
    private static float GameClock => Time.TimeSinceStart;

    /// <summary>Sends a named event with the seconds since the current level was loaded.</summary>
    public static void SendEventTime(string p_name)
    {
        // The pattern fails both for a missing manager and for one whose service has not started;
        // the event is then dropped, not queued.
        if (Instance is not { _analyticsInitialized: true } manager)
        {
            return;
        }
        // Completing a level does not move the start, so an event sent afterwards still counts
        // from that level's load.
        float time = GameClock - manager._currentLevelStartTimeSeconds;
        AnalyticsService.RecordEvent(new AnalyticsEvent(p_name).Add("Time", time));
        AnalyticsService.Flush();
        Debug.LogFormat(LogFilter.Analytics, "Send Event {0} - Time{1}", p_name, time);
    }

    /// <summary>The terms screen's consent.</summary>
    public static void StartCollecting()
    {
        Instance?.GiveConsent();
    }

    public void GiveConsent()
    {
        Debug.Log("Use gave Consent, Starting Collecting Analytics", LogFilter.Analytics);
        AnalyticsService.StartDataCollection();
    }

    /// <summary>Withdraws the stored consent.</summary>
    public void Reset()
    {
        Preferences.SetInt(CONSENT_KEY, 0);
        Preferences.Save();
    }

    /// <summary>Starts the service and returns at once; the game does not wait for it.</summary>
    public override void OnPreStartManager()
    {
        base.OnPreStartManager();
        _analyticsInteractions = [];
        StartRoutine(StartUp());
    }

    private IEnumerator StartUp()
    {
        // The wipe has to come before the consent is read below; otherwise a consent from the
        // wiped save would still start the collection.
        if (GameManager.GameConfig is { WipeSaves: true })
        {
            Reset();
        }
        var initialization = AnalyticsService.InitializeAsync(ENVIRONMENT_NAME);
        // Completed also covers a failed or cancelled task, so the wait ends in those cases too
        // and success is tested separately.
        yield return new WaitUntil(() => initialization.IsCompleted);
        if (!initialization.IsCompletedSuccessfully)
        {
            Debug.LogError("Orvane Services failed to initialize. Analytics will be disabled during this session.", LogFilter.Analytics, this);
            yield break;
        }
        if (Preferences.GetInt(CONSENT_KEY, 0) != 0)
        {
            GiveConsent();
        }
        // Set after the consent step and whatever its answer, so the sending methods stay closed
        // until start-up is through.
        _analyticsInitialized = true;
    }

    public override void OnRegisterCallbacks()
    {
        base.OnRegisterCallbacks();
        LoadingManager.OnObjectLoaded += Callback_OnObjectLoaded;
        LoadingManager.OnObjectUnloaded += Callback_OnObjectUnloaded;
        LevelManager.OnLevelLoaded += Callback_OnLevelLoaded;
        LevelManager.OnLevelCompleted += Callabck_OnLevelCompleted;
        StarsRatingUI.OnRating += Callback_OnRating;
        StarsRatingUI.OnRatingIgnore += Callback_OnRatingIgnore;
    }

    /// <summary>
    /// Mirrors OnRegisterCallbacks line for line. The events are static, so a handler left hooked
    /// would keep this manager alive and still being called.
    /// </summary>
    public override void OnUnregisterCallbacks()
    {
        base.OnUnregisterCallbacks();
        LoadingManager.OnObjectLoaded -= Callback_OnObjectLoaded;
        LoadingManager.OnObjectUnloaded -= Callback_OnObjectUnloaded;
        LevelManager.OnLevelLoaded -= Callback_OnLevelLoaded;
        LevelManager.OnLevelCompleted -= Callabck_OnLevelCompleted;
        StarsRatingUI.OnRating -= Callback_OnRating;
        StarsRatingUI.OnRatingIgnore -= Callback_OnRatingIgnore;
    }

    public void Callback_OnLevelLoaded(LevelData p_level)
    {
        Debug.Log("Level Started " + p_level.EditorName, LogFilter.Analytics);
        _currentLevelStartTimeSeconds = GameClock;
    }

    /// <summary>
    /// The time is stored and announced before the service check, so the screens get it even when
    /// analytics failed to start.
    /// </summary>
    public void Callabck_OnLevelCompleted(LevelData p_level)
    {
        _currentLevelTimeSeconds = GameClock - _currentLevelStartTimeSeconds;
        OnLevelCompleteTimeS.SafeInvoke(_currentLevelTimeSeconds);
        if (!_analyticsInitialized)
        {
            return;
        }
        // Stays null for a level that is neither of the two, and then no level event is recorded.
        AnalyticsEvent? levelEvent = null;
        if (p_level == _tutorialLevel)
        {
            levelEvent = new AnalyticsEvent("Vesp_Tutorial_Time").Add("Time", _currentLevelTimeSeconds);
            _tutorialTime = _currentLevelTimeSeconds;
            Debug.LogFormat(LogFilter.Analytics, "Send Event Vesp_Tutorial_Time: {0}", _tutorialTime);
        }
        if (p_level == _frozenHatlLevel)
        {
            levelEvent = new AnalyticsEvent("Vesp_FrozenHat_Time").Add("Time", _currentLevelTimeSeconds);
            _frozenHatTime = _currentLevelTimeSeconds;
            Debug.LogFormat(LogFilter.Analytics, "Send Event Vesp_FrozenHat_Time: {0}", _frozenHatTime);
            // A tutorial of 40 s and a frozen-hat level of 100 s give a total of 140 s.
            float total = _tutorialTime + _frozenHatTime;
            var complete = new AnalyticsEvent("Vesp_Complete_Time")
                .Add("Tutorial_time", _tutorialTime)
                .Add("FrozenHat_Time", _frozenHatTime)
                .Add("Total_Time", total);
            Debug.LogFormat(LogFilter.Analytics, "Send Event Vesp_Complete_Time: {0}", total);
            AnalyticsService.RecordEvent(complete);
        }
        if (levelEvent is not null)
        {
            AnalyticsService.RecordEvent(levelEvent);
        }
        AnalyticsService.Flush();
    }

    public void Callback_OnRating(int p_starsCount)
    {
        if (!_analyticsInitialized)
        {
            return;
        }
        AnalyticsService.RecordEvent(new AnalyticsEvent("Vesp_Rating").Add("Stars", p_starsCount));
        AnalyticsService.Flush();
    }

    public void Callback_OnRatingIgnore()
    {
        if (!_analyticsInitialized)
        {
            return;
        }
        // Ignoring the request has its own event name, so its 0 stars do not mix with the
        // Vesp_Rating figures.
        AnalyticsService.RecordEvent(new AnalyticsEvent("Vesp_IgnoreRating").Add("Stars", 0));
        Debug.Log("Send Event Vesp_IgnoreRating", LogFilter.Analytics);
        AnalyticsService.Flush();
    }

    public void Callback_OnObjectLoaded(GameObject? p_obj)
    {
        if (p_obj.Exists())
        {
            ComponentLists.AddFrom(p_obj, _analyticsInteractions, _found, static analytics => analytics.RegisterCallbacks());
        }
    }

    /// <summary>
    /// Undoes Callback_OnObjectLoaded: the object's interactions leave the list and their callbacks
    /// are unregistered.
    /// </summary>
    public void Callback_OnObjectUnloaded(GameObject? p_obj)
    {
        if (p_obj.Exists())
        {
            ComponentLists.RemoveFrom(p_obj, _analyticsInteractions, _found, static analytics => analytics.UnregisterCallbacks());
        }
    }
}
