using System.Numerics;

namespace Stagehand.Input;

/// <summary>
/// A device as control paths see it: a layout name (what <c>&lt;Mouse&gt;</c> matches, with the layouts it derives
/// from, such as Pointer) and a tree of controls. Every device exists for the whole session; one that is not
/// connected is not <see cref="Present"/> and reads as zero.
/// </summary>
public abstract class InputDevice
{
    private readonly InputState _input;
    private readonly List<InputControl> _controls = [];
    private readonly List<InputControl> _allControls = [];

    private protected InputDevice(InputState input, string layout, params string[] baseLayouts)
    {
        _input = input;
        Name = layout;
        Layouts = [layout, .. baseLayouts];
    }

    /// <summary>The device's name in full paths ("/Mouse/leftButton").</summary>
    public string Name { get; }

    /// <summary>Its layout first, then the layouts it derives from.</summary>
    public IReadOnlyList<string> Layouts { get; }

    public string Layout => Layouts[0];

    /// <summary>The controls directly under the device.</summary>
    public IReadOnlyList<InputControl> Controls => _controls;

    /// <summary>Every control of the device, parents before their children.</summary>
    public IReadOnlyList<InputControl> AllControls => _allControls;

    public abstract bool Present { get; }

    /// <summary>A control by its path below the device ("leftStick/up"), or null.</summary>
    public InputControl? this[string path]
    {
        get
        {
            InputControl? current = null;
            foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
            {
                current = current is null ? Child(_controls, part) : current[part];
                if (current is null)
                {
                    return null;
                }
            }
            return current;
        }
    }

    public bool IsLayout(string layout)
    {
        foreach (var l in Layouts)
        {
            if (string.Equals(l, layout, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }
        return false;
    }

    public override string ToString() => Name;

    /// <summary>Called once a frame after the snapshot reaches input, before actions read the controls.</summary>
    internal virtual void Update()
    {
    }

    private protected DeviceSnapshot State => _input.Current;

    private protected DeviceSnapshot PreviousState => _input.Previous;

    private protected static float Bit(bool value) => value ? 1f : 0f;

    private protected InputControl Button(InputControl? parent, string name, Func<float> read, string[]? usages = null, string[]? aliases = null) =>
        Add(new InputControl(this, parent, name, ControlLayouts.Button, read, null, usages, aliases));

    private protected InputControl KeyControl(string name, Func<float> read, string[]? usages, string[]? aliases) =>
        Add(new InputControl(this, null, name, ControlLayouts.Key, read, null, usages, aliases));

    private protected InputControl Axis(InputControl? parent, string name, Func<float> read, string[]? usages = null, string layout = ControlLayouts.Axis) =>
        Add(new InputControl(this, parent, name, layout, read, null, usages, null));

    private protected InputControl Group(InputControl? parent, string name, string layout) =>
        Add(new InputControl(this, parent, name, layout, null, null, null, null));

    /// <summary>A vector control with x and y axes; sticks and d-pads also get up/down/left/right buttons.</summary>
    private protected InputControl Vector(InputControl? parent, string name, Func<Vector2> read, string layout = ControlLayouts.Vector2, string[]? usages = null)
    {
        var vector = Add(new InputControl(this, parent, name, layout, null, read, usages, null));
        Axis(vector, "x", () => read().X);
        Axis(vector, "y", () => read().Y);
        if (layout is ControlLayouts.Stick or ControlLayouts.Dpad)
        {
            Button(vector, "up", () => MathF.Max(0f, read().Y));
            Button(vector, "down", () => MathF.Max(0f, -read().Y));
            Button(vector, "left", () => MathF.Max(0f, -read().X));
            Button(vector, "right", () => MathF.Max(0f, read().X));
        }
        return vector;
    }

    private InputControl Add(InputControl control)
    {
        if (control.Parent is null)
        {
            _controls.Add(control);
        }
        else
        {
            control.Parent.AddChild(control);
        }
        _allControls.Add(control);
        return control;
    }

    private static InputControl? Child(List<InputControl> controls, string name)
    {
        foreach (var c in controls)
        {
            if (c.Answers(name))
            {
                return c;
            }
        }
        return null;
    }
}
