using Stagehand.Core;
using Vesperin.Services;

namespace Vesperin.Interactions;

/// <summary>
/// Sends a named analytics event, with the time since the level started, each time its interaction is used (only
/// the first time per registration when <see cref="_singleTrigger"/> is set). The analytics manager registers it
/// when its scene is announced.
/// </summary>
public class AnalyticsInteraction : Behaviour
{
    [SerializeField]
    protected InteractionBase? _linkedInteraction;

    [SerializeField]
    protected string _eventName = string.Empty;

    [SerializeField]
    protected bool _singleTrigger;

    protected bool _triggered;

    public string EventName => _eventName;

    public virtual void RegisterCallbacks()
    {
        _triggered = false;
        if (_linkedInteraction.Exists())
        {
            _linkedInteraction.OnInteraction += Callback_OnInteraction;
        }
    }

    public virtual void UnregisterCallbacks()
    {
        if (_linkedInteraction.Exists())
        {
            _linkedInteraction.OnInteraction -= Callback_OnInteraction;
        }
    }

    private void Callback_OnInteraction()
    {
        if (_singleTrigger && _triggered)
        {
            return;
        }
        AnalyticsManager.SendEventTime(_eventName);
        _triggered = true;
    }

    /// <summary>One event per accepted item, named after it.</summary>
    protected void SendItemEvent(ItemData p_item)
    {
        AnalyticsManager.SendEventTime(_eventName + "_" + p_item.Name);
    }
}
