using Stagehand.Audio;
using Stagehand.Core;
using Stagehand.Video;

namespace Vesperin.Levels;

/// <summary>
/// One level: its scene, its identity in the stored progress, what completing it unlocks, and its art, clip and music.
/// The lock and completion flags are run-time state: the level manager sets them from the stored progress.
/// </summary>
public sealed class LevelData : DataAsset, IProgressRecord
{
    [SerializeField]
    private string? _editorName;

    /// <summary>Name of the level's scene document, loaded additively.</summary>
    [SerializeField]
    private string? _sceneRef;

    [SerializeField]
    private string? _guid;

    [SerializeField]
    private bool _isDebug;

    private bool _completed;

    [SerializeField]
    private bool _alwaysUnlocked;

    private bool _isLocked = true;

    [SerializeField]
    private bool _isTutorial;

    [SerializeField]
    private IAsset? _unlockedSprite;

    [SerializeField]
    private IAsset? _lockedSprite;

    [SerializeField]
    private VideoClip? _videoReward;

    /// <summary>The music switch selected when the level is chosen; none keeps the music playing.</summary>
    [SerializeField]
    private AudioSwitch? _levelMusic;

    /// <summary>The music switch played with the reward clip.</summary>
    [SerializeField]
    private AudioSwitch? _audioReward;

    [SerializeField]
    private List<WorldData> _worldsToUnlock = [];

    [SerializeField]
    private List<LevelData> _levelsToUnlock = [];

    public string? EditorName
    {
        get => _editorName;
        set => _editorName = value;
    }

    public string? SceneRef
    {
        get => _sceneRef;
        set => _sceneRef = value;
    }

    public string? GUID => _guid;

    public bool IsDebug => _isDebug;

    public bool IsCompleted
    {
        get => _completed;
        set => _completed = value;
    }

    public bool AlwaysUnlocked => _alwaysUnlocked;

    public bool IsLocked
    {
        get => _isLocked;
        set => _isLocked = value;
    }

    public bool IsTutorial => _isTutorial;

    public IAsset? UnlockedSprite => _unlockedSprite;

    public IAsset? LockedSprite => _lockedSprite;

    public IAsset? CurrentSprite => _isLocked ? _lockedSprite : _unlockedSprite;

    public VideoClip? VideoReward => _videoReward;

    public AudioSwitch? LevelMusic => _levelMusic;

    public AudioSwitch? AudioReward => _audioReward;

    public List<WorldData> WorldsToUnlock => _worldsToUnlock;

    public List<LevelData> LevelsToUnlock => _levelsToUnlock;
}
