using Stagehand.Core;
using Vesperin.Presentation;

namespace Vesperin.Interactions;

/// <summary>
/// One entry of a multi-item target: the items that match it (all of them are consumed), the objects that must all
/// be active for it to apply, and the visuals it shows and hides.
/// </summary>
public sealed class ItemInteractionData
{
    public List<ItemData?> ActivationList = [];

    public List<GameObject?> ActivationContext = [];

    public List<VisualObject?> ObjectsToShow = [];

    public List<VisualObject?> ObjectsToHide = [];
}
