using System.Numerics;
using Stagehand.Mathematics;

namespace Stagehand.Rendering;

/// <summary>
/// The immediate-mode pass: textures (or sprites) drawn over screen rectangles, in screen pixels with the origin
/// at the bottom-left like every screen point of the platform, through a drawing transform that can be rotated
/// about a pivot and saved and restored. The transform and tint start fresh for every drawer each frame.
/// </summary>
public sealed class ImmediateDrawing
{
    private readonly Stack<(Matrix3x2 Matrix, Color Tint)> _saved = new();
    private DrawContext? _context;

    internal ImmediateDrawing()
    {
    }

    public int ScreenWidth => _context?.List.Width ?? 0;

    public int ScreenHeight => _context?.List.Height ?? 0;

    /// <summary>Applied to every rectangle drawn, after its own placement (screen pixels to screen pixels).</summary>
    public Matrix3x2 Matrix { get; set; } = Matrix3x2.Identity;

    /// <summary>Multiplies everything drawn.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>
    /// Turns the drawing transform by <paramref name="degrees"/> (counter-clockwise on screen, y being up) about
    /// the screen point <paramref name="pivot"/>, after what the transform already does.
    /// </summary>
    public void RotateAroundPivot(float degrees, Vector2 pivot) =>
        Matrix *= Matrix3x2.CreateRotation(degrees * MathUtil.Deg2Rad, pivot);

    /// <summary>Remembers the transform and tint; <see cref="Restore"/> brings them back.</summary>
    public void Save() => _saved.Push((Matrix, Tint));

    public void Restore()
    {
        if (_saved.Count == 0)
        {
            Matrix = Matrix3x2.Identity;
            Tint = Color.White;
            return;
        }
        (Matrix, Tint) = _saved.Pop();
    }

    /// <summary>Stretches the whole texture over <paramref name="screenRect"/> (lower-left corner and size, pixels).</summary>
    public void DrawTexture(Rect screenRect, Texture texture) => DrawTexture(screenRect, texture, Color.White);

    public void DrawTexture(Rect screenRect, Texture texture, Color color)
    {
        if (_context is null)
        {
            return;
        }
        ArgumentNullException.ThrowIfNull(texture);
        Add(texture, screenRect, new Vector4(0f, 0f, 1f, 1f), color);
    }

    /// <summary>Stretches a sprite over <paramref name="screenRect"/>; vector art is rasterised at that size.</summary>
    public void DrawSprite(Rect screenRect, Sprite sprite, Color color)
    {
        if (_context is null)
        {
            return;
        }
        ArgumentNullException.ThrowIfNull(sprite);
        float scale = MathF.Max(screenRect.Width / sprite.Rect.Width, screenRect.Height / sprite.Rect.Height) * MatrixScale();
        var region = _context.SpriteRegion(sprite, scale);
        Add(region.Texture, screenRect, region.Uv, color);
    }

    internal void Begin(DrawContext context)
    {
        _context = context;
        Reset();
    }

    internal void Reset()
    {
        _saved.Clear();
        Matrix = Matrix3x2.Identity;
        Tint = Color.White;
    }

    internal void End() => _context = null;

    private float MatrixScale() => MathF.Max(new Vector2(Matrix.M11, Matrix.M12).Length(), new Vector2(Matrix.M21, Matrix.M22).Length());

    private void Add(Texture texture, Rect rect, Vector4 uv, Color color)
    {
        var m = Matrix;
        _context!.AddQuad(texture,
            Vector2.Transform(new Vector2(rect.XMin, rect.YMin), m), Vector2.Transform(new Vector2(rect.XMax, rect.YMin), m),
            Vector2.Transform(new Vector2(rect.XMax, rect.YMax), m), Vector2.Transform(new Vector2(rect.XMin, rect.YMax), m),
            uv, color * Tint);
    }
}
