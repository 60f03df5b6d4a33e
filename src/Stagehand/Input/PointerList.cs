using System.Numerics;

namespace Stagehand.Input;

/// <summary>
/// Every pointer of the frame, built once per frame from the devices (frame step 2): the mouse, the pen and one slot
/// per finger. The UI's event system, the pointer-on-collider messages and the pointer controls of the input
/// actions all read it, so they all follow one rule:
/// <list type="bullet">
/// <item>the pointer is where the pointer that changed last (moved, pressed or released) is: a mouse click after a
/// touch elsewhere is at the mouse;</item>
/// <item>it is pressed while any pointer is pressed: lifting one of two fingers, or ending a touch while the mouse
/// button is held, keeps it pressed.</item>
/// </list>
/// A finger holds its slot (touch0, touch1, ...) from its press to the frame after its release; a slot keeps its
/// finger's last position after that.
/// </summary>
public sealed class PointerList
{
    public const int MaxTouches = 10;

    private const int MouseIndex = 0;
    private const int PenIndex = 1;
    private const int FirstTouchIndex = 2;

    private readonly Pointer[] _pointers = new Pointer[FirstTouchIndex + MaxTouches];
    private long _changes;
    private bool _wasPressed;

    internal PointerList()
    {
        _pointers[MouseIndex] = new Pointer(PointerKind.Mouse, Pointer.MouseId);
        _pointers[PenIndex] = new Pointer(PointerKind.Pen, Pointer.PenId);
        for (int i = FirstTouchIndex; i < _pointers.Length; i++)
        {
            _pointers[i] = new Pointer(PointerKind.Touch, 0);
        }
    }

    /// <summary>Every pointer, active or not: the mouse, the pen, then the finger slots in order.</summary>
    public int Count => _pointers.Length;

    public Pointer this[int index] => _pointers[index];

    public Pointer Mouse => _pointers[MouseIndex];

    public Pointer Pen => _pointers[PenIndex];

    /// <summary>The finger slot touch<paramref name="slot"/>.</summary>
    public Pointer Touch(int slot) => _pointers[FirstTouchIndex + slot];

    /// <summary>Any pointer is pressed.</summary>
    public bool Pressed { get; private set; }

    /// <summary>The pointer became pressed this frame (none was pressed the frame before).</summary>
    public bool PressedThisFrame => Pressed && !_wasPressed;

    /// <summary>The last pressed pointer let go this frame.</summary>
    public bool ReleasedThisFrame => !Pressed && _wasPressed;

    /// <summary>Where the pointer that changed last is (screen pixels, origin bottom-left).</summary>
    public Vector2 Position { get; private set; }

    /// <summary>The pointer that changed last, or null before any did.</summary>
    public Pointer? Latest { get; private set; }

    /// <summary>Some pointer is there: the mouse is connected, a pen is in range or a finger is on the screen.</summary>
    public bool Any
    {
        get
        {
            foreach (var pointer in _pointers)
            {
                if (pointer.IsActive)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>The active finger with this touch id, or null.</summary>
    public Pointer? FindTouch(int id)
    {
        for (int i = FirstTouchIndex; i < _pointers.Length; i++)
        {
            var pointer = _pointers[i];
            if (pointer.IsActive && pointer.Id == id)
            {
                return pointer;
            }
        }
        return null;
    }

    internal void BeginFrame()
    {
        _wasPressed = Pressed;
        for (int i = 0; i < _pointers.Length; i++)
        {
            var pointer = _pointers[i];
            if (i >= FirstTouchIndex && pointer.IsActive && !pointer.Pressed)
            {
                // Lifted last frame: the slot is free again, its last position still readable.
                pointer.IsActive = false;
            }
            pointer.BeginFrame();
        }
    }

    internal void EndFrame()
    {
        bool pressed = false;
        foreach (var pointer in _pointers)
        {
            pressed |= pointer.IsActive && pointer.Pressed;
        }
        Pressed = pressed;
    }

    internal void SetPresent(Pointer pointer, bool present)
    {
        if (present && !pointer.IsActive)
        {
            // Back after an absence: no movement is made up from where it was last seen.
            pointer.PreviousPosition = pointer.Position;
        }
        pointer.IsActive = present;
    }

    internal void Move(Pointer pointer, Vector2 position)
    {
        if (pointer.Position != position)
        {
            pointer.Position = position;
            Changed(pointer);
        }
    }

    internal void SetButton(Pointer pointer, MouseButton button, bool down)
    {
        if (pointer.SetButton(button, down))
        {
            Changed(pointer);
        }
    }

    /// <summary>A finger is down at <paramref name="position"/> or has lifted there; a new finger takes the lowest free slot.</summary>
    internal void SetTouch(int id, Vector2 position, bool pressed)
    {
        var pointer = FindTouch(id);
        if (pointer is null)
        {
            if (!pressed || (pointer = FreeSlot()) is null)
            {
                return;
            }
            pointer.Reset(id, position);
            pointer.IsActive = true;
            SetButton(pointer, MouseButton.Left, true);
            return;
        }
        Move(pointer, position);
        SetButton(pointer, MouseButton.Left, pressed);
    }

    private Pointer? FreeSlot()
    {
        for (int i = FirstTouchIndex; i < _pointers.Length; i++)
        {
            if (!_pointers[i].IsActive)
            {
                return _pointers[i];
            }
        }
        return null;
    }

    private void Changed(Pointer pointer)
    {
        pointer.LastChange = ++_changes;
        Latest = pointer;
        Position = pointer.Position;
    }
}
