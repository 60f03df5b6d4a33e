/*
 * Drives a horizontally scrolling ScrollRect through simulated presses, moves and frames, then
 * checks where its content ends up and how fast it is going. Strip builds the scene and Drag plays
 * a finger gesture on it. The 1200-long content in a 400-wide view gives positions from 0 (left
 * edge showing) down to -800 (right edge showing), and the expected numbers build on that range.
 * Velocities are in units per second, so assertions about motion depend on how many frames a test
 * has run.
 */
using System.Numerics;
using Stagehand.Tests.UI.Events;
using Stagehand.UI;

namespace Stagehand.Tests.UI.Scrolling;

public sealed class ScrollRectTests
{
    /// <summary>A 400×200 view at the bottom-left with a 1200-long strip of content that scrolls sideways.</summary>
    private static (UiRig Rig, ScrollRect Scroll, RectTransform Content) Strip(MovementType movement = MovementType.Elastic)
    {
        var rig = UiRig.Start();
        var view = rig.Box("View", 0, 0, 400, 200);
        view.GameObject.AddComponent<Mask>();
        var content = rig.Rect("Content", 0, 0, 1200, 200, view.Transform);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Vertical = false;
        scroll.MovementType = movement;
        // One frame runs before the tuple is handed back, so tests start from a scene that has
        // already been updated once.
        rig.Frame();
        return (rig, scroll, content);
    }

    /// <summary>Presses at <paramref name="fromX"/> and moves by <paramref name="stepX"/> a frame, <paramref name="steps"/> times.</summary>
    private static void Drag(UiRig rig, float fromX, float stepX, int steps, bool release = true)
    {
        rig.Press(fromX, 100);
        for (int i = 1; i <= steps; i++)
        {
            rig.Move(fromX + stepX * i, 100);
        }
        // With release false the finger stays down after the last move, so a test can read the
        // position while the content is still held. The caller must then release it itself.
        if (release)
        {
            rig.Release(fromX + stepX * steps, 100);
        }
    }

    [Fact]
    public void Let_go_the_content_coasts_ever_slower_and_stops()
    {
        var (rig, scroll, content) = Strip();
        using var _ = rig;

        Drag(rig, 300, -10, 12);
        float released = content.AnchoredPosition.X;
        // Moving 10 units a frame at 60 frames a second is about -600 units a second; half of that
        // is enough to pass, which leaves room for smoothing.
        Assert.True(scroll.Velocity.X < -300f, $"a flick keeps its speed: {scroll.Velocity}");

        var speeds = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            rig.Frame();
            speeds.Add(MathF.Abs(scroll.Velocity.X));
        }
        Assert.True(content.AnchoredPosition.X < released - 50f, "the content kept moving the way it was flung");
        // Pairs each speed with the one after it, so one equal or faster frame among the 30 fails
        // the test.
        Assert.True(speeds.Zip(speeds.Skip(1)).All(p => p.Second < p.First), "every frame slower");

        rig.Frame(600);
        float stopped = content.AnchoredPosition.X;
        rig.Frame(10);
        // Comparing the position across ten further frames shows the content is at rest, not just
        // slow.
        Assert.Equal((Vector2.Zero, stopped), (scroll.Velocity, content.AnchoredPosition.X));
        Assert.InRange(stopped, -800f, released);
        // Only sideways: the vertical position never moved.
        Assert.Equal(0f, content.AnchoredPosition.Y);
    }

    [Fact]
    public void Pulled_past_an_edge_the_content_follows_less_than_the_finger_and_springs_back()
    {
        var (rig, scroll, content) = Strip();
        using var _ = rig;

        Drag(rig, 100, 20, 10, release: false);
        float pulled = content.AnchoredPosition.X;
        // The finger travels 10 × 20 = 200 units to the right from an edge position of 0, so 190
        // or less proves resistance and 1 or more proves the content still gives.
        Assert.InRange(pulled, 1f, 190f);
        rig.Release(300, 100);

        rig.Frame(3);
        // Three frames after release the content is on its way back but has not snapped to the
        // edge.
        Assert.InRange(content.AnchoredPosition.X, 0.01f, pulled - 1f);
        rig.Frame(120);
        Assert.Equal(0f, content.AnchoredPosition.X, 0.01f);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void A_clamped_view_stops_its_content_at_the_edge()
    {
        var (rig, scroll, content) = Strip(MovementType.Clamped);
        using var _ = rig;

        Drag(rig, 100, 20, 10);
        Assert.Equal(0f, content.AnchoredPosition.X);

        // Thrown far faster than the 800 units of travel need, the content must end on the far
        // limit: 400 - 1200 = -800.
        scroll.Velocity = new Vector2(-5000f, 0f);
        rig.Frame(300);
        Assert.Equal(-800f, content.AnchoredPosition.X, 0.01f);
    }

    [Fact]
    public void The_velocity_can_be_set_to_fling_or_stop_the_content()
    {
        var (rig, scroll, content) = Strip();
        using var _ = rig;

        scroll.Velocity = new Vector2(-600f, 0f);
        rig.Frame();
        float moved = content.AnchoredPosition.X;
        // -600 units a second for one sixtieth of a second is -10; slowing within the frame may
        // shorten the step.
        Assert.InRange(moved, -10.1f, -5f);
        Assert.InRange(scroll.Velocity.X, -600f, -500f);

        scroll.StopMovement();
        rig.Frame(5);
        Assert.Equal(moved, content.AnchoredPosition.X);

        scroll.Inertia = false;
        scroll.Velocity = new Vector2(-600f, 0f);
        rig.Frame();
        // Without inertia a velocity set by hand is cleared on the next frame and moves nothing.
        Assert.Equal((moved, 0f), (content.AnchoredPosition.X, scroll.Velocity.X));
    }

    [Fact]
    public void The_normalized_position_reads_and_moves_the_view_along_the_content_and_tells_who_listens()
    {
        var (rig, scroll, content) = Strip();
        using var _ = rig;
        var heard = new List<float>();
        scroll.ValueChanged += p => heard.Add(MathF.Round(p.X, 3));

        scroll.HorizontalNormalizedPosition = 1f;
        // Normalized 0 to 1 maps onto 0 to -800, so 1 gives -800 and 0.25 gives -200, both
        // readable before a frame runs.
        Assert.Equal(-800f, content.AnchoredPosition.X, 0.01f);
        scroll.HorizontalNormalizedPosition = 0.25f;
        Assert.Equal(-200f, content.AnchoredPosition.X, 0.01f);
        rig.Frame(2);

        Assert.Equal(0.25f, scroll.HorizontalNormalizedPosition, 0.001f);
        // Two changes were made before the frames ran, yet one notice with the final value
        // arrives: listeners are told during a frame, not from the setter.
        Assert.Equal([0.25f], heard);
    }

    [Fact]
    public void Dragging_the_strip_over_a_card_button_does_not_click_it_but_a_tap_does()
    {
        var (rig, scroll, content) = Strip();
        using var _ = rig;
        // The card spans 300 to 700 along the content, so the press at 350 lands on it. It moves
        // with the strip, and the finger is still over it when released at 270.
        var card = rig.Box("Card", 300, 0, 400, 200, content).GameObject.AddComponent<Button>();
        int clicks = 0;
        card.Clicked += () => clicks++;

        // Pressed on the card: the strip takes the drag from it.
        Drag(rig, 350, -8, 10);
        rig.Frame(120);
        Assert.Equal(0, clicks);
        Assert.True(content.AnchoredPosition.X < -50f);

        // A press catches the coasting strip, so the card stays under the finger.
        float cardCentre = card.GetComponent<Image>()!.RectTransform!.WorldRect.Center.X;
        // The centre starts at 500, outside the view; the strip must have moved at least 100 to
        // the left for the tap to land inside the 400-wide mask.
        Assert.InRange(cardCentre, 0f, 400f);
        rig.Host.Tap(new Vector2(cardCentre, 100));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_next_one_still_hears_the_move()
    {
        var (rig, scroll, _) = Strip();
        using var _ = rig;
        var heard = new List<float>();
        // The throwing listener is subscribed first, so the second hears the move only if the
        // exception is contained per listener.
        scroll.ValueChanged += _ => throw new InvalidOperationException("listener failed");
        scroll.ValueChanged += p => heard.Add(MathF.Round(p.X, 3));

        scroll.HorizontalNormalizedPosition = 0.5f;
        rig.Frame(2);

        Assert.Equal([0.5f], heard);
        Assert.True(rig.Runtime.LogBook.Contains("listener failed"));
    }
}
