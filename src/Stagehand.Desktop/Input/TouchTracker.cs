using System.Numerics;
using Stagehand.Input;

namespace Stagehand.Desktop.Input;

/// <summary>One finger on a touch device as polled this frame, position in 0..1 of the window (origin top-left).</summary>
internal readonly record struct RawFinger(long Device, long Finger, float X, float Y);

/// <summary>
/// Turns the fingers polled each frame into <see cref="TouchContact"/>s: each finger keeps one small id for as long
/// as it touches (the lowest free one, so ids stay small), and a finger that lifted is reported once more as
/// released at its last position, so the game sees where the touch ended.
/// </summary>
internal sealed class TouchTracker
{
    private sealed class Track
    {
        public int Id;
        public Vector2 Position;
        public bool Seen;
    }

    private readonly Dictionary<(long Device, long Finger), Track> _tracks = [];
    private readonly List<(long, long)> _lifted = [];
    private readonly List<int> _freeIds = [];
    private int _nextId;

    /// <summary>Fingers down this frame (after <see cref="Update"/>).</summary>
    public int ActiveCount => _tracks.Count;

    /// <summary>Replaces <paramref name="contacts"/> with this frame's touches: every finger down, then every finger lifted since the last frame.</summary>
    public void Update(List<RawFinger> fingers, int surfaceWidth, int surfaceHeight, List<TouchContact> contacts)
    {
        contacts.Clear();
        foreach (var track in _tracks.Values)
        {
            track.Seen = false;
        }
        foreach (var finger in fingers)
        {
            var key = (finger.Device, finger.Finger);
            if (!_tracks.TryGetValue(key, out var track))
            {
                track = new Track { Id = TakeId() };
                _tracks.Add(key, track);
            }
            track.Seen = true;
            track.Position = ScreenPoints.FromNormalized(finger.X, finger.Y, surfaceWidth, surfaceHeight);
            contacts.Add(new TouchContact(track.Id, track.Position, Pressed: true));
        }
        _lifted.Clear();
        foreach (var (key, track) in _tracks)
        {
            if (!track.Seen)
            {
                _lifted.Add(key);
                contacts.Add(new TouchContact(track.Id, track.Position, Pressed: false));
            }
        }
        foreach (var key in _lifted)
        {
            _freeIds.Add(_tracks[key].Id);
            _tracks.Remove(key);
        }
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
