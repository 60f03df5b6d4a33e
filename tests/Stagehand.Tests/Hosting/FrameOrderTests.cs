using System.Collections;
using System.Numerics;
using Stagehand.Cameras;
using Stagehand.Core;
using Stagehand.Input;
using Stagehand.Rendering;
using Stagehand.Routines;
using Stagehand.Tests.Support;
using Object = Stagehand.Core.Object;

namespace Stagehand.Tests.Hosting;

public class FrameOrderTests
{
    [Fact]
    public void One_frame_runs_its_steps_in_the_documented_order()
    {
        using var session = new TestSession(frameSeconds: 0.02);
        session.Content.Write("Scenes/Arrives.scene.json", """
            { "objects": [ { "name": "Loaded", "components": [ { "type": "Recorder" } ] } ] }
            """);
        var old = new GameObject("Old");
        var probe = old.AddComponent<FrameProbe>();
        // The camera rig: a brain on the real camera follows a virtual camera that a late update moves.
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.GameObject.AddComponent<CameraBrain>();
        probe.Shot = new GameObject("Shot").AddComponent<VirtualCamera>();
        var op = session.Runtime.Scenes.LoadSceneAsync("Arrives");
        op.Completed += _ => Journal.Add($"load.completed@{Stagehand.Timing.Time.FrameCount}");
        session.Host.Presented += _ => Journal.Add($"present camera.x={camera.Transform.Position.X}");
        session.Host.RunFrames(2);

        // Set up frame 3: a key goes down, routines wait in every way, the old object is destroyed in its update.
        probe.StartRoutine(Once(null, "routine.next-frame"));
        probe.StartRoutine(Once(new WaitForSeconds(0.001f), "routine.seconds"));
        probe.StartRoutine(Once(new WaitUntil(() => true), "routine.condition"));
        probe.StartRoutine(Once(WaitForEndOfFrame.Instance, "routine.end-of-frame"));
        session.Host.KeyDown(Key.Space);
        Journal.When("Old.Update", () => Object.Destroy(old));
        int mark = Journal.Mark();

        session.Host.RunFrame();

        Assert.Equal(
        [
            // 1 and 2: time and input are in place before anything runs (the fixed step below sees both).
            // 3: the finished load is integrated: its objects wake, then its completion callback runs.
            "Loaded.Awake", "Loaded.OnEnable", "load.completed@3",
            // 4: fixed steps.
            "Old.FixedUpdate frame=3 space-down=True",
            // 6: start hooks, then updates in creation order.
            "Loaded.Start", "Old.Update", "Loaded.Update",
            // 7: routines waiting for the next frame, for seconds, for a condition, in the order they started.
            "routine.next-frame", "routine.seconds", "routine.condition",
            // 9: late updates (the first moves the virtual camera to x=5), then the camera rig follows.
            "Old.LateUpdate", "Loaded.LateUpdate",
            // 10: the host draws what the rig placed.
            "present camera.x=5",
            // 11: end-of-frame routines.
            "routine.end-of-frame",
            // 12: what was destroyed during the frame is torn down.
            "Old.OnDisable", "Old.OnDestroy",
        ], Journal.Since(mark));
    }

    private static IEnumerator Once(object? wait, string entry)
    {
        yield return wait;
        Journal.Add(entry);
    }

    private sealed class FrameProbe : Recorder
    {
        public VirtualCamera? Shot { get; set; }

        protected override void FixedUpdate() =>
            Journal.Add($"{Id}.FixedUpdate frame={Stagehand.Timing.Time.FrameCount} space-down={Runtime.Input.GetKeyDown(Key.Space)}");

        protected override void LateUpdate()
        {
            base.LateUpdate();
            if (Stagehand.Timing.Time.FrameCount == 3)
            {
                Shot!.Transform.Position = new Vector3(5f, 0f, 0f);
            }
        }
    }
}
