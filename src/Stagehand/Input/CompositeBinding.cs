/*
 * Combines several bound controls into one axis or 2D value. Parse reads the kind and its
 * parameters from a binding path, then PartIndex and AddPart attach controls to numbered parts
 * while bindings are resolved. Evaluate reads those controls afresh on each call and keeps no
 * result, and MostActuatedPart picks the one to report. The order of the part names ties it all
 * together, because Evaluate addresses parts by index.
 */
using System.Numerics;

namespace Stagehand.Input;

/// <summary>
/// A value built from several bound buttons: "2DVector" (alias "Dpad": parts up, down, left, right; parameter mode
/// 0 = digital normalised, 1 = digital, 2 = analogue) or "1DAxis" (parts negative, positive; minValue, maxValue).
/// A part bound to several controls takes the most actuated one.
/// </summary>
internal sealed class CompositeBinding
{
    private const int DigitalNormalized = 0;
    private const int Analog = 2;

    private readonly bool _isVector;
    /// <summary>
    /// Between 0 and 2 for a vector, as Parse clamps it; 1 is digital without normalising. Evaluate
    /// returns before looking at it for an axis.
    /// </summary>
    private readonly int _mode;
    private readonly float _minValue = -1f;
    private readonly float _maxValue = 1f;
    /// <summary>
    /// The position of a name is its part index. Evaluate relies on this order, so the two must
    /// change together.
    /// </summary>
    private readonly string[] _partNames;
    private (int Part, InputControl Control)[] _parts = [];

    private CompositeBinding(bool isVector, int mode, float minValue, float maxValue)
    {
        _isVector = isVector;
        _mode = mode;
        _minValue = minValue;
        _maxValue = maxValue;
        _partNames = isVector ? ["up", "down", "left", "right"] : ["negative", "positive"];
    }

    /// <summary>The layout of what it gives, for checking against an action's expected control type.</summary>
    public string OutputLayout => _isVector ? ControlLayouts.Vector2 : ControlLayouts.Axis;

    /// <summary>Reads "2DVector", "2DVector(mode=2)", "1DAxis(minValue=0,maxValue=2)"; null with a reason when unreadable.</summary>
    public static CompositeBinding? Parse(string path, out string? problem)
    {
        problem = null;
        string kind = path.Trim();
        var parameters = new Dictionary<string, float>(StringComparer.OrdinalIgnoreCase);
        int open = kind.IndexOf('(');
        if (open >= 0)
        {
            if (!kind.EndsWith(')'))
            {
                problem = "has an unclosed parameter list";
                return null;
            }
            // Empty entries are dropped, so "2DVector()" and a trailing comma are accepted. A
            // repeated name keeps its last value, and names that the kind does not use are
            // ignored.
            foreach (var pair in kind[(open + 1)..^1].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                var kv = pair.Split('=', 2, StringSplitOptions.TrimEntries);
                // The invariant culture makes "0.5" read the same whatever the user's locale.
                if (kv.Length != 2 || !float.TryParse(kv[1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float value))
                {
                    problem = $"has an unreadable parameter '{pair}'";
                    return null;
                }
                parameters[kv[0]] = value;
            }
            kind = kind[..open].Trim();
        }
        switch (kind.ToLowerInvariant())
        {
            case "2dvector" or "dpad":
                // The fraction is cut off and the result clamped: mode=1.9 gives 1 and mode=7
                // gives 2.
                int mode = parameters.TryGetValue("mode", out float m) ? (int)m : DigitalNormalized;
                return new CompositeBinding(true, Math.Clamp(mode, 0, 2), -1f, 1f);
            case "1daxis" or "axis":
                return new CompositeBinding(false, Analog,
                    parameters.TryGetValue("minValue", out float min) ? min : -1f,
                    parameters.TryGetValue("maxValue", out float max) ? max : 1f);
            default:
                problem = $"is not a known kind of composite (2DVector, Dpad, 1DAxis)";
                return null;
        }
    }

    /// <summary>The index of a part by name, or -1.</summary>
    public int PartIndex(string? name) =>
        Array.FindIndex(_partNames, n => string.Equals(n, name?.Trim(), StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// The index must come from PartIndex and not be -1, since Evaluate uses it unchecked to
    /// address its buffer. Several controls may share one part.
    /// </summary>
    public void AddPart(int part, InputControl control) => _parts = [.. _parts, (part, control)];

    public ActionValue Evaluate()
    {
        // Four slots cover the vector; an axis uses the first two. Parts with no control stay at
        // zero.
        Span<float> parts = stackalloc float[4];
        parts.Clear();
        foreach (var (part, control) in _parts)
        {
            parts[part] = MathF.Max(parts[part], control.Magnitude);
        }
        if (!_isVector)
        {
            // The limits act as scales, not as a clamp: with maxValue=2, a positive part at 0.5
            // gives 1. Any actuation on both sides gives 0, even 0.2 against 1.
            float negative = parts[0], positive = parts[1];
            // Both sides held cancel out.
            float axis = negative > 0f && positive > 0f ? 0f : positive * _maxValue + negative * _minValue;
            return new ActionValue(new Vector2(axis, 0f), InputValueKind.Float);
        }
        if (_mode != Analog)
        {
            for (int i = 0; i < 4; i++)
            {
                parts[i] = parts[i] >= InputActionSystem.ButtonPressPoint ? 1f : 0f;
            }
        }
        // Right minus left, then up minus down, so opposite parts cancel. In analogue mode, right
        // at 1 and up at 0.5 give (1, 0.5).
        var v = new Vector2(parts[3] - parts[2], parts[0] - parts[1]);
        // Up and right together give (1, 1), scaled to about (0.71, 0.71) so a diagonal is no
        // longer than a straight push. Zero is left alone because normalising it would give NaN.
        if (_mode == DigitalNormalized && v != Vector2.Zero)
        {
            v = Vector2.Normalize(v);
        }
        return new ActionValue(v, InputValueKind.Vector2);
    }

    /// <summary>
    /// Returns null when all parts are at rest; on a tie the part added first wins.
    /// </summary>
    public InputControl? MostActuatedPart()
    {
        InputControl? best = null;
        float bestMagnitude = 0f;
        foreach (var (_, control) in _parts)
        {
            float m = control.Magnitude;
            if (m > bestMagnitude)
            {
                best = control;
                bestMagnitude = m;
            }
        }
        return best;
    }
}
