/*
 * Holds a straight-alpha colour and converts it for blending, textures and text. Components are
 * not clamped on construction or in arithmetic, only when turned into bytes. Hex text has red in
 * the highest byte and straight alpha; the packed pixel has red in the lowest byte and
 * premultiplied alpha, so the two numbers are not interchangeable.
 */
using System.Globalization;
using System.Numerics;

namespace Stagehand.Mathematics;

/// <summary>A colour as four floats in 0..1, straight (not premultiplied) alpha.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1f, 1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f, 1f);
    public static Color Clear => new(0f, 0f, 0f, 0f);
    public static Color Red => new(1f, 0f, 0f, 1f);
    public static Color Green => new(0f, 1f, 0f, 1f);
    public static Color Blue => new(0f, 0f, 1f, 1f);

    public Color WithAlpha(float alpha) => this with { A = alpha };

    public static Color Lerp(Color a, Color b, float t)
    {
        // Limits only the weight: t = 1.5 gives exactly b's end of the range, not a point beyond
        // it.
        t = Math.Clamp(t, 0f, 1f);
        return LerpUnclamped(a, b, t);
    }

    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public Vector4 ToVector4() => new(R, G, B, A);

    /// <summary>Packs to 8-bit RGBA with premultiplied alpha, the layout every texture uses.</summary>
    public uint ToPremultipliedRgba()
    {
        float a = Math.Clamp(A, 0f, 1f);
        // Half-transparent red (1, 0, 0, 0.5) gives 127.5, rounded to 128, for both red and alpha:
        // 0x80000080.
        uint r = ToByte(R * a), g = ToByte(G * a), b = ToByte(B * a), ab = ToByte(a);
        return r | (g << 8) | (b << 16) | (ab << 24);
    }

    private static uint ToByte(float v) => (uint)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static bool TryParseHex(string text, out Color color)
    {
        color = default;
        if (text.Length is not (7 or 9) || text[0] != '#')
        {
            return false;
        }
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
        {
            return false;
        }
        if (text.Length == 7)
        {
            // Six digits carry no alpha, so opaque is appended: 0xFF8000 becomes 0xFF8000FF, and
            // both forms share the unpacking below.
            v = (v << 8) | 0xFF;
        }
        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    public string ToHex()
    {
        return string.Create(CultureInfo.InvariantCulture,
            $"#{ToByte(R):X2}{ToByte(G):X2}{ToByte(B):X2}{ToByte(A):X2}");
    }

    public override string ToString() => ToHex();
}
