namespace Stagehand.UI.Events;

/// <summary>
/// Marks the interfaces through which the event system talks to components. An event goes to the nearest object,
/// from the one under the pointer up through its parents, that has an enabled component implementing the
/// handler; every such component on that object hears it.
/// </summary>
public interface IEventSystemHandler
{
}
