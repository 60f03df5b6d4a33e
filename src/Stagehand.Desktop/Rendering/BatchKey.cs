using Stagehand.Rendering;

namespace Stagehand.Desktop.Rendering;

/// <summary>
/// What consecutive quads must share to go to the GPU in one draw call: the texture and the stencil state. The
/// list's order is kept (it is the picture's order), so only neighbours are merged; few texture switches come from
/// the renderers packing images into atlas pages.
/// </summary>
internal readonly record struct BatchKey(int TextureId, StencilMode Stencil, byte StencilRef)
{
    public static BatchKey Of(in DrawCommand c) =>
        new(c.Texture.Id, c.Stencil, c.Stencil == StencilMode.None ? (byte)0 : c.StencilRef);

    /// <summary>True when <paramref name="next"/> must start a new batch after a quad with this key.</summary>
    public bool Breaks(in DrawCommand next) => next.ClearStencilBefore || Of(next) != this;
}
