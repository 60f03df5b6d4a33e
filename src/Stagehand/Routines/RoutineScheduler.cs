/*
 * Drives iterator-based routines on the thread that calls it. Start runs a routine at once up to
 * its first wait; Step then records that wait on the routine, and the two Resume passes test it
 * against the runtime's clock and frame count. Waits on another routine are not polled: Finish
 * steps the waiters itself. Ended routines stay in the shared list, marked as not running, until a
 * pass has completed and Compact drops them, so indexes hold while a pass is under way.
 */
using System.Collections;
using Stagehand.Diagnostics;

namespace Stagehand.Routines;

/// <summary>Runs every routine of a runtime: resumptions in start order, at the two points of the frame that wait on them.</summary>
internal sealed class RoutineScheduler
{
    /// <summary>
    /// Frame times add up with rounding error (thirty 1/60 s frames sum to just under 0.5 s); without this slack a
    /// wait of a whole number of frames would end one frame late.
    /// </summary>
    private const double TimeTolerance = 1e-6;

    private readonly Runtime _runtime;
    /// <summary>
    /// Kept in start order, which is the order of resumption; it may hold ended routines, so
    /// readers check IsRunning.
    /// </summary>
    private readonly List<Routine> _running = [];
    private bool _inEndOfFramePass;
    private bool _needsCompaction;

    public RoutineScheduler(Runtime runtime)
    {
        _runtime = runtime;
    }

    public int RunningCount
    {
        get
        {
            int n = 0;
            foreach (var r in _running)
            {
                if (r.IsRunning)
                {
                    n++;
                }
            }
            return n;
        }
    }

    /// <summary>
    /// The routine is listed before its first step, so routines started by that step come after it.
    /// </summary>
    public void Start(Routine routine)
    {
        _running.Add(routine);
        Step(routine);
    }

    /// <summary>Resumes routines waiting for a frame, for seconds or for a condition.</summary>
    public void ResumeFramePhase()
    {
        int frame = _runtime.Time.FrameCount;
        // The count is taken up front: routines started during the pass are appended beyond it and
        // have already had their first step.
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _running[i];
            if (!r.IsRunning || frame < r.ResumeFrame)
            {
                continue;
            }
            bool ready;
            switch (r.Wait)
            {
                case WaitKind.NextFrame:
                    ready = true;
                    break;
                case WaitKind.ScaledSeconds:
                    ready = _runtime.Time.TimeSinceStart + TimeTolerance >= r.WaitUntilTime;
                    break;
                case WaitKind.RealSeconds:
                    ready = _runtime.Time.RealtimeSinceStartup + TimeTolerance >= r.WaitUntilTime;
                    break;
                case WaitKind.Condition:
                    try
                    {
                        ready = r.Condition!.IsSatisfied;
                    }
                    catch (Exception e)
                    {
                        r.Owner?.ReportException(e, "routine wait condition");
                        Finish(r);
                        // Continues the for loop, since the routine has just ended and must not be
                        // stepped.
                        continue;
                    }
                    break;
                default:
                    // End-of-frame waits belong to the other pass, and waits on a routine are
                    // ended by Finish.
                    continue;
            }
            if (ready)
            {
                // Cleared before the step, because the step may store a new condition.
                r.Condition = null;
                Step(r);
            }
        }
        Compact();
    }

    /// <summary>Resumes routines that yielded <see cref="WaitForEndOfFrame"/>.</summary>
    public void ResumeEndOfFramePhase()
    {
        int frame = _runtime.Time.FrameCount;
        _inEndOfFramePass = true;
        try
        {
            int count = _running.Count;
            for (int i = 0; i < count; i++)
            {
                var r = _running[i];
                if (r.IsRunning && r.Wait == WaitKind.EndOfFrame && frame >= r.ResumeFrame)
                {
                    Step(r);
                }
            }
        }
        finally
        {
            _inEndOfFramePass = false;
        }
        Compact();
    }

    /// <summary>Ends a routine (finished or stopped) and lets routines that wait for it go on at once.</summary>
    public void Finish(Routine routine)
    {
        if (!routine.IsRunning)
        {
            return;
        }
        // IsRunning turns false before any callback or waiter runs, so a nested Finish for the
        // same routine returns at the check above.
        routine.MarkFinished();
        routine.Owner?.ForgetRoutine(routine);
        _needsCompaction = true;
        var waiters = routine.TakeWaiters();
        if (waiters is null)
        {
            return;
        }
        foreach (var w in waiters)
        {
            // A waiter may have been stopped since it registered, so its present wait is checked
            // before it is stepped.
            if (w.IsRunning && w.Wait == WaitKind.Routine && w.WaitingOn == routine)
            {
                w.WaitingOn = null;
                Step(w);
            }
        }
    }

    public void StopAll()
    {
        // Iterates over a copy because finishing a routine can step its waiters, and those may
        // start routines that grow the list.
        foreach (var r in _running.ToArray())
        {
            Finish(r);
        }
        _running.Clear();
    }

    /// <summary>
    /// Advances the innermost iterator until the routine waits or ends. Iterators that finish,
    /// nested ones and routines already over cost no frame, as the loop goes straight on.
    /// </summary>
    private void Step(Routine r)
    {
        int frame = _runtime.Time.FrameCount;
        while (r.IsRunning)
        {
            var top = r.Stack.Peek();
            bool more;
            r.Executing = true;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                // Reset before Finish so that MarkFinished disposes the stack. The exception ends
                // the whole routine: outer iterators do not get to catch what a nested one throws.
                r.Executing = false;
                r.Owner?.ReportException(e, "routine");
                Finish(r);
                return;
            }
            r.Executing = false;
            if (!r.IsRunning)
            {
                // Stopped from inside its own step: clean up now that the body is no longer running.
                r.DisposeStack();
                return;
            }
            if (!more)
            {
                r.Stack.Pop();
                (top as IDisposable)?.Dispose();
                if (r.Stack.Count == 0)
                {
                    Finish(r);
                    return;
                }
                // The nested iterator is done, so the one that yielded it continues within the
                // same step.
                continue;
            }
            switch (top.Current)
            {
                case null:
                    r.Wait = WaitKind.NextFrame;
                    r.ResumeFrame = frame + 1;
                    return;
                case WaitForEndOfFrame:
                    r.Wait = WaitKind.EndOfFrame;
                    // A yield in frame 7 before the end-of-frame pass resumes in frame 7; one made
                    // during the pass waits for frame 8. Otherwise a waiter stepped by Finish
                    // could be reached again later in the same pass.
                    r.ResumeFrame = _inEndOfFramePass ? frame + 1 : frame;
                    return;
                case WaitForSeconds s:
                    r.Wait = WaitKind.ScaledSeconds;
                    // At time 2.0 a wait of 0.5 ends at 2.5. Even a wait of 0 lasts until the next
                    // frame, because of ResumeFrame.
                    r.WaitUntilTime = _runtime.Time.TimeSinceStart + s.Seconds;
                    r.ResumeFrame = frame + 1;
                    return;
                case WaitForSecondsRealtime s:
                    r.Wait = WaitKind.RealSeconds;
                    r.WaitUntilTime = _runtime.Time.RealtimeSinceStartup + s.Seconds;
                    r.ResumeFrame = frame + 1;
                    return;
                // Tested before IEnumerator, so an object that is both counts as a condition.
                case IWaitCondition c:
                    r.Wait = WaitKind.Condition;
                    r.Condition = c;
                    r.ResumeFrame = frame + 1;
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                case Routine other:
                    if (!other.IsRunning)
                    {
                        continue;
                    }
                    r.Wait = WaitKind.Routine;
                    r.WaitingOn = other;
                    other.AddWaiter(r);
                    return;
                default:
                    Log.WarningOnce("routine-yield:" + top.Current.GetType().FullName, "Routines",
                        $"A routine yielded {top.Current.GetType().Name}, which is not a wait; it resumes next frame.", r.Owner);
                    r.Wait = WaitKind.NextFrame;
                    r.ResumeFrame = frame + 1;
                    return;
            }
        }
    }

    /// <summary>
    /// Called only after a pass has left its loop, since removal shifts the indexes; RemoveAll
    /// keeps the start order.
    /// </summary>
    private void Compact()
    {
        if (!_needsCompaction)
        {
            return;
        }
        _needsCompaction = false;
        _running.RemoveAll(static r => !r.IsRunning);
    }
}
