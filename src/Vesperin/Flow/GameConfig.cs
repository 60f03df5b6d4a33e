/*
 * Carries the values set on one configuration asset in private serialized fields and hands them
 * out through properties; code can change just the save version and the wipe switch.
 * GameManager.Awake takes the asset assigned in its scene, or loads it by GameConfigPath, and
 * other code reaches it through GameManager.GameConfig. The names and paths are static and need no
 * asset, so BootLoader can load the managers scene before a configuration is there.
 */
using Stagehand.Content;
using Stagehand.Core;
using Vesperin.Levels;

namespace Vesperin.Flow;

/// <summary>
/// The game's one configuration asset: the two fixed scenes, the level database, the social links, the main menu's
/// three chat-channel links and the save wipe switch.
/// </summary>
public sealed class GameConfig : DataAsset
{
    public static readonly string MANAGERS_SCENE_NAME_STRING = "ManagerScene";
    /// <summary>
    /// Repeats the scene name from the constant above as a literal, so renaming the scene means
    /// changing both together; the bootstrap pair below works the same way.
    /// </summary>
    public static readonly string MANAGERS_SCENE_NAME_PATH_STRING = "Assets/Vesperin/Scenes/ManagerScene" + ContentStore.SceneExtension;
    public static readonly string BOOTSTRAP_SCENE_NAME_STRING = "BootstrapScene";
    public static readonly string BOOTSTRAP_SCENE_NAME_PATH_STRING = "Assets/Vesperin/Scenes/BootstrapScene" + ContentStore.SceneExtension;

    /// <summary>Name under Resources/ that the game manager loads when its scene assigns no configuration.</summary>
    public static readonly string GameConfigPath = "Vesperin_GameConfig";

    public static readonly string LEVELS_DATA_FOLDER_PATH = "Assets/Vesperin/Data/LevelsData";
    public static readonly string LEVELS_SCENE_FOLDER_PATH = "Assets/Vesperin/Scenes";

    [SerializeField]
    private string? _bootStrapScene;

    [SerializeField]
    private string? _managerScene;

    [SerializeField]
    private LevelDataDatabase? _levelsDatabase;

    /// <summary>
    /// A link left unset stays null, so whoever opens one has to handle its absence.
    /// </summary>
    [SerializeField]
    private string? _facebookURL;

    [SerializeField]
    private string? _discordURL;

    [SerializeField]
    private string? _websiteURL;

    [SerializeField]
    private string? _devUpdatesChannelURL;

    [SerializeField]
    private string? _feedbackChannelURL;

    [SerializeField]
    private string? _helpChannelURL;

    [SerializeField]
    private int _currentSaveVersion;

    [SerializeField]
    private bool _wipeSaves;

    [SerializeField]
    private bool _startFromBeginning = true;

    public LevelDataDatabase? LevelsDatabase => _levelsDatabase;

    public string? Socials_Facebook => _facebookURL;

    public string? Socials_Discord => _discordURL;

    public string? Socials_Website => _websiteURL;

    public string? Channel_DevUpdates => _devUpdatesChannelURL;

    public string? Channel_Feedback => _feedbackChannelURL;

    public string? Channel_Help => _helpChannelURL;

    public int CurrentSaveVersion
    {
        get => _currentSaveVersion;
        set => _currentSaveVersion = value;
    }

    public bool WipeSaves
    {
        get => _wipeSaves;
        // GameManager.Awake writes true here when the launch options ask for a wipe, which
        // overrides a false stored in the asset.
        set => _wipeSaves = value;
    }

    public string? BootStrapScene => _bootStrapScene;

    public string? ManagerScene => _managerScene;

    public bool StartFromBeginning => _startFromBeginning;
}
