using Stagehand.Core;
using Stagehand.Rendering;
using Stagehand.UI;
using Vesperin.Levels;
using Vesperin.Toolkit;

namespace Vesperin.Menus;

/// <summary>
/// The level strip of the world opened: the world's folder and foreground art around one card per level. It shows
/// a tenth of a second after its call, so the world strip has begun to fade first.
/// </summary>
public sealed class Level_Selector_UI : SelectorPanel_UI
{
    [SerializeField]
    private List<LevelDisplay_UI?> _levelDisplayers = [];

    [SerializeField]
    private Image? _folderImage;

    [SerializeField]
    private Image? _foregroundImage;

    private WorldData? _worldData;

    public WorldData? WorldData => _worldData;

    public IReadOnlyList<LevelDisplay_UI?> LevelDisplayers => _levelDisplayers;

    protected override float ShowDelaySeconds => 0.1f;

    /// <summary>
    /// Fills the strip with the world's levels; the page index is kept. A world with more levels than there are cards
    /// shows the first ones and says so.
    /// </summary>
    public void OnWorldSelect(WorldData? p_worldData)
    {
        if (p_worldData is null)
        {
            return;
        }
        _worldData = p_worldData;
        var levels = p_worldData.Levels;
        int shown = Math.Min(levels.Count, _levelDisplayers.Count);
        if (levels.Count > _levelDisplayers.Count)
        {
            Debug.LogErrorFormat(GameObject, LogFilter.Menu, "The world '{0}' has {1} levels but the level selector has {2} cards; only the first {2} are shown.",
                p_worldData.EditorName, levels.Count, _levelDisplayers.Count);
        }
        if (_swipeScrollView.Exists())
        {
            _swipeScrollView.MaxPages = shown;
        }
        if (_folderImage.Exists())
        {
            _folderImage.Sprite = p_worldData.FolderSprite as Sprite;
        }
        if (_foregroundImage.Exists())
        {
            _foregroundImage.Sprite = p_worldData.ForegroundSprite as Sprite;
        }
        for (int i = 0; i < _levelDisplayers.Count; i++)
        {
            var card = _levelDisplayers[i];
            if (!card.Exists())
            {
                continue;
            }
            if (i < shown)
            {
                card.DisplayLevel(levels[i]);
            }
            else
            {
                card.HideLevel();
            }
        }
    }
}
