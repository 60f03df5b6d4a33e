/*
 * Runs a looping animator, endless tweens and an endless sequence together, and requires that
 * further frames allocate no managed memory on the test's thread. The controller cross-fades
 * between two states as the Fast flag flips. A warm-up round drives the same flag pattern and
 * frame count as the measured round, so one-off growth is paid before counting starts.
 */
using System.Numerics;
using Stagehand.Animation;
using Stagehand.Core;
using Stagehand.Tests.Animation;
using Stagehand.Tests.Support;
using Stagehand.Tweening;

namespace Stagehand.Tests.Tweening;

public sealed class SteadyFrameAllocationTests
{
    [Fact]
    public void Frames_with_animators_and_tweens_running_allocate_nothing()
    {
        using var session = new TestSession();
        session.Write("Animations/Swing.anim.json", """
            {"length": 0.5, "loop": true,
             "curves": [
               {"type": "Transform", "member": "LocalEulerAngles.Z", "interpolation": "Smooth", "keys": [[0, -10], [0.25, 10], [0.5, -10]]},
               {"type": "Probe", "member": "Tint", "keys": [[0, "#FFFFFF00"], [0.5, "#FFFFFF"]]},
               {"type": "Probe", "member": "Flag", "keys": [[0, false], [0.25, true]]}
             ],
             "events": [{"time": 0.1, "function": "Tick"}, {"time": 0.3, "function": "Tick"}]}
            """);
        session.Write("Animations/Swing.controller.json", """
            {"parameters": [{"name": "Fast", "type": "Bool"}],
             "states": [
               {"clip": "Animations/Swing", "transitions": [{"to": "Fast", "conditions": [{"parameter": "Fast"}], "duration": 0.1}]},
               {"name": "Fast", "clip": "Animations/Swing", "speed": 2, "transitions": [{"to": "Swing", "conditions": [{"parameter": "Fast", "mode": "IfNot"}], "duration": 0.1}]}
             ]}
            """);
        var lantern = new GameObject("Lantern");
        lantern.AddComponent<Probe>();
        var ticks = lantern.AddComponent<TickCounter>();
        var animator = lantern.AddComponent<Animator>();
        animator.Controller = session.Load<AnimatorController>("Animations/Swing");

        var box = new GameObject("Box");
        box.Transform.TweenPosition(new Vector3(3f, 0f, 0f), 0.4f).SetLoops(-1, LoopType.Yoyo);
        box.Transform.ShakePosition(0.3f, 1f).SetLoops(-1);
        float value = 0f;
        // Unscaled, so that update mode is measured alongside the scaled tweens above.
        Tweens.To(() => value, v => value = v, 1f, 0.2f).SetLoops(-1).SetUpdate(true);
        // The sequence calls the same counter method that the clip's events name, and it loops
        // without end so that it is still alive in the measured round.
        Tweens.Sequence()
            .Append(box.Transform.TweenScale(2f, 0.2f))
            .Append(box.Transform.PunchScale(new Vector3(0.2f), 0.2f))
            .AppendCallback(ticks.Tick)
            .SetLoops(-1);

        // Warm up: every path (loops, fades both ways, events) has run once and every list has grown.
        for (int i = 0; i < 4; i++)
        {
            animator.SetBool("Fast", i % 2 == 0);
            session.Frames(40);
        }

        // The runtime keeps this counter per thread, so only what this thread allocates between
        // the two reads is counted; an allocation on another thread would not show.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 4; i++)
        {
            animator.SetBool("Fast", i % 2 == 0);
            session.Frames(40);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // A scene that stood still would also allocate nothing, so activity is proven before the
        // zero below is given any meaning.
        Assert.True(ticks.Ticks > 20, $"only {ticks.Ticks} ticks: the scene did not run");
        Assert.Equal(0, allocated);
    }
}
