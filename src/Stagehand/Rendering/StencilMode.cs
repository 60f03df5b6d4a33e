namespace Stagehand.Rendering;

/// <summary>How a quad uses the stencil buffer.</summary>
public enum StencilMode
{
    /// <summary>Drawn normally; the stencil is neither tested nor written.</summary>
    None,

    /// <summary>Writes <see cref="DrawCommand.StencilRef"/> where the texture is not fully transparent; no colour is drawn.</summary>
    Write,

    /// <summary>Drawn only where the stencil is not equal to <see cref="DrawCommand.StencilRef"/> (a cut-out).</summary>
    NotEqual,

    /// <summary>Drawn only where the stencil equals <see cref="DrawCommand.StencilRef"/> (a mask).</summary>
    Equal,
}
