using Stagehand.Core;
using Stagehand.Diagnostics;
using Stagehand.Input;

namespace Stagehand.Physics2D;

/// <summary>
/// Tells behaviours when the pointer comes over, leaves, or is pressed on the nearest collider of their object,
/// whatever the game's own interaction code does with the pointer. The pointer is the frame's pointer list read as
/// one (<see cref="PointerList"/>): where the pointer that changed last is, pressed when the first of them goes
/// down. Runs once a frame (frame step 5), before the UI event system.
/// </summary>
internal sealed class ColliderPointer(Runtime runtime, PhysicsWorld2D world)
{
    private readonly List<RaycastHit2D> _hits = [];
    private readonly List<IMouseEnterHandler> _enterHandlers = [];
    private readonly List<IMouseExitHandler> _exitHandlers = [];
    private readonly List<IMouseDownHandler> _downHandlers = [];

    public Collider2D? Hovered { get; private set; }

    public void Dispatch()
    {
        var pointers = runtime.Input.Pointers;
        Collider2D? hit = null;
        if (pointers.Any && world.ScreenToRay(pointers.Position) is { } ray
            && world.GetRayIntersection(ray, float.PositiveInfinity, world.PointerLayers(), _hits) > 0)
        {
            hit = _hits[0].Collider;
        }
        _hits.Clear();

        if (!ReferenceEquals(hit, Hovered))
        {
            var left = Hovered;
            Hovered = hit;
            if (left is { IsDestroyed: false } && !left.GameObject.IsDestroyed)
            {
                Send(left.GameObject, _exitHandlers, static h => h.OnMouseExit(), nameof(IMouseExitHandler.OnMouseExit));
            }
            if (hit is not null)
            {
                Send(hit.GameObject, _enterHandlers, static h => h.OnMouseEnter(), nameof(IMouseEnterHandler.OnMouseEnter));
            }
        }
        // An enter handler may have switched the object off; a press then finds nothing.
        if (pointers.PressedThisFrame && hit is { IsRegistered: true })
        {
            Send(hit.GameObject, _downHandlers, static h => h.OnMouseDown(), nameof(IMouseDownHandler.OnMouseDown));
        }
    }

    private static void Send<T>(GameObject target, List<T> handlers, Action<T> call, string what)
        where T : class
    {
        handlers.Clear();
        target.GetComponents(handlers);
        foreach (var handler in handlers)
        {
            var behaviour = handler as Behaviour;
            if (behaviour is { IsActiveAndEnabled: false })
            {
                continue;
            }
            try
            {
                call(handler);
            }
            catch (Exception e) when (behaviour is not null)
            {
                behaviour.ReportException(e, what);
            }
            catch (Exception e)
            {
                Log.Error("Physics2D", $"Exception in {handler.GetType().Name}.{what}: {e}", handler);
            }
        }
        handlers.Clear();
    }
}
