using System.Numerics;

namespace Stagehand.Rendering;

/// <summary>
/// A rectangle of pixels in an atlas page (or a texture of its own when too big for a page). A region of a page
/// stays valid until the page is cleared to make room; <see cref="IsValid"/> says whether it still is.
/// </summary>
internal sealed class AtlasRegion(Texture texture, AtlasPage? page, int x, int y, int width, int height)
{
    public Texture Texture { get; } = texture;

    public AtlasPage? Page { get; } = page;

    public int Generation { get; } = page?.Generation ?? 0;

    public int X { get; } = x;

    public int Y { get; } = y;

    public int Width { get; } = width;

    public int Height { get; } = height;

    public bool IsValid => Page is null ? !Released : Page.Generation == Generation && !Page.IsReleased;

    /// <summary>Set when a standalone texture is dropped.</summary>
    public bool Released { get; set; }

    /// <summary>UVs of the whole region: (u0, v0) top-left, (u1, v1) bottom-right.</summary>
    public Vector4 Uv => SubUv(0f, 0f, 1f, 1f);

    /// <summary>
    /// UVs of a part of the region given as fractions of its width (left to right) and height (bottom to top).
    /// </summary>
    public Vector4 SubUv(float left, float bottom, float right, float top)
    {
        float tw = Texture.Width, th = Texture.Height;
        float u0 = (X + left * Width) / tw;
        float u1 = (X + right * Width) / tw;
        float v0 = (Y + (1f - top) * Height) / th;
        float v1 = (Y + (1f - bottom) * Height) / th;
        return new Vector4(u0, v0, u1, v1);
    }

    /// <summary>Marks the region as drawn this frame, so its page is not the first to be cleared.</summary>
    public void Touch(int frame)
    {
        if (Page is not null)
        {
            Page.LastUsedFrame = frame;
        }
        else
        {
            LastUsedFrame = frame;
        }
    }

    public int LastUsedFrame { get; private set; }
}
