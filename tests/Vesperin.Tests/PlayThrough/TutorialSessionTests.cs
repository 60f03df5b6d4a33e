using System.Globalization;
using Stagehand.Storage;
using Vesperin.Flow;
using Vesperin.Guidance;
using Vesperin.Levels;
using Vesperin.Menus;
using Vesperin.Presentation;
using Vesperin.Services;
using Vesperin.Tests.Support;

namespace Vesperin.Tests.PlayThrough;

/// <summary>
/// A fresh install of the real game, played headless through the real device path: consent, the tutorial's hands
/// from Start to The Brimble to Before The Show, a locked world refusing, a level started from its card; then a
/// second launch that remembers all of it.
/// </summary>
public sealed class TutorialSessionTests : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    private static string[] ShownGuides() =>
        [.. GuidanceManager.Instance!.Guides.Where(g => g.GameObject.ActiveInHierarchy).Select(g => g.GameObject.Name)];

    private static void Tap(TestGame game, string name) => RealGame.Tap(game, name);

    /// <summary>A finger swipe across the named strip, <paramref name="pixels"/> to the right (negative: to the left).</summary>
    private static void Swipe(TestGame game, string strip, int pixels)
    {
        var centre = RealGame.CentreOf(game, strip);
        string Point(float dx) => string.Create(CultureInfo.InvariantCulture, $"{centre.X + dx:0} {centre.Y:0}");
        RealGame.Play(game, $"0 press {Point(0)}\n0.1 move {Point(pixels / 2f)}\n0.2 move {Point(pixels)}\n0.25 release {Point(pixels)}");
        Assert.True(game.RunUntil(() => game.Host.ScriptFinished, 60));
        game.Host.RunSeconds(0.6);
    }

    /// <summary>Plays one line of script and runs until it has finished, then for <paramref name="settle"/> seconds.</summary>
    private static void Do(TestGame game, string line, double settle)
    {
        RealGame.Play(game, "0 " + line);
        Assert.True(game.RunUntil(() => game.Host.ScriptFinished, 300), $"'{line}' never finished");
        game.Host.RunSeconds(settle);
    }

    /// <summary>The star onto the hat, the wand into the box, then the end screen's way back to the menu.</summary>
    private static void SolveTheRehearsal(TestGame game)
    {
        Do(game, "tap @Star", 1.0);
        Do(game, "tap @Wand", 1.0);
        Do(game, "drag @Slot0 @Hatstand 0.6", 1.5);
        Do(game, "drag @Slot1 @MagicBox 0.6", 0.2);
        Assert.True(game.RunUntil(() => game.Level("TheRehearsal").IsCompleted, 240), "the box's opening never completed the level");
        // The end screen shows once the reward clip has closed.
        Assert.True(game.RunUntil(() => UIManager.Instance!.IngameCanvas!.EndScreenCanvas!.IsShown && !UIManager.IsPlayingVideo && !TransitionManager.IsInTransition,
            60 * 30), "the end screen never came up");
        Do(game, "tap @EndMenuButton", 0.1);
    }

    private static void RunToMenuAtRest(TestGame game) =>
        Assert.True(game.RunUntil(() => MainMenuManager.MainMenuActive && LevelManager.CurrentLevel is null && !TransitionManager.IsInTransition, 1800),
            $"the main menu never came back: {MainMenuManager.CurrentMainMenuState} {LevelManager.CurrentLevel?.EditorName} {TransitionManager.IsInTransition} {GameManager.CurrentGameState}");

    [Fact]
    public void A_first_session_walks_the_tutorial_from_start_to_a_level_card_and_a_second_launch_remembers_it()
    {
        using (var game = RealGame.Boot(_data.Path))
        {
            RealGame.RunToMainMenu(game);
            var terms = MainMenuManager.Instance!.TermsCanvas!;
            Assert.True(terms.IsShown);
            Assert.False(game.Runtime.Analytics.IsCollecting);

            Tap(game, "AcceptButton");
            Assert.True(game.Runtime.Analytics.IsCollecting);
            Assert.Equal(1, Preferences.GetInt(AnalyticsManager.CONSENT_KEY, 0));
            Tap(game, "SplashArt");
            Assert.True(game.RunUntil(() => AudioManager.GameInitialized, 300));
            Assert.Equal(["StartGuide"], ShownGuides());

            // Dunmarrow is still locked: its card shakes and opens nothing.
            int worldsOpened = 0;
            WorldDisplay_UI.OnClick += _ => worldsOpened++;
            Swipe(game, "WorldStrip", -300);
            Assert.Equal(1, SelectionGame.WorldStrip.CurrentPageIndex);
            Tap(game, "WorldCard1");
            Assert.Equal(0, worldsOpened);
            Assert.True(game.Runtime.Audio.IsPlaying("Locked"));
            Assert.Equal(["StartGuide"], ShownGuides());

            // Start plays the tutorial level; finishing it teaches the first step.
            Tap(game, "StartButton");
            Assert.True(RealGame.RunToLevelInPlay(game), "the tutorial level never came into play");
            Assert.Same(game.Level("TheRehearsal"), LevelManager.CurrentLevel);
            SolveTheRehearsal(game);
            RunToMenuAtRest(game);
            game.Host.RunSeconds(0.5);
            Assert.Equal(1, GuidanceManager.Instance!.CurrentGuideIndex);
            Assert.Equal(["BrimbleGuide"], ShownGuides());
            Assert.Equal(0, SelectionGame.WorldStrip.CurrentPageIndex);
            Assert.Contains(SentEvents.Read(game.Runtime, _data.Path), e => e.StartsWith("Vesp_Tutorial_Time Time=", StringComparison.Ordinal));

            // The hand moves to Before The Show once The Brimble is open.
            Tap(game, "WorldCard0");
            game.Host.RunSeconds(0.5);
            Assert.Equal(1, worldsOpened);
            Assert.Equal(["BeforeTheShowGuide"], ShownGuides());

            Swipe(game, "LevelStrip", -300);
            Assert.Equal(1, SelectionGame.LevelStrip.CurrentPageIndex);
            Tap(game, "LevelCard1");
            Assert.True(RealGame.RunToLevelInPlay(game), "the level chosen from its card never came into play");
            Assert.Same(game.Level("BeforeTheShow"), LevelManager.CurrentLevel);
            Assert.Equal(3, GuidanceManager.Instance.CurrentGuideIndex);
            Assert.Empty(ShownGuides());

            // Back on the menu, Start plays the level last started from its card.
            GameManager.RequestStopGame();
            RunToMenuAtRest(game);
            Tap(game, "StartButton");
            Assert.True(RealGame.RunToLevelInPlay(game));
            Assert.Same(game.Level("BeforeTheShow"), LevelManager.CurrentLevel);
        }

        using (var again = RealGame.Boot(_data.Path))
        {
            RealGame.RunToMainMenu(again);
            again.RunFrames(2);

            Assert.False(MainMenuManager.Instance!.TermsCanvas!.IsShown);
            Assert.Equal(3, GuidanceManager.Instance!.CurrentGuideIndex);
            Assert.Empty(ShownGuides());
            Assert.False(again.Level("BeforeTheShow").IsLocked);
            // Within a run Start plays the level last started from its card; a new run starts from the authored one.
            Tap(again, "SplashArt");
            again.RunFrames(30);
            Tap(again, "StartButton");
            Assert.True(RealGame.RunToLevelInPlay(again));
            Assert.Same(again.Level("TheRehearsal"), LevelManager.CurrentLevel);
        }
    }
}
