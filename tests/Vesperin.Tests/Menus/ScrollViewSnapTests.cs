/*
 * Tests a horizontal strip whose items are 300 apart and which pulls itself onto one of them when
 * slow. FlingTo brings it into the unsnapped state at a chosen position, and the tests then run
 * frames and follow the content's X until it settles. Positions are negative because the content
 * moves left to show later items.
 */
using System.Numerics;
using Stagehand.UI;
using Vesperin.Menus;
using Vesperin.Tests.Support;

namespace Vesperin.Tests.Menus;

/// <summary>The freely scrolling strip that settles on the nearest item once it has slowed down.</summary>
public sealed class ScrollViewSnapTests : IDisposable
{
    private readonly TestGame _game = new("LayoutGame", contentRoot: ServicesContent.Root);

    public ScrollViewSnapTests()
    {
        _game.RunFrames(2);
    }

    public void Dispose() => _game.Dispose();

    private ScrollViewSnap Snap => _game.Runtime.Scenes.Find("SnapStrip")!.GetComponent<ScrollViewSnap>()!;

    private ScrollRect Scroll => _game.Runtime.Scenes.Find("SnapStrip")!.GetComponent<ScrollRect>()!;

    private RectTransform Content => (RectTransform)_game.Runtime.Scenes.Find("SnapContent")!.Transform;

    private void PlaceAt(float x)
    {
        // Only X is replaced, so the content keeps its other coordinates.
        var local = Content.LocalPosition;
        Content.LocalPosition = local with { X = x };
    }

    /// <summary>A fling lets the strip go, then it is left at <paramref name="x"/> at rest.</summary>
    private void FlingTo(float x)
    {
        // A snapped strip at rest stays where it is put, so it first needs a fast frame to release
        // it. Only then is it stopped and placed; without the fling no pull would follow.
        Scroll.Velocity = new Vector2(-5000f, 0f);
        _game.RunFrames(1);
        Assert.False(Snap.IsSnapped);
        Scroll.Velocity = Vector2.Zero;
        PlaceAt(x);
    }

    /// <summary>
    /// The expected value is the position divided by 300, rounded and multiplied back. -450 is 1.5
    /// items and goes to 2, giving -600, while -150 is 0.5 and goes to 0; -480 is 1.6 and also
    /// gives -600.
    /// </summary>
    [Theory]
    // An item and its gap are 300 wide: halves go to the even item.
    [InlineData(-450f, -600f)]
    [InlineData(-150f, 0f)]
    [InlineData(-480f, -600f)]
    [InlineData(-1190f, -1200f)]
    public void A_slow_strip_snaps_onto_the_nearest_item(float from, float to)
    {
        FlingTo(from);

        Assert.True(_game.RunUntil(() => Snap.IsSnapped, 120), "the strip never snapped");

        Assert.Equal(to, Snap.CurrentPanelPosX);
        Assert.Equal(Vector2.Zero, Scroll.Velocity);
    }

    [Fact]
    public void The_pull_starts_gently_and_grows_each_frame()
    {
        FlingTo(-450f);
        var steps = new List<float>();
        float last = -450f;
        for (int frame = 0; frame < 4; frame++)
        {
            _game.RunFrames(1);
            // The strip moves from -450 towards -600, so last minus current is positive for a step
            // in the right direction.
            steps.Add(last - Snap.CurrentPanelPosX);
            last = Snap.CurrentPanelPosX;
        }

        Assert.All(steps, step => Assert.InRange(step, 0.1f, 10f));
        Assert.True(steps[3] > steps[0]);
    }

    [Fact]
    public void A_fast_strip_is_let_go_and_snaps_again_once_it_slows_and_a_snapped_strip_stays_put_at_rest()
    {
        Assert.True(_game.RunUntil(() => Snap.IsSnapped, 120));
        // Placed halfway between two items while snapped and at rest: it must stay at -150, since
        // only a fast movement releases the strip.
        PlaceAt(-150f);
        _game.RunFrames(10);
        Assert.Equal(-150f, Snap.CurrentPanelPosX);

        Scroll.Velocity = new Vector2(-5000f, 0f);
        PlaceAt(-700f);
        _game.RunFrames(1);
        Assert.False(Snap.IsSnapped);
        Assert.Equal(-700f, Snap.CurrentPanelPosX);

        Scroll.Velocity = Vector2.Zero;
        Assert.True(_game.RunUntil(() => Snap.IsSnapped, 120));
        // -700 is 2.33 items, so the nearest is the second, at -600.
        Assert.Equal(-600f, Snap.CurrentPanelPosX);
    }
}
