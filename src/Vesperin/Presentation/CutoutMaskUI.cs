using Stagehand.UI;

namespace Vesperin.Presentation;

/// <summary>
/// The transition's black screen: an image drawn only where no mask drew before it in its canvas, so a mask shape
/// placed before it cuts a hole of its shape through the black.
/// </summary>
public sealed class CutoutMaskUI : CutoutImage
{
}
