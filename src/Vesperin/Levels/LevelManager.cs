using Stagehand;
using Stagehand.Core;
using Stagehand.Scenes;
using Stagehand.Storage;
using Vesperin.Flow;
using Vesperin.Presentation;
using Vesperin.Services;
using Vesperin.Toolkit;

namespace Vesperin.Levels;

/// <summary>
/// Loads and unloads level scenes, always behind a closed screen, and keeps the player's progress: which worlds and
/// levels are unlocked, read from the stored preferences at start and written back whenever a level is completed.
/// While <see cref="IsLoading"/> holds, the transition keeps the screen black and the stop routine waits.
/// </summary>
public sealed class LevelManager : BaseManager<LevelManager>
{
    /// <summary>Stored value of a locked record; a missing key reads as locked.</summary>
    public const int LockedValue = 1;

    [SerializeField]
    private LevelDataDatabase? _levelsDB;

    /// <summary>The game's last level: completing it completes the game.</summary>
    [SerializeField]
    private LevelData? _frozenHatLevel;

    private LevelData? _currentLevel;

    /// <summary>The level chosen to be played next; may be authored so the main menu's Start plays it.</summary>
    [SerializeField]
    private LevelData? _levelToLoad;

    private bool _isloading;

    public static event Action<LevelData>? OnLevelLoaded;

    public static event Action<LevelData>? OnLevelCompleted;

    public static event Action? OnGameCompleted;

    static LevelManager()
    {
        Runtime.OnFreshSession(static () =>
        {
            OnLevelLoaded = null;
            OnLevelCompleted = null;
            OnGameCompleted = null;
        });
    }

    public static bool IsLoading => Instance.Exists() && Instance._isloading;

    public static LevelData? CurrentLevel => Instance?._currentLevel;

    public static LevelData? LevelToLoad => Instance?._levelToLoad;

    public LevelDataDatabase? LevelsDB => _levelsDB;

    public static void SetLevelToLoad(LevelData? p_levelData)
    {
        if (Instance is null)
        {
            return;
        }
        Instance._levelToLoad = p_levelData;
        if (p_levelData?.LevelMusic is { State.Length: > 0 } music)
        {
            AudioManager.SetMusicSwitch(music.State, null);
        }
    }

    public static void CompleteCurrentLevel()
    {
        Instance?.CompleteCurrentLevel_Internal();
    }

    public override void OnPreStartManager()
    {
        base.OnPreStartManager();
        _currentLevel = null;
        _isloading = false;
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
        GameManager.OnNewGameRequestedStarted += Callback_OnNewGameRequested;
        GameManager.OnPreGameEnded += Callback_OnPreGameEnded;
    }

    public override void OnUnregisterCallbacks()
    {
        base.OnUnregisterCallbacks();
        GameManager.OnNewGameRequestedStarted -= Callback_OnNewGameRequested;
        GameManager.OnPreGameEnded -= Callback_OnPreGameEnded;
    }

    public override void OnStopGame()
    {
        base.OnStopGame();
    }

    /// <summary>A new game was announced; one asked for while a level is loading or loaded is refused before the announcement.</summary>
    public void Callback_OnNewGameRequested()
    {
        _isloading = true;
        TransitionManager.RequestVesperinTransition(StencilTransitionCanvas.TransitionTypeEnum.VesperinHeadTransition,
            Callback_OnBlackScreenLoad, TransitionManager.TransitionSpeed.Slow);
    }

    public void Callback_OnBlackScreenLoad()
    {
        Debug.Log("BlackScreen Reached", LogFilter.Tools);
        var level = _levelToLoad;
        if (level is null)
        {
            // Nothing to play: let the screen open again on the menu instead of holding it black.
            Debug.LogWarning("A new game was requested with no level to load; staying on the menu.", LogFilter.Loading, this);
            _isloading = false;
            return;
        }
        string sceneName = level.SceneRef ?? string.Empty;
        var load = SceneManager.LoadSceneAsync(sceneName, LoadSceneMode.Additive);
        load.Completed += _ => OnLevelSceneLoaded(load, level);
    }

    private void OnLevelSceneLoaded(SceneOperation load, LevelData level)
    {
        _isloading = false;
        if (load.Scene is not { IsLoaded: true } scene)
        {
            // Announcing a level that is not there would start a game with nothing in it.
            Debug.LogError($"Level '{level.EditorName}' could not be loaded (scene '{level.SceneRef}'); staying on the menu.", LogFilter.Loading, this);
            return;
        }
        LoadingManager.NotifySceneLoaded(scene);
        _currentLevel = level;
        OnLevelLoaded.SafeInvoke(level);
    }

    public void Callback_OnPreGameEnded()
    {
        _isloading = true;
        GameManager.RequestUnPauseGame();
        TransitionManager.RequestVesperinTransition(StencilTransitionCanvas.TransitionTypeEnum.VesperinHeadTransition,
            BlackScreen, TransitionManager.TransitionSpeed.Slow);
    }

    public void BlackScreen()
    {
        if (_currentLevel is null)
        {
            // No level to unload: the game can end at once.
            _isloading = false;
            return;
        }
        var scene = SceneManager.GetSceneByName(_currentLevel.SceneRef ?? string.Empty);
        if (scene is null)
        {
            Debug.LogError($"The scene of level '{_currentLevel.EditorName}' is not loaded; nothing to unload.", LogFilter.Loading, this);
            _currentLevel = null;
            _isloading = false;
            return;
        }
        LoadingManager.NotifySceneUnloading(scene);
        var unload = SceneManager.UnloadSceneAsync(scene);
        if (unload is null)
        {
            _currentLevel = null;
            _isloading = false;
            return;
        }
        unload.Completed += _ => OnLevelSceneUnloaded();
    }

    private void OnLevelSceneUnloaded()
    {
        Debug.Log("Scene Unloaded", LogFilter.Loading);
        _currentLevel = null;
        _isloading = false;
    }

    public void CompleteCurrentLevel_Internal()
    {
        var level = _currentLevel;
        if (level is null)
        {
            return;
        }
        level.IsCompleted = true;
        UnlockFromLevel(level);
        Save();
        OnLevelCompleted.SafeInvoke(level);
        if (level == _frozenHatLevel)
        {
            OnGameCompleted.SafeInvoke();
        }
    }

    /// <summary>Unlocks what the level lists. Completing a level never locks anything.</summary>
    public void UnlockFromLevel(LevelData? p_level)
    {
        if (p_level is null)
        {
            Debug.LogError("Error, null leveldata for unlocks", LogFilter.Validation);
            return;
        }
        foreach (var world in p_level.WorldsToUnlock)
        {
            if (world is not null)
            {
                world.IsLocked = false;
            }
        }
        foreach (var level in p_level.LevelsToUnlock)
        {
            if (level is not null)
            {
                level.IsLocked = false;
            }
        }
    }

    /// <summary>Writes every lock flag, always-unlocked records included, then flushes once.</summary>
    public void Save()
    {
        ForEachRecord(static (record, key) =>
        {
            Preferences.SetInt(key, record.IsLocked ? 1 : 0);
            Debug.LogFormat(LogFilter.Serialization, "Save {0} Locked:{1}", record.EditorName, record.IsLocked);
        });
        Preferences.Save();
    }

    /// <summary>Reads every lock flag; an always-unlocked record is unlocked without reading.</summary>
    public void Load()
    {
        ForEachRecord(static (record, key) =>
        {
            if (record.AlwaysUnlocked)
            {
                record.IsLocked = false;
                return;
            }
            record.IsLocked = Preferences.GetInt(key, LockedValue) != 0;
            Debug.LogFormat(LogFilter.Serialization, "Load {0} Locked:{1}", record.EditorName, record.IsLocked);
        });
    }

    /// <summary>Back to the default progress: locked unless always unlocked, nothing completed.</summary>
    public void Reset()
    {
        ForEachRecord(static (record, _) =>
        {
            record.IsLocked = !record.AlwaysUnlocked;
            if (record is LevelData level)
            {
                level.IsCompleted = false;
            }
        });
    }

    /// <summary>
    /// Walks the database's worlds, then its levels, in list order, with each record's storage key. Empty entries and
    /// records without a GUID cannot hold progress; they are reported and skipped.
    /// </summary>
    private void ForEachRecord(Action<IProgressRecord, string> visit)
    {
        if (_levelsDB is null)
        {
            Debug.LogError("No level database is assigned; progress cannot be loaded or saved.", LogFilter.Serialization, this);
            return;
        }
        Visit(_levelsDB.Worlds, "world", visit);
        Visit(_levelsDB.Levels, "level", visit);
    }

    private void Visit<TRecord>(List<TRecord>? records, string kind, Action<IProgressRecord, string> visit) where TRecord : class, IProgressRecord
    {
        if (records is null)
        {
            return;
        }
        for (int i = 0; i < records.Count; i++)
        {
            var record = records[i];
            if (StorageKey(record, record?.GUID, kind, i) is { } key)
            {
                visit(record!, key);
            }
        }
    }

    private string? StorageKey(object? record, string? guid, string kind, int index)
    {
        if (record is null)
        {
            Debug.LogErrorFormat(this, LogFilter.Serialization, "The level database has an empty {0} entry at index {1}; skipped.", kind, index);
            return null;
        }
        if (string.IsNullOrEmpty(guid))
        {
            Debug.LogErrorFormat(this, LogFilter.Serialization, "The {0} at index {1} has no GUID, so its progress cannot be stored; skipped.", kind, index);
            return null;
        }
        return guid;
    }
}
