using System.Numerics;
using Stagehand.Core;
using Stagehand.Mathematics;
using Stagehand.Rendering;

namespace Stagehand.UI;

/// <summary>
/// A texture shown as it is (a video's frames, a picture made in code); its pixels may change every frame. With
/// no texture, a plain rectangle of its colour.
/// </summary>
public class RawImage : Graphic
{
    [SerializeField]
    public Texture? Texture { get; set; }

    /// <summary>The region of the texture shown, as fractions with the origin at its bottom-left.</summary>
    [SerializeField]
    public Rect UvRect { get; set; } = new(0f, 0f, 1f, 1f);

    internal override void Populate(DrawContext context, in Matrix4x4 toScreen, Rect rect)
    {
        var texture = Texture;
        if (texture is null)
        {
            context.AddLocalSolid(toScreen, rect, Color);
            return;
        }
        var uv = UvRect;
        var region = new Vector4(uv.XMin, 1f - uv.YMax, uv.XMax, 1f - uv.YMin);
        context.AddQuad(texture,
            DrawContext.Project(toScreen, rect.XMin, rect.YMin), DrawContext.Project(toScreen, rect.XMax, rect.YMin),
            DrawContext.Project(toScreen, rect.XMax, rect.YMax), DrawContext.Project(toScreen, rect.XMin, rect.YMax),
            region, Color);
    }
}
