using System.Numerics;

namespace Stagehand.Input;

/// <summary>
/// The devices as of this frame and the last: what is held, what went down or up this frame.
/// The frame loop hands it the host's snapshot once per frame.
/// </summary>
public sealed class InputState
{
    private DeviceSnapshot _current = new();
    private DeviceSnapshot _previous = new();

    public DeviceSnapshot Current => _current;

    public DeviceSnapshot Previous => _previous;

    public Vector2 MousePosition => _current.MousePosition;

    internal void Apply(DeviceSnapshot fromHost)
    {
        (_previous, _current) = (_current, _previous);
        fromHost.CopyTo(_current);
    }

    public bool GetKey(Key key) => _current.KeysDown.Contains(key);

    public bool GetKeyDown(Key key) => _current.KeysDown.Contains(key) && !_previous.KeysDown.Contains(key);

    public bool GetKeyUp(Key key) => !_current.KeysDown.Contains(key) && _previous.KeysDown.Contains(key);

    /// <summary>0 left, 1 right, 2 middle.</summary>
    public bool GetMouseButton(int button) => MouseButton(_current, button);

    public bool GetMouseButtonDown(int button) => MouseButton(_current, button) && !MouseButton(_previous, button);

    public bool GetMouseButtonUp(int button) => !MouseButton(_current, button) && MouseButton(_previous, button);

    private static bool MouseButton(DeviceSnapshot s, int button) => button switch
    {
        0 => s.MouseLeft,
        1 => s.MouseRight,
        2 => s.MouseMiddle,
        _ => false,
    };
}
