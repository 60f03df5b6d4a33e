namespace Stagehand.Input;

/// <summary>The kinds of controls, and which kinds an action's expected control type accepts.</summary>
internal static class ControlLayouts
{
    public const string Button = "Button";
    public const string Key = "Key";
    public const string Axis = "Axis";
    public const string Integer = "Integer";
    public const string Vector2 = "Vector2";
    public const string Stick = "Stick";
    public const string Dpad = "Dpad";
    public const string Touch = "Touch";

    /// <summary>Whether a control of <paramref name="layout"/> can stand where <paramref name="expected"/> is asked for.</summary>
    public static bool Accepts(string expected, string layout) => expected.ToLowerInvariant() switch
    {
        "" => true,
        "button" => layout is Button or ControlLayouts.Key,
        "key" => layout is ControlLayouts.Key,
        "axis" or "analog" => layout is Axis or Button or ControlLayouts.Key or Integer,
        "integer" => layout is Integer,
        "vector2" => layout is Vector2 or Stick or Dpad,
        "stick" => layout is Stick,
        "dpad" => layout is Dpad,
        "touch" => layout is Touch,
        _ => true,
    };

    public static bool IsKnownExpectedType(string expected) => expected.ToLowerInvariant() is
        "" or "button" or "key" or "axis" or "analog" or "integer" or "vector2" or "stick" or "dpad" or "touch";

    /// <summary>The value an expected control type gives, before any control has been read.</summary>
    public static InputValueKind ValueKindOf(string expected) => expected.ToLowerInvariant() switch
    {
        "button" or "key" or "axis" or "analog" or "integer" => InputValueKind.Float,
        "vector2" or "stick" or "dpad" => InputValueKind.Vector2,
        _ => InputValueKind.None,
    };
}
