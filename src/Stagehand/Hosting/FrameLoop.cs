using Stagehand.Input;

namespace Stagehand.Hosting;

/// <summary>
/// One frame of a runtime, in a fixed order the game depends on (a drag's follow step, for example, runs at the
/// end of the frame after every update). Do not reorder these steps; tests pin them down.
/// </summary>
public sealed class FrameLoop
{
    /// <summary>More fixed steps than this in one frame are dropped, so a slow frame cannot snowball.</summary>
    public const int MaxFixedStepsPerFrame = 8;

    private readonly Runtime _runtime;
    private readonly IHost _host;

    public FrameLoop(Runtime runtime, IHost host)
    {
        _runtime = runtime;
        _host = host;
        runtime.Host = host;
    }

    /// <summary>
    /// Whether step 10 builds the draw list. Building it changes no state, so a run nobody looks at (a search over many
    /// fresh games) may leave it out; the host is still asked to present each frame.
    /// </summary>
    public bool BuildsDrawList { get; set; } = true;

    public void RunFrame(double realDeltaSeconds, DeviceSnapshot devices)
    {
        var runtime = _runtime;
        if (runtime.IsShutDown)
        {
            // A host may tick once more while closing; a finished session has nothing left to run.
            return;
        }
        var objects = runtime.Objects;

        // 1. Time advances (scaled by the time scale; the real frame time clamped).
        runtime.Time.BeginFrame(realDeltaSeconds);

        // 2. The host's device snapshot reaches input; actions update their values and performed flags.
        runtime.Input.Apply(devices);
        runtime.InputActions.Update();

        // 3. Finished scene loads and unloads are integrated; their completion callbacks run (and the analytics start's).
        runtime.Scenes.Integrate();
        runtime.Analytics.Update();

        // 4. Fixed steps, as many as the accumulated scaled time allows.
        int steps = 0;
        while (runtime.Time.TryTakeFixedStep())
        {
            if (++steps > MaxFixedStepsPerFrame)
            {
                continue;
            }
            runtime.Time.InFixedStep = true;
            objects.FixedUpdates.Invoke();
            runtime.Time.InFixedStep = false;
        }

        // 5. Pointer-on-collider messages, then the UI event system.
        runtime.Physics2D.DispatchPointerMessages();
        runtime.UI.DispatchPointerEvents();

        // 6. Start hooks of behaviours enabled since the last frame, then every update hook in creation order.
        objects.RunStarts();
        objects.Updates.Invoke();

        // 7. Routines waiting for the next frame, for seconds or for a condition.
        runtime.Routines.ResumeFramePhase();

        // 8. Animators and tweens advance; video players show the frame for the time.
        runtime.Animators.Advance();
        runtime.Tweens.Advance();
        runtime.Video.Update();

        // 9. Late updates. Sound of the frame: finished voices, sounds of destroyed objects, and the mix itself when
        // no device pulls it. Then the camera rig follows its live virtual camera and the canvases lay out, so
        // nothing moves while the picture is built.
        objects.LateUpdates.Invoke();
        runtime.Audio.Update();
        runtime.CameraRig.Follow();
        runtime.UI.LayOutCanvases();

        // 10. The draw list is built (cameras, sprites, canvases, immediate-mode pass) and the host draws it; building
        // it changes no state.
        if (BuildsDrawList)
        {
            runtime.Rendering.BuildDrawList();
        }
        _host.Present(runtime);

        // 11. Routines waiting for the end of the frame.
        runtime.Routines.ResumeEndOfFramePhase();

        // 12. Objects destroyed during the frame are torn down.
        objects.ProcessDestroyQueue();
    }
}
