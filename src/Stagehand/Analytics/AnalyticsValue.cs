/*
 * Holds one int, float, bool or string together with a tag saying which. Values enter through the
 * Of overloads or the implicit conversions, which fill the field that matches the tag and leave
 * the others at their defaults. The typed getters check the tag before reading, and equality can
 * compare all fields because the unused ones never differ.
 */
using System.Globalization;

namespace Stagehand.Analytics;

/// <summary>A typed event parameter: a 32-bit integer, a float, a string or a bool.</summary>
public readonly struct AnalyticsValue : IEquatable<AnalyticsValue>
{
    private readonly int _int;
    private readonly float _float;
    private readonly bool _bool;
    private readonly string? _string;

    private AnalyticsValue(AnalyticsValueKind kind, int i = 0, float f = 0f, bool b = false, string? s = null)
    {
        Kind = kind;
        _int = i;
        _float = f;
        _bool = b;
        _string = s;
    }

    public AnalyticsValueKind Kind { get; }

    public int Int => Kind == AnalyticsValueKind.Int ? _int : throw Wrong(AnalyticsValueKind.Int);

    public float Float => Kind == AnalyticsValueKind.Float ? _float : throw Wrong(AnalyticsValueKind.Float);

    public bool Bool => Kind == AnalyticsValueKind.Bool ? _bool : throw Wrong(AnalyticsValueKind.Bool);

    /// <summary>
    /// Not null when the tag is String, since Of(string) replaces null; a default struct is tagged
    /// Int and throws here.
    /// </summary>
    public string String => Kind == AnalyticsValueKind.String ? _string! : throw Wrong(AnalyticsValueKind.String);

    public static AnalyticsValue Of(int value) => new(AnalyticsValueKind.Int, i: value);

    public static AnalyticsValue Of(float value) => new(AnalyticsValueKind.Float, f: value);

    public static AnalyticsValue Of(bool value) => new(AnalyticsValueKind.Bool, b: value);

    /// <summary>
    /// Null is stored as an empty string, so the two compare equal afterwards.
    /// </summary>
    public static AnalyticsValue Of(string value) => new(AnalyticsValueKind.String, s: value ?? string.Empty);

    public static implicit operator AnalyticsValue(int value) => Of(value);

    public static implicit operator AnalyticsValue(float value) => Of(value);

    public static implicit operator AnalyticsValue(bool value) => Of(value);

    public static implicit operator AnalyticsValue(string value) => Of(value);

    private InvalidOperationException Wrong(AnalyticsValueKind wanted) => new($"the value is {Kind}, not {wanted}");

    /// <summary>
    /// The kind counts, so Of(1) and Of(1f) differ. Float.Equals makes NaN equal to itself, which
    /// == would not, so such a value can still be found as a dictionary key.
    /// </summary>
    public bool Equals(AnalyticsValue other) =>
        Kind == other.Kind && _int == other._int && _float.Equals(other._float) && _bool == other._bool && _string == other._string;

    public override bool Equals(object? obj) => obj is AnalyticsValue v && Equals(v);

    public override int GetHashCode() => HashCode.Combine(Kind, _int, _float, _bool, _string);

    public static bool operator ==(AnalyticsValue left, AnalyticsValue right) => left.Equals(right);

    public static bool operator !=(AnalyticsValue left, AnalyticsValue right) => !left.Equals(right);

    /// <summary>
    /// The invariant culture keeps 1.5 as "1.5" where the local format would give "1,5".
    /// </summary>
    public override string ToString() => Kind switch
    {
        AnalyticsValueKind.Int => _int.ToString(CultureInfo.InvariantCulture),
        AnalyticsValueKind.Float => _float.ToString(CultureInfo.InvariantCulture),
        AnalyticsValueKind.Bool => _bool ? "true" : "false",
        _ => _string!,
    };
}
