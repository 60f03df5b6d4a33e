/*
 * Starts the level "Show" from the selection menu and runs it into play before each test, so a
 * test begins with a loaded level whose hints are off. Tests then tap the HUD's hint button or
 * call the game's static entry points. They compare three states that must agree: the guidance
 * manager's switch, the UI manager's switch and the sprite of the button's eye. Whether a hint can
 * be seen is read from its own component, and time has to be run before a hidden hint is checked.
 */
using Stagehand.Core;
using Stagehand.Mathematics;
using Stagehand.Rendering;
using Stagehand.UI;
using Vesperin.Flow;
using Vesperin.Guidance;
using Vesperin.Interactions;
using Vesperin.Levels;
using Vesperin.Menus;
using Vesperin.Presentation;
using Vesperin.Services;
using Vesperin.Tests.Support;

namespace Vesperin.Tests.Guidance;

/// <summary>The level's hints behind the HUD's hint button: switched together with its eye, off on a move elsewhere.</summary>
public sealed class HintTests : IDisposable
{
    private readonly SelectionGame _menu = new();

    public HintTests()
    {
        _menu.Level("Show").IsLocked = false;
        Play();
    }

    public void Dispose() => _menu.Dispose();

    private static GuidanceManager Guidance => SelectionGame.Guidance;

    private static UIManager UI => UIManager.Instance!;

    private void Play()
    {
        MainMenuManager.StartLevel(_menu.Level("Show"));
        // Asserting here makes a level that fails to start report itself, instead of showing up
        // later as a missing hint.
        Assert.True(RealGame.RunToLevelInPlay(_menu.Game), "the level never came into play");
    }

    /// <summary>
    /// Looked up afresh on each call, so after a level is left and started again it finds the new
    /// level's hint.
    /// </summary>
    private TextHintVO Hint(string name) => _menu.Get<TextHintVO>(name);

    /// <summary>
    /// Both parts are needed: a hint under an inactive parent cannot be seen, whatever its own
    /// visibility says.
    /// </summary>
    private bool Showing(string name) => Hint(name).GameObject.ActiveInHierarchy && Hint(name).IsVisible;

    private string Eye => _menu.Get<Image>("HintButton").Sprite!.AssetPath;

    private void PressHintButton() => _menu.Tap("HintButton");

    [Fact]
    public void The_hint_button_switches_the_hints_and_its_eye_together()
    {
        // Counted before the first press, so the hints are registered when the level starts and
        // not when they are switched on.
        Assert.Equal(3, Guidance.Hints.Count);
        Assert.True(_menu.Find("HintButton").ActiveInHierarchy);

        PressHintButton();
        Assert.Equal((true, true), (Guidance.HintsOn, UI.HintsOn));
        Assert.Equal("Art/UI/Icons/HintEyeClosed", Eye);
        Assert.True(Showing("GoalHint"));
        Assert.False(Showing("BackstageHint"));

        PressHintButton();
        // Gives the hide 0.4 s to run out, since only then is the hint's object expected to be
        // inactive.
        _menu.RunSeconds(0.4);
        Assert.Equal((false, false), (Guidance.HintsOn, UI.HintsOn));
        Assert.Equal("Art/UI/Icons/HintEyeOpen", Eye);
        Assert.False(Hint("GoalHint").GameObject.ActiveSelf);
        // Two presses must leave exactly two entries in this order, so applying the switch twice
        // for one press would fail here.
        Assert.Equal(["Guidance Visility True", "Guidance Visility False"], _menu.Logged("Guidance Visility").Select(e => e.Message));
        Assert.All(_menu.Logged("Guidance Visility"), e => Assert.Equal("UI", e.Category));
    }

    [Fact]
    public void A_hint_under_a_hidden_part_of_the_scene_waits_and_follows_the_switch_once_that_part_is_revealed()
    {
        PressHintButton();
        // ActiveSelf is read because the parent is inactive: the hierarchy state would be false
        // even if the hint's own object had been switched on.
        Assert.False(Hint("BackstageHint").GameObject.ActiveSelf);

        _menu.Find("Backstage").SetActive(true);
        Assert.False(Showing("BackstageHint"));
        // Any interaction applies the switch again.
        _menu.Get<DropItemInteraction>("Prop").OnActivationAnimationEnd();
        Assert.True(Showing("BackstageHint"));

        PressHintButton();
        _menu.RunSeconds(0.4);
        Assert.False(Hint("BackstageHint").GameObject.ActiveSelf);
    }

    [Fact]
    public void A_move_elsewhere_switches_the_hints_off_but_not_during_a_storyboard_and_the_eye_stays_in_step()
    {
        PressHintButton();

        StoryboardUICanvas.RaiseStoryboardStarted();
        // A teleport to null is enough to count as a move elsewhere. Here the storyboard is
        // running, so the switch has to survive it.
        PlayerManager.Teleport(null);
        Assert.Equal((true, true, "Art/UI/Icons/HintEyeClosed"), (Guidance.HintsOn, UI.HintsOn, Eye));
        Assert.True(Showing("GoalHint"));
        // The button does nothing while the storyboard shows.
        UI.ToggleHints();
        GuidanceManager.ToggleHints();
        Assert.Equal((true, true), (Guidance.HintsOn, UI.HintsOn));
        // The storyboard must end before the next teleport, or that move would be ignored like the
        // first.
        StoryboardUICanvas.RaiseStoryboardEnded();

        PlayerManager.Teleport(null);
        _menu.RunSeconds(0.4);
        Assert.Equal((false, false, "Art/UI/Icons/HintEyeOpen"), (Guidance.HintsOn, UI.HintsOn, Eye));
        Assert.False(Hint("GoalHint").GameObject.ActiveSelf);
        // Of the two teleports only the second hid anything, so there is one entry and not two.
        Assert.Single(_menu.Logged("Guidance Hide All"));

        // One press must switch both on again. Had either manager kept a stale "on", this press
        // would turn it off.
        PressHintButton();
        Assert.Equal((true, true), (Guidance.HintsOn, UI.HintsOn));
    }

    [Fact]
    public void A_text_hint_writes_its_words_shows_its_text_with_it_and_is_not_faded_in_twice()
    {
        var text = _menu.Get<Text>("HintText");
        var mark = _menu.Get<SpriteRenderer>("GoalHintMark");

        PressHintButton();
        _menu.RunSeconds(0.4);
        Assert.Equal("Drop the star on the stage", text.Content);
        Assert.True(text.GameObject.ActiveSelf);
        Assert.Equal(new Color(1f, 1f, 1f, 1f), mark.Color);

        // The colour is read with no time run in between, so a fade started again from transparent
        // would be caught.
        Hint("GoalHint").Show();
        Assert.Equal(new Color(1f, 1f, 1f, 1f), mark.Color);

        PressHintButton();
        Assert.False(text.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_once_only_hint_shows_and_hides_once_and_then_ignores_the_switch()
    {
        PressHintButton();
        Assert.True(Showing("OnceHint"));
        PressHintButton();
        _menu.RunSeconds(0.4);

        // Third press: on, off, on. GoalHint showing below proves the switch really is on while
        // OnceHint stays away.
        PressHintButton();

        Assert.False(Hint("OnceHint").GameObject.ActiveSelf);
        Assert.True(Showing("GoalHint"));
    }

    [Fact]
    public void Every_game_starts_with_hints_off_and_a_level_left_takes_its_hints_with_it()
    {
        // The hints are left on when the game stops, so the later check that they are off tests a
        // real reset.
        PressHintButton();
        GameManager.RequestStopGame();
        Assert.True(_menu.Game.RunUntil(() => MainMenuManager.MainMenuActive && LevelManager.CurrentLevel is null, 900));
        Assert.Empty(Guidance.Hints);

        Play();

        Assert.Equal((false, false), (Guidance.HintsOn, UI.HintsOn));
        // Three again and not six: the first run's hints are not carried into the second.
        Assert.Equal(3, Guidance.Hints.Count);
        Assert.False(Hint("GoalHint").GameObject.ActiveSelf);
    }

    [Fact]
    public void A_hint_without_a_visual_ignores_every_call()
    {
        var parent = new GameObject("Parent");
        var hint = new GameObject("Bare");
        hint.Transform.SetParent(parent.Transform);
        var visual = hint.AddComponent<HintVisual>();

        visual.SetVisibility(true);
        visual.Show();
        visual.Hide();

        Assert.True(hint.ActiveSelf);
        Assert.Null(visual.VO);
    }
}
