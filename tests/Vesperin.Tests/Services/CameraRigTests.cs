/*
 * Boots the FramingGame content and checks how the player manager's camera rig is wired, teleports
 * and pans. The tests act through the static PlayerManager or the host's pointer, then run frames
 * wherever the real camera or the panning has to catch up. PlayerManager is read only after Boot
 * returns, because bringing the game up is what fills it.
 */
using System.Numerics;
using Stagehand.Core;
using Stagehand.Diagnostics;
using Vesperin.Services;
using Vesperin.Tests.Support;

namespace Vesperin.Tests.Services;

/// <summary>The real camera rig of the player manager's template: teleports and drag-to-pan.</summary>
public class CameraRigTests
{
    private static TestGame Boot()
    {
        var game = new TestGame("FramingGame", contentRoot: ServicesContent.Root);
        game.BringUp();
        game.RunFrames(1);
        return game;
    }

    private static CameraController Controller => PlayerManager.CameraController!;

    [Fact]
    public void The_rig_is_wired_and_the_real_camera_is_the_main_one()
    {
        using var game = Boot();
        Assert.Same(Stagehand.Rendering.Camera.Main, PlayerManager.RealCamera);
        Assert.Same(PlayerManager.RealCamera!.GetComponent<Stagehand.Cameras.CameraBrain>(), PlayerManager.CameraBrain);
        Assert.Same(Controller.GetComponent<Stagehand.Cameras.VirtualCamera>(), PlayerManager.VirtualCamera);
        // Panning starts switched off, so the tests that pan set IsEnabled themselves.
        Assert.False(Controller.IsEnabled);
        Assert.DoesNotContain(game.Runtime.LogBook.Snapshot(), e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_teleport_is_announced_before_the_view_moves_and_keeps_the_depth_and_the_pan_target()
    {
        using var game = Boot();
        var rig = Controller.Transform;
        rig.Position = new Vector3(0, 0, -2);
        // Init takes the rig's present position as the pan target, which is why (0, 0, -2) is
        // expected as the target below.
        Controller.Init();
        var target = new GameObject("Spot").Transform;
        target.Position = new Vector3(7, -3, 42);
        // Starts as null so that an event that is never raised fails the comparison below.
        Vector3? seen = null;
        PlayerManager.OnTeleport += () => seen = rig.Position;

        PlayerManager.Teleport(target);

        Assert.Equal(new Vector3(0, 0, -2), seen);
        // X and Y come from the spot, while its depth of 42 is dropped and the rig keeps -2.
        Assert.Equal(new Vector3(7, -3, -2), rig.Position);
        Assert.Equal(new Vector3(0, 0, -2), Controller.TargetPosition);
        game.RunFrames(1);
        // The real camera follows on the next frame. Z is blanked so that only X and Y are
        // compared.
        Assert.Equal(new Vector3(7, -3, 0), PlayerManager.RealCamera!.Transform.Position with { Z = 0 });
    }

    [Fact]
    public void With_panning_on_a_teleport_drifts_back_toward_the_old_target()
    {
        using var game = Boot();
        Controller.IsEnabled = true;
        var target = new GameObject("Spot").Transform;
        target.Position = new Vector3(8, 0, 0);
        PlayerManager.Teleport(target);
        float x = Controller.Transform.Position.X;

        game.RunFrames(1);

        // The pan target is still zero, so one frame must bring X below the teleported value. Only
        // the direction is checked, not the distance.
        Assert.True(Controller.Transform.Position.X < x, "the view should move on toward the old target");
        Assert.Equal(Vector3.Zero, Controller.TargetPosition);
    }

    [Fact]
    public void Dragging_the_pointer_one_unit_right_moves_the_pan_target_one_unit_left()
    {
        using var game = Boot();
        Controller.IsEnabled = true;
        var camera = PlayerManager.RealCamera!;
        // The orthographic size is half the view's height in units. A 720 pixel view of size 5,
        // for example, shows 10 units at 72 pixels each.
        float pixelsPerUnit = camera.PixelHeight / (2f * camera.OrthographicSize);
        var start = new Vector2(640, 360);

        game.Host.PointerPress(start);
        game.RunFrames(2);
        Assert.True(game.Runtime.LogBook.Contains("Drag Start:"));
        Assert.Equal(Vector3.Zero, Controller.TargetPosition);

        game.Host.PointerMove(start + new Vector2(pixelsPerUnit, 0));
        game.RunFrames(1);

        // The target moves against the pointer, so the scene seems to be dragged along with it.
        Assert.Equal(-1f, Controller.TargetPosition.X, 3);
        Assert.Equal(0f, Controller.TargetPosition.Y, 3);
    }

    [Fact]
    public void With_panning_off_a_drag_moves_nothing()
    {
        using var game = Boot();
        game.Host.PointerPress(new Vector2(640, 360));
        game.RunFrames(2);
        game.Host.PointerMove(new Vector2(900, 500));
        game.RunFrames(3);

        Assert.Equal(Vector3.Zero, Controller.Transform.Position);
        Assert.False(game.Runtime.LogBook.Contains("Drag Start:"));
    }
}
