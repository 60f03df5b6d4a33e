namespace Stagehand.Tweening;

/// <summary>
/// A handle to a sequence: tweens and callbacks on one timeline. <see cref="Append"/> puts a tween after
/// everything so far, <see cref="Join"/> alongside the latest one, <see cref="Insert"/> at a time. Fill it in the
/// frame it is made; its contents are fixed once it starts. A sequence is linear unless given an ease. It converts
/// to a <see cref="Tween"/> for everything else (loops, callbacks, kill).
/// </summary>
public readonly struct Sequence : IEquatable<Sequence>
{
    private readonly Tween _tween;

    internal Sequence(SequenceTween record)
    {
        _tween = new Tween(record);
    }

    public bool IsActive => _tween.IsActive;

    /// <summary>Seconds of one pass as filled in so far.</summary>
    public float Duration => Record is { } s ? s.IsLocked ? s.Duration : s.Cursor : 0f;

    public Tween AsTween => _tween;

    private SequenceTween? Record => _tween.Record as SequenceTween;

    public static implicit operator Tween(Sequence sequence) => sequence._tween;

    public Sequence Append(Tween tween)
    {
        if (Record is { } s && tween.Record is { } t)
        {
            s.TryAdd(s.Cursor, t, nameof(Append));
        }
        return this;
    }

    public Sequence Join(Tween tween)
    {
        if (Record is { } s && tween.Record is { } t)
        {
            s.TryAdd(s.LastStart, t, nameof(Join));
        }
        return this;
    }

    public Sequence Insert(float atPosition, Tween tween)
    {
        if (Record is { } s && tween.Record is { } t)
        {
            s.TryAdd(Math.Max(0f, atPosition), t, nameof(Insert));
        }
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        Record?.AppendInterval(seconds);
        return this;
    }

    /// <summary>Moves everything so far later by <paramref name="seconds"/>.</summary>
    public Sequence PrependInterval(float seconds)
    {
        Record?.PrependInterval(seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (Record is { } s)
        {
            s.AddCallback(s.Cursor, callback, nameof(AppendCallback));
        }
        return this;
    }

    public Sequence InsertCallback(float atPosition, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Record?.AddCallback(Math.Max(0f, atPosition), callback, nameof(InsertCallback));
        return this;
    }

    public Sequence SetEase(Ease ease)
    {
        _tween.SetEase(ease);
        return this;
    }

    public Sequence SetDelay(float seconds)
    {
        _tween.SetDelay(seconds);
        return this;
    }

    public Sequence SetUpdate(bool unscaled)
    {
        _tween.SetUpdate(unscaled);
        return this;
    }

    public Sequence SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        _tween.SetLoops(loops, loopType);
        return this;
    }

    public Sequence SetTarget(object? target)
    {
        _tween.SetTarget(target);
        return this;
    }

    public Sequence OnComplete(Action callback)
    {
        _tween.OnComplete(callback);
        return this;
    }

    public Sequence OnUpdate(Action callback)
    {
        _tween.OnUpdate(callback);
        return this;
    }

    public void Kill(bool complete = false) => _tween.Kill(complete);

    public void Complete() => _tween.Complete();

    public bool Equals(Sequence other) => _tween.Equals(other._tween);

    public override bool Equals(object? obj) => obj is Sequence other && Equals(other);

    public override int GetHashCode() => _tween.GetHashCode();

    public static bool operator ==(Sequence left, Sequence right) => left.Equals(right);

    public static bool operator !=(Sequence left, Sequence right) => !left.Equals(right);
}
