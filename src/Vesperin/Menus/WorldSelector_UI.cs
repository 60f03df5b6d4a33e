using Stagehand.Core;
using Vesperin.Levels;
using Vesperin.Toolkit;

namespace Vesperin.Menus;

/// <summary>The world strip: one card slot per world, in display order, one world per page. It shows at once, with no delay.</summary>
public sealed class WorldSelector_UI : SelectorPanel_UI
{
    [SerializeField]
    private List<WorldData?>? _worldsData = [];

    [SerializeField]
    private List<WorldDisplay_UI?>? _worldDisplayers = [];

    public IReadOnlyList<WorldData?>? WorldsData => _worldsData;

    public IReadOnlyList<WorldDisplay_UI?>? WorldDisplayers => _worldDisplayers;

    protected override float ShowDelaySeconds => 0f;

    /// <summary>Fills the cards from the worlds, as their lock flags stand now.</summary>
    public void Init()
    {
        if (_worldsData is null || _worldDisplayers is null || _worldDisplayers.Count < _worldsData.Count)
        {
            Debug.LogErrorFormat(GameObject, LogFilter.Menu, "The world selector needs a list of worlds and at least as many cards as worlds ({0} worlds, {1} cards).",
                _worldsData?.Count ?? 0, _worldDisplayers?.Count ?? 0);
            return;
        }
        if (_swipeScrollView.Exists())
        {
            _swipeScrollView.MaxPages = _worldsData.Count;
        }
        SetupWorlds();
    }

    public void SetupWorlds()
    {
        if (_worldsData is null || _worldDisplayers is null)
        {
            return;
        }
        for (int i = 0; i < _worldDisplayers.Count; i++)
        {
            var card = _worldDisplayers[i];
            if (!card.Exists())
            {
                continue;
            }
            if (i < _worldsData.Count)
            {
                card.GameObject.SetActive(true);
                card.SetupFromWorldData(_worldsData[i]);
            }
            else
            {
                card.GameObject.SetActive(false);
            }
        }
    }

    /// <summary>Back to the strip's first page.</summary>
    public void Reset()
    {
        if (_swipeScrollView.Exists())
        {
            _swipeScrollView.Reset();
        }
    }
}
