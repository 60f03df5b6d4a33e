namespace Stagehand.Rendering;

/// <summary>How a sprite takes part in stencil masking among the sprites one camera draws.</summary>
public enum SpriteMaskInteraction
{
    /// <summary>Drawn normally.</summary>
    None,

    /// <summary>Not drawn; marks the stencil where the sprite is opaque (a hole-maker or a window).</summary>
    Mask,

    /// <summary>Drawn only where a mask sprite drew before it.</summary>
    VisibleInsideMask,

    /// <summary>Drawn only where no mask sprite drew before it (a cut-out).</summary>
    VisibleOutsideMask,
}
