/*
 * Plays child tweens and callbacks along one timeline measured in seconds. While unlocked, entries
 * are placed using _cursor and _lastStart; Lock then sorts them, locks the children and sets
 * Duration, which Apply needs to turn eased progress into a local time. ApplyLocal moves from
 * _previousLocal to that time, running the callbacks it crosses and sending each child to its own
 * position. A callback may kill the sequence, so Killed is checked again along the way.
 */
using Stagehand.Diagnostics;

namespace Stagehand.Tweening;

/// <summary>
/// Tweens and callbacks on one timeline. The sequence owns the tweens put in it: they leave the system's list and
/// move only when the sequence moves, each starting (reading its start values) when the timeline reaches it.
/// Its contents are fixed once it starts.
/// </summary>
internal sealed class SequenceTween : TweenRecord
{
    private readonly List<SequenceEntry> _entries = [];
    private float _cursor;
    private float _lastStart;
    private bool _locked;
    private float _previousLocal;
    /// <summary>
    /// True until the first move of a pass, so a callback placed exactly at the pass's start still
    /// counts as crossed.
    /// </summary>
    private bool _passStart;
    private int _lastLoop;
    private bool _lastBackwards;

    public IReadOnlyList<SequenceEntry> Entries => _entries;

    public bool IsLocked => _locked;

    public bool TryAdd(float at, TweenRecord tween, string operation)
    {
        if (!CanChange(operation))
        {
            return false;
        }
        string? problem = tween == this || Contains(tween, this) ? "a sequence cannot hold itself"
            : tween.Parent is not null ? "the tween is already in a sequence"
            : tween.Started ? "the tween has already started; put tweens in a sequence in the frame they are made"
            : null;
        if (problem is not null)
        {
            Log.Warning(LogCategory, $"{operation}: {problem}.");
            return false;
        }
        tween.Parent = this;
        _entries.Add(new SequenceEntry(at, tween, null));
        _lastStart = at;
        // The end only moves later: with _cursor at 2, a 3-second tween joined at 0 moves it to 3,
        // while a 1-second one leaves it at 2.
        _cursor = Math.Max(_cursor, at + SpanOf(tween));
        return true;
    }

    public void AddCallback(float at, Action callback, string operation)
    {
        if (CanChange(operation))
        {
            _entries.Add(new SequenceEntry(at, null, callback));
            _lastStart = at;
            _cursor = Math.Max(_cursor, at);
        }
    }

    /// <summary>Where Append puts the next entry: the end of everything so far.</summary>
    public float Cursor => _cursor;

    /// <summary>Where Join puts the next entry: the start of the latest one.</summary>
    public float LastStart => _lastStart;

    public void AppendInterval(float seconds)
    {
        if (CanChange(nameof(AppendInterval)))
        {
            // _lastStart stays put, so a Join after the interval still lines up with the latest
            // entry.
            _cursor += Math.Max(0f, seconds);
        }
    }

    public void PrependInterval(float seconds)
    {
        if (!CanChange(nameof(PrependInterval)))
        {
            return;
        }
        seconds = Math.Max(0f, seconds);
        for (int i = 0; i < _entries.Count; i++)
        {
            _entries[i] = _entries[i] with { At = _entries[i].At + seconds };
        }
        _cursor += seconds;
        _lastStart += seconds;
    }

    public override void Lock()
    {
        if (_locked)
        {
            return;
        }
        _locked = true;
        // Stable insertion sort by time: entries at the same time keep the order they were added in.
        for (int i = 1; i < _entries.Count; i++)
        {
            var entry = _entries[i];
            int j = i - 1;
            while (j >= 0 && _entries[j].At > entry.At)
            {
                _entries[j + 1] = _entries[j];
                j--;
            }
            _entries[j + 1] = entry;
        }
        // Starting from _cursor keeps a trailing interval in the length, though no entry marks it.
        float end = _cursor;
        foreach (var entry in _entries)
        {
            if (entry.Tween is { } tween)
            {
                if (tween.Loops < 0)
                {
                    Log.Warning(LogCategory, "A tween that loops for ever cannot end inside a sequence; it plays one pass there.");
                    tween.Loops = 1;
                }
                // Must come before FullDuration is read: a nested sequence sets its Duration only
                // in its own Lock.
                tween.Lock();
                end = Math.Max(end, entry.At + tween.FullDuration);
            }
            else
            {
                end = Math.Max(end, entry.At);
            }
        }
        Duration = end;
    }

    protected override void Startup()
    {
        _previousLocal = 0f;
        _passStart = true;
        _lastLoop = 0;
        _lastBackwards = false;
    }

    protected override void Apply(float eased, int loop, bool backwards)
    {
        // Back and elastic eases swing past 0..1: with a Duration of 2, an eased 1.1 gives 2.2 and
        // is held at 2.
        float local = Math.Clamp(eased * Duration, 0f, Duration);
        if (loop != _lastLoop)
        {
            // Finish the pass that ended, then begin the new one from its own start.
            ApplyLocal(_lastBackwards ? 0f : Duration, !_lastBackwards);
            if (Killed)
            {
                return;
            }
            // Going from 1.9 in one pass to 0.1 in the next, with Duration 2, has by now run the
            // callbacks after 1.9 up to 2; restarting makes those from 0 to 0.1 due as well.
            if (LoopType == LoopType.Restart)
            {
                RewindEntries();
                _previousLocal = 0f;
                _passStart = true;
            }
            _lastLoop = loop;
            _lastBackwards = backwards;
        }
        ApplyLocal(local, !backwards);
    }

    public override void Rewind()
    {
        RewindEntries();
        _previousLocal = 0f;
        _passStart = true;
        _lastLoop = 0;
        _lastBackwards = false;
        Position = 0f;
        Completed = false;
        CompletedLoops = 0;
    }

    public override void Reset()
    {
        base.Reset();
        _entries.Clear();
        _cursor = _lastStart = _previousLocal = 0f;
        _locked = _passStart = _lastBackwards = false;
        _lastLoop = 0;
    }

    private void ApplyLocal(float local, bool forward)
    {
        float previous = _previousLocal;
        bool inclusive = _passStart;
        _passStart = false;
        _previousLocal = local;
        int count = _entries.Count;
        for (int k = 0; k < count; k++)
        {
            var entry = _entries[forward ? k : count - 1 - k];
            if (entry.Callback is { } callback)
            {
                // A forward move includes its end, but its start only when it opens a pass, so
                // successive moves do not repeat a callback: 0.5 to 1 runs one at 1, and 1 to 1.5
                // does not run it again.
                bool crossed = forward
                    ? (entry.At > previous || (inclusive && entry.At == previous)) && entry.At <= local
                    : entry.At < previous && entry.At >= local;
                if (crossed)
                {
                    Invoke(callback);
                    if (Killed)
                    {
                        return;
                    }
                }
                continue;
            }
            var tween = entry.Tween!;
            if (tween.Killed)
            {
                continue;
            }
            if (tween.Target is Core.Object { IsDestroyed: true })
            {
                tween.KillQuietly();
                continue;
            }
            // With At 1 and FullDuration 2, local 0.5 gives -0.5: an unstarted child is skipped so
            // it does not read its start values early, while a started one is held at 0. Local 4
            // gives 3, held at 2, so a long frame still brings the child to its end.
            float position = local - entry.At;
            if (position < 0f && !tween.Started)
            {
                continue;
            }
            tween.Goto(Math.Clamp(position, 0f, tween.FullDuration));
            if (Killed)
            {
                return;
            }
        }
    }

    private void RewindEntries()
    {
        for (int k = _entries.Count - 1; k >= 0; k--)
        {
            _entries[k].Tween?.Rewind();
        }
    }

    private bool CanChange(string operation)
    {
        if (!_locked && !Killed)
        {
            return true;
        }
        Log.Warning(LogCategory, $"{operation}: the sequence has already started (or ended); its contents are fixed.");
        return false;
    }

    /// <summary>
    /// An endless tween is measured as its delay plus one pass, matching the single loop Lock
    /// leaves it with.
    /// </summary>
    private static float SpanOf(TweenRecord tween) => tween.Loops < 0 ? tween.Delay + tween.Duration : tween.FullDuration;

    /// <summary>
    /// Walks up the sequence's parents; meeting the tween there means adding it would close a ring.
    /// The walk starts above the sequence, hence TryAdd's separate test for the sequence itself.
    /// </summary>
    private static bool Contains(TweenRecord tween, SequenceTween sequence)
    {
        for (var p = sequence.Parent; p is not null; p = p.Parent)
        {
            if (p == tween)
            {
                return true;
            }
        }
        return false;
    }
}
