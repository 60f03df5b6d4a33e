using System.Numerics;
using Stagehand.Core;

namespace Stagehand.UI.Events;

/// <summary>
/// The record of one pointer (the mouse's button, or one finger), kept and reused from frame to frame: where it is,
/// where it was pressed, how far it moved this frame, what is under it, and which objects took its press and drag.
/// A caller may also make one to raycast with (set <see cref="Position"/>, hand it to a raycaster).
/// Positions are screen pixels, origin bottom-left.
/// </summary>
public class PointerEventData : BaseEventData
{
    public PointerEventData(EventSystem? eventSystem) : base(eventSystem)
    {
    }

    /// <summary>-1, -2, -3 for the mouse's left, right and middle buttons; a finger's touch id otherwise.</summary>
    public int PointerId { get; set; } = -1;

    public Vector2 Position { get; set; }

    /// <summary>How far the pointer moved since the last frame.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>Where the current (or last) press went down.</summary>
    public Vector2 PressPosition { get; set; }

    public PointerButton Button { get; set; }

    /// <summary>The wheel's turn this frame (y up), for scroll events.</summary>
    public Vector2 ScrollDelta { get; set; }

    /// <summary>The top-most graphic under the pointer this frame.</summary>
    public RaycastResult PointerCurrentRaycast { get; set; }

    /// <summary>The top-most graphic under the pointer when it was pressed.</summary>
    public RaycastResult PointerPressRaycast { get; set; }

    /// <summary>The object the pointer is over, as last told with enter and exit events.</summary>
    public GameObject? PointerEnter { get; set; }

    /// <summary>The object that took the press (pointer-down, or else the click handler under it); null after release.</summary>
    public GameObject? PointerPress { get; set; }

    /// <summary>The object hit at the press, whether or not it handles presses.</summary>
    public GameObject? RawPointerPress { get; set; }

    /// <summary>The object that will be dragged if the pointer moves past the threshold (the drag handler under the press).</summary>
    public GameObject? PointerDrag { get; set; }

    /// <summary>The click handler under the press.</summary>
    public GameObject? PointerClick { get; set; }

    /// <summary>Everything the pointer is inside of, from the entered object up to its top-most ancestor that was entered.</summary>
    public List<GameObject> Hovered { get; } = [];

    /// <summary>The press may still end in a click (no drag has started, the press was not cancelled).</summary>
    public bool EligibleForClick { get; set; }

    public int ClickCount { get; set; }

    /// <summary>Real time of the last click, in seconds since start.</summary>
    public double ClickTime { get; set; }

    /// <summary>A drag is under way.</summary>
    public bool Dragging { get; set; }

    /// <summary>Wait for the drag threshold before beginning a drag; a handler of the potential drag may turn it off.</summary>
    public bool UseDragThreshold { get; set; } = true;

    public bool IsPointerMoving => Delta.LengthSquared() > 0f;

    /// <summary>A button or finger is down for this record.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>What took the previous press, to tell a double click.</summary>
    internal GameObject? LastPress { get; set; }

    public override string ToString() =>
        $"pointer {PointerId} at {Position} (pressed at {PressPosition}, {Button}), over {PointerCurrentRaycast}, press {PointerPress?.Name ?? "-"}, drag {PointerDrag?.Name ?? "-"}{(Dragging ? " (dragging)" : "")}";
}
