using Stagehand.Content;

namespace Stagehand.Input;

/// <summary>
/// The devices addressed by control paths, and every enabled input action. Once a frame, right after the host's
/// snapshot reaches <see cref="InputState"/>, the devices update and then each enabled action, in the order they
/// were enabled. Actions enabled during a frame join at the next update (where their initial state check runs).
/// </summary>
public sealed class InputActionSystem
{
    /// <summary>A button counts as pressed from this actuation.</summary>
    public const float ButtonPressPoint = 0.5f;

    /// <summary>A pressed button counts as released below this actuation.</summary>
    public const float ButtonReleasePoint = 0.375f;

    public const string AssetExtension = ".inputactions.json";

    private readonly Runtime _runtime;
    private readonly InputDevice[] _devices;
    private readonly List<InputAction> _actions = [];
    private readonly List<InputAction> _joining = [];
    private bool _hasRemovals;

    internal InputActionSystem(Runtime runtime)
    {
        _runtime = runtime;
        var input = runtime.Input;
        Mouse = new Mouse(input);
        Pen = new Pen(input);
        Touchscreen = new Touchscreen(input);
        Keyboard = new Keyboard(input);
        Gamepad = new Gamepad(input);
        Joystick = new Joystick(input);
        _devices = [Mouse, Pen, Touchscreen, Keyboard, Gamepad, Joystick];
        runtime.Content.RegisterAssetKind(new AssetKind(typeof(InputActionAsset), [AssetExtension], InputActionAsset.LoadFile));
    }

    public static InputActionSystem Current => Runtime.Current.InputActions;

    public Mouse Mouse { get; }

    public Pen Pen { get; }

    public Touchscreen Touchscreen { get; }

    public Keyboard Keyboard { get; }

    public Gamepad Gamepad { get; }

    public Joystick Joystick { get; }

    public IReadOnlyList<InputDevice> Devices => _devices;

    /// <summary>The actions being updated, in the order they were enabled (as of the latest update).</summary>
    public IReadOnlyList<InputAction> EnabledActions => _actions;

    /// <summary>Input updates so far; "this frame" for actions means the latest one.</summary>
    public int UpdateCount { get; private set; }

    /// <summary>Real time since start of the latest update, in seconds.</summary>
    public double UpdateTime { get; private set; }

    /// <summary>Frame step 2, after the snapshot reached <see cref="InputState"/>.</summary>
    internal void Update()
    {
        UpdateCount++;
        UpdateTime = _runtime.Time.RealtimeSinceStartup;
        foreach (var device in _devices)
        {
            device.Update();
        }
        Commit();
        // Callbacks may enable actions (they join next update) or disable them (skipped here, dropped next commit).
        int count = _actions.Count;
        for (int i = 0; i < count; i++)
        {
            var action = _actions[i];
            if (!action.Enabled)
            {
                continue;
            }
            if (action.ActionMap.Asset.IsDestroyed)
            {
                action.Disable();
                continue;
            }
            action.Process(UpdateCount);
        }
    }

    internal void Add(InputAction action)
    {
        if (!action.Listed)
        {
            action.Listed = true;
            _joining.Add(action);
        }
    }

    internal void NoteRemoval() => _hasRemovals = true;

    private void Commit()
    {
        if (_hasRemovals)
        {
            _hasRemovals = false;
            int write = 0;
            for (int read = 0; read < _actions.Count; read++)
            {
                var a = _actions[read];
                if (a.Enabled)
                {
                    _actions[write++] = a;
                }
                else
                {
                    a.Listed = false;
                }
            }
            _actions.RemoveRange(write, _actions.Count - write);
            _joining.RemoveAll(static a =>
            {
                if (a.Enabled)
                {
                    return false;
                }
                a.Listed = false;
                return true;
            });
        }
        if (_joining.Count > 0)
        {
            _actions.AddRange(_joining);
            _joining.Clear();
        }
    }
}
