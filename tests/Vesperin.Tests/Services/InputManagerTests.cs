/*
 * Checks what InputManager publishes from pointer, keyboard and gamepad input, frame by frame.
 * Tests put device state on the host, run a frame and read the manager's static properties, or
 * collect its events while frames run. Two timing rules shape most expected values: a press lasts
 * at least two updates, and the ThisFrame flags come one update after the change in Click. Update
 * numbers in the expectations start at 1, counted after the quiet frame that Boot runs.
 */
using System.Numerics;
using Stagehand.Input;
using Vesperin.Flow;
using Vesperin.Services;
using Vesperin.Tests.Support;

namespace Vesperin.Tests.Services;

public class InputManagerTests
{
    private static readonly Vector2 Spot = new(300f, 200f);

    /// <summary>What the manager published on one update.</summary>
    private sealed record Update(bool Click, bool ClickThisFrame, bool ClickReleaseThisFrame, Vector2 Position);

    private static TestGame Boot()
    {
        var game = new TestGame("InputGame", contentRoot: ServicesContent.Root);
        game.BringUp();
        // One quiet frame so the actions have joined and the pointer starts released.
        game.RunFrames(1);
        return game;
    }

    /// <summary>Runs one frame per value, the pointer pressed or released at <see cref="Spot"/>, and notes what was published.</summary>
    private static List<Update> Play(TestGame game, IEnumerable<int> pressed)
    {
        // Zero means released and any other value pressed. The manager's statics hold only the
        // latest update, so they are copied after each frame.
        var updates = new List<Update>();
        foreach (int down in pressed)
        {
            if (down != 0)
            {
                game.Host.PointerPress(Spot);
            }
            else
            {
                game.Host.PointerRelease(Spot);
            }
            game.RunFrames(1);
            updates.Add(new Update(InputManager.Click, InputManager.ClickThisFrame, InputManager.ClickReleaseThisFrame, InputManager.PointerPosition));
        }
        return updates;
    }

    /// <summary>
    /// Gives the numbers of the updates on which the flag was set, counted from 1 to match the
    /// expectation tables.
    /// </summary>
    private static int[] Where(List<Update> updates, Func<Update, bool> flag) =>
        [.. updates.Select((u, i) => (u, i + 1)).Where(p => flag(p.u)).Select(p => p.Item2)];

    /// <summary>
    /// In the second row the pointer is down on update 2 only. Click is held through update 3 by
    /// the two update minimum, so the change to False comes on update 4. The edge flags follow one
    /// update later, on 3 and 5.
    /// </summary>
    public static TheoryData<int[], int[], int[], int[], string[]> Sequences => new()
    {
        // pressed per update, Click per update (a press lasts two updates at least), ClickThisFrame on,
        // ClickReleaseThisFrame on, Player_ClickChange raised (update:value)
        { [0, 1, 1, 1, 0, 0], [0, 1, 1, 1, 0, 0], [3], [6], ["2:True", "5:False"] },
        { [0, 1, 0, 0, 0], [0, 1, 1, 0, 0], [3], [5], ["2:True", "4:False"] },
        { [0, 1, 1, 0, 0], [0, 1, 1, 0, 0], [3], [5], ["2:True", "4:False"] },
        { [0, 0, 0], [0, 0, 0], [], [], [] },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void The_edge_flags_trail_the_pointer_by_one_update(int[] pressed, int[] click, int[] clickOn, int[] releaseOn, string[] changes)
    {
        using var game = Boot();
        int update = 0;
        var heard = new List<string>();
        InputManager.Player_ClickChange += value => heard.Add($"{update}:{value}");
        // The counter moves on once a frame has been presented, so a change heard during a frame
        // is tagged with that frame's own number.
        game.Host.Presented += _ => update++;
        // Set after Boot's quiet frame, so the first frame that Play runs counts as update 1.
        update = 1;

        var updates = Play(game, pressed);

        Assert.Equal(clickOn, Where(updates, u => u.ClickThisFrame));
        Assert.Equal(releaseOn, Where(updates, u => u.ClickReleaseThisFrame));
        Assert.Equal(changes, heard);
        Assert.Equal(click.Select(p => p != 0), updates.Select(u => u.Click));
    }

    [Fact]
    public void A_click_shorter_than_a_frame_is_a_press_of_two_updates()
    {
        using var game = Boot();
        var changes = new List<bool>();
        InputManager.Player_ClickChange += changes.Add;

        // Both calls come before a frame runs, so the manager never gets an update on which the
        // pointer is really down.
        game.Host.PointerPress(Spot);
        game.Host.PointerRelease(Spot);
        var updates = new List<Update>();
        for (int i = 0; i < 4; i++)
        {
            game.RunFrames(1);
            updates.Add(new Update(InputManager.Click, InputManager.ClickThisFrame, InputManager.ClickReleaseThisFrame, InputManager.PointerPosition));
        }

        Assert.Equal([true, false], changes);
        Assert.Equal([true, true, false, false], updates.Select(u => u.Click));
        // Click drops on update 3 and the release flag trails it by one.
        Assert.Equal([4], Where(updates, u => u.ClickReleaseThisFrame));
    }

    public static TheoryData<string> ShortClicks => new()
    {
        "a mouse click inside one frame",
        "a finger's tap inside one frame",
        "a mouse button seen down on one update only",
        "a pen tip seen down on one update only",
    };

    [Theory]
    [MemberData(nameof(ShortClicks))]
    public void A_click_shorter_than_a_frame_sets_each_edge_flag_once(string click)
    {
        using var game = Boot();
        var devices = game.Host.Devices;

        var updates = new List<Update>();
        for (int i = 0; i < 8; i++)
        {
            // Each kind of click acts only on the first one or two passes. On later passes no case
            // matches and the frame runs with the devices left as they are.
            switch (click)
            {
                case "a mouse click inside one frame" when i == 0:
                    game.Host.PointerPress(Spot);
                    game.Host.PointerRelease(Spot);
                    break;
                case "a finger's tap inside one frame" when i == 0:
                    devices.PressTouch(2, Spot);
                    devices.ReleaseTouch(2);
                    break;
                // The device state is set directly here: down for the first update, up from the
                // second on.
                case "a mouse button seen down on one update only" when i < 2:
                    devices.MousePosition = Spot;
                    devices.MouseLeft = i == 0;
                    break;
                case "a pen tip seen down on one update only" when i < 2:
                    devices.PenPresent = true;
                    devices.PenPosition = Spot;
                    devices.PenTip = i == 0;
                    break;
            }
            game.RunFrames(1);
            updates.Add(new Update(InputManager.Click, InputManager.ClickThisFrame, InputManager.ClickReleaseThisFrame, InputManager.PointerPosition));
        }

        // Pressed on updates 1 and 2; the flags trail by one update.
        Assert.Equal([2], Where(updates, u => u.ClickThisFrame));
        Assert.Equal([4], Where(updates, u => u.ClickReleaseThisFrame));
        // The second update must still carry the place of the click, although the pointer is
        // already up again.
        Assert.Equal(Spot, updates[1].Position);
    }

    [Fact]
    public void Holding_raises_the_click_every_update_and_the_change_once()
    {
        using var game = Boot();
        var clicks = new List<bool>();
        var changes = new List<bool>();
        InputManager.Player_Click += clicks.Add;
        InputManager.Player_ClickChange += changes.Add;

        Play(game, [1, 1, 1, 1, 1]);

        // Player_Click repeats the held state on each of the five updates, while
        // Player_ClickChange reports only the step from released to pressed.
        Assert.Equal(Enumerable.Repeat(true, 5), clicks);
        Assert.Equal([true], changes);
    }

    [Fact]
    public void The_position_event_fires_on_the_press_and_on_the_release_with_that_frames_position()
    {
        using var game = Boot();
        var positions = new List<(int Frame, Vector2 Position)>();
        var seenByClick = new List<Vector2>();
        InputManager.Player_PointerPosition += p => positions.Add((game.Frame, p));
        // Notes what PointerPosition holds at the moment the click event is raised, to pin the
        // order of the two within one update.
        InputManager.Player_Click += _ => seenByClick.Add(InputManager.PointerPosition);
        int start = game.Frame;

        game.Host.PointerMove(new Vector2(10f, 10f));
        game.RunFrames(1);
        game.Host.PointerPress(new Vector2(50f, 60f));
        game.RunFrames(1);
        // Moving while held raises no position event. The frame also gives the press its two
        // updates, so the release is seen on the frame it is made.
        game.Host.PointerMove(new Vector2(70f, 80f));
        game.RunFrames(1);
        game.Host.PointerRelease(new Vector2(90f, 100f));
        game.RunFrames(1);

        // The plain move in frame 1 and the held move in frame 3 are missing; only the press in
        // frame 2 and the release in frame 4 report a position.
        Assert.Equal([(start + 2, new Vector2(50f, 60f)), (start + 4, new Vector2(90f, 100f))], positions);
        // Click listeners run before the frame's position is stored: they see the previous update's.
        var centre = new Vector2(game.Runtime.ScreenWidth / 2f, game.Runtime.ScreenHeight / 2f);
        Assert.Equal([centre, new Vector2(10f, 10f), new Vector2(50f, 60f), new Vector2(70f, 80f)], seenByClick);
        Assert.Equal(new Vector2(90f, 100f), InputManager.PointerPosition);
    }

    public static TheoryData<string> Pointers => new() { "mouse", "touch", "pen" };

    [Theory]
    [MemberData(nameof(Pointers))]
    public void Mouse_touch_and_pen_all_drive_the_pointer(string pointer)
    {
        using var game = Boot();
        var devices = game.Host.Devices;
        var at = new Vector2(123f, 45f);

        Press(true);
        // Click is set on the first frame, and the trailing ClickThisFrame needs the second. The
        // release below takes two frames for the same reason.
        game.RunFrames(2);
        Assert.True(InputManager.Click);
        Assert.True(InputManager.ClickThisFrame);
        Assert.Equal(at, InputManager.PointerPosition);

        Press(false);
        game.RunFrames(2);
        Assert.False(InputManager.Click);
        Assert.True(InputManager.ClickReleaseThisFrame);

        void Press(bool down)
        {
            switch (pointer)
            {
                case "mouse":
                    devices.MousePosition = at;
                    devices.MouseLeft = down;
                    break;
                case "touch":
                    // The old contact is removed first, so the list holds a single contact whose
                    // state is either down or up.
                    devices.Touches.Clear();
                    devices.Touches.Add(new TouchContact(3, at, down));
                    break;
                default:
                    devices.PenPresent = true;
                    devices.PenInRange = true;
                    devices.PenPosition = at;
                    devices.PenTip = down;
                    devices.PenPressure = down ? 1f : 0f;
                    break;
            }
        }
    }

    [Fact]
    public void After_stopping_the_actions_go_quiet_and_the_stored_state_stays()
    {
        using var game = Boot();
        // Two pressed updates leave both Click and ClickThisFrame set, so the checks below can
        // tell kept state from cleared state.
        Play(game, [1, 1]);
        var manager = InputManager.Instance!;
        var actions = manager.PlayerInputActions!;

        manager.OnStopManager();

        Assert.False(actions.Default.enabled);
        Assert.False(actions.Empty.enabled);
        // The pointer is still pressed on the host, but a disabled action reads as 0.
        Assert.Equal(0f, actions.Default.Click.ReadValue<float>());
        Assert.True(InputManager.Click);
        Assert.True(InputManager.ClickThisFrame);
        Assert.Equal(Spot, InputManager.PointerPosition);
    }

    [Fact]
    public void The_label_takes_the_text_on_its_own_object()
    {
        using var game = Boot();
        var label = game.Runtime.Scenes.Find("Label")!.GetComponent<TextLabelObject>()!;

        Assert.Equal("label", label.Label_Object!.Content);
        Assert.True(label.UseNumberFont);
        Assert.False(label.UseOutlinedFont);
    }

    public static TheoryData<string> PauseControls => new() { "Escape", "Start" };

    [Theory]
    [MemberData(nameof(PauseControls))]
    public void Escape_and_the_gamepad_start_button_pause_the_game(string control)
    {
        using var game = Boot();
        // Makes sure the game is not paused from the start, so the Paused state below comes from
        // the control.
        Assert.Equal(GameManager.GameState.Gameplay, GameManager.CurrentGameState);

        if (control == "Escape")
        {
            game.Host.PressKey(Key.Escape);
        }
        else
        {
            // Gamepad state is set by hand, so it takes one frame with the button down and another
            // with it up. The Escape branch needs no frames of its own after PressKey.
            game.Host.Devices.GamepadPresent = true;
            game.Host.Devices.GamepadButtons = GamepadButtons.Start;
            game.RunFrames(1);
            game.Host.Devices.GamepadButtons = GamepadButtons.None;
            game.RunFrames(1);
        }

        Assert.Equal(GameManager.GameState.Paused, GameManager.CurrentGameState);
        Assert.Equal(0f, GameManager.TimeScale);

        // A held key asks once, on the frame it goes down.
        GameManager.RequestUnPauseGame();
        game.Host.KeyDown(Key.Escape);
        game.RunFrames(1);
        Assert.Equal(GameManager.GameState.Paused, GameManager.CurrentGameState);
        // Escape is still down while the game resumes, and five more frames must not pause it
        // again.
        GameManager.RequestUnPauseGame();
        game.RunFrames(5);
        Assert.Equal(GameManager.GameState.Gameplay, GameManager.CurrentGameState);
    }
}
