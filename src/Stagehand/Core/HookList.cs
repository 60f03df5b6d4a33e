namespace Stagehand.Core;

/// <summary>
/// The behaviours that receive one per-frame hook, in creation order. Additions and removals made during a frame
/// are committed at the frame boundary, never while the list is walked.
/// </summary>
internal sealed class HookList(HookKind kind)
{
    private readonly List<Behaviour> _items = [];
    private readonly List<Behaviour> _pending = [];
    private bool _hasRemovals;

    public void Add(Behaviour behaviour)
    {
        if ((behaviour.ListMembership & kind) != 0)
        {
            return;
        }
        behaviour.ListMembership |= kind;
        _pending.Add(behaviour);
    }

    /// <summary>Notes that a member may have left; it is dropped at the next commit if it is still inactive.</summary>
    public void NoteRemoval() => _hasRemovals = true;

    public void Commit()
    {
        if (_hasRemovals)
        {
            _hasRemovals = false;
            int write = 0;
            for (int read = 0; read < _items.Count; read++)
            {
                var b = _items[read];
                if (b.EnabledActive && !b.IsDestroyed)
                {
                    _items[write++] = b;
                }
                else
                {
                    b.ListMembership &= ~kind;
                }
            }
            _items.RemoveRange(write, _items.Count - write);
        }
        if (_pending.Count == 0)
        {
            return;
        }
        foreach (var b in _pending)
        {
            if (!b.EnabledActive || b.IsDestroyed)
            {
                b.ListMembership &= ~kind;
                continue;
            }
            // Usually newer than everything listed; otherwise insert where creation order puts it.
            int index = _items.Count;
            while (index > 0 && _items[index - 1].InstanceId > b.InstanceId)
            {
                index--;
            }
            _items.Insert(index, b);
        }
        _pending.Clear();
    }

    public void Invoke()
    {
        // New members wait for the next commit, so the count is fixed for this walk.
        int count = _items.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _items[i];
            if (b.EnabledActive && !b.IsDestroyed)
            {
                b.Guard(kind);
            }
        }
    }
}
