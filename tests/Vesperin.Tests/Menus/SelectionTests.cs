/*
 * Checks the two card strips of the main menu, worlds and the levels of a chosen world, in a small
 * game built by SelectionGame. The constructor hooks the static events so that page moves, card
 * clicks and game requests are recorded for the assertions. Tests tap, drag or call a strip
 * directly, then run game time so fades, page tweens and shakes can finish. The strips share one
 * screen, and their canvas groups decide which is visible and which takes touches.
 */
using System.Numerics;
using Stagehand.Core;
using Stagehand.Diagnostics;
using Stagehand.UI;
using Vesperin.Flow;
using Vesperin.Levels;
using Vesperin.Menus;
using Vesperin.Presentation;
using Vesperin.Tests.Support;

namespace Vesperin.Tests.Menus;

/// <summary>The world and level strips of the main menu: panels, cards, paging and the way back.</summary>
public sealed class SelectionTests : IDisposable
{
    private readonly SelectionGame _menu = new();
    private readonly List<SwipeScrollView.TargetEnum> _moves = [];
    private readonly List<string> _worldClicks = [];
    private readonly List<string> _levelClicks = [];
    private int _gamesRequested;

    /// <summary>
    /// Field initialisers run before this body, so the game already exists when the handlers are
    /// attached and its start-up is not recorded.
    /// </summary>
    public SelectionTests()
    {
        SwipeScrollView.OnMove += _moves.Add;
        WorldDisplay_UI.OnClick += world => _worldClicks.Add(world.EditorName!);
        LevelDisplay_UI.OnClick += level => _levelClicks.Add(level.EditorName!);
        GameManager.OnNewGameRequestedStarted += () => _gamesRequested++;
    }

    public void Dispose() => _menu.Dispose();

    private static CanvasGroup WorldsGroup => SelectionGame.Worlds.CanvasGroup!;

    private static CanvasGroup LevelsGroup => SelectionGame.Levels.CanvasGroup!;

    private bool Playing(string sound) => _menu.Game.Runtime.Audio.IsPlaying(sound);

    /// <summary>
    /// A card without a sprite gives "none", so a comparison fails with a readable value rather
    /// than a null reference.
    /// </summary>
    private string SpriteOf(Component card) => card.GetComponent<Image>()!.Sprite?.AssetPath ?? "none";

    private string TextOf(Component card) => card.Transform.Find("Label")!.GameObject.GetComponent<Text>()!.Content;

    /// <summary>Opens The Brimble from its card and lets both fades finish.</summary>
    private void OpenBrimble()
    {
        // The click is recorded in _worldClicks too, so tests that count world clicks afterwards
        // have to clear the list. The 0.4 seconds outlast the fades, which are over by 0.35.
        _menu.Tap("WorldCard0");
        _menu.RunSeconds(0.4);
    }

    [Fact]
    public void At_start_the_world_strip_shows_a_card_per_world_at_once_and_the_level_strip_is_away()
    {
        // No time is run before these checks: the world strip must be fully shown from the start
        // and not fade in.
        Assert.Equal((1f, true, true), (WorldsGroup.Alpha, WorldsGroup.BlocksRaycasts, WorldsGroup.Interactable));
        Assert.Equal((0f, false, false), (LevelsGroup.Alpha, LevelsGroup.BlocksRaycasts, LevelsGroup.Interactable));
        Assert.Equal(2, SelectionGame.WorldStrip.MaxPages);

        Assert.Equal(("The Brimble", "Art/UI/WorldCards/TheBrimble"), (TextOf(_menu.WorldCard(0)), SpriteOf(_menu.WorldCard(0))));
        Assert.Equal(("Dunmarrow", "Art/UI/WorldCards/DunmarrowLocked"), (TextOf(_menu.WorldCard(1)), SpriteOf(_menu.WorldCard(1))));
        // There are two worlds, so the third card is switched off instead of showing an empty
        // record.
        Assert.False(_menu.WorldCard(2).GameObject.ActiveSelf);
    }

    [Fact]
    public void A_world_selector_with_fewer_cards_than_worlds_says_so_and_is_left_as_it_was()
    {
        var card = _menu.Get<WorldDisplay_UI>("ShortCard");

        // Init finds fewer cards than worlds and reports it before filling any, so the card keeps
        // its null record and its initial "World" label.
        _menu.Get<WorldSelector_UI>("ShortSelector").Init();

        Assert.Null(card.WorldData);
        Assert.Equal("World", TextOf(card));
        var error = Assert.Single(_menu.Logged("at least as many cards as worlds"));
        Assert.Equal((LogLevel.Error, "ShortSelector"), (error.Level, error.Context));
    }

    [Fact]
    public void Opening_a_world_fills_the_level_strip_and_swaps_the_panels_which_take_touches_only_once_faded()
    {
        _menu.Tap("WorldCard0");

        Assert.Equal(["The Brimble"], _worldClicks);
        Assert.True(Playing("Select"));
        Assert.Same(_menu.World("Brimble"), SelectionGame.Levels.WorldData);
        // The page count follows the number of levels in the opened world, here three, so the
        // fourth card is off.
        Assert.Equal(3, SelectionGame.LevelStrip.MaxPages);
        Assert.Equal("Art/UI/WorldFolders/TheBrimbleFolder", _menu.Get<Image>("Folder").Sprite!.AssetPath);
        Assert.Equal(["The Rehearsal", "Before The Show", "Lantern Lane"], Enumerable.Range(0, 3).Select(i => TextOf(_menu.LevelCard(i))));
        Assert.Equal(["Art/UI/LevelCards/TheRehearsal", "Art/UI/LevelCards/Locked"], Enumerable.Range(0, 2).Select(i => SpriteOf(_menu.LevelCard(i))));
        Assert.False(_menu.LevelCard(3).GameObject.ActiveSelf);

        // Halfway: the world strip still takes touches, the level strip not yet.
        _menu.RunSeconds(0.2);
        Assert.InRange(WorldsGroup.Alpha, 0.05f, 0.95f);
        Assert.InRange(LevelsGroup.Alpha, 0.05f, 0.95f);
        Assert.True(WorldsGroup.BlocksRaycasts);
        Assert.False(LevelsGroup.BlocksRaycasts);

        _menu.RunSeconds(0.15);
        // The hidden strip's object stays active; only its alpha and raycast blocking put it away.
        Assert.Equal((0f, false, true), (WorldsGroup.Alpha, WorldsGroup.BlocksRaycasts, SelectionGame.Worlds.GameObject.ActiveSelf));
        Assert.Equal((1f, true), (LevelsGroup.Alpha, LevelsGroup.BlocksRaycasts));
    }

    [Fact]
    public void The_back_control_fades_the_level_strip_out_and_the_world_strip_in()
    {
        OpenBrimble();

        _menu.Tap("BackButton");
        _menu.RunSeconds(0.35);

        Assert.Equal((1f, true), (WorldsGroup.Alpha, WorldsGroup.BlocksRaycasts));
        Assert.Equal((0f, false), (LevelsGroup.Alpha, LevelsGroup.BlocksRaycasts));
    }

    [Fact]
    public void A_locked_world_shakes_with_the_locked_sound_and_opens_nothing()
    {
        // Turns to the second page first, so that the locked card is where a tap can reach it. Its
        // rest position is read after the page tween has ended, or the later comparison would mix
        // the two movements.
        SelectionGame.WorldStrip.Next();
        _menu.RunSeconds(0.5);
        var card = _menu.WorldCard(1).Transform;
        var rest = card.LocalPosition;

        _menu.Tap("WorldCard1");

        Assert.Empty(_worldClicks);
        Assert.True(Playing("Locked"));
        // Straight after the tap the card is off its rest position, which proves the shake runs;
        // half a second later it must be back exactly.
        Assert.NotEqual(rest, card.LocalPosition);
        _menu.RunSeconds(0.5);
        Assert.Equal(rest, card.LocalPosition);
        Assert.Equal((1f, true), (WorldsGroup.Alpha, WorldsGroup.BlocksRaycasts));
    }

    [Fact]
    public void Taps_on_a_locked_card_in_quick_succession_leave_it_where_it_was()
    {
        var card = _menu.WorldCard(1);
        var rest = card.Transform.LocalPosition;

        for (int tap = 0; tap < 4; tap++)
        {
            // Clicks come four frames apart to catch a card that is still shaking. A shake that
            // took the shifted position as its resting place would leave the card displaced, a
            // little further each time.
            card.Cliked();
            _menu.Game.RunFrames(4);
        }
        _menu.RunSeconds(0.6);

        Assert.Equal(rest, card.Transform.LocalPosition);
    }

    [Fact]
    public void A_locked_level_does_not_start_and_an_unlocked_one_is_handed_to_the_level_manager()
    {
        OpenBrimble();
        SelectionGame.LevelStrip.Next();
        _menu.RunSeconds(0.5);

        _menu.Tap("LevelCard1");
        // A refused level raises neither the click event nor a game request, and LevelToLoad stays
        // null; the only response is the locked sound.
        Assert.Equal((0, 0), (_levelClicks.Count, _gamesRequested));
        Assert.True(Playing("Locked"));
        Assert.Null(LevelManager.LevelToLoad);

        SelectionGame.LevelStrip.Previous();
        _menu.RunSeconds(0.5);
        _menu.Tap("LevelCard0");
        Assert.Equal(["The Rehearsal"], _levelClicks);
        Assert.Equal(1, _gamesRequested);
        // The level manager must receive the same record that the card holds, not merely one of
        // the same name.
        Assert.Same(_menu.Level("Rehearsal"), LevelManager.LevelToLoad);
        Assert.True(Playing("Select"));
    }

    [Fact]
    public void A_world_card_ignores_clicks_while_a_clip_plays_but_a_level_card_does_not_check()
    {
        OpenBrimble();
        UIManager.ShowIntroClip();
        Assert.True(_menu.Game.RunUntil(() => UIManager.IsPlayingVideo, 600), "the clip never started");
        // Opening the world has already recorded one click and logged it. The list is cleared and
        // the log count taken as a baseline, so only the click during the clip is judged.
        _worldClicks.Clear();
        int logged = _menu.Logged("Clicked World").Count;

        // The handlers are called directly, so the result depends on the cards' own checks and not
        // on whether a tap could reach them.
        _menu.WorldCard(0).Cliked();
        _menu.LevelCard(0).Clicked();

        Assert.Empty(_worldClicks);
        Assert.Equal(logged, _menu.Logged("Clicked World").Count);
        Assert.Equal(["The Rehearsal"], _levelClicks);
    }

    [Fact]
    public void Cards_without_a_record_ignore_clicks()
    {
        // The third world card has no world and is inactive, so it is switched on by hand. The
        // fourth level card has no record either, as no world has been opened.
        var world = _menu.WorldCard(2);
        world.GameObject.SetActive(true);
        world.Cliked();
        _menu.LevelCard(3).Clicked();

        Assert.Empty(_worldClicks);
        Assert.Empty(_levelClicks);
        Assert.Equal(0, _gamesRequested);
        Assert.Empty(_menu.Logged("Clicked"));
    }

    [Fact]
    public void A_page_is_one_card_and_its_gap_and_the_content_tweens_there()
    {
        var strip = SelectionGame.WorldStrip;
        // One page is the card width plus the gap, 480 + 80 = 560, so the second page rests at
        // -560.
        Assert.Equal((480f, 80f, 0f), (strip.ItemWidth, strip.Spacing, strip.CurrentPanelPosX));

        strip.Next();
        _menu.RunSeconds(0.1);
        // After 0.1 seconds the content must be strictly between the pages, which shows a tween
        // and not a jump.
        Assert.InRange(strip.CurrentPanelPosX, -559f, -1f);
        _menu.RunSeconds(0.3);

        Assert.Equal((1, -560f, -560f), (strip.CurrentPageIndex, strip.PageOffset, strip.CurrentPanelPosX));
        Assert.Equal([SwipeScrollView.TargetEnum.World], _moves);
    }

    /// <summary>
    /// Each row is the drag in pixels, the starting page, the final page, the sound and the number
    /// of moves. A short drag ends on its own page but still counts as a move, since the strip
    /// travels back. A long drag past either end, such as 200 on page 0, counts none and gives the
    /// blocked sound.
    /// </summary>
    public static TheoryData<int, int, int, string, int> Swipes => new()
    {
        // A fifteenth of 1280 pixels is 85: longer drags turn the page, shorter ones go back to it.
        { -200, 0, 1, "PageMove", 1 },
        { -60, 0, 0, "PageMove", 1 },
        { 200, 0, 0, "PageBlocked", 0 },
        { 200, 1, 0, "PageMove", 1 },
        { -200, 1, 1, "PageBlocked", 0 },
        { 60, 1, 1, "PageMove", 1 },
    };

    [Theory]
    [MemberData(nameof(Swipes))]
    public void A_swipe_turns_one_page_past_the_threshold_and_the_strip_always_comes_to_rest_on_a_page(
        int pixels, int startPage, int page, string sound, int moves)
    {
        var strip = SelectionGame.WorldStrip;
        // Getting to the second page is itself a move, so the record is cleared to leave only what
        // the swipe causes.
        if (startPage == 1)
        {
            strip.Next();
            _menu.RunSeconds(0.5);
            _moves.Clear();
        }
        Assert.Equal(85f, strip.DragThreshold);
        var from = _menu.CentreOf("WorldStrip");

        _menu.Drag(from, from + new Vector2(pixels, 0f));

        Assert.True(Playing(sound));
        Assert.Equal(moves, _moves.Count);
        // The sound and the move are checked as soon as the drag ends; the page position only
        // after the tween has had time to finish.
        _menu.RunSeconds(0.6);
        Assert.Equal(page, strip.CurrentPageIndex);
        Assert.Equal(strip.PageOffset, strip.CurrentPanelPosX, 0);
        // Drags begin on top of a card, and letting go must not count as clicking it.
        Assert.Empty(_worldClicks);
    }

    [Fact]
    public void A_single_page_strip_refuses_both_ways()
    {
        var strip = SelectionGame.WorldStrip;
        // With one page the first is also the last, so Next and Previous are both refused.
        strip.MaxPages = 1;

        strip.Next();
        Assert.True(Playing("PageBlocked"));
        strip.Previous();
        _menu.RunSeconds(0.5);

        Assert.Equal((0, 0f), (strip.CurrentPageIndex, strip.CurrentPanelPosX));
        Assert.Empty(_moves);
        Assert.False(Playing("PageMove"));
    }

    [Fact]
    public void A_world_with_more_levels_than_cards_shows_the_first_ones_and_names_the_world()
    {
        // The world is passed in directly because the world strip has no card for it.
        SelectionGame.Levels.OnWorldSelect(_menu.World("Shore"));

        var error = Assert.Single(_menu.Logged("has 5 levels but the level selector has 4 cards"));
        Assert.Contains("'Far Shore'", error.Message, StringComparison.Ordinal);
        // Five levels meet four cards: the page count is limited to the cards, the first four
        // levels are shown and the fifth is left out, with an error in the log.
        Assert.Equal(4, SelectionGame.LevelStrip.MaxPages);
        Assert.All(Enumerable.Range(0, 4), i => Assert.True(_menu.LevelCard(i).GameObject.ActiveSelf));
        Assert.Same(_menu.Level("Hat"), _menu.LevelCard(3).LevelData);
    }

    [Fact]
    public void A_finished_level_refreshes_the_world_cards_and_only_the_tutorial_brings_the_world_strip_back_on_its_first_page()
    {
        // Sets up a state in which each effect can be told apart: the level strip is open, the
        // hidden world strip is on its second page, and a world is unlocked in its record while
        // its card still shows the locked picture.
        OpenBrimble();
        SelectionGame.WorldStrip.Next();
        _menu.RunSeconds(0.5);
        _menu.World("Dunmarrow").IsLocked = false;

        SelectionGame.Selection.Callback_OnLevelCompleted(_menu.Level("Show"));
        _menu.RunSeconds(0.5);
        // Completing an ordinary level updates the card pictures only; the panels and the page
        // stay as they were.
        Assert.Equal("Art/UI/WorldCards/Dunmarrow", SpriteOf(_menu.WorldCard(1)));
        Assert.Equal((1f, 0f), (LevelsGroup.Alpha, WorldsGroup.Alpha));
        Assert.Equal(1, SelectionGame.WorldStrip.CurrentPageIndex);

        SelectionGame.Selection.Callback_OnLevelCompleted(_menu.Level("Rehearsal"));
        _menu.RunSeconds(0.5);
        // Completing the tutorial level swaps the panels and also resets the world strip, both its
        // page index and its position.
        Assert.Equal((0f, 1f, true), (LevelsGroup.Alpha, WorldsGroup.Alpha, WorldsGroup.BlocksRaycasts));
        Assert.Equal((0, 0f), (SelectionGame.WorldStrip.CurrentPageIndex, SelectionGame.WorldStrip.CurrentPanelPosX));

        // The next swipe turns to the second page at once.
        SelectionGame.WorldStrip.Next();
        _menu.RunSeconds(0.5);
        // With two pages, an index left at 1 would make Next a refused move, so reaching -560
        // shows that the index was really reset.
        Assert.Equal(-560f, SelectionGame.WorldStrip.CurrentPanelPosX);
    }

    [Fact]
    public void A_show_started_while_a_hide_still_fades_runs_beside_it_and_the_later_one_decides()
    {
        var worlds = SelectionGame.Worlds;

        // The hide gets 0.15 seconds, which leaves it unfinished when the show starts. The end
        // state is checked after both have had time to end: the hide must not switch off raycasts
        // or alpha once the show has completed.
        worlds.Hide(false);
        _menu.RunSeconds(0.15);
        worlds.Show(false);
        _menu.RunSeconds(0.5);

        Assert.Equal((1f, true), (WorldsGroup.Alpha, WorldsGroup.BlocksRaycasts));
    }
}
