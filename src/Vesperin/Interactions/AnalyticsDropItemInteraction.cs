using Stagehand.Core;

namespace Vesperin.Interactions;

/// <summary>Sends one analytics event, named after the item, for every item its drop target accepts.</summary>
public sealed class AnalyticsDropItemInteraction : AnalyticsInteraction
{
    [SerializeField]
    private DropItemInteraction? _dropInteraction;

    public override void RegisterCallbacks()
    {
        if (_dropInteraction.Exists())
        {
            _dropInteraction.OnValidateDrop += SendItemEvent;
        }
    }

    public override void UnregisterCallbacks()
    {
        if (_dropInteraction.Exists())
        {
            _dropInteraction.OnValidateDrop -= SendItemEvent;
        }
    }
}
