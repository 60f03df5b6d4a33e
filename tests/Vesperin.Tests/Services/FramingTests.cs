/*
 * Checks that the camera's orthographic size is chosen so that a level's framing sprite fits the
 * screen. Tests announce scene objects through LoadingManager, which leads ResponsiveManager to
 * list their bounds and set the virtual camera's size; the real camera takes that size over on the
 * next frame. Later screen changes are picked up by an update, so a frame must run before the new
 * size is read. The last tests cover gameplay cameras becoming active and the timed zoom camera.
 */
using Stagehand.Core;
using Vesperin.Levels;
using Vesperin.Services;
using Vesperin.Tests.Support;

namespace Vesperin.Tests.Services;

/// <summary>The framing of a level's 20 x 10 unit area on every screen shape, through the real manager templates.</summary>
public class FramingTests
{
    /// <summary>
    /// The screen size is set before the game comes up, so the managers start with the shape under
    /// test.
    /// </summary>
    private static TestGame Boot(int width = 1920, int height = 1080)
    {
        var game = new TestGame("FramingGame", contentRoot: ServicesContent.Root);
        game.Runtime.SetScreenSize(width, height);
        game.BringUp();
        return game;
    }

    private static GameObject Find(TestGame game, string name) => game.Runtime.Scenes.Find(name)!;

    private static float Size => PlayerManager.VirtualCamera!.OrthographicSize;

    /// <summary>
    /// The size is half the visible height. At 1920 x 1080 the aspect is 1.7778, so the half width
    /// of 10 needs 10 / 1.7778 = 5.625. At 2400 x 1080 the aspect is above 2, so the half height of
    /// 5 is enough. At 1080 x 1920 it is 10 / 0.5625 = 17.7778.
    /// </summary>
    public static TheoryData<int, int, float> Screens => new()
    {
        // The area's height fills a screen at least as wide as it (2:1); otherwise its width does.
        { 1920, 1080, 5.625f },
        { 2400, 1080, 5f },
        { 2560, 1080, 5f },
        { 1024, 768, 7.5f },
        { 1080, 1920, 17.7778f },
        { 2000, 1000, 5f },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_whole_area_is_in_view_and_the_real_camera_follows_on_the_next_frame(int width, int height, float size)
    {
        using var game = Boot(width, height);
        float before = Size;

        // The framing sprite lies under an inactive object: it still counts.
        LoadingManager.NotifyObjectLoaded(Find(game, "Level"));

        Assert.Equal(size, Size, 3);
        // Guards against a template that already had the expected size, which would let the test
        // pass without any framing.
        Assert.NotEqual(before, Size);
        game.RunFrames(1);
        Assert.Equal(size, PlayerManager.RealCamera!.OrthographicSize, 3);
        Assert.True(game.Runtime.LogBook.Contains("Changed Camera OrthoSize: W: " + width + " H:" + height));
    }

    [Fact]
    public void Turning_the_screen_to_portrait_keeps_the_whole_width_from_the_next_update()
    {
        using var game = Boot();
        LoadingManager.NotifyObjectLoaded(Find(game, "Level"));
        Assert.Equal(5.625f, Size, 3);

        game.Runtime.SetScreenSize(1080, 1920);
        // Setting the screen size alone changes nothing yet; the update in the next frame does the
        // framing.
        Assert.Equal(5.625f, Size, 3);
        game.RunFrames(1);

        Assert.Equal(17.7778f, Size, 3);
        var camera = PlayerManager.RealCamera!;
        // The virtual camera has its new size by now, and this second frame lets the real camera
        // take it over.
        game.RunFrames(1);
        float halfWidth = camera.OrthographicSize * camera.Aspect;
        Assert.Equal(10f, halfWidth, 3);
    }

    [Fact]
    public void Only_the_first_framing_sprite_counts_until_it_leaves()
    {
        using var game = Boot();
        LoadingManager.NotifyObjectLoaded(Find(game, "Level"));
        LoadingManager.NotifyObjectLoaded(Find(game, "SmallLevel"));
        // The second sprite is listed but does not affect the size while the first one is still
        // there.
        Assert.Equal(5.625f, Size, 3);
        Assert.Equal(2, ResponsiveManager.Instance!.Bounds.Count);

        // Announced twice: still listed once.
        LoadingManager.NotifyObjectLoaded(Find(game, "Level"));
        Assert.Equal(2, ResponsiveManager.Instance.Bounds.Count);

        LoadingManager.NotifyObjectUnloaded(Find(game, "Level"));
        Assert.Single(ResponsiveManager.Instance.Bounds);
        // 1280 x 720 has the same 16:9 shape as the starting screen, so the different size below
        // comes from the remaining sprite and not from the aspect.
        game.Runtime.SetScreenSize(1280, 720);
        game.RunFrames(1);
        // The 1 x 1 square frames alone now.
        Assert.Equal(0.5f, Size, 3);
    }

    [Fact]
    public void With_framing_off_nothing_changes_the_size()
    {
        using var game = Boot();
        ResponsiveManager.Instance!.Responsive = false;
        float before = Size;

        LoadingManager.NotifyObjectLoaded(Find(game, "Level"));
        game.Runtime.SetScreenSize(1080, 1920);
        game.RunFrames(2);

        Assert.Equal(before, Size);
        // Switching the framing off stops the resizing only; the sprite is still listed.
        Assert.Single(ResponsiveManager.Instance.Bounds);
    }

    [Fact]
    public void A_gameplay_camera_that_becomes_active_is_remembered_and_the_view_framed_again()
    {
        using var game = Boot();
        LoadingManager.NotifyObjectLoaded(Find(game, "Level"));
        // An odd size is forced here so that the return to 5.625 proves the view was framed again.
        PlayerManager.VirtualCamera!.OrthographicSize = 1f;
        var side = Find(game, "SideCamera");

        side.SetActive(true);

        Assert.Same(side.GetComponent<GameplayCamera>(), ResponsiveManager.Instance!.activeCamera);
        Assert.Equal(5.625f, Size, 3);
        Assert.Contains(side.GetComponent<GameplayCamera>()!, ResponsiveManager.Instance.Cameras);

        PlayerManager.VirtualCamera.OrthographicSize = 1f;
        side.SetActive(false);
        // Deactivating the camera neither frames the view again nor clears activeCamera, so the
        // forced size of 1 stays.
        Assert.Equal(1f, Size);
        Assert.Same(side.GetComponent<GameplayCamera>(), ResponsiveManager.Instance.activeCamera);
    }

    [Fact]
    public void The_zoom_camera_glides_and_zooms_in_three_seconds_after_a_new_game_is_asked_for()
    {
        using var game = Boot();
        var zoom = Find(game, "Zoom");
        var vcam = zoom.GetComponent<Stagehand.Cameras.VirtualCamera>()!;
        int changes = 0;
        GameplayCamera.OnCameraChanged += (_, _) => changes++;
        zoom.SetActive(true);
        Assert.Equal(0, changes);

        Vesperin.Flow.GameManager.StartNewGame();
        // Stops just short of the three second delay, when neither position nor size may have
        // changed.
        game.Host.RunSeconds(2.9);
        Assert.Equal(System.Numerics.Vector3.Zero, zoom.Transform.Position);
        Assert.Equal(6f, vcam.OrthographicSize);

        // This reaches 5.1 seconds, 2.1 after the delay. The zoom has ended at 4.5 by then, but
        // the glide is still on its way and ends within the next second.
        game.Host.RunSeconds(2.2);
        Assert.Equal(4.5f, vcam.OrthographicSize, 3);
        Assert.InRange(zoom.Transform.Position.X, 0.5f, 3.99f);

        game.Host.RunSeconds(1.0);
        Assert.Equal(new System.Numerics.Vector3(4, 2, 0), zoom.Transform.Position);
        // Neither activating the zoom camera nor its movement may raise OnCameraChanged.
        Assert.Equal(0, changes);
    }
}
