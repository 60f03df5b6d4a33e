using Stagehand.Core;

namespace Stagehand.UI;

/// <summary>
/// Turns the graphic on the same object into a stencil mask: it marks the stencil where it is opaque, and
/// everything below it in the hierarchy is drawn only there. A <see cref="CutoutImage"/> drawn after a mask
/// (anywhere later in the canvas) shows only where no mask marked, which makes holes.
/// </summary>
public class Mask : Behaviour
{
    /// <summary>Also draw the mask's own graphic; off for a mask that only shapes a hole or a window.</summary>
    [SerializeField]
    public bool ShowMaskGraphic { get; set; } = true;
}
