using System.Collections;

namespace Stagehand.Routines;

/// <summary>
/// A handle to work that runs across frames on a behaviour. The body is an iterator; what it yields says how long to wait:
/// <c>null</c> (the next frame), <see cref="WaitForEndOfFrame"/>, <see cref="WaitForSeconds"/> (scaled time),
/// <see cref="WaitForSecondsRealtime"/>, <see cref="WaitUntil"/>/<see cref="WaitWhile"/> or any <see cref="IWaitCondition"/>,
/// another iterator (run nested, its first step at once) or another <see cref="Routine"/> (wait for it to finish).
/// </summary>
public sealed class Routine
{
    /// <summary>A handle that is already over, returned when a routine cannot start.</summary>
    public static readonly Routine Finished = new();

    private readonly Stack<IEnumerator> _stack = new();
    private readonly RoutineScheduler? _scheduler;
    private List<Routine>? _waiters;

    private Routine()
    {
        Owner = null;
        IsRunning = false;
    }

    internal Routine(IRoutineOwner owner, IEnumerator body, RoutineScheduler scheduler)
    {
        Owner = owner;
        _scheduler = scheduler;
        _stack.Push(body);
        IsRunning = true;
    }

    /// <summary>The behaviour it runs on (null for <see cref="Finished"/>).</summary>
    internal IRoutineOwner? Owner { get; }

    public bool IsRunning { get; private set; }

    internal WaitKind Wait { get; set; }

    /// <summary>First frame in which the routine may resume.</summary>
    internal int ResumeFrame { get; set; }

    /// <summary>Scaled or real time at which a timed wait ends.</summary>
    internal double WaitUntilTime { get; set; }

    internal IWaitCondition? Condition { get; set; }

    internal Routine? WaitingOn { get; set; }

    internal Stack<IEnumerator> Stack => _stack;

    /// <summary>Stops the routine; routines waiting for it go on.</summary>
    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }
        _scheduler?.Finish(this);
    }

    /// <summary>True while the body's MoveNext runs, so a stop from inside defers the cleanup.</summary>
    internal bool Executing { get; set; }

    internal void MarkFinished()
    {
        IsRunning = false;
        Condition = null;
        WaitingOn = null;
        if (!Executing)
        {
            DisposeStack();
        }
    }

    internal void DisposeStack()
    {
        while (_stack.Count > 0)
        {
            if (_stack.Pop() is IDisposable d)
            {
                try
                {
                    d.Dispose();
                }
                catch (Exception e)
                {
                    Owner?.ReportException(e, "routine cleanup");
                }
            }
        }
    }

    internal void AddWaiter(Routine waiter) => (_waiters ??= []).Add(waiter);

    internal List<Routine>? TakeWaiters()
    {
        var w = _waiters;
        _waiters = null;
        return w;
    }
}
