/*
 * Presses, moves and releases the host's pointer over objects of a small scene and reads back
 * where they end up. The constructor boots the scene, announces its "Level" object as loaded so
 * that the interactions are registered, and settles the pointer. Each pointer change needs frames
 * run after it before its effect can be checked.
 */
using System.Numerics;
using Stagehand.Core;
using Vesperin.Interactions;
using Vesperin.Levels;
using Vesperin.Tests.Support;
using DayNight = Vesperin.Interactions.DayNightFlipInteraction.DayNightEnum;

namespace Vesperin.Tests.Interactions;

/// <summary>Scene drags pressed through the real interaction manager: following the pointer and letting go.</summary>
public sealed class DragFollowTests : IDisposable
{
    private readonly TestGame _game;

    public DragFollowTests()
    {
        _game = new TestGame("InteractionPlay", contentRoot: ServicesContent.Root);
        _game.BringUp();
        LoadingManager.NotifyObjectLoaded(_game.Runtime.Scenes.Find("Level")!);
        // By the mapping in ScreenOf this is world (0, 4.8). The frame lets the game take the
        // position in before a test presses.
        _game.Host.PointerMove(new Vector2(640, 680));
        _game.RunFrames(1);
    }

    public void Dispose() => _game.Dispose();

    private GameObject Find(string name) => _game.Runtime.Scenes.Find(name)!;

    /// <summary>
    /// Puts 10.8 world units on 720 pixels around the centre (640, 360), without flipping Y. World
    /// (1, 2) becomes about (706.7, 493.3).
    /// </summary>
    private static Vector2 ScreenOf(Vector2 world) => new(640 + world.X * 720 / 10.8f, 360 + world.Y * 720 / 10.8f);

    [Theory]
    [InlineData("Draggable", false)]
    [InlineData("Movable", true)]
    public void A_drag_follows_the_pointer_while_pressed_and_on_release_goes_back_unless_it_is_movable(string name, bool stays)
    {
        var drag = Find(name);
        var start = drag.Transform.Position;
        _game.Host.PointerPress(_game.Runtime.LocateOnScreen(drag)!.Value);
        _game.RunFrames(2);
        Assert.True(drag.GetComponent<DragInteraction>()!.IsFollowing);

        var goal = new Vector2(1, 2);
        _game.Host.PointerMove(ScreenOf(goal));
        // Thirty frames let the object reach the pointer; X and Y are then compared to two
        // decimals, while Z must not change at all.
        _game.RunFrames(30);
        Assert.Equal(goal.X, drag.Transform.Position.X, 2);
        Assert.Equal(goal.Y, drag.Transform.Position.Y, 2);
        Assert.Equal(start.Z, drag.Transform.Position.Z);

        _game.Host.PointerRelease();
        _game.RunFrames(1);

        Assert.False(drag.GetComponent<DragInteraction>()!.IsFollowing);
        var end = drag.Transform.Position;
        if (stays)
        {
            Assert.Equal(goal.X, end.X, 2);
        }
        else
        {
            // One frame after the release the object must be back at exactly its starting
            // position.
            Assert.Equal(start, end);
        }
    }

    [Fact]
    public void A_drag_takes_no_part_in_the_day_night_swap()
    {
        DayNightFlipInteraction.RaiseDayNightChange(DayNight.Night);

        Assert.Equal("Art/Fixture/Square", Find("Draggable").GetComponent<Stagehand.Rendering.SpriteRenderer>()!.Sprite!.AssetPath);
    }
}
