using System.Numerics;

namespace Stagehand.Input;

/// <summary>
/// A touch screen with up to <see cref="MaxTouches"/> fingers at once. Each finger the host reports holds one slot
/// (touch0, touch1, ...) from its press until the frame after its release; a slot keeps its last position after the
/// finger lifts. The primary touch is the finger that went down while no other primary finger was down; the
/// screen's own position and press follow it.
/// </summary>
public sealed class Touchscreen : InputDevice
{
    public const int MaxTouches = 10;

    private readonly Slot[] _slots = new Slot[MaxTouches];
    private readonly InputControl[] _touches = new InputControl[MaxTouches];
    private int _primary;

    internal Touchscreen(InputState input) : base(input, "Touchscreen", "Pointer")
    {
        PrimaryTouch = TouchGroup("primaryTouch", () => _primary);
        for (int i = 0; i < MaxTouches; i++)
        {
            int slot = i;
            _touches[i] = TouchGroup("touch" + i, () => slot);
        }
        Position = Vector(null, "position", () => _slots[_primary].Position, usages: ["Point"]);
        Delta = Vector(null, "delta", () => _slots[_primary].Delta);
        Press = Button(null, "press", () => Bit(_slots[_primary].Pressed));
    }

    public override bool Present => true;

    public InputControl PrimaryTouch { get; }

    /// <summary>touch0 ... touch9, each with press, position, delta, startPosition and touchId.</summary>
    public IReadOnlyList<InputControl> Touches => _touches;

    public InputControl Position { get; }

    public InputControl Delta { get; }

    public InputControl Press { get; }

    internal override void Update()
    {
        for (int i = 0; i < MaxTouches; i++)
        {
            ref var s = ref _slots[i];
            s.Previous = s.Position;
            s.Seen = false;
            if (s.Active && !s.Pressed)
            {
                // Released last frame: the slot is free again, its last position still readable.
                s.Active = false;
            }
        }
        foreach (var contact in State.Touches)
        {
            int index = Find(contact.Id);
            if (index < 0)
            {
                if (!contact.Pressed || (index = FreeSlot()) < 0)
                {
                    continue;
                }
                ref var fresh = ref _slots[index];
                fresh = new Slot { Active = true, Pressed = true, Id = contact.Id, Position = contact.Position, Previous = contact.Position, Start = contact.Position };
                if (!_slots[_primary].Pressed || _primary == index)
                {
                    _primary = index;
                }
            }
            ref var s = ref _slots[index];
            s.Position = contact.Position;
            s.Pressed &= contact.Pressed;
            s.Seen = true;
        }
        for (int i = 0; i < MaxTouches; i++)
        {
            ref var s = ref _slots[i];
            if (s.Active && !s.Seen)
            {
                // The host stopped reporting the finger: it lifted.
                s.Pressed = false;
            }
        }
    }

    private InputControl TouchGroup(string name, Func<int> slot)
    {
        var touch = Group(null, name, ControlLayouts.Touch);
        Button(touch, "press", () => Bit(_slots[slot()].Pressed));
        Vector(touch, "position", () => _slots[slot()].Position);
        Vector(touch, "delta", () => _slots[slot()].Delta);
        Vector(touch, "startPosition", () => _slots[slot()].Start);
        Axis(touch, "touchId", () => _slots[slot()].Active ? _slots[slot()].Id : 0f, layout: ControlLayouts.Integer);
        return touch;
    }

    private int Find(int id)
    {
        for (int i = 0; i < MaxTouches; i++)
        {
            if (_slots[i].Active && _slots[i].Id == id)
            {
                return i;
            }
        }
        return -1;
    }

    private int FreeSlot()
    {
        for (int i = 0; i < MaxTouches; i++)
        {
            if (!_slots[i].Active)
            {
                return i;
            }
        }
        return -1;
    }

    private struct Slot
    {
        public bool Active;
        public bool Pressed;
        public bool Seen;
        public int Id;
        public Vector2 Position;
        public Vector2 Previous;
        public Vector2 Start;

        public readonly Vector2 Delta => Position - Previous;
    }
}
