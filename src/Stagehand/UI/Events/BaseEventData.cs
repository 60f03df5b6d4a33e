using Stagehand.Core;

namespace Stagehand.UI.Events;

/// <summary>What every event handler is handed: the event system it came from, and a flag a handler may set.</summary>
public class BaseEventData
{
    public BaseEventData(EventSystem? eventSystem)
    {
        EventSystem = eventSystem;
    }

    public EventSystem? EventSystem { get; }

    /// <summary>Set by a handler that has dealt with the event (<see cref="Use"/>); cleared before each dispatch.</summary>
    public bool Used { get; private set; }

    /// <summary>The event system's selected object when the event was sent.</summary>
    public GameObject? SelectedObject => EventSystem?.CurrentSelectedGameObject;

    public void Use() => Used = true;

    public void Reset() => Used = false;
}
