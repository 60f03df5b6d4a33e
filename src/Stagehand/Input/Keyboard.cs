namespace Stagehand.Input;

/// <summary>
/// The keyboard: one control per <see cref="Key"/> (named as in paths: "a", "1", "enter", "upArrow", "numpad0"),
/// plus "anyKey" and the either-side "shift", "ctrl" and "alt".
/// </summary>
public sealed class Keyboard : InputDevice
{
    private readonly InputControl?[] _byKey;

    internal Keyboard(InputState input) : base(input, "Keyboard")
    {
        var keys = Enum.GetValues<Key>();
        _byKey = new InputControl?[keys.Max(k => (int)k) + 1];
        AnyKey = Button(null, "anyKey", () => Bit(State.KeysDown.Count > 0));
        foreach (var key in keys)
        {
            if (key == Key.None)
            {
                continue;
            }
            var k = key;
            _byKey[(int)key] = KeyControl(ControlName(key), () => Bit(State.KeysDown.Contains(k)), UsagesOf(key), AliasesOf(key));
        }
        Button(null, "shift", () => Bit(State.KeysDown.Contains(Key.LeftShift) || State.KeysDown.Contains(Key.RightShift)));
        Button(null, "ctrl", () => Bit(State.KeysDown.Contains(Key.LeftCtrl) || State.KeysDown.Contains(Key.RightCtrl)));
        Button(null, "alt", () => Bit(State.KeysDown.Contains(Key.LeftAlt) || State.KeysDown.Contains(Key.RightAlt)));
    }

    public override bool Present => true;

    public InputControl AnyKey { get; }

    /// <summary>The control of one key.</summary>
    public InputControl this[Key key] => _byKey[(int)key] ?? throw new ArgumentOutOfRangeException(nameof(key), key, "No control for this key.");

    /// <summary>"Digit1" is "1"; everything else is the key's name with a small first letter.</summary>
    internal static string ControlName(Key key)
    {
        string name = key.ToString();
        return name.StartsWith("Digit", StringComparison.Ordinal) ? name[5..] : char.ToLowerInvariant(name[0]) + name[1..];
    }

    private static string[]? UsagesOf(Key key) => key switch
    {
        Key.Enter or Key.NumpadEnter => ["Submit"],
        Key.Escape => ["Back", "Cancel"],
        _ => null,
    };

    private static string[]? AliasesOf(Key key) => key switch
    {
        Key.LeftMeta => ["leftWindows", "leftCommand", "leftApple"],
        Key.RightMeta => ["rightWindows", "rightCommand", "rightApple"],
        _ => null,
    };
}
