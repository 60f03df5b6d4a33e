/*
 * Checks how CameraBrain picks a VirtualCamera and drives the real Camera on its own game object.
 * Tests set up one real camera and some virtual ones, run frames through the kit, then read the
 * camera's position and size. Choice goes by priority, then by the latest enabling; a change of
 * choice cuts or blends according to DefaultBlend. The last test covers Camera.Main alone.
 */
using System.Numerics;
using Stagehand.Cameras;
using Stagehand.Core;
using Stagehand.Rendering;
using Stagehand.Tests.Rendering;

namespace Stagehand.Tests.Cameras;

public class CameraBrainTests
{
    /// <summary>
    /// The camera starts at z -10 with size 5. A blend of 0 makes changes immediate, so one frame
    /// is enough to see the result.
    /// </summary>
    private static (Camera Camera, CameraBrain Brain) RealCamera(float blend = 0f)
    {
        var camera = RenderTestKit.MainCamera(5f, new Vector3(0f, 0f, -10f));
        var brain = camera.GameObject.AddComponent<CameraBrain>();
        brain.DefaultBlend = blend;
        return (camera, brain);
    }

    private static VirtualCamera Virtual(string name, int priority, Vector3 position, float size)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var vcam = go.AddComponent<VirtualCamera>();
        vcam.Priority = priority;
        vcam.OrthographicSize = size;
        return vcam;
    }

    [Fact]
    public void Follows_the_highest_priority_live_camera_keeping_its_own_z()
    {
        using var kit = RenderTestKit.WithGameContent();
        var (camera, brain) = RealCamera();
        var low = Virtual("Low", 5, new Vector3(1f, 2f, 7f), 3f);
        var high = Virtual("High", 20, new Vector3(-4f, 6f, 0f), 8f);
        kit.Frame();
        Assert.Same(high, brain.ActiveVirtualCamera);
        // X, y and size come from the virtual camera, but z stays at the real camera's -10. Low's
        // z of 7 is ignored in the same way further down.
        Assert.Equal(new Vector3(-4f, 6f, -10f), camera.Transform.Position);
        Assert.Equal(8f, camera.OrthographicSize);

        high.GameObject.SetActive(false);
        kit.Frame();
        Assert.Same(low, brain.ActiveVirtualCamera);
        Assert.Equal(new Vector3(1f, 2f, -10f), camera.Transform.Position);
        Assert.Equal(3f, camera.OrthographicSize);

        // A followed camera that moves is followed.
        low.Transform.Position = new Vector3(9f, 9f, 0f);
        kit.Frame();
        Assert.Equal(new Vector3(9f, 9f, -10f), camera.Transform.Position);
    }

    [Fact]
    public void Among_equal_priorities_the_most_recently_enabled_wins()
    {
        using var kit = RenderTestKit.WithGameContent();
        var (_, brain) = RealCamera();
        var first = Virtual("First", 10, Vector3.Zero, 5f);
        var second = Virtual("Second", 10, Vector3.One, 5f);
        kit.Frame();
        Assert.Same(second, brain.ActiveVirtualCamera);

        // Switching the component off and on makes it the most recently enabled, so it overtakes
        // Second although it was created earlier.
        first.Enabled = false;
        first.Enabled = true;
        kit.Frame();
        Assert.Same(first, brain.ActiveVirtualCamera);

        first.Enabled = false;
        kit.Frame();
        Assert.Same(second, brain.ActiveVirtualCamera);
    }

    [Fact]
    public void A_change_of_camera_blends_over_the_blend_time_and_the_first_cuts()
    {
        using var kit = RenderTestKit.WithGameContent();
        var (camera, brain) = RealCamera(blend: 1f);
        Virtual("Start", 10, new Vector3(0f, 0f, 0f), 4f);
        kit.Frame();
        Assert.Equal(new Vector3(0f, 0f, -10f), camera.Transform.Position);
        // There is no earlier view to blend from, so the first camera is taken at once despite the
        // blend time of 1 s.
        Assert.False(brain.IsBlending);

        Virtual("Next", 30, new Vector3(10f, 0f, 0f), 8f);
        kit.Frame();
        Assert.True(brain.IsBlending);
        // Halfway through an ease in and out is halfway along.
        kit.Host.RunSeconds(0.5);
        // Midway from 0 to 10 is 5, and midway from size 4 to 8 is 6. The ranges leave room for
        // the frame that already ran before the half second.
        Assert.InRange(camera.Transform.Position.X, 4.5f, 5.5f);
        Assert.InRange(camera.OrthographicSize, 5.8f, 6.2f);
        // Together with the earlier half second this makes at least 1.1 s, past the 1 s blend.
        kit.Host.RunSeconds(0.6);
        Assert.False(brain.IsBlending);
        Assert.Equal(10f, camera.Transform.Position.X, 1e-4f);
        Assert.Equal(8f, camera.OrthographicSize);
    }

    [Fact]
    public void Main_is_the_first_enabled_camera_marked_main()
    {
        using var kit = RenderTestKit.WithGameContent();
        Assert.Null(Camera.Main);
        var ui = new GameObject("UI Camera").AddComponent<Camera>();
        // This camera exists first and stays enabled, so creation order alone must not make it
        // Main.
        ui.IsMainCamera = false;
        var main = RenderTestKit.MainCamera();
        Assert.Same(main, Camera.Main);
        main.Enabled = false;
        // Main does not fall back to the enabled UI camera, since that one is not marked.
        Assert.Null(Camera.Main);
    }
}
