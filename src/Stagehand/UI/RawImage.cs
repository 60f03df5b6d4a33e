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
        context.AddLocalQuad(toScreen, rect.XMin, rect.YMin, rect.XMax, rect.YMax, texture, new Vector4(uv.XMin, 1f - uv.YMax, uv.XMax, 1f - uv.YMin), Color);
    }
}
