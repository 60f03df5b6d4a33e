using Stagehand.Core;
using Stagehand.Diagnostics;

namespace Stagehand.UI.Events;

/// <summary>
/// Delivers events to handler components. A handler takes part while its object is active and, for a behaviour,
/// while it is enabled. A handler that throws is logged and the others still hear the event.
/// </summary>
public static class ExecuteEvents
{
    public static EventFunction<IPointerEnterHandler> PointerEnterHandler { get; } = static (h, e) => h.OnPointerEnter(Pointer(e));

    public static EventFunction<IPointerExitHandler> PointerExitHandler { get; } = static (h, e) => h.OnPointerExit(Pointer(e));

    public static EventFunction<IPointerDownHandler> PointerDownHandler { get; } = static (h, e) => h.OnPointerDown(Pointer(e));

    public static EventFunction<IPointerUpHandler> PointerUpHandler { get; } = static (h, e) => h.OnPointerUp(Pointer(e));

    public static EventFunction<IPointerClickHandler> PointerClickHandler { get; } = static (h, e) => h.OnPointerClick(Pointer(e));

    public static EventFunction<IInitializePotentialDragHandler> InitializePotentialDragHandler { get; } =
        static (h, e) => h.OnInitializePotentialDrag(Pointer(e));

    public static EventFunction<IBeginDragHandler> BeginDragHandler { get; } = static (h, e) => h.OnBeginDrag(Pointer(e));

    public static EventFunction<IDragHandler> DragHandler { get; } = static (h, e) => h.OnDrag(Pointer(e));

    public static EventFunction<IEndDragHandler> EndDragHandler { get; } = static (h, e) => h.OnEndDrag(Pointer(e));

    public static EventFunction<IDropHandler> DropHandler { get; } = static (h, e) => h.OnDrop(Pointer(e));

    public static EventFunction<IScrollHandler> ScrollHandler { get; } = static (h, e) => h.OnScroll(Pointer(e));

    public static EventFunction<ISelectHandler> SelectHandler { get; } = static (h, e) => h.OnSelect(e);

    public static EventFunction<IDeselectHandler> DeselectHandler { get; } = static (h, e) => h.OnDeselect(e);

    /// <summary>Calls every live handler of <typeparamref name="T"/> on <paramref name="target"/>; true when there was one.</summary>
    public static bool Execute<T>(GameObject? target, BaseEventData eventData, EventFunction<T> functor)
        where T : class, IEventSystemHandler
    {
        if (target is null || target.IsDestroyed || !target.ActiveInHierarchy)
        {
            return false;
        }
        var objects = target.Runtime.Objects;
        var handlers = objects.RentComponentList();
        CollectHandlers<T>(target, handlers);
        // A handler may switch later ones off (or destroy the object): each is checked again right before its call.
        bool any = handlers.Count > 0;
        foreach (var component in handlers)
        {
            if (!IsLive(component))
            {
                continue;
            }
            try
            {
                functor((T)(object)component, eventData);
            }
            catch (Exception e) when (component is Behaviour behaviour)
            {
                behaviour.ReportException(e, typeof(T).Name);
            }
            catch (Exception e)
            {
                Log.Error("UI", $"Exception in {component.GetType().Name} ({typeof(T).Name}): {e}", component);
            }
        }
        objects.ReturnComponentList(handlers);
        return any;
    }

    /// <summary>
    /// Sends the event to the nearest object, from <paramref name="root"/> up through its parents, that handles it;
    /// returns that object, or null when nothing on the way does.
    /// </summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, BaseEventData eventData, EventFunction<T> functor)
        where T : class, IEventSystemHandler
    {
        var handler = GetEventHandler<T>(root);
        if (handler is not null)
        {
            Execute(handler, eventData, functor);
        }
        return handler;
    }

    /// <summary>The nearest object, from <paramref name="root"/> up through its parents, with a live <typeparamref name="T"/> handler.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        if (root is null || root.IsDestroyed)
        {
            return null;
        }
        for (var t = root.Transform; t is not null; t = t.Parent)
        {
            if (CanHandleEvent<T>(t.GameObject))
            {
                return t.GameObject;
            }
        }
        return null;
    }

    /// <summary>Whether <paramref name="go"/> itself has a live <typeparamref name="T"/> handler.</summary>
    public static bool CanHandleEvent<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        if (go is null || go.IsDestroyed || !go.ActiveInHierarchy)
        {
            return false;
        }
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T && IsLive(components[i]))
            {
                return true;
            }
        }
        return false;
    }

    private static void CollectHandlers<T>(GameObject go, List<Component> into) where T : class
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T && IsLive(components[i]))
            {
                into.Add(components[i]);
            }
        }
    }

    private static bool IsLive(Component component) =>
        !component.IsDestroyed && component.IsAttached && component.GameObject.ActiveInHierarchy
        && component is not Behaviour { IsActiveAndEnabled: false };

    private static PointerEventData Pointer(BaseEventData data) =>
        data as PointerEventData ?? throw new ArgumentException("a pointer event needs a PointerEventData", nameof(data));
}
