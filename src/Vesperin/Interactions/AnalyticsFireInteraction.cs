using Stagehand.Core;

namespace Vesperin.Interactions;

/// <summary>Sends one analytics event, named after the item, for every item its fire accepts.</summary>
public sealed class AnalyticsFireInteraction : AnalyticsInteraction
{
    [SerializeField]
    private FireItemInteraction? _fireInteraction;

    public override void RegisterCallbacks()
    {
        if (_fireInteraction.Exists())
        {
            _fireInteraction.OnValidateDropItem += SendItemEvent;
        }
    }

    public override void UnregisterCallbacks()
    {
        if (_fireInteraction.Exists())
        {
            _fireInteraction.OnValidateDropItem -= SendItemEvent;
        }
    }
}
