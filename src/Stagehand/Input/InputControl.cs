using System.Numerics;

namespace Stagehand.Input;

/// <summary>
/// One readable part of a device: a button, an axis, a 2D vector, or a group (one touch) with children.
/// Addressed by a control path such as <c>&lt;Mouse&gt;/leftButton</c> or <c>&lt;Gamepad&gt;/leftStick/up</c>.
/// Reads come from the device snapshot of the current frame; a device that is not present reads as zero.
/// </summary>
public sealed class InputControl
{
    private readonly List<InputControl> _children = [];
    private readonly Func<float>? _readFloat;
    private readonly Func<Vector2>? _readVector;

    internal InputControl(InputDevice device, InputControl? parent, string name, string layout, Func<float>? readFloat,
        Func<Vector2>? readVector, string[]? usages, string[]? aliases)
    {
        Device = device;
        Parent = parent;
        Name = name;
        Layout = layout;
        _readFloat = readFloat;
        _readVector = readVector;
        Usages = usages ?? [];
        Aliases = aliases ?? [];
        Path = (parent is null ? "/" + device.Name : parent.Path) + "/" + name;
        ValueKind = readVector is not null ? InputValueKind.Vector2 : readFloat is not null ? InputValueKind.Float : InputValueKind.None;
    }

    /// <summary>The control's name in paths ("leftButton", "touch3", "up").</summary>
    public string Name { get; }

    /// <summary>What kind of control it is: Button, Key, Axis, Integer, Vector2, Stick, Dpad or Touch.</summary>
    public string Layout { get; }

    /// <summary>Its full path from the device: "/Gamepad/leftStick/up".</summary>
    public string Path { get; }

    public InputDevice Device { get; }

    public InputControl? Parent { get; }

    public IReadOnlyList<InputControl> Children => _children;

    /// <summary>What the control is for ("Submit", "Point", "PrimaryAction"), matched by <c>{Usage}</c> in paths.</summary>
    public IReadOnlyList<string> Usages { get; }

    /// <summary>Other names it answers to in paths ("a" for a gamepad's south button).</summary>
    public IReadOnlyList<string> Aliases { get; }

    public InputValueKind ValueKind { get; }

    /// <summary>What of a pointer this control reads, if it is a pointer's press or position.</summary>
    internal PointerRole PointerRole { get; private set; }

    /// <summary>The pointer it reads (for a touch screen's primary touch, whichever finger that is now).</summary>
    internal Func<Pointer>? PointerOf { get; private set; }

    /// <summary>The value of a button or axis; zero for other controls and when the device is absent.</summary>
    public float ReadFloat() => _readFloat is not null && Device.Present ? _readFloat() : 0f;

    /// <summary>The value of a vector control; zero for other controls and when the device is absent.</summary>
    public Vector2 ReadVector2() => _readVector is not null && Device.Present ? _readVector() : Vector2.Zero;

    /// <summary>How far the control is actuated: the absolute value, or the length of a vector.</summary>
    public float Magnitude => ValueKind switch
    {
        InputValueKind.Float => MathF.Abs(ReadFloat()),
        InputValueKind.Vector2 => ReadVector2().Length(),
        _ => 0f,
    };

    /// <summary>Actuated at least to the button press point.</summary>
    public bool IsPressed => Magnitude >= InputActionSystem.ButtonPressPoint;

    /// <summary>The child with this name or alias (case does not matter), or null.</summary>
    public InputControl? this[string name]
    {
        get
        {
            foreach (var child in _children)
            {
                if (child.Answers(name))
                {
                    return child;
                }
            }
            return null;
        }
    }

    internal bool Answers(string name)
    {
        if (string.Equals(Name, name, StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }
        foreach (var alias in Aliases)
        {
            if (string.Equals(alias, name, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }
        return false;
    }

    internal bool HasUsage(string usage)
    {
        foreach (var u in Usages)
        {
            if (string.Equals(u, usage, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }
        return false;
    }

    internal void AddChild(InputControl child) => _children.Add(child);

    /// <summary>Marks the control as <paramref name="pointer"/>'s press or position, which actions read as one pointer.</summary>
    internal InputControl ForPointer(PointerRole role, Func<Pointer> pointer)
    {
        PointerRole = role;
        PointerOf = pointer;
        return this;
    }

    public override string ToString() => Path;
}
