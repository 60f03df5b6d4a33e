using System.Numerics;
using System.Runtime.CompilerServices;
using Stagehand.Diagnostics;

namespace Stagehand.Input;

/// <summary>The value of an action or a binding: a float (kept in X) or a 2D vector, and which of the two.</summary>
internal readonly record struct ActionValue(Vector2 Value, InputValueKind Kind)
{
    public float Magnitude => Kind == InputValueKind.Vector2 ? Value.Length() : MathF.Abs(Value.X);

    /// <summary>The value as <typeparamref name="T"/> (float, double or Vector2); a mismatch logs once and reads as zero.</summary>
    public T Read<T>(InputAction action)
        where T : struct
    {
        if (typeof(T) == typeof(float) || typeof(T) == typeof(double))
        {
            if (Kind == InputValueKind.Vector2)
            {
                return Mismatch<T>(action);
            }
            if (typeof(T) == typeof(float))
            {
                float f = Value.X;
                return Unsafe.As<float, T>(ref f);
            }
            double d = Value.X;
            return Unsafe.As<double, T>(ref d);
        }
        if (typeof(T) == typeof(Vector2))
        {
            if (Kind == InputValueKind.Float)
            {
                return Mismatch<T>(action);
            }
            var v = Value;
            return Unsafe.As<Vector2, T>(ref v);
        }
        Log.ErrorOnce("input-read|" + typeof(T).Name, "Input", $"Input actions give float or Vector2 values; '{action}' was read as {typeof(T).Name}.");
        return default;
    }

    private T Mismatch<T>(InputAction action)
        where T : struct
    {
        Log.ErrorOnce("input-read|" + action + "|" + typeof(T).Name, "Input",
            $"Action '{action}' gives a {(Kind == InputValueKind.Vector2 ? "Vector2" : "float")} and was read as {typeof(T).Name}; it reads as zero.");
        return default;
    }
}
