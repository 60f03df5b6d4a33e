namespace Stagehand.Desktop.Input;

/// <summary>
/// Gives each finger on a touch screen one small id for as long as it touches: the lowest free one, so ids stay
/// small. Fingers are told apart by their device and SDL's finger id.
/// </summary>
internal sealed class TouchTracker
{
    private readonly Dictionary<(long Device, long Finger), int> _ids = [];
    private readonly List<int> _freeIds = [];
    private int _nextId;

    /// <summary>Fingers down now.</summary>
    public int ActiveCount => _ids.Count;

    /// <summary>A finger touched; a finger already down keeps its id.</summary>
    public int Down(long device, long finger)
    {
        if (!_ids.TryGetValue((device, finger), out int id))
        {
            id = TakeId();
            _ids.Add((device, finger), id);
        }
        return id;
    }

    public bool TryFind(long device, long finger, out int id) => _ids.TryGetValue((device, finger), out id);

    /// <summary>A finger lifted: false when it was not down; its id is free again.</summary>
    public bool Up(long device, long finger, out int id)
    {
        if (!_ids.Remove((device, finger), out id))
        {
            return false;
        }
        _freeIds.Add(id);
        return true;
    }

    /// <summary>Forgets every finger (the window lost the input, and the fingers with it).</summary>
    public void Clear()
    {
        foreach (int id in _ids.Values)
        {
            _freeIds.Add(id);
        }
        _ids.Clear();
    }

    private int TakeId()
    {
        if (_freeIds.Count == 0)
        {
            return _nextId++;
        }
        int lowest = 0;
        for (int i = 1; i < _freeIds.Count; i++)
        {
            if (_freeIds[i] < _freeIds[lowest])
            {
                lowest = i;
            }
        }
        int id = _freeIds[lowest];
        _freeIds.RemoveAt(lowest);
        return id;
    }
}
