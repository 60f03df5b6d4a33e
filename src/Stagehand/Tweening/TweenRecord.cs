using Stagehand.Animation;
using Stagehand.Diagnostics;

namespace Stagehand.Tweening;

/// <summary>
/// The plain data of one tween or sequence, advanced by the <see cref="TweenSystem"/> and reused once the tween is
/// over. Time is one number, the position: seconds since the tween was created (its delay included), or since its
/// place in a sequence. Everything else (the loop, the progress in it, the eased value) follows from it.
/// </summary>
internal abstract class TweenRecord
{
    protected const string LogCategory = "Tweening";

    /// <summary>Frame times are sums of floats; a tween this close to its end (or its start) is there.</summary>
    private const float TimeTolerance = 1e-5f;

    /// <summary>Changes when the tween ends and when the record is handed out again, so old handles go stale.</summary>
    public int Version;
    public TweenSystem Owner = null!;
    public SequenceTween? Parent;
    public object? Target;
    public float Delay;
    public float Duration;
    /// <summary>Passes to play; -1 for ever.</summary>
    public int Loops = 1;
    public LoopType LoopType;
    public Ease Ease;
    public float Overshoot = float.NaN;
    public float Period;
    public AnimationCurve? EaseCurve;
    public bool Unscaled;
    public Action? OnStart;
    public Action? OnUpdate;
    public Action? OnStepComplete;
    public Action? OnComplete;
    public Action? OnKill;
    public float Position;
    public bool Started;
    public bool Completed;
    public bool Killed;
    public bool Paused;
    public int CreatedFrame;
    public int CompletedLoops;

    /// <summary>Delay plus every pass; infinite for endless loops.</summary>
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Loops;

    /// <summary>The pass the position is in.</summary>
    public int CurrentLoop => Duration > 0f && Position > Delay ? (int)Math.Min((Position - Delay) / Duration, int.MaxValue - 1) : 0;

    /// <summary>Reads the start values from the target, when the tween first starts (after its delay).</summary>
    protected abstract void Startup();

    /// <summary>Shows the tween at an eased progress of a pass.</summary>
    protected abstract void Apply(float eased, int loop, bool backwards);

    /// <summary>Fixes what may no longer change once the tween runs (a sequence's contents and length).</summary>
    public virtual void Lock()
    {
    }

    /// <summary>Back to the start values for another pass of the sequence holding it.</summary>
    public virtual void Rewind()
    {
        if (Started && !Killed)
        {
            ApplySafely(EaseAt(0f), 0, false);
        }
        Position = 0f;
        Completed = false;
        CompletedLoops = 0;
    }

    public float EaseAt(float t) => EaseCurve is not null ? EaseCurve.Evaluate(t) : Easing.Evaluate(Ease, t, Overshoot, Period);

    /// <summary>Moves the tween to a position: starts it, shows it, and runs its callbacks as it passes them.</summary>
    public void Goto(float position)
    {
        Position = position;
        if (Killed)
        {
            return;
        }
        if (!Started)
        {
            if (position + TimeTolerance < Delay)
            {
                return;
            }
            Started = true;
            Lock();
            try
            {
                Startup();
            }
            catch (Exception e)
            {
                Fail(e, "starting");
                return;
            }
            Invoke(OnStart);
            if (Killed)
            {
                return;
            }
        }
        float local = Math.Max(0f, position - Delay);
        bool finished = Loops >= 0 && local + TimeTolerance >= Duration * Loops;
        int loop;
        float t;
        if (finished)
        {
            loop = Math.Max(0, Loops - 1);
            t = 1f;
        }
        else if (Duration <= 0f)
        {
            loop = 0;
            t = 1f;
        }
        else
        {
            loop = (int)Math.Min(local / Duration, int.MaxValue - 1);
            t = (local - loop * Duration) / Duration;
        }
        bool backwards = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        if (!ApplySafely(EaseAt(backwards ? 1f - t : t), loop, backwards))
        {
            return;
        }
        int passesDone = finished ? Loops : loop;
        while (CompletedLoops < passesDone && !Killed)
        {
            CompletedLoops++;
            Invoke(OnStepComplete);
        }
        Invoke(OnUpdate);
        if (finished && !Completed && !Killed)
        {
            Completed = true;
            Invoke(OnComplete);
        }
    }

    /// <summary>Jumps to the end (of the current pass, for endless loops) and runs the completion.</summary>
    public void CompleteNow()
    {
        if (Killed || Completed)
        {
            return;
        }
        if (Loops < 0)
        {
            Loops = CurrentLoop + 1;
        }
        Lock();
        Goto(FullDuration);
    }

    /// <summary>Ends the tween: its handles go stale; with <paramref name="complete"/> it first jumps to its end.</summary>
    public void Kill(bool complete)
    {
        if (Killed)
        {
            return;
        }
        if (complete)
        {
            CompleteNow();
            if (Killed)
            {
                return;
            }
        }
        Killed = true;
        Version++;
        Invoke(OnKill);
    }

    /// <summary>Ends the tween without any callback (its target is gone, or it failed).</summary>
    public void KillQuietly()
    {
        if (!Killed)
        {
            Killed = true;
            Version++;
        }
    }

    protected bool ApplySafely(float eased, int loop, bool backwards)
    {
        try
        {
            Apply(eased, loop, backwards);
            return !Killed;
        }
        catch (Exception e)
        {
            Fail(e, "updating");
            return false;
        }
    }

    protected void Invoke(Action? callback)
    {
        if (callback is null)
        {
            return;
        }
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Log.Error(LogCategory, $"A tween callback threw: {e}", Target as Core.Object);
        }
    }

    private void Fail(Exception e, string doing)
    {
        Log.Error(LogCategory, $"A tween failed while {doing} and was stopped: {e}", Target as Core.Object);
        KillQuietly();
    }

    /// <summary>Clears everything for reuse; the version moves on so no old handle matches.</summary>
    public virtual void Reset()
    {
        Version++;
        Parent = null;
        Target = null;
        Delay = 0f;
        Duration = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        Ease = Ease.Unset;
        Overshoot = float.NaN;
        Period = 0f;
        EaseCurve = null;
        Unscaled = false;
        OnStart = null;
        OnUpdate = null;
        OnStepComplete = null;
        OnComplete = null;
        OnKill = null;
        Position = 0f;
        Started = false;
        Completed = false;
        Killed = false;
        Paused = false;
        CreatedFrame = 0;
        CompletedLoops = 0;
    }
}
