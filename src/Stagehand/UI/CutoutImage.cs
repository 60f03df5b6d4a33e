namespace Stagehand.UI;

/// <summary>
/// An image drawn only where no mask drew before it: a black panel after a hidden star-shaped mask shows a
/// star-shaped hole. Inside a masked branch it is drawn outside that branch's mask.
/// </summary>
public class CutoutImage : Image
{
    protected internal override bool IsCutout => true;
}
