/*
 * Runs one long session of the game from an input script, then starts the game again on the same
 * folder to see what was kept. The first block reaches the main menu, hands the script to the host
 * and uses RunTo to advance the clock to set seconds, checking menu, level, sound and transition
 * state between inputs. The second block has no script and does its own taps. The checkpoint times
 * and the script's timings depend on each other, so a change to one calls for a look at the other.
 */
using System.Diagnostics;
using GameState = Vesperin.Flow.GameManager.GameState;
using MenuState = Vesperin.Menus.MainMenuManager.MainMenuState;
using Stagehand.Scenes;
using Stagehand.Storage;
using Vesperin.Flow;
using Vesperin.Levels;
using Vesperin.Menus;
using Vesperin.Presentation;
using Vesperin.Services;
using Vesperin.Tests.Support;
using Xunit.Abstractions;

namespace Vesperin.Tests.PlayThrough;

/// <summary>
/// The real game, headless, played by <c>Scripts/PlayThrough.input.txt</c> through the real device path, then
/// booted a second time on the same data folder.
/// </summary>
public sealed class FirstSessionTests(ITestOutputHelper output) : IDisposable
{
    private const string LevelScene = "Levels/TheRehearsal";

    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    /// <summary>
    /// Read from beside the test binaries, so the script has to be copied to the output folder.
    /// </summary>
    private static string Script => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Scripts", "PlayThrough.input.txt"));

    private static bool Shown(TestGame game, string canvas) => MainMenuManager.Instance!.Transform.Find(canvas)!.GameObject.ActiveSelf;

    /// <summary>Runs frames until the game's clock reaches <paramref name="seconds"/> since the start.</summary>
    private static void RunTo(TestGame game, double seconds) =>
        Assert.True(game.RunUntil(() => game.Runtime.Time.RealtimeSinceStartup >= seconds - 1e-6, 60 * 60), $"the clock never reached {seconds} s");

    [Fact]
    public void The_menus_a_level_left_through_the_pause_menu_and_a_level_finished_and_a_second_boot_keeps_the_progress()
    {
        var clock = Stopwatch.StartNew();
        using (var game = RealGame.Boot(_data.Path))
        {
            RealGame.RunToMainMenu(game);
            output.WriteLine($"Boot to the main menu: {game.Frame} frames, {game.Runtime.Time.RealtimeSinceStartup:0.000} s of game time, {clock.ElapsedMilliseconds} ms of wall time.");
            var loadedBehind = new List<string>();
            // Notes the state at the very moment a level has loaded, since the black screen is
            // gone by the time the test next looks.
            LevelManager.OnLevelLoaded += level => loadedBehind.Add(
                $"{level.EditorName} black={TransitionManager.Instance!.IsInBlackscreen} shape={TransitionManager.Instance.CurrentTransitionParameters.vesperinType}");
            game.Host.PlayScript(Stagehand.Hosting.InputScript.Parse(Script, out var errors));
            Assert.Empty(errors);

            // Times count from the start of the game, not of the script, so the frames spent
            // reaching the menu are included.
            RunTo(game, 2.4);
            Assert.False(Shown(game, "Splash"));
            Assert.True(MainMenuManager.MainMenuActive && Shown(game, "MainMenu"));
            Assert.True(AudioManager.GameInitialized);
            Assert.True(game.Runtime.Audio.IsPlaying("Music_Menu"));

            RunTo(game, 3.3);
            Assert.True(MainMenuManager.SettingsMenuActive && Shown(game, "SettingsMenu"));
            // The default of 1 makes a missing key fail, so 0 proves that the toggle was stored.
            Assert.Equal(0, Preferences.GetInt(AudioToggle_ButtonUI.MUSIC_BOOL_KEY, 1));
            Assert.True(game.Runtime.Audio.IsBusMuted("Music"));

            RunTo(game, 3.8);
            Assert.True(MainMenuManager.MainMenuActive && Shown(game, "MainMenu") && !Shown(game, "SettingsMenu"));

            RunTo(game, 7.9);
            Assert.Equal(["The Rehearsal black=True shape=VesperinHeadTransition"], loadedBehind);
            Assert.NotNull(SceneManager.GetSceneByName(LevelScene));
            Assert.Equal((GameState.Gameplay, MenuState.Closed), (GameManager.CurrentGameState, MainMenuManager.CurrentMainMenuState));
            Assert.False(TransitionManager.IsInTransition);
            Assert.Equal("Brimble", game.Runtime.Audio.GetSwitch(AudioManager.MUSIC_SWITCH_GROUP));

            RunTo(game, 8.5);
            Assert.Equal((GameState.Paused, MenuState.PauseMenu), (GameManager.CurrentGameState, MainMenuManager.CurrentMainMenuState));
            Assert.True(Shown(game, "PauseMenu"));
            // RunTo waits on the real-time clock, which must go on while TimeScale is 0, or the
            // next checkpoint would not be reached.
            Assert.Equal(0f, GameManager.TimeScale);

            RunTo(game, 12.9);
            Assert.Equal(MenuState.MainMenu, MainMenuManager.CurrentMainMenuState);
            Assert.True(Shown(game, "MainMenu") && !Shown(game, "PauseMenu"));
            // Leaving through the pause menu must clear the scene, its stage object and the
            // current level, not just bring back the menu.
            Assert.Null(SceneManager.GetSceneByName(LevelScene));
            Assert.Null(game.Runtime.Scenes.Find("TheRehearsalStage"));
            Assert.Null(LevelManager.CurrentLevel);
            Assert.False(TransitionManager.IsInTransition);
            Assert.Equal(1f, GameManager.TimeScale);
            Assert.Equal("Menu", game.Runtime.Audio.GetSwitch(AudioManager.MUSIC_SWITCH_GROUP));
            // Nothing was finished the first time: the next level is still locked.
            Assert.True(game.Level("BeforeTheShow").IsLocked);

            RunTo(game, 16.9);
            Assert.NotNull(SceneManager.GetSceneByName(LevelScene));
            Assert.Equal(2, loadedBehind.Count);

            RunTo(game, 42.0);
            Assert.True(game.Host.ScriptFinished);
            Assert.True(game.Level("TheRehearsal").IsCompleted);
            Assert.Equal(MenuState.MainMenu, MainMenuManager.CurrentMainMenuState);
            Assert.Null(SceneManager.GetSceneByName(LevelScene));
            // Finishing a level opens the next one and no further: LanternLane stays locked.
            Assert.False(game.Level("BeforeTheShow").IsLocked);
            Assert.True(game.Level("LanternLane").IsLocked);
        }

        // The first game is disposed before this one opens the same folder.
        using (var again = RealGame.Boot(_data.Path))
        {
            RealGame.RunToMainMenu(again);
            // Sound may come up later than the menu, so the bus checks wait for it, up to 300
            // frames.
            Assert.True(again.RunUntil(() => AudioManager.GameInitialized, 300));
            again.RunFrames(1);

            Assert.Equal(0, Preferences.GetInt(AudioToggle_ButtonUI.MUSIC_BOOL_KEY, 1));
            Assert.True(again.Runtime.Audio.IsBusMuted("Music"));
            Assert.False(again.Runtime.Audio.IsBusMuted("SFX"));
            var show = again.Level("BeforeTheShow");
            Assert.False(show.IsLocked);
            // A level's GUID is its key, and 0 stands for unlocked; the default of 1 rules out a
            // missing key.
            Assert.Equal(0, Preferences.GetInt(show.GUID!, 1));
            Assert.True(again.Level("LanternLane").IsLocked);

            // The splash is back after a restart and has to be tapped away before the settings
            // button is used.
            RealGame.Tap(again, "SplashArt");
            again.RunFrames(30);
            RealGame.Tap(again, "SettingsButton");
            var music = again.Runtime.Scenes.Find("MusicToggle")!.GetComponent<AudioToggle_ButtonUI>()!;
            Assert.False(music.IsOn);
            // The icon is checked as well as IsOn, because the restored state must also reach what
            // the player sees.
            Assert.Equal("Art/UI/Icons/MusicOff", music.GetComponent<Stagehand.UI.Image>()!.Sprite!.AssetPath);
        }
    }
}
