using System.Numerics;
using Stagehand.Core;
using Stagehand.Physics2D;
using Stagehand.UI.Events;
using Vesperin.Interactions;
using Vesperin.Presentation;
using Vesperin.Services;

namespace Vesperin.Development.Solver;

/// <summary>
/// Says, before the solver spends a move on it, whether a press at a screen point would reach an object the way
/// the interaction manager resolves the pointer: no UI in the way, then the colliders on the "Interaction" layer by
/// depth, a blocking interaction hiding what lies beneath it. A drop walks the targets the same way, with the
/// inventory bar out of the way (it hides while an item is dragged).
/// </summary>
internal static class PointerProbe
{
    private static readonly List<RaycastHit2D> _hits = [];
    private static readonly List<RaycastResult> _ui = [];

    public static bool IsOnScreen(Vector2 point, Stagehand.Runtime runtime) =>
        point.X >= 0 && point.Y >= 0 && point.X < runtime.ScreenWidth && point.Y < runtime.ScreenHeight;

    /// <summary>A tap at <paramref name="point"/> clicks <paramref name="target"/> (with whatever pass-through objects lie above it).</summary>
    public static bool TapReaches(GameObject target, Vector2 point)
    {
        if (UnderUI(point, ignoreInventory: false) || !Cast(point))
        {
            return false;
        }
        for (int i = 0; i < _hits.Count; i++)
        {
            if (_hits[i].GameObject.GetComponent<InteractionBase>() is not { } interaction)
            {
                // Nothing is handled under an object that is no interaction; further down, such a hit is skipped.
                if (i == 0)
                {
                    return false;
                }
                continue;
            }
            if (interaction.GameObject == target)
            {
                return true;
            }
            if (interaction.EventType == InteractionBase.EventTypeEnum.Blocking)
            {
                return false;
            }
        }
        return false;
    }

    /// <summary>An item released at <paramref name="point"/> is handed to <paramref name="target"/>.</summary>
    public static bool DropReaches(GameObject target, Vector2 point)
    {
        // The drop needs the hover of the release frame to have found an interaction on top.
        if (UnderUI(point, ignoreInventory: true) || !Cast(point) || _hits[0].GameObject.GetComponent<InteractionBase>() is null)
        {
            return false;
        }
        foreach (var hit in _hits)
        {
            if (hit.GameObject.GetComponent<IDrop>() is null)
            {
                continue;
            }
            if (hit.GameObject == target)
            {
                return true;
            }
            if (hit.GameObject.GetComponent<InteractionBase>() is { EventType: InteractionBase.EventTypeEnum.Blocking })
            {
                return false;
            }
        }
        return false;
    }

    /// <summary>A press at <paramref name="point"/> would land on UI: the interaction manager then leaves the scene alone.</summary>
    public static bool UnderUI(Vector2 point, bool ignoreInventory)
    {
        if (UIManager.Instance is not { } ui)
        {
            return false;
        }
        var bar = ui.InventoryCanvas?.Transform;
        var pointer = new PointerEventData(EventSystem.Current) { Position = point };
        foreach (var raycaster in ui.GetRelevantRaycasters(UIManager.UIRaycastLayer.All))
        {
            if (!raycaster.Exists())
            {
                continue;
            }
            _ui.Clear();
            raycaster.Raycast(pointer, _ui);
            if (_ui.Any(r => r.GameObject is { } hit && !(ignoreInventory && bar is not null && hit.Transform.IsChildOf(bar))))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The colliders on the "Interaction" layer under the point, nearest first by depth as the manager orders them.</summary>
    private static bool Cast(Vector2 point)
    {
        _hits.Clear();
        int layer = InteractionManager.Interaction_Layer;
        if (PlayerManager.RealCamera is not { } camera || layer < 0)
        {
            return false;
        }
        PhysicsWorld2D.Current.GetRayIntersection(camera.ScreenPointToRay(point), float.PositiveInfinity, 1 << layer, _hits);
        // A stable sort: equal depths keep the order the query gave.
        var sorted = _hits.Select((hit, index) => (hit, index)).OrderBy(h => h.hit.Transform.Position.Z).ThenBy(h => h.index).Select(h => h.hit).ToList();
        _hits.Clear();
        _hits.AddRange(sorted);
        return _hits.Count > 0;
    }
}
