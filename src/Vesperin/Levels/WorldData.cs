/*
 * Holds a world's authored settings as serialized fields, next to a lock state that is not
 * serialized and changes only through its setter.
 */
using Stagehand.Core;

namespace Vesperin.Levels;

/// <summary>One world: its identity in the stored progress, its tile art and its levels in display order.</summary>
public sealed class WorldData : DataAsset, IProgressRecord
{
    [SerializeField]
    private string? _editorName;

    [SerializeField]
    private string? _guid;

    [SerializeField]
    private bool _alwaysUnlocked;

    /// <summary>
    /// Starts locked whatever AlwaysUnlocked says; that flag has no effect on it within this class.
    /// </summary>
    private bool _isLocked = true;

    [SerializeField]
    private bool _isDebug;

    [SerializeField]
    private IAsset? _unlockedSprite;

    [SerializeField]
    private IAsset? _lockedSprite;

    /// <summary>
    /// Level_Selector_UI reads this with "as Sprite", so an asset of another type gives an empty
    /// picture instead of an exception.
    /// </summary>
    [SerializeField]
    private IAsset? _folderSprite;

    [SerializeField]
    private IAsset? _foregroundSprite;

    [SerializeField]
    private List<LevelData> _levels = [];

    public string? EditorName
    {
        get => _editorName;
        set => _editorName = value;
    }

    public string? GUID => _guid;

    public bool AlwaysUnlocked => _alwaysUnlocked;

    public bool IsLocked
    {
        get => _isLocked;
        set => _isLocked = value;
    }

    public bool IsDebug => _isDebug;

    public IAsset? UnlockedSprite => _unlockedSprite;

    public IAsset? LockedSprite => _lockedSprite;

    /// <summary>
    /// Chosen at each read, so a picture already handed out does not follow a later change of
    /// IsLocked.
    /// </summary>
    public IAsset? CurrentSprite => _isLocked ? _lockedSprite : _unlockedSprite;

    public IAsset? FolderSprite => _folderSprite;

    public IAsset? ForegroundSprite => _foregroundSprite;

    /// <summary>
    /// The asset's own list, not a copy: index 0 fills the first card, and a caller's edits change
    /// the world itself.
    /// </summary>
    public List<LevelData> Levels => _levels;
}
