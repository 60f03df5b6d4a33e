using System.Collections;
using Stagehand.Core;
using Stagehand.Routines;
using Stagehand.Tweening;

namespace Stagehand.Tests.Tweening;

/// <summary>Starts a half-second fade and a half-second wait in the same update, and notes when each ends.</summary>
public sealed class FadeAndWait : Behaviour
{
    public int TweenDoneFrame { get; private set; }

    public int WaitDoneFrame { get; private set; }

    protected override void Start()
    {
        float alpha = 0f;
        Tweens.To(() => alpha, a => alpha = a, 1f, 0.5f).OnComplete(() => TweenDoneFrame = Stagehand.Timing.Time.FrameCount);
        StartRoutine(Wait());
    }

    private IEnumerator Wait()
    {
        yield return new WaitForSeconds(0.5f);
        WaitDoneFrame = Stagehand.Timing.Time.FrameCount;
    }
}
