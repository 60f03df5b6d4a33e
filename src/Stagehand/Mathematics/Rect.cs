using System.Numerics;

namespace Stagehand.Mathematics;

/// <summary>An axis-aligned rectangle: X, Y is the lower-left corner (y up), Width and Height are non-negative.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMin => X;
    public float YMin => Y;
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(XMax, YMax);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public Vector2 Size => new(Width, Height);

    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public bool Contains(Vector2 point) => point.X >= X && point.X < XMax && point.Y >= Y && point.Y < YMax;

    public bool Overlaps(Rect other) => other.XMax > X && other.X < XMax && other.YMax > Y && other.Y < YMax;

    public static Rect Union(Rect a, Rect b) => FromMinMax(Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max));

    /// <summary>The largest rectangle of aspect <paramref name="aspect"/> (width over height) centred in this one.</summary>
    public Rect FitInside(float aspect)
    {
        if (!(aspect > 0f) || Width <= 0f || Height <= 0f)
        {
            return this;
        }
        if (Width / Height > aspect)
        {
            float w = Height * aspect;
            return new Rect(X + (Width - w) * 0.5f, Y, w, Height);
        }
        float h = Width / aspect;
        return new Rect(X, Y + (Height - h) * 0.5f, Width, h);
    }
}
