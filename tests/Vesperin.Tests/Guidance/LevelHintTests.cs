/*
 * Runs real levels from the menu and checks which hint marks can be seen once the hints are on.
 * The Rehearsal is played with script lines up to the point where its box comes out, and its hints
 * are switched through the guidance manager because its HUD button is inactive. The placeholder
 * level is switched by tapping that button. Both go through the same static managers, so a level
 * must be in play before anything is checked.
 */
using Vesperin.Guidance;
using Vesperin.Menus;
using Vesperin.Presentation;
using Vesperin.Tests.Support;

namespace Vesperin.Tests.Guidance;

/// <summary>The hints of the real levels: The Rehearsal's marks and a placeholder level's, behind the HUD's hint button.</summary>
public sealed class LevelHintTests : IDisposable
{
    private readonly RealMenu _menu = new();

    private TestGame Game => _menu.Game;

    public void Dispose() => _menu.Dispose();

    private static GuidanceManager Guidance => GuidanceManager.Instance!;

    private void Play(string level)
    {
        MainMenuManager.StartLevel(Game.Level(level));
        Assert.True(RealGame.RunToLevelInPlay(Game), $"{level} never came into play");
    }

    /// <summary>
    /// A hidden hint, or an object without a text hint, gives false. The path itself must exist,
    /// because the result of Find is used without a null check.
    /// </summary>
    private bool Showing(string path) =>
        Game.Runtime.Scenes.Find(path)!.GetComponent<TextHintVO>() is { IsVisible: true } hint && hint.GameObject.ActiveInHierarchy;

    /// <summary>Plays one line of script and runs until it has finished, then for <paramref name="settle"/> seconds.</summary>
    private void Do(string line, double settle)
    {
        // The "0 " prefix is added here, so callers pass only the command.
        RealGame.Play(Game, "0 " + line);
        Assert.True(Game.RunUntil(() => Game.Host.ScriptFinished, 300), $"'{line}' never finished");
        Game.Host.RunSeconds(settle);
    }

    [Fact]
    public void The_rehearsal_marks_what_to_take_and_where_it_goes_and_the_box_only_once_it_is_out()
    {
        Play("TheRehearsal");
        Assert.Equal(4, Guidance.Hints.Count);
        Assert.All(Guidance.Hints, h => Assert.IsType<TextHintVO>(h.VO));
        Assert.False(Game.Runtime.Scenes.Find("UIManager/GameplayUI/Hud/HintButton")!.ActiveSelf);

        // The button is inactive in this level, so the manager is called directly.
        GuidanceManager.ToggleHints();
        Assert.True(Showing("Props/Star/Hint") && Showing("Props/Wand/Hint") && Showing("Props/Hatstand/Hint"));
        // The box itself is not out yet, so its hint stays out of sight although the hints are on.
        Assert.False(Showing("Props/MagicBox/Hint"));

        Do("tap @Star", 1.0);
        // The tap took the star into the first slot, which is why the drag starts at Slot0 and not
        // at the star.
        Do("drag @Slot0 @Hatstand 0.6", 1.5);

        Assert.True(Game.Runtime.Scenes.Find("Props/MagicBox")!.ActiveSelf);
        // The hints are not toggled again: the box's hint has to appear through play alone.
        Assert.True(Showing("Props/MagicBox/Hint"));
        Assert.True(Showing("Props/Wand/Hint"));
    }

    [Fact]
    public void A_level_that_is_no_tutorial_shows_the_hint_button_and_it_marks_the_goal()
    {
        var level = RealGame.PlaceholderLevel();
        level.IsLocked = false;
        MainMenuManager.StartLevel(level);
        Assert.True(RealGame.RunToLevelInPlay(Game), $"{level.EditorName} never came into play");
        Assert.True(Game.Runtime.Scenes.Find("UIManager/GameplayUI/Hud/HintButton")!.ActiveInHierarchy);

        RealGame.Tap(Game, "HintButton");
        Assert.True(Showing("GoalHintMark"));
        Assert.Equal("Art/UI/Icons/HintEyeClosed", Game.Runtime.Scenes.Find("HintButton")!.GetComponent<Stagehand.UI.Image>()!.Sprite!.AssetPath);

        RealGame.Tap(Game, "HintButton");
        // The hint gets 0.4 s to hide before it is checked.
        Game.Host.RunSeconds(0.4);
        Assert.False(Showing("GoalHintMark"));
        Assert.False(UIManager.Instance!.HintsOn);
    }
}
