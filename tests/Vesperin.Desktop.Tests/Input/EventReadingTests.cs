/*
 * Feeds hand-built SDL events through DeviceReader and checks which input events and fullscreen
 * requests come out, and in what order. The small builder methods make the events, Rig.Frame
 * queues them in the fake source and has the reader drain them, and Describe turns what was added
 * to the snapshot into short strings to compare. A Rig keeps one reader and one snapshot for its
 * whole life, so focus, held buttons, fingers and the mouse position carry over from one Frame
 * call to the next. Tests with several frames therefore depend on the order of their calls.
 */
using System.Globalization;
using Microsoft.Xna.Framework;
using Stagehand.Desktop.Input;
using Stagehand.Input;

namespace Vesperin.Desktop.Tests.Input;

/// <summary>The window's events as the device reader writes them into the snapshot, from a list instead of SDL.</summary>
public class EventReadingTests
{
    private const uint Window = 7;
    /// <summary>
    /// The one device id that the fake source reports as a touch screen. Fingers from device 3 in
    /// the touch test therefore count as a touch pad's.
    /// </summary>
    private const long Screen = 1;
    private const long Pad = 2;
    /// <summary>
    /// Unequal sides make swapped axes show up. Mouse pixels and touches flip differently: pixel y
    /// 100 becomes 500 - 1 - 100 = 399, while touch y 0.2 becomes 500 × (1 - 0.2) = 400.
    /// </summary>
    private static readonly Point Size = new(1000, 500);

    private sealed class Events : IInputEventSource
    {
        public List<SdlEvent> Queued { get; } = [];

        public uint WindowId => Window;

        public bool HasFocus { get; set; } = true;

        public (int X, int Y)? Mouse { get; set; }

        /// <summary>
        /// Hands the queued events over exactly once. The target is cleared first so that it holds
        /// this frame's events alone, and the queue is cleared last, or the next frame would replay
        /// them.
        /// </summary>
        public void Drain(List<SdlEvent> into)
        {
            into.Clear();
            into.AddRange(Queued);
            Queued.Clear();
        }

        public bool IsTouchScreen(long device) => device == Screen;

        public (int X, int Y)? MouseInWindow() => Mouse;
    }

    /// <summary>
    /// Joins one event source, reader and snapshot, so that a test can play several frames in a row
    /// against the same remembered state.
    /// </summary>
    private sealed class Rig
    {
        private readonly Events _events = new();
        private readonly DeviceReader _reader;

        public Rig(bool focused = true)
        {
            // The source must report the starting focus before the reader is built: no focus event
            // is queued for it, so HasFocus is where the reader can learn it from.
            _events.HasFocus = focused;
            _reader = new DeviceReader(_events);
        }

        public DeviceSnapshot Devices { get; } = new();

        public (int X, int Y)? MouseInWindow
        {
            set => _events.Mouse = value;
        }

        /// <summary>Reads one frame of events; returns the fullscreen requests and what reached the snapshot.</summary>
        public (int Toggles, List<string> Written) Frame(params SdlEvent[] events)
        {
            _events.Queued.AddRange(events);
            // Counted before the read so that the result covers this frame alone. This relies on
            // the reader appending to the snapshot's event list without clearing it.
            int before = Devices.Events.Count;
            // The two sizes are equal, so one window pixel is one screen point and the y flip is
            // the whole conversion here. Scaling between different sizes is checked in
            // KeyAndPointTests.
            int toggles = _reader.ReadEvents(Devices, writeDevices: true, Size, Size);
            return (toggles, Devices.Events.Skip(before).Select(Describe).ToList());
        }
    }

    private static SdlEvent Focus(bool gained) => new(SdlEvent.WindowEvent, Window, Code: gained ? SdlEvent.WindowFocusGained : SdlEvent.WindowFocusLost);

    /// <summary>
    /// Alt travels as a modifier bit on the event itself, so a case can send Enter with Alt set
    /// without pressing an Alt key first. The scancode stays 0 unless a case needs it.
    /// </summary>
    private static SdlEvent KeyEvent(bool down, int keycode, int scancode = 0, bool alt = false, bool repeat = false) =>
        new(down ? SdlEvent.KeyDown : SdlEvent.KeyUp, Window, Code: keycode, Scancode: scancode, Modifiers: alt ? 0x0100 : 0, Repeat: repeat);

    private static SdlEvent Motion(int x, int y, uint which = 0) => new(SdlEvent.MouseMotion, Window, Which: which, X: x, Y: y);

    /// <summary>
    /// A button event carries its own position, so a press can move the mouse without a motion
    /// event before it.
    /// </summary>
    private static SdlEvent Button(bool down, int x, int y, int button = SdlEvent.ButtonLeft, uint which = 0) =>
        new(down ? SdlEvent.MouseButtonDown : SdlEvent.MouseButtonUp, Window, Code: button, Which: which, X: x, Y: y);

    /// <summary>
    /// Coordinates are fractions of the window from its top left, 0 to 1, not pixels.
    /// </summary>
    private static SdlEvent Finger(uint type, long finger, float x, float y, long device = Screen) =>
        new(type, Window, TouchDevice: device, Finger: finger, FX: x, FY: y);

    /// <summary>
    /// Names no window, unlike the key, mouse and finger events, so the reader cannot sort out pad
    /// input by window id; the focus has to decide.
    /// </summary>
    private static SdlEvent PadButton(bool down, uint pad, int button) =>
        new(down ? SdlEvent.ControllerButtonDown : SdlEvent.ControllerButtonUp, Code: button, Which: pad);

    /// <summary>
    /// Keeps what matters for each kind: keys and pad buttons go without a position, a move without
    /// a code. Touches fall to the last arm, where the code printed is the touch id, as in
    /// "TouchDown 0 500,250".
    /// </summary>
    private static string Describe(InputEvent e) => e.Kind switch
    {
        InputEventKind.MouseMove => $"move {P(e)}",
        InputEventKind.MouseDown or InputEventKind.MouseUp => $"{e.Kind} {(MouseButton)e.Code} {P(e)}",
        InputEventKind.KeyDown or InputEventKind.KeyUp => $"{e.Kind} {(Key)e.Code}",
        InputEventKind.GamepadDown or InputEventKind.GamepadUp => $"{e.Kind} {(GamepadButtons)e.Code}",
        _ => $"{e.Kind} {e.Code} {P(e)}",
    };

    /// <summary>
    /// The invariant culture keeps the decimal separator the same on every machine, since the
    /// expected strings are compared literally.
    /// </summary>
    private static string P(InputEvent e) => string.Create(CultureInfo.InvariantCulture, $"{e.Position.X},{e.Position.Y}");

    [Fact]
    public void A_click_and_a_key_tap_between_two_frames_reach_the_snapshot_in_order()
    {
        var rig = new Rig();
        // The right click comes at (20, 10) with no motion before it, so the reader has to add
        // "move 20,489" ahead of the press. The left click adds none, because the mouse is already
        // there.
        var (_, written) = rig.Frame(Motion(10, 10), Button(true, 10, 10), Button(false, 10, 10),
            KeyEvent(true, 'a', 4), KeyEvent(false, 'a', 4), Button(true, 20, 10, SdlEvent.ButtonRight), Button(false, 20, 10, SdlEvent.ButtonRight));

        // Window pixel (10, 10) from the top is screen point (10, 489) from the bottom.
        Assert.Equal(
            ["move 10,489", "MouseDown Left 10,489", "MouseUp Left 10,489", "KeyDown A", "KeyUp A",
             "move 20,489", "MouseDown Right 20,489", "MouseUp Right 20,489"],
            written);
        // The snapshot's state is that at the end of the frame, where everything is up again. The
        // event list is what still shows the click and the tap.
        Assert.False(rig.Devices.MouseLeft);
        Assert.Empty(rig.Devices.KeysDown);
    }

    /// <summary>
    /// Expected lists are exact, order included. When the focus goes, the releases come as mouse
    /// button, key, touch, pad button, at the last known positions. In the third case the late
    /// release still moves the mouse to 10,489 but gives no MouseUp, since its press was never
    /// taken.
    /// </summary>
    private static readonly Dictionary<string, (SdlEvent[] Events, string[] Expected)> _focusCases = new()
    {
        ["held keys, buttons and fingers are let go when the focus goes"] = (
            [KeyEvent(true, 'a', 4), Button(true, 10, 10), Finger(SdlEvent.FingerDown, 5, 0.5f, 0.5f), PadButton(true, 0, 6), Focus(false)],
            ["KeyDown A", "move 10,489", "MouseDown Left 10,489", "TouchDown 0 500,250", "GamepadDown Start",
             "MouseUp Left 10,489", "KeyUp A", "TouchUp 0 500,250", "GamepadUp Start"]),
        ["nothing that comes without the focus counts"] = (
            [Focus(false), KeyEvent(true, 'a', 4), Motion(50, 50), Button(true, 50, 50), Finger(SdlEvent.FingerDown, 5, 0.5f, 0.5f), PadButton(true, 0, 0)],
            []),
        ["a press while unfocused is not finished by a release after the focus returns"] = (
            [Focus(false), Button(true, 10, 10), Focus(true), Button(false, 10, 10), KeyEvent(true, 'b', 5)],
            ["move 10,489", "KeyDown B"]),
        ["a click just before the focus goes still counts"] = (
            [Button(true, 10, 10), Button(false, 10, 10), Focus(false)],
            ["move 10,489", "MouseDown Left 10,489", "MouseUp Left 10,489"]),
    };

    /// <summary>
    /// Passes the names alone to the theory, so a failing case is reported by its sentence; the
    /// test looks the events up again by that name.
    /// </summary>
    public static TheoryData<string> FocusCases => [.. _focusCases.Keys];

    [Theory]
    [MemberData(nameof(FocusCases))]
    public void Input_reaches_the_snapshot_only_while_the_window_has_the_focus(string what)
    {
        var (events, expected) = _focusCases[what];
        var (_, written) = new Rig().Frame(events);
        Assert.True(expected.SequenceEqual(written), $"{what}: [{string.Join(", ", written)}]");
    }

    [Fact]
    public void A_window_that_starts_without_focus_hears_nothing_until_it_gets_it_and_then_finds_the_mouse()
    {
        var rig = new Rig(focused: false);
        Assert.Empty(rig.Frame(KeyEvent(true, 'a', 4), KeyEvent(false, 'a', 4)).Written);
        Assert.False(rig.Devices.HasFocus);

        // Set before the frame that gains the focus, because the reader asks for the mouse
        // position on that event. The move comes out ahead of the key that follows in the same
        // frame.
        rig.MouseInWindow = (100, 100);
        var (_, written) = rig.Frame(Focus(true), KeyEvent(true, 'a', 4));
        Assert.True(rig.Devices.HasFocus);
        Assert.Equal(["move 100,399", "KeyDown A"], written);
    }

    /// <summary>
    /// The number is how many fullscreen requests one frame returns. A first press counts, a
    /// release or a repeat does not, so F11 held through two repeats gives 1 and two taps give 2.
    /// Scancodes stay 0, so the keycode has to be enough.
    /// </summary>
    private static readonly Dictionary<string, (SdlEvent[] Events, int Toggles)> _shortcuts = new()
    {
        ["F11"] = ([KeyEvent(true, 0x40000044), KeyEvent(false, 0x40000044)], 1),
        ["two F11 taps in one frame"] = ([KeyEvent(true, 0x40000044), KeyEvent(false, 0x40000044), KeyEvent(true, 0x40000044), KeyEvent(false, 0x40000044)], 2),
        ["F11 held: the key repeats"] = ([KeyEvent(true, 0x40000044), KeyEvent(true, 0x40000044, repeat: true), KeyEvent(true, 0x40000044, repeat: true)], 1),
        ["Alt+Enter"] = ([KeyEvent(true, 0x400000E2, alt: true), KeyEvent(true, '\r', alt: true), KeyEvent(false, '\r', alt: true)], 1),
        ["Alt+keypad Enter"] = ([KeyEvent(true, 0x40000058, alt: true)], 1),
        ["Enter alone"] = ([KeyEvent(true, '\r'), KeyEvent(false, '\r')], 0),
        ["F11 sent while another window has the focus"] = ([Focus(false), KeyEvent(true, 0x40000044), KeyEvent(false, 0x40000044)], 0),
    };

    public static TheoryData<string> Shortcuts => [.. _shortcuts.Keys];

    [Theory]
    [MemberData(nameof(Shortcuts))]
    public void Fullscreen_is_asked_for_once_per_tap_of_F11_or_Alt_Enter(string what)
    {
        var (events, toggles) = _shortcuts[what];
        Assert.Equal(toggles, new Rig().Frame(events).Toggles);
    }

    [Fact]
    public void Touch_screen_fingers_become_touches_and_hold_the_emulated_mouse_back_while_touch_pads_are_left_alone()
    {
        var rig = new Rig();
        // Puts the mouse at (10, 10) before any touch, so the later jump to the held-back position
        // shows as a move.
        rig.Frame(Motion(10, 10));

        var (_, written) = rig.Frame(
            Finger(SdlEvent.FingerDown, 50, 0.1f, 0.2f),
            // The pointer SDL or the X server makes up from the finger.
            Motion(100, 100, SdlEvent.TouchMouse), Button(true, 100, 100, which: SdlEvent.TouchMouse),
            Motion(100, 100), Button(true, 100, 100),
            Finger(SdlEvent.FingerMotion, 50, 0.2f, 0.2f),
            Finger(SdlEvent.FingerDown, 51, 0.5f, 0.5f),
            Finger(SdlEvent.FingerDown, 9, 0.9f, 0.9f, device: 3),
            Finger(SdlEvent.FingerUp, 50, 0.3f, 0.2f));
        // Finger 50 gets id 0 and finger 51 id 1, while finger 9 on device 3 leaves no trace.
        // Lifting finger 50 at a new place gives a move to 300,400 before the TouchUp. The pointer
        // events are missing even where they lack the TouchMouse mark.
        Assert.Equal(["TouchDown 0 100,400", "TouchMove 0 200,400", "TouchDown 1 500,250", "TouchMove 0 300,400", "TouchUp 0 300,400"], written);
        Assert.False(rig.Devices.MouseLeft);

        // Once the last finger is up and the emulated button let go, the mouse catches up: a move, never a click.
        rig.Frame(Finger(SdlEvent.FingerUp, 51, 0.5f, 0.5f), Button(false, 100, 100));
        // Plays enough empty frames for the settle time to run out and joins their output, so a
        // second move or a stray click in any of them would fail the test. ToList matters: every
        // pass over the lazy query would play the frames again.
        var caughtUp = Enumerable.Range(0, TouchMouseFilter.SettleFrames + 1).SelectMany(_ => rig.Frame().Written).ToList();
        Assert.Equal(["move 100,399"], caughtUp);
    }

    [Fact]
    public void The_wheel_counts_its_precise_steps_and_follows_a_flipped_direction()
    {
        var rig = new Rig();
        // The first event has both a whole step of 1 and a precise one of 0.5, and the precise one
        // wins. The second has no precise step, so its whole step counts: 0.5 + 1 = 1.5.
        rig.Frame(new SdlEvent(SdlEvent.MouseWheel, Window, X: 0, Y: 1, FX: 0f, FY: 0.5f), new SdlEvent(SdlEvent.MouseWheel, Window, Y: 1));
        Assert.Equal(new System.Numerics.Vector2(0, 1.5f), rig.Devices.MouseScroll);

        rig.Frame(new SdlEvent(SdlEvent.MouseWheel, Window, Code: SdlEvent.WheelFlipped, X: 1, Y: 0));
        Assert.Equal(new System.Numerics.Vector2(-1, 0), rig.Devices.MouseScroll);

        // Scroll belongs to one frame: a frame without wheel events has to set it back to zero.
        rig.Frame();
        Assert.Equal(System.Numerics.Vector2.Zero, rig.Devices.MouseScroll);
    }

    [Fact]
    public void A_gamepad_button_is_held_while_any_pad_holds_it_and_a_pad_pulled_out_lets_go()
    {
        var rig = new Rig();
        // Both pads press the same button, yet one GamepadDown comes out. Letting go on pad 0
        // gives nothing while pad 1 still holds it, and removing pad 1 then gives the GamepadUp.
        Assert.Equal(["GamepadDown South"], rig.Frame(PadButton(true, 0, 0), PadButton(true, 1, 0)).Written);
        Assert.Empty(rig.Frame(PadButton(false, 0, 0)).Written);
        Assert.Equal(["GamepadUp South"], rig.Frame(new SdlEvent(SdlEvent.ControllerDeviceRemoved, Which: 1)).Written);
        Assert.Equal(["GamepadDown DpadLeft", "GamepadUp DpadLeft"], rig.Frame(PadButton(true, 0, 13), PadButton(false, 0, 13)).Written);
    }
}
