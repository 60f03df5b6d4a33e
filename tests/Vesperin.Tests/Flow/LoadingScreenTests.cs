/*
 * Tests the loading screen's logic apart from drawing: how phase progress adds up to a fill ratio,
 * the bar's rectangles, the spinner's fade, the single-instance rule and the button selection.
 * Progress comes in through the static `UpdatePhase`, which works on the current screen, so a
 * screen must exist before a report can count. Some tests make that screen in code, while others
 * use the one that comes with the "Empty" scene. Frames are run wherever start-up, fading or the
 * removal of a duplicate needs them.
 */
using Stagehand.Core;
using Stagehand.Diagnostics;
using Stagehand.Mathematics;
using Stagehand.UI;
using Stagehand.UI.Events;
using Vesperin.Flow;
using Vesperin.Tests.Support;
using static Vesperin.Flow.LoadingScreen;

namespace Vesperin.Tests.Flow;

public class LoadingScreenTests
{
    private static LoadingScreen CreateScreen(TestGame game)
    {
        var go = new GameObject("LoadingScreen");
        var screen = go.AddComponent<LoadingScreen>();
        // One frame lets the component finish starting before a test uses it.
        game.RunFrames(1);
        return screen;
    }

    [Fact]
    public void Reporting_the_same_progress_again_changes_nothing_and_logs_nothing()
    {
        using var game = new TestGame();
        var screen = CreateScreen(game);

        UpdatePhase(LoadingPhase.MainScene, 0.5f);
        // Counted after the first report, so any line added by the repeat would show as a
        // difference.
        int lines = game.Runtime.LogBook.Snapshot().Count;
        float ratio = screen.Ratio;
        UpdatePhase(LoadingPhase.MainScene, 0.5f);

        // Half of the 0.2 that MainScene is worth.
        Assert.Equal(0.1f, ratio, 5);
        Assert.Equal(ratio, screen.Ratio);
        Assert.Equal(lines, game.Runtime.LogBook.Snapshot().Count);
        Assert.True(game.Runtime.LogBook.Contains("Updating MainScene progress=0.5"));
        // The sum also visits phases that have not reported yet, here Managers with a progress of
        // 0.
        Assert.True(game.Runtime.LogBook.Contains("Adding Managers current=0 *  Budget=0.2"));
    }

    [Fact]
    public void Every_phase_but_the_proxy_fills_sixty_one_hundredths_and_fill_makes_it_whole()
    {
        using var game = new TestGame();
        var screen = CreateScreen(game);
        // The expected 0.61 is the sum of the shares of these phases, so changing a share or
        // adding a phase changes the number below.
        foreach (var phase in Enum.GetValues<LoadingPhase>().Where(p => p != LoadingPhase.ProxyManager))
        {
            UpdatePhase(phase, 1f);
        }

        Assert.True(screen.TryGetBarRects(1000, 500, out var background, out var filled));
        // The bar's top is 0.82 of the height down from the top: 410 px down, so its bottom is 40 px up.
        Assert.Equal(new Rect(250f, 40f, 500f, 50f), background);
        // 0.61 of 500 px is 305, less 2 px of padding at each end: 301.
        Assert.Equal(0.61f * 500f - 4f, filled!.Value.Width, 3);
        Assert.Equal((252f, 42f, 46f), (filled.Value.X, filled.Value.Y, filled.Value.Height));

        screen.Fill();
        // The rectangles are computed on request, so they are asked for again after `Fill`.
        screen.TryGetBarRects(1000, 500, out _, out filled);
        Assert.Equal(1f, screen.Ratio);
        Assert.Equal(496f, filled!.Value.Width);
    }

    [Fact]
    public void Nothing_filled_draws_no_fill_and_progress_over_one_is_capped()
    {
        using var game = new TestGame();
        var screen = CreateScreen(game);

        screen.TryGetBarRects(800, 600, out _, out var filled);
        Assert.Null(filled);

        // A progress of 10 is not limited when reported: 10 times the 0.2 share gives a ratio of
        // 2.
        UpdatePhase(LoadingPhase.MainScene, 10f);
        Assert.Equal(2f, screen.Ratio, 5);
        screen.TryGetBarRects(800, 600, out var background, out filled);
        // Asking for the rectangles is what caps the ratio, and the capped value is written back
        // to the screen.
        Assert.Equal(1f, screen.Ratio);
        Assert.Equal(background.Width - 4f, filled!.Value.Width);
    }

    /// <summary>
    /// The bar is a tenth of the screen height, so 10 px here. A padding of 5 on both sides takes
    /// all of it and becomes 0, as does 6, while 2 leaves 6 px of fill and is kept.
    /// </summary>
    [Theory]
    [InlineData(6f, 100, 0f)]
    [InlineData(5f, 100, 0f)]
    [InlineData(2f, 100, 2f)]
    public void A_padding_that_would_swallow_the_bar_is_dropped_on_the_first_frame(float padding, int screenHeight, float expected)
    {
        using var game = new TestGame();
        game.Runtime.SetScreenSize(400, screenHeight);
        var go = new GameObject("LoadingScreen");
        // Inactive until the padding is set, because the first active frame is what checks it.
        go.SetActive(false);
        var screen = go.AddComponent<LoadingScreen>();
        screen.LoadingBarPadding = padding;
        go.SetActive(true);

        game.RunFrames(1);

        Assert.Equal(expected, screen.LoadingBarPadding);
        Assert.NotNull(screen.barTex);
        Assert.True(LoadingScreenActive);
    }

    [Theory]
    [InlineData("made in code")]
    [InlineData("arriving with a scene")]
    public void A_second_loading_screen_destroys_itself_with_a_warning_and_leaves_the_hidden_first_one_hidden(string how)
    {
        using var game = new TestGame("Empty");
        // Lets the scene's own loading screen appear and register as the instance before it is
        // hidden.
        game.RunFrames(2);
        var first = LoadingScreen.Instance!;
        first.Hide();
        game.RunFrames(1);

        if (how == "made in code")
        {
            new GameObject("AnotherScreen").AddComponent<LoadingScreen>();
        }
        else
        {
            game.Runtime.Scenes.LoadSceneAsync("SecondLoadingScreen");
        }
        // Sources are gathered on each of the three frames, since a duplicate drawn for a single
        // frame would be missed by a check at the end.
        var drawn = new List<string>();
        for (int frame = 0; frame < 3; frame++)
        {
            game.RunFrames(1);
            foreach (var command in game.Runtime.Rendering.FrameList!.Commands)
            {
                drawn.Add(command.Source ?? "");
            }
        }

        Assert.DoesNotContain(drawn, source => source.Contains("Second", StringComparison.Ordinal));
        Assert.Same(first, LoadingScreen.Instance);
        var screens = new List<LoadingScreen>();
        // Inactive screens are included, so a duplicate that was switched off but not destroyed
        // would still be found.
        game.Runtime.Scenes.FindObjectsOfType(screens, includeInactive: true);
        Assert.Same(first, Assert.Single(screens));
        Assert.True(game.Runtime.LogBook.Contains("Second Load Screen Was Created ! Destroying New Bar.", LogLevel.Warning));
        // The newcomer must not turn loading back on: the first screen was hidden and has to stay
        // so.
        Assert.False(LoadingScreenActive);
        Assert.False(first.Canvas!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Hiding_shrinks_the_spinner_to_nothing_over_a_third_of_a_second_of_real_time()
    {
        using var game = new TestGame("Empty");
        var screen = LoadingScreen.Instance!;
        game.RunFrames(1);
        screen.SpinnerIsShown = true;
        // Long enough for the spinner to reach full size, so the fade starts from 1.
        game.RunFrames(30);
        Assert.Equal(1f, screen.CurrentSpinnerSizeMultiplier);
        Assert.False(screen.IsFading);

        // Stops game time, so that the shrinking seen below must come from real time.
        Vesperin.Flow.GameManager.TimeScale = 0f;
        screen.Hide();
        screen.SpinnerIsShown = false;
        // Ten frames land in the middle of the fade and the fifteen after them go past its end, so
        // both the shrinking and the finish are seen.
        game.RunFrames(10);
        Assert.InRange(screen.CurrentSpinnerSizeMultiplier, 0.01f, 0.99f);
        Assert.True(screen.IsFading);

        game.RunFrames(15);
        Assert.Equal(0f, screen.CurrentSpinnerSizeMultiplier);
        Assert.False(screen.IsFading);
        Assert.False(LoadingScreenActive);
        Assert.Equal(0f, screen.GetSpinnerRect(1000, 500, out _).Width);
    }

    /// <summary>
    /// Two reports with no screen to receive them: neither throws, and the second adds no further
    /// warning.
    /// </summary>
    [Fact]
    public void Without_a_loading_screen_progress_reports_are_dropped_with_one_warning()
    {
        using var game = new TestGame();

        UpdatePhase(LoadingPhase.Managers, 0.5f);
        UpdatePhase(LoadingPhase.Managers, 1f);

        Assert.Single(game.Runtime.LogBook.Snapshot(), e => e.Level == LogLevel.Warning && e.Message.Contains("No loading screen", StringComparison.Ordinal));
    }

    /// <summary>Three buttons on the screen, each counting its clicks, none taking input yet.</summary>
    private static (List<Button> Buttons, int[] Clicks) AddButtons(LoadingScreen screen)
    {
        var clicks = new int[3];
        var buttons = new List<Button>();
        for (int i = 0; i < 3; i++)
        {
            // A copy for each pass: the handlers run after the loop, when a shared `i` would be 3
            // and outside the array.
            int index = i;
            var button = GameObject.CreateUI("Button" + i).AddComponent<Button>();
            // Starts off, so a button that later takes input was switched on by the selection.
            button.Interactable = false;
            button.Clicked += () => clicks[index]++;
            buttons.Add(button);
            screen._Buttons.Add(button);
        }
        return (buttons, clicks);
    }

    /// <summary>
    /// With three buttons the valid range is 0 to 2, so 5 becomes 2 and -3 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(5, 2)]
    [InlineData(-3, 0)]
    [InlineData(1, 1)]
    public void Selecting_a_button_clamps_to_the_buttons_there_are_and_only_the_selected_one_takes_input(int asked, int selected)
    {
        using var game = new TestGame();
        var screen = CreateScreen(game);
        var (buttons, _) = AddButtons(screen);
        // Needed even for index 0: the assignment is what switches the button on, since they were
        // all added switched off.
        screen.IndexSelection = 0;
        Assert.Equal([true, false, false], buttons.Select(b => b.Interactable));

        screen.IndexSelection = asked;

        Assert.Equal(selected, screen.IndexSelection);
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == selected), buttons.Select(b => b.Interactable));
    }

    [Fact]
    public void Confirm_clicks_the_selected_button_but_only_in_button_selection_mode()
    {
        using var game = new TestGame();
        var events = new GameObject("EventSystem").AddComponent<EventSystem>();
        var screen = CreateScreen(game);
        var (buttons, clicks) = AddButtons(screen);
        screen.IndexSelection = 0;

        // `ButtonsShown` has not been set, so both the move and the confirm must be ignored.
        screen.Callback_OnInputUI_DownPressed();
        screen.Callback_OnInputUI_Confirm();
        Assert.Equal([0, 0, 0], clicks);
        Assert.Equal(0, screen.IndexSelection);

        screen.ButtonsShown = true;
        // Down, down, up takes the index from 0 to 1, 2 and back to 1, so only the middle button
        // gets a click.
        screen.Callback_OnInputUI_DownPressed();
        screen.Callback_OnInputUI_DownPressed();
        screen.Callback_OnInputUI_UpPressed();
        screen.Callback_OnInputUI_Confirm();

        Assert.Equal([0, 1, 0], clicks);
        // Confirming also leaves the clicked button as the event system's selected object.
        Assert.Same(buttons[1].GameObject, events.CurrentSelectedGameObject);
    }

    [Fact]
    public void With_no_buttons_selection_changes_nothing()
    {
        using var game = new TestGame();
        var screen = CreateScreen(game);

        // An empty list has no valid index to clamp to, so the selection must stay at 0.
        screen.IndexSelection = 5;

        Assert.Equal(0, screen.IndexSelection);
    }
}
