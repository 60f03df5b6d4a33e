/*
 * Checks the pointer events an EventSystem sends: their order, the object that gets them and the
 * positions they carry. Tests place boxes on a UiRig, attach PointerLog or DragLog, move and press
 * pointers, and compare the Journal lines written after a mark. Moving the pointer to its starting
 * place before taking the mark keeps the first enter event out of the expected lines. Further
 * cases cover failing handlers, several pointers at once, selection, a change of event system, and
 * the order of events and updates within a frame.
 */
using System.Numerics;
using Stagehand.Tests.Support;
using Stagehand.UI.Events;

namespace Stagehand.Tests.UI.Events;

public sealed class PointerEventTests
{
    [Fact]
    public void Press_drag_and_release_give_the_event_sequence_with_press_and_current_positions()
    {
        using var rig = UiRig.Start();
        rig.Box("Card", 0, 0, 200, 200).GameObject.AddComponent<DragLog>();
        rig.Box("Slot", 300, 0, 100, 100).GameObject.AddComponent<DragLog>();
        // The pointer is on the card before the mark, so "Card enter" is not among the expected
        // lines.
        rig.Move(100, 100);
        int mark = Journal.Mark();

        rig.Press(100, 100);
        rig.Move(105, 100);     // inside the threshold: still a press
        rig.Move(150, 100);     // past it: the drag begins
        rig.Move(350, 50);      // over the slot
        rig.Release(350, 50);

        // The move to 105 writes nothing. The one to 150 writes both the begin and the first drag.
        // On the way to the slot, exit and enter come before the drag of the same move. The
        // release gives up, drop and end drag in that order, with no click, and "from" stays at
        // the press point throughout.
        Assert.Equal(
        [
            "Card down (100,100)",
            "Card may drag (100,100)",
            "Card begin drag (150,100) from (100,100)",
            "Card drag (150,100) from (100,100)",
            "Card exit",
            "Slot enter",
            "Card drag (350,50) from (100,100)",
            "Card up (350,50)",
            "Slot drop of Card",
            "Card end drag (350,50) from (100,100)",
        ], Journal.Since(mark));
    }

    /// <summary>
    /// Rows hold a description, the release point and the expected lines. The press is at (50,50)
    /// in all of them. "Button up" arrives wherever the release happens, while the click needs the
    /// release to be over the button or a child of it.
    /// </summary>
    public static TheoryData<string, (float X, float Y), string[]> Releases => new()
    {
        { "over the pressed object", (50, 50), ["Button down (50,50)", "Button up (50,50)", "Button click (50,50)"] },
        { "over a child of it, which has no handler of its own", (150, 20), ["Button down (50,50)", "Button up (150,20)", "Button click (150,20)"] },
        { "over another object", (450, 50), ["Button down (50,50)", "Button exit", "Other enter", "Button up (450,50)"] },
        { "over nothing", (900, 600), ["Button down (50,50)", "Button exit", "Button up (900,600)"] },
    };

    [Theory]
    [MemberData(nameof(Releases))]
    public void A_click_comes_only_when_the_release_is_over_the_object_that_took_the_press(string what, (float X, float Y) release, string[] expected)
    {
        using var rig = UiRig.Start();
        var button = rig.Box("Button", 0, 0, 100, 100);
        button.GameObject.AddComponent<PointerLog>();
        // The label lies beside the button's own rectangle, from x 100 to 200. A release at
        // (150,20) is therefore over the label alone, and counts for the button because the label
        // is its child. For the same reason there is no "Button exit" in that row.
        rig.Box("Label", 100, 0, 100, 40, button.Transform);
        rig.Box("Other", 400, 0, 100, 100).GameObject.AddComponent<PointerLog>();
        rig.Move(50, 50);
        int mark = Journal.Mark();

        rig.Press(50, 50);
        // Moved there with the button held, in steps too small to start a drag (nothing here drags anyway).
        rig.Move(release.X, release.Y);
        rig.Release(release.X, release.Y);

        Assert.True(expected.SequenceEqual(Journal.Since(mark)), $"{what}: [{string.Join(", ", Journal.Since(mark))}]");
    }

    /// <summary>
    /// The threshold counts as reached at exactly 10 pixels: 9 is still a press, 10 is a drag.
    /// </summary>
    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    [InlineData(30, true)]
    public void A_drag_begins_only_once_the_pointer_is_the_threshold_away_from_the_press(float distance, bool drags)
    {
        using var rig = UiRig.Start();
        rig.Events.PixelDragThreshold = 10;
        rig.Box("Card", 0, 0, 200, 200).GameObject.AddComponent<DragLog>();

        rig.Press(100, 100);
        rig.Move(100, 100 + distance);
        rig.Release(100, 100 + distance);

        // A single move goes straight to the final point, so the begin line carries the release
        // position: distance 10 gives "(100,110) from (100,100)". The rows differ in whether this
        // line or the click line appears, and exactly one of the two must.
        Assert.Equal(drags, Journal.Entries.Contains($"Card begin drag (100,{100 + distance:0}) from (100,100)"));
        // A press that became a drag never clicks.
        Assert.Equal(!drags, Journal.Entries.Contains($"Card click (100,{100 + distance:0})"));
    }

    [Fact]
    public void A_drag_of_a_parent_cancels_the_press_of_the_child_under_the_pointer()
    {
        using var rig = UiRig.Start();
        var strip = rig.Box("Strip", 0, 0, 400, 100);
        strip.GameObject.AddComponent<DragLog>();
        // The card has a PointerLog, which takes presses but no drags, so the press stays with the
        // card while the drag goes to its parent, the strip.
        rig.Box("Card", 0, 0, 100, 100, strip.Transform).GameObject.AddComponent<PointerLog>();
        rig.Move(50, 50);
        int mark = Journal.Mark();

        rig.Press(50, 50);
        rig.Move(80, 50);
        rig.Release(80, 50);

        // "Card up" comes as soon as the drag begins, with the button still held, and is not
        // repeated at the release; no click follows. The strip lies under the pointer when it is
        // let go and takes drops itself, hence "Strip drop of Strip".
        Assert.Equal(
        [
            "Card down (50,50)",
            "Strip may drag (50,50)",
            "Strip begin drag (80,50) from (50,50)",
            "Card up (80,50)",
            "Strip drag (80,50) from (50,50)",
            "Strip drop of Strip",
            "Strip end drag (80,50) from (50,50)",
        ], Journal.Since(mark));
    }

    [Fact]
    public void Enter_and_exit_follow_the_object_under_the_pointer_and_its_parents()
    {
        using var rig = UiRig.Start();
        var panel = rig.Box("Panel", 0, 0, 200, 200);
        panel.GameObject.AddComponent<PointerLog>();
        rig.Box("Icon", 0, 0, 50, 50, panel.Transform).GameObject.AddComponent<PointerLog>();
        rig.Box("Side", 300, 0, 100, 100).GameObject.AddComponent<PointerLog>();
        rig.Move(600, 600);
        int mark = Journal.Mark();

        rig.Move(20, 20);      // onto the icon, inside the panel
        rig.Move(25, 20);      // still there: nothing new
        rig.Move(150, 150);    // off the icon, still in the panel
        rig.Move(350, 50);     // onto the side box
        rig.Move(600, 600);    // onto nothing

        // Entering goes from the child outward: Icon, then Panel. Moving from the icon to bare
        // panel leaves the icon alone, because the panel still contains the pointer, so "Panel
        // exit" waits until the side box is reached.
        Assert.Equal(["Icon enter", "Panel enter", "Icon exit", "Panel exit", "Side enter", "Side exit"], Journal.Since(mark));
        Assert.False(rig.Events.IsPointerOverGameObject());
    }

    [Fact]
    public void A_handler_switched_off_or_an_object_destroyed_under_the_pointer_is_left_quietly()
    {
        using var rig = UiRig.Start();
        var lamp = rig.Box("Lamp", 0, 0, 100, 100);
        var log = lamp.GameObject.AddComponent<PointerLog>();
        var doomed = rig.Box("Doomed", 200, 0, 100, 100);
        doomed.GameObject.AddComponent<PointerLog>();
        rig.Move(50, 50);
        // Switched off after its enter was written, so the press, the release and the exit that
        // follow must leave no line.
        log.Enabled = false;
        rig.Press(50, 50);
        rig.Release(50, 50);
        rig.Move(250, 50);
        // Destroyed while the pointer rests on it. The frames and the move after that must get by
        // without an exit to the destroyed object.
        Stagehand.Core.Object.Destroy(doomed.GameObject);
        rig.Frame(2);
        rig.Move(50, 50);

        Assert.Equal(["Lamp enter", "Doomed enter"], Journal.Matching("Lamp", "Doomed"));
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_other_handlers_of_its_object_still_hear()
    {
        using var rig = UiRig.Start();
        var box = rig.Box("Box", 0, 0, 100, 100);
        // Added ahead of the PointerLog, so the failing handler stands first among the box's
        // components and the log has to be reached in spite of it.
        box.GameObject.AddComponent<Thrower>();
        box.GameObject.AddComponent<PointerLog>();

        rig.Press(50, 50);

        Assert.Equal(["Box down (50,50)"], Journal.Matching("Box down"));
        Assert.True(rig.Runtime.LogBook.Contains("handler failed"));
    }

    [Fact]
    public void A_trigger_listener_that_throws_is_logged_and_the_next_one_still_hears_the_event()
    {
        using var rig = UiRig.Start();
        var trigger = rig.Box("Slot", 0, 0, 100, 100).GameObject.AddComponent<EventTrigger>();
        var heard = new List<EventTriggerType>();
        // A plain call of a multicast delegate stops at the first listener that throws, and
        // "heard" would then stay empty. The listeners therefore have to be called one by one,
        // with failures caught in between.
        trigger.Triggered += (_, _) => throw new InvalidOperationException("listener failed");
        trigger.Triggered += (id, _) => heard.Add(id);

        rig.Press(50, 50);

        // Looks for PointerDown among what was heard and not for an exact list, since the trigger
        // may pass on other events of the same press, such as the enter.
        Assert.Contains(EventTriggerType.PointerDown, heard);
        Assert.True(rig.Runtime.LogBook.Contains("listener failed"));
    }

    [Fact]
    public void Each_finger_and_the_mouse_are_pointers_of_their_own()
    {
        using var rig = UiRig.Start();
        rig.Box("Left", 0, 0, 100, 100).GameObject.AddComponent<PointerLog>();
        rig.Box("Right", 200, 0, 100, 100).GameObject.AddComponent<PointerLog>();
        rig.Box("Far", 400, 0, 100, 100).GameObject.AddComponent<PointerLog>();
        // The mouse rests on the right box before the mark, so that box writes no enter line.
        rig.Move(250, 50);
        var devices = rig.Host.Devices;
        int mark = Journal.Mark();

        devices.PressTouch(1, new Vector2(50, 50));
        devices.PressTouch(2, new Vector2(450, 50));
        rig.Frame();
        // The mouse presses something else while both fingers are down.
        rig.Press(250, 50);
        // Lifting the first finger must end the press on Left alone; the mouse on Right and the
        // second finger on Far stay down.
        devices.ReleaseTouch(1);
        rig.Frame();
        rig.Host.PointerRelease(new Vector2(250, 50));
        devices.ReleaseTouch(2);
        rig.Frame();

        // A touch enters and presses in one frame and, when lifted, gives up, click and exit
        // together. The mouse stays over its box after the release, so Right has no exit. In the
        // last frame the mouse's events come before those of the second finger.
        Assert.Equal(
        [
            "Left enter", "Left down (50,50)", "Far enter", "Far down (450,50)",
            "Right down (250,50)",
            "Left up (50,50)", "Left click (50,50)", "Left exit",
            "Right up (250,50)", "Right click (250,50)",
            "Far up (450,50)", "Far click (450,50)", "Far exit",
        ], Journal.Since(mark));
    }

    [Theory]
    [InlineData("mouse")]
    [InlineData("pen")]
    [InlineData("finger")]
    public void Every_kind_of_pointer_presses_and_clicks(string kind)
    {
        using var rig = UiRig.Start();
        rig.Box("Button", 0, 0, 100, 100).GameObject.AddComponent<PointerLog>();
        // Keeps the mouse off the button, so that the enter is written after the mark for the
        // mouse as well.
        rig.Move(600, 600);
        var devices = rig.Host.Devices;
        var at = new Vector2(50, 50);
        int mark = Journal.Mark();

        // The first pass presses and the second releases, with a frame after each. The position is
        // the same in both, so the release is over the pressed button and must click.
        foreach (bool down in (ReadOnlySpan<bool>)[true, false])
        {
            switch (kind)
            {
                case "mouse":
                    devices.MoveMouse(at);
                    devices.SetMouseButton(Stagehand.Input.MouseButton.Left, down);
                    break;
                case "pen":
                    devices.PenPresent = true;
                    devices.PenPosition = at;
                    devices.PenTip = down;
                    break;
                default:
                    if (down)
                    {
                        devices.PressTouch(5, at);
                    }
                    else
                    {
                        devices.ReleaseTouch(5);
                    }
                    break;
            }
            rig.Frame();
        }
        // A press lasts two frames: the release written after the first is seen in the one after that.
        rig.Frame();

        // Exits are filtered out because the kinds differ there: a lifted finger leaves the
        // button, while a mouse stays where it is.
        Assert.Equal(["Button enter", "Button down (50,50)", "Button up (50,50)", "Button click (50,50)"], Journal.Since(mark).Where(e => !e.EndsWith("exit", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_click_shorter_than_a_frame_presses_in_one_frame_and_clicks_two_frames_later()
    {
        using var rig = UiRig.Start();
        rig.Box("Button", 0, 0, 100, 100).GameObject.AddComponent<PointerLog>();
        rig.Move(50, 50);
        int mark = Journal.Mark();

        // Both are posted before any frame runs, so nothing but the input handling can keep the
        // press from being lost.
        rig.Host.PointerPress(new Vector2(50, 50));
        rig.Host.PointerRelease(new Vector2(50, 50));
        rig.Frame();
        // The lines are read from the same mark after each frame, so the lists add up. The held
        // frame showing the same single line means that it wrote nothing new; up and click arrive
        // with the third frame.
        var pressFrame = Journal.Since(mark);
        rig.Frame();
        var heldFrame = Journal.Since(mark);
        rig.Frame();

        Assert.Equal(["Button down (50,50)"], pressFrame);
        Assert.Equal(["Button down (50,50)"], heldFrame);
        Assert.Equal(["Button down (50,50)", "Button up (50,50)", "Button click (50,50)"], Journal.Since(mark));
    }

    [Fact]
    public void Pressing_a_selectable_selects_it_and_pressing_elsewhere_clears_the_selection()
    {
        using var rig = UiRig.Start();
        var first = rig.Box("First", 0, 0, 100, 100).GameObject.AddComponent<Stagehand.UI.Selectable>();
        var second = rig.Box("Second", 200, 0, 100, 100).GameObject.AddComponent<Stagehand.UI.Selectable>();
        // Takes the pointer but has no Selectable, so pressing it counts as pressing elsewhere.
        rig.Box("Plain", 400, 0, 100, 100);

        // Each press held for its two frames.
        rig.Press(50, 50);
        rig.Frame();
        rig.Release(50, 50);
        Assert.Same(first.GameObject, rig.Events.CurrentSelectedGameObject);
        // Under the pointer the highlight wins; moved away, the selection shows.
        Assert.Equal(Stagehand.UI.SelectionState.Highlighted, first.CurrentSelectionState);
        rig.Move(50, 300);
        Assert.Equal(Stagehand.UI.SelectionState.Selected, first.CurrentSelectionState);

        // Selecting from code moves the selection without a pointer, and the previous holder must
        // drop back to Normal at once.
        second.Select();
        Assert.Same(second.GameObject, rig.Events.CurrentSelectedGameObject);
        Assert.Equal(Stagehand.UI.SelectionState.Normal, first.CurrentSelectionState);

        rig.Press(450, 50);
        rig.Frame();
        rig.Release(450, 50);
        Assert.Null(rig.Events.CurrentSelectedGameObject);
        Assert.Equal(Stagehand.UI.SelectionState.Normal, second.CurrentSelectionState);
    }

    [Fact]
    public void Only_the_first_enabled_event_system_dispatches_and_a_disabled_one_lets_go_of_its_pointer()
    {
        using var rig = UiRig.Start();
        // Created after the rig's own system and also enabled, so it stands second and must stay
        // idle until the first is switched off.
        var second = new Stagehand.Core.GameObject("Second").AddComponent<EventSystem>();
        rig.Box("Card", 0, 0, 200, 200).GameObject.AddComponent<DragLog>();
        Assert.Same(rig.Events, EventSystem.Current);

        rig.Press(50, 50);
        rig.Move(100, 50);
        int mark = Journal.Mark();
        // At this point the card is pressed and being dragged. Disabling the system must end both
        // at the last known position, (100,50), with no drop and no click.
        rig.Events.Enabled = false;
        Assert.Same(second, EventSystem.Current);
        rig.Move(120, 50);

        // The second system sees the held button as a new press where the pointer is now (entered before it is pressed).
        Assert.Equal(["Card up (100,50)", "Card end drag (100,50) from (50,50)", "Card exit", "Card enter", "Card down (120,50)", "Card may drag (120,50)"],
            Journal.Since(mark));
    }

    [Fact]
    public void A_press_reaches_colliders_then_the_ui_then_the_updates_of_the_same_frame()
    {
        using var rig = UiRig.Start();
        var world = new Stagehand.Core.GameObject("Lever");
        // The lever is left where a new object starts and has a collider two units wide; the press
        // in the middle of the screen is meant to fall on it and on the button together.
        world.AddComponent<Stagehand.Physics2D.BoxCollider2D>().Size = new Vector2(2f);
        world.AddComponent<FrameWatcher>();
        var centre = new Vector2(rig.Runtime.ScreenWidth / 2f, rig.Runtime.ScreenHeight / 2f);
        rig.Box("Button", centre.X - 50, centre.Y - 50, 100, 100).GameObject.AddComponent<FrameWatcher>();
        // Runs before the mark, since both watchers write an update line in each frame and these
        // would otherwise mix with those of the press.
        rig.Frame();
        int mark = Journal.Mark();

        rig.Press(centre.X, centre.Y);

        // Neither event may wait for a later frame: code in Update can rely on the press having
        // been delivered. The lever stands first in both pairs.
        Assert.Equal(["Lever collider down", "Button ui down", "Lever update", "Button update"], Journal.Since(mark));
    }

    /// <summary>
    /// Sits on the lever and on the button alike. It takes both kinds of press, so the words
    /// "collider" and "ui" in a line tell by which way the press arrived.
    /// </summary>
    private sealed class FrameWatcher : Stagehand.Core.Behaviour, Stagehand.Physics2D.IMouseDownHandler, IPointerDownHandler
    {
        public void OnMouseDown() => Journal.Add($"{Name} collider down");

        public void OnPointerDown(PointerEventData eventData) => Journal.Add($"{Name} ui down");

        protected override void Update() => Journal.Add($"{Name} update");
    }

    private sealed class Thrower : Stagehand.Core.Behaviour, IPointerDownHandler
    {
        /// <summary>
        /// The text is what the test searches for in the log, so the two have to be changed
        /// together.
        /// </summary>
        public void OnPointerDown(PointerEventData eventData) => throw new InvalidOperationException("handler failed");
    }
}
