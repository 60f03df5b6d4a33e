/*
 * Measures that frames allocate no managed memory once the game has settled. Fifty Counter
 * behaviours each run an endless routine, ten on each of five kinds of wait, while a key, the
 * pointer and a touch are down. The first 120 frames absorb one-off costs such as first calls and
 * growing buffers, and the next 120 are measured.
 */
using System.Collections;
using System.Numerics;
using Stagehand.Core;
using Stagehand.Input;
using Stagehand.Routines;
using Stagehand.Tests.Support;

namespace Stagehand.Tests.Hosting;

public class FrameAllocationTests
{
    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        using var session = new TestSession();
        // Each wait object is made once and yielded again and again, so the routines add no
        // allocations of their own.
        var seconds = new WaitForSeconds(0.05f);
        var realSeconds = new WaitForSecondsRealtime(0.1f);
        var condition = new WaitUntil(static () => true);
        for (int i = 0; i < 50; i++)
        {
            var b = new GameObject("B" + i).AddComponent<Counter>();
            b.StartRoutine(Every((i % 5) switch
            {
                0 => null,
                1 => seconds,
                2 => realSeconds,
                3 => condition,
                _ => WaitForEndOfFrame.Instance,
            }));
        }
        session.Host.KeyDown(Key.Space);
        session.Host.PointerPress(new Vector2(10, 10));
        session.Host.Devices.Touches.Add(new TouchContact(1, new Vector2(3, 3), true));
        session.Host.RunFrames(120);

        // This counter covers the current thread only.
        long before = GC.GetAllocatedBytesForCurrentThread();
        session.Host.RunFrames(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    private static IEnumerator Every(object? wait)
    {
        while (true)
        {
            yield return wait;
        }
    }

    private sealed class Counter : Behaviour
    {
        public int Updates;

        protected override void Update() => Updates++;

        protected override void LateUpdate() => Updates++;

        protected override void FixedUpdate() => Updates++;
    }
}
