using System.Numerics;
using Stagehand.Core;
using Stagehand.Mathematics;
using Stagehand.Rendering;

namespace Stagehand.UI;

/// <summary>
/// A sprite in a UI rectangle, simple or 9-sliced; with no sprite, a plain rectangle of its colour.
/// </summary>
public class Image : Graphic
{
    /// <summary>Canvas units per sprite pixel are 100 / the sprite's pixels per unit (one pixel each at 100).</summary>
    public const float ReferencePixelsPerUnit = 100f;

    [SerializeField]
    public Sprite? Sprite { get; set; }

    [SerializeField]
    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>Simple images: fit the sprite inside the rectangle instead of stretching it.</summary>
    [SerializeField]
    public bool PreserveAspect { get; set; }

    /// <summary>Sliced images: draw the centre part.</summary>
    [SerializeField]
    public bool FillCenter { get; set; } = true;

    /// <summary>Sliced images: larger values make the border thinner.</summary>
    [SerializeField]
    public float PixelsPerUnitMultiplier { get; set; } = 1f;

    internal override void Populate(DrawContext context, in Matrix4x4 toScreen, Rect rect)
    {
        var sprite = Sprite;
        if (sprite is null)
        {
            context.AddLocalSolid(toScreen, rect, Color);
            return;
        }
        if (Type == ImageType.Sliced && sprite.Border != Vector4.Zero)
        {
            PopulateSliced(context, toScreen, rect, sprite);
            return;
        }
        if (PreserveAspect)
        {
            rect = rect.FitInside(sprite.Rect.Width / sprite.Rect.Height);
        }
        var ppu = DrawContext.PixelsPerUnit(toScreen);
        float scale = MathF.Max(rect.Width * ppu.X / sprite.Rect.Width, rect.Height * ppu.Y / sprite.Rect.Height);
        var region = context.SpriteRegion(sprite, scale);
        context.AddLocalQuad(toScreen, rect.XMin, rect.YMin, rect.XMax, rect.YMax, region, 0f, 0f, 1f, 1f, Color);
    }

    private void PopulateSliced(DrawContext context, in Matrix4x4 toScreen, Rect rect, Sprite sprite)
    {
        var border = sprite.Border;
        float unitsPerPixel = ReferencePixelsPerUnit / (sprite.PixelsPerUnit * MathF.Max(PixelsPerUnitMultiplier, 1e-4f));
        float left = border.X * unitsPerPixel, bottom = border.Y * unitsPerPixel;
        float right = border.Z * unitsPerPixel, top = border.W * unitsPerPixel;
        // A rectangle smaller than its borders shrinks them in proportion rather than overlapping them.
        float fitX = left + right > rect.Width && left + right > 0f ? rect.Width / (left + right) : 1f;
        float fitY = bottom + top > rect.Height && bottom + top > 0f ? rect.Height / (bottom + top) : 1f;
        left *= fitX;
        right *= fitX;
        bottom *= fitY;
        top *= fitY;

        var ppu = DrawContext.PixelsPerUnit(toScreen);
        float scale = unitsPerPixel * MathF.Max(ppu.X * fitX, ppu.Y * fitY);
        var region = context.SpriteRegion(sprite, scale);

        Span<float> xs = [rect.XMin, rect.XMin + left, rect.XMax - right, rect.XMax];
        Span<float> ys = [rect.YMin, rect.YMin + bottom, rect.YMax - top, rect.YMax];
        float w = sprite.Rect.Width, h = sprite.Rect.Height;
        Span<float> us = [0f, border.X / w, 1f - border.Z / w, 1f];
        Span<float> vs = [0f, border.Y / h, 1f - border.W / h, 1f];
        for (int row = 0; row < 3; row++)
        {
            for (int column = 0; column < 3; column++)
            {
                if (row == 1 && column == 1 && !FillCenter)
                {
                    continue;
                }
                context.AddLocalQuad(toScreen, xs[column], ys[row], xs[column + 1], ys[row + 1], region,
                    us[column], vs[row], us[column + 1], vs[row + 1], Color);
            }
        }
    }
}
