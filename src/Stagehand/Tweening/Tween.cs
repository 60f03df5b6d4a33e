using Stagehand.Animation;
using Stagehand.Diagnostics;

namespace Stagehand.Tweening;

/// <summary>
/// A handle to a tween (or a sequence). Settings return the handle, so they chain:
/// <c>transform.TweenScale(0f, 0.8f).SetDelay(0.4f).OnComplete(Hide)</c>. Once the tween is over (completed or
/// killed) the handle goes stale: <see cref="IsActive"/> is false and every call does nothing, so keeping a handle
/// in a field and killing it later is always safe. The default handle is no tween.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenRecord? _record;
    private readonly int _version;

    internal Tween(TweenRecord record)
    {
        _record = record;
        _version = record.Version;
    }

    /// <summary>The tween is still running (or waiting for its delay, or paused).</summary>
    public bool IsActive => _record is not null && _record.Version == _version && !_record.Killed;

    public bool IsPlaying => Record is { Paused: false };

    /// <summary>Its delay has passed and it has read its start values.</summary>
    public bool HasStarted => Record is { Started: true };

    /// <summary>Seconds of one pass (0 for a stale handle).</summary>
    public float Duration => Record?.Duration ?? 0f;

    public float Delay => Record?.Delay ?? 0f;

    /// <summary>Seconds played since the delay ended, loops included.</summary>
    public float Elapsed => Record is { } r ? Math.Max(0f, r.Position - r.Delay) : 0f;

    public object? Target => Record?.Target;

    internal TweenRecord? Record => IsActive ? _record : null;

    public Tween SetEase(Ease ease)
    {
        if (Record is { } r)
        {
            r.Ease = ease == Ease.Unset ? r.Owner.DefaultEase : ease;
            r.EaseCurve = null;
        }
        return this;
    }

    /// <param name="overshootOrAmplitude">How far back eases overshoot, or the amplitude of elastic ones.</param>
    /// <param name="period">The period of elastic eases (0 for the default).</param>
    public Tween SetEase(Ease ease, float overshootOrAmplitude, float period = 0f)
    {
        if (Record is { } r)
        {
            SetEase(ease);
            r.Overshoot = overshootOrAmplitude;
            r.Period = period;
        }
        return this;
    }

    /// <summary>Eases by a curve over 0..1 (the curve's value at the progress is the eased progress).</summary>
    public Tween SetEase(AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        if (Record is { } r)
        {
            r.EaseCurve = curve;
        }
        return this;
    }

    /// <summary>Waits this long before starting (and before reading its start values).</summary>
    public Tween SetDelay(float seconds)
    {
        if (Record is { } r)
        {
            if (r.Started)
            {
                Log.Warning("Tweening", "SetDelay on a tween that has already started does nothing.");
            }
            else
            {
                r.Delay = Math.Max(0f, seconds);
            }
        }
        return this;
    }

    /// <summary>Runs on real time when <paramref name="unscaled"/>, so a time scale of 0 does not hold it.</summary>
    public Tween SetUpdate(bool unscaled)
    {
        if (Record is { } r)
        {
            r.Unscaled = unscaled;
        }
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> passes (-1: for ever).</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (Record is { } r)
        {
            r.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            r.LoopType = loopType;
        }
        return this;
    }

    /// <summary>The object the tween belongs to, for <see cref="Tweens.Kill"/>; a destroyed target stops the tween quietly.</summary>
    public Tween SetTarget(object? target)
    {
        if (Record is { } r)
        {
            r.Target = target;
        }
        return this;
    }

    /// <summary>The end value is added to the start value instead of replacing it.</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (Record is ValueTween t && !t.Started)
        {
            t.Relative = relative;
        }
        return this;
    }

    public Tween Pause()
    {
        if (Record is { } r)
        {
            r.Paused = true;
        }
        return this;
    }

    public Tween Play()
    {
        if (Record is { } r)
        {
            r.Paused = false;
        }
        return this;
    }

    /// <summary>Called once, when the delay is over and the tween starts.</summary>
    public Tween OnStart(Action callback) => Set(callback, static (r, c) => r.OnStart = c);

    /// <summary>Called every frame the tween moves, after it has written its value.</summary>
    public Tween OnUpdate(Action callback) => Set(callback, static (r, c) => r.OnUpdate = c);

    /// <summary>Called at the end of every pass.</summary>
    public Tween OnStepComplete(Action callback) => Set(callback, static (r, c) => r.OnStepComplete = c);

    /// <summary>Called when the tween reaches its end, or is completed; never when it is killed without completing.</summary>
    public Tween OnComplete(Action callback) => Set(callback, static (r, c) => r.OnComplete = c);

    /// <summary>Called when the tween ends in any way but its target's destruction.</summary>
    public Tween OnKill(Action callback) => Set(callback, static (r, c) => r.OnKill = c);

    /// <summary>
    /// Ends the tween where it stands. With <paramref name="complete"/> it first jumps to its end value and runs
    /// its completion; without, the completion never runs.
    /// </summary>
    public void Kill(bool complete = false) => Record?.Kill(complete);

    /// <summary>Jumps to the end value and runs the completion (endless loops: the end of the current pass).</summary>
    public void Complete() => Record?.Kill(complete: true);

    public bool Equals(Tween other) => _record == other._record && _version == other._version;

    public override bool Equals(object? obj) => obj is Tween other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_record, _version);

    public static bool operator ==(Tween left, Tween right) => left.Equals(right);

    public static bool operator !=(Tween left, Tween right) => !left.Equals(right);

    private Tween Set(Action callback, Action<TweenRecord, Action> assign)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (Record is { } r)
        {
            assign(r, callback);
        }
        return this;
    }
}
