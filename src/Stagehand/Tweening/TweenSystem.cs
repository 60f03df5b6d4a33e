using System.Numerics;
using Stagehand.Core;
using Stagehand.Diagnostics;
using Stagehand.Mathematics;

namespace Stagehand.Tweening;

/// <summary>
/// Every tween of a runtime: makes them from reused records, advances them once a frame (frame step 8, after the
/// animators), and ends them. A tween made during a frame first moves in the next one, as a wait started then
/// would. A tween whose target object is destroyed stops quietly, without its callbacks.
/// <para>
/// Records are kept for reuse, so a steady frame allocates nothing. <see cref="SetCapacity"/> sets how many are
/// prepared; more can be alive at once (the pool grows), with one warning per kind so the capacity can be raised.
/// </para>
/// </summary>
public sealed class TweenSystem
{
    public const int DefaultTweenCapacity = 200;
    public const int DefaultSequenceCapacity = 50;
    private const string LogCategory = "Tweening";

    private readonly Runtime _runtime;
    private readonly Stack<ValueTween> _freeTweens = new();
    private readonly Stack<SequenceTween> _freeSequences = new();
    private readonly List<TweenRecord> _active = [];
    private readonly List<TweenRecord> _joining = [];
    private int _liveTweens;
    private int _liveSequences;
    private bool _warnedTweens;
    private bool _warnedSequences;

    internal TweenSystem(Runtime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>The ease of tweens that are not given one (sequences are linear unless given one).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    public int TweenCapacity { get; private set; } = DefaultTweenCapacity;

    public int SequenceCapacity { get; private set; } = DefaultSequenceCapacity;

    /// <summary>Tweens and sequences that are neither over nor inside a sequence.</summary>
    public int ActiveCount
    {
        get
        {
            int count = 0;
            foreach (var r in _active)
            {
                count += r.Killed ? 0 : 1;
            }
            foreach (var r in _joining)
            {
                count += r.Killed || r.Parent is not null ? 0 : 1;
            }
            return count;
        }
    }

    /// <summary>Shake directions come from here; seeded, so a run can be replayed.</summary>
    internal Random Random { get; } = new(0x5EED);

    /// <summary>Prepares records for this many tweens and sequences alive at once.</summary>
    public void SetCapacity(int tweens, int sequences)
    {
        TweenCapacity = Math.Max(1, tweens);
        SequenceCapacity = Math.Max(1, sequences);
        _warnedTweens = _warnedSequences = false;
        while (_freeTweens.Count + _liveTweens < TweenCapacity)
        {
            _freeTweens.Push(new ValueTween());
        }
        while (_freeSequences.Count + _liveSequences < SequenceCapacity)
        {
            _freeSequences.Push(new SequenceTween());
        }
    }

    public Tween To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Custom(TweenValueKind.Float, getter, setter, new Vector4(endValue, 0f, 0f, 0f), duration);

    public Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Custom(TweenValueKind.Vector2, getter, setter, new Vector4(endValue, 0f, 0f), duration);

    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Custom(TweenValueKind.Vector3, getter, setter, new Vector4(endValue, 0f), duration);

    public Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Custom(TweenValueKind.Color, getter, setter, endValue.ToVector4(), duration);

    /// <summary>A value from <paramref name="from"/> to <paramref name="to"/> handed to <paramref name="onValue"/> each frame.</summary>
    public Tween Float(float from, float to, float duration, Action<float> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        var t = NewTween(duration);
        t.Property = TweenProperty.None;
        t.Kind = TweenValueKind.Float;
        t.Setter = onValue;
        t.HasStart = true;
        t.Start = new Vector4(from, 0f, 0f, 0f);
        t.End = new Vector4(to, 0f, 0f, 0f);
        return new Tween(t);
    }

    /// <summary>Calls <paramref name="callback"/> after <paramref name="seconds"/> (of real time when <paramref name="unscaled"/>).</summary>
    public Tween Delay(float seconds, Action callback, bool unscaled = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var t = NewTween(seconds);
        t.Ease = Ease.Linear;
        t.Unscaled = unscaled;
        t.OnComplete = callback;
        return new Tween(t);
    }

    public Sequence Sequence()
    {
        var s = Rent(_freeSequences, ref _liveSequences, SequenceCapacity, ref _warnedSequences, "sequences");
        s.Ease = Ease.Linear;
        Join(s);
        return new Sequence(s);
    }

    /// <summary>Ends every tween (not those inside sequences on their own: their sequences end with them).</summary>
    public int KillAll(bool complete = false)
    {
        int killed = KillWhere(_active, null, complete) + KillWhere(_joining, null, complete);
        return killed;
    }

    /// <summary>
    /// Ends the tweens of <paramref name="target"/>: those made for it (a transform's tweens are its own), or given it
    /// with SetTarget. For a game object, the tweens of its components too. Tweens inside sequences are included.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return KillWhere(_active, target, complete) + KillWhere(_joining, target, complete);
    }

    public bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        foreach (var list in (ReadOnlySpan<List<TweenRecord>>)[_active, _joining])
        {
            foreach (var r in list)
            {
                if (!r.Killed && (Matches(r, target) || r is SequenceTween s && HoldsTargetOf(s, target)))
                {
                    return true;
                }
            }
        }
        return false;
    }

    internal ValueTween NewTween(float duration)
    {
        var t = Rent(_freeTweens, ref _liveTweens, TweenCapacity, ref _warnedTweens, "tweens");
        t.Duration = Math.Max(0f, duration);
        t.Ease = DefaultEase;
        Join(t);
        return t;
    }

    private static T Rent<T>(Stack<T> free, ref int live, int capacity, ref bool warned, string kind) where T : TweenRecord, new()
    {
        var record = free.Count > 0 ? free.Pop() : new T();
        if (++live > capacity && !warned)
        {
            warned = true;
            Log.Warning(LogCategory, $"More than {capacity} {kind} are alive at once; more are made as needed. Raise the capacity with Tweens.Init to keep the pool steady.");
        }
        return record;
    }

    private Tween Custom(TweenValueKind kind, Delegate getter, Delegate setter, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = NewTween(duration);
        t.Property = TweenProperty.Custom;
        t.Kind = kind;
        t.Getter = getter;
        t.Setter = setter;
        t.End = end;
        return new Tween(t);
    }

    internal ValueTween NewTransformTween(Transform target, TweenProperty property, TweenValueKind kind, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var t = NewTween(duration);
        t.Target = target;
        t.Property = property;
        t.Kind = kind;
        return t;
    }

    /// <summary>Frame step 8: every tween moves by its frame time (scaled, or real for unscaled ones).</summary>
    internal void Advance()
    {
        foreach (var r in _joining)
        {
            if (r.Parent is not null)
            {
                continue;
            }
            if (r.Killed)
            {
                Retire(r);
            }
            else
            {
                _active.Add(r);
            }
        }
        _joining.Clear();

        var time = _runtime.Time;
        int frame = time.FrameCount;
        bool anyOver = false;
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _active[i];
            if (r.Killed)
            {
                anyOver = true;
                continue;
            }
            if (r.Paused || r.CreatedFrame >= frame)
            {
                continue;
            }
            if (r.Target is Core.Object { IsDestroyed: true })
            {
                r.KillQuietly();
                anyOver = true;
                continue;
            }
            r.Goto(r.Position + (r.Unscaled ? time.UnscaledDeltaTime : time.DeltaTime));
            if (r.Completed && !r.Killed)
            {
                r.Kill(complete: false);
            }
            anyOver |= r.Killed;
        }

        if (anyOver)
        {
            int write = 0;
            for (int read = 0; read < _active.Count; read++)
            {
                var r = _active[read];
                if (r.Killed)
                {
                    Retire(r);
                }
                else
                {
                    _active[write++] = r;
                }
            }
            _active.RemoveRange(write, _active.Count - write);
        }
    }

    private void Join(TweenRecord r)
    {
        r.Owner = this;
        r.CreatedFrame = _runtime.Time.FrameCount;
        _joining.Add(r);
    }

    private void Retire(TweenRecord r)
    {
        if (r is SequenceTween s)
        {
            foreach (var entry in s.Entries)
            {
                if (entry.Tween is { } child)
                {
                    child.KillQuietly();
                    Retire(child);
                }
            }
            s.Reset();
            _liveSequences--;
            _freeSequences.Push(s);
        }
        else if (r is ValueTween t)
        {
            t.Reset();
            _liveTweens--;
            _freeTweens.Push(t);
        }
    }

    private static int KillWhere(List<TweenRecord> list, object? target, bool complete)
    {
        int killed = 0;
        // Callbacks run by a completing kill may add tweens; those are not part of this call.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var r = list[i];
            if (r.Killed || r.Parent is not null)
            {
                continue;
            }
            if (target is null || Matches(r, target))
            {
                r.Kill(complete);
                killed++;
            }
            else if (r is SequenceTween s)
            {
                killed += KillInside(s, target, complete);
            }
        }
        return killed;
    }

    private static int KillInside(SequenceTween sequence, object target, bool complete)
    {
        int killed = 0;
        foreach (var entry in sequence.Entries)
        {
            if (entry.Tween is not { Killed: false } child)
            {
                continue;
            }
            if (Matches(child, target))
            {
                child.Kill(complete);
                killed++;
            }
            else if (child is SequenceTween inner)
            {
                killed += KillInside(inner, target, complete);
            }
        }
        return killed;
    }

    private static bool HoldsTargetOf(SequenceTween sequence, object target)
    {
        foreach (var entry in sequence.Entries)
        {
            if (entry.Tween is { Killed: false } child && (Matches(child, target) || child is SequenceTween inner && HoldsTargetOf(inner, target)))
            {
                return true;
            }
        }
        return false;
    }

    private static bool Matches(TweenRecord r, object target) =>
        ReferenceEquals(r.Target, target) || target is GameObject go && r.Target is Component c && !c.IsDestroyed && c.GameObject == go;
}
