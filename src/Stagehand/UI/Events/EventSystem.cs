using System.Numerics;
using Stagehand.Core;
using Stagehand.Diagnostics;
using Stagehand.Input;

namespace Stagehand.UI.Events;

/// <summary>
/// Turns the frame's pointers (<see cref="PointerList"/>) into UI events, once a frame (frame step 5, after the
/// pointer-on-collider messages). The mouse (its left, right and middle buttons), the pen and every finger on the
/// touch screen each have a <see cref="PointerEventData"/>, so a finger and the mouse can press two things at once.
/// <para>
/// What each pointer gets, in order: a press sends pointer-down to the nearest handler above the top-most graphic
/// under it (and a potential-drag notice to the nearest drag handler); moving past <see cref="PixelDragThreshold"/>
/// while pressed begins a drag of that drag handler, which cancels the press (the pressed object hears pointer-up)
/// unless it is the dragged object itself; the release sends pointer-up to the pressed object, a click if no drag
/// began and it is still over the object that took the press, a drop to what is under it and end-drag to the dragged
/// object. Enter and exit
/// follow the object under the pointer and all of its parents.
/// </para>
/// The first enabled event system is <see cref="Current"/>; only it dispatches.
/// </summary>
public class EventSystem : Behaviour
{
    /// <summary>Two presses on the same object this close together (seconds) count as a double click.</summary>
    public const double MultiClickSeconds = 0.3;

    private const int MouseLeftId = -1;
    private const int MouseRightId = -2;
    private const int MouseMiddleId = -3;

    private static readonly Comparison<RaycastResult> _topMostFirst = static (a, b) =>
    {
        int c = b.SortingOrder.CompareTo(a.SortingOrder);
        if (c != 0)
        {
            return c;
        }
        c = b.CanvasId.CompareTo(a.CanvasId);
        if (c != 0)
        {
            return c;
        }
        c = b.Depth.CompareTo(a.Depth);
        return c != 0 ? c : a.Index.CompareTo(b.Index);
    };

    private readonly List<RaycastResult> _raycastResults = [];
    private readonly List<PointerEventData> _touches = [];
    private readonly Stack<PointerEventData> _spareTouches = new();
    private readonly List<int> _seenTouches = [];
    private PointerEventData? _mouseLeft;
    private PointerEventData? _mouseRight;
    private PointerEventData? _mouseMiddle;
    private PointerEventData? _pen;
    private bool _mouseKnown;
    private bool _penKnown;
    private GameObject? _selected;
    private BaseEventData? _baseEventData;

    /// <summary>The event system that dispatches: the first one enabled, or null.</summary>
    public static EventSystem? Current => Runtime.Current.UI.CurrentEventSystem;

    /// <summary>How far (screen pixels) a pressed pointer must move before a drag begins.</summary>
    [SerializeField]
    public int PixelDragThreshold { get; set; } = 10;

    /// <summary>Selected when the event system starts.</summary>
    [SerializeField]
    public GameObject? FirstSelectedGameObject { get; set; }

    /// <summary>The selected object (the last selectable pressed or selected), or null.</summary>
    public GameObject? CurrentSelectedGameObject => _selected is { IsDestroyed: false } ? _selected : null;

    /// <summary>True while selection handlers run; selecting again from inside them is refused.</summary>
    public bool AlreadySelecting { get; private set; }

    /// <summary>Selects <paramref name="selected"/> (null clears): the old selection hears deselect, the new one select.</summary>
    public void SetSelectedGameObject(GameObject? selected, BaseEventData? eventData = null)
    {
        if (AlreadySelecting)
        {
            Log.Error("UI", $"Attempting to select {selected?.Name ?? "nothing"} while already selecting an object.", this);
            return;
        }
        if (ReferenceEquals(selected, CurrentSelectedGameObject))
        {
            return;
        }
        eventData ??= _baseEventData ??= new BaseEventData(this);
        AlreadySelecting = true;
        try
        {
            eventData.Reset();
            ExecuteEvents.Execute(CurrentSelectedGameObject, eventData, ExecuteEvents.DeselectHandler);
            _selected = selected;
            eventData.Reset();
            ExecuteEvents.Execute(selected, eventData, ExecuteEvents.SelectHandler);
        }
        finally
        {
            AlreadySelecting = false;
        }
    }

    /// <summary>
    /// Fills <paramref name="raycastResults"/> (cleared first) with the graphics under <paramref name="eventData"/>'s
    /// position on every canvas with a raycaster, top-most first: canvases by sorting order, then draw order.
    /// </summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> raycastResults)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(raycastResults);
        raycastResults.Clear();
        var raycasters = Runtime.UI.Raycasters;
        for (int i = 0; i < raycasters.Count; i++)
        {
            raycasters[i].Raycast(eventData, raycastResults);
        }
        raycastResults.Sort(_topMostFirst);
    }

    /// <summary>Whether the pointer (the mouse by default, or a finger's touch id) is over a UI object.</summary>
    public bool IsPointerOverGameObject(int pointerId = MouseLeftId)
    {
        var data = pointerId switch
        {
            MouseLeftId => _mouseLeft,
            MouseRightId => _mouseRight,
            MouseMiddleId => _mouseMiddle,
            Pointer.PenId => _pen,
            _ => FindTouch(pointerId),
        };
        return data?.PointerEnter is { IsDestroyed: false };
    }

    protected override void OnEnable() => Runtime.UI.Register(this);

    protected override void Start()
    {
        if (FirstSelectedGameObject is { } first)
        {
            SetSelectedGameObject(first);
        }
    }

    protected override void OnDisable()
    {
        Runtime.UI.Unregister(this);
        // A pointer let go of by a disabled event system: nothing stays hovered, pressed or dragged.
        foreach (var data in (ReadOnlySpan<PointerEventData?>)[_mouseLeft, _mouseRight, _mouseMiddle, _pen])
        {
            if (data is not null)
            {
                Cancel(data);
            }
        }
        foreach (var touch in _touches)
        {
            Cancel(touch);
        }
        _touches.Clear();
        _mouseKnown = _penKnown = false;
    }

    /// <summary>Frame step 5: one pass over the pointers.</summary>
    internal void Process()
    {
        var input = Runtime.Input;
        var pointers = input.Pointers;
        ProcessMouse(pointers.Mouse, input.Current.MouseScroll);
        ProcessPen(pointers.Pen);
        ProcessTouches(pointers);
    }

    private void ProcessTouches(PointerList pointers)
    {
        _seenTouches.Clear();
        for (int i = 0; i < PointerList.MaxTouches; i++)
        {
            var finger = pointers.Touch(i);
            if (!finger.IsActive)
            {
                continue;
            }
            var data = FindTouch(finger.Id);
            if (data is null)
            {
                if (!finger.Pressed)
                {
                    continue;
                }
                data = _spareTouches.Count > 0 ? _spareTouches.Pop() : new PointerEventData(this);
                Renew(data, finger.Id, finger.Position);
                _touches.Add(data);
            }
            _seenTouches.Add(finger.Id);
            bool pressed = finger.Pressed && !data.IsPressed;
            bool released = !finger.Pressed && data.IsPressed;
            Track(data, finger.Position);
            Raycast(data);
            ProcessPress(data, pressed, released, touch: true);
            if (released)
            {
                RetireTouch(data);
            }
            else
            {
                ProcessMove(data);
                ProcessDrag(data);
            }
        }
        // A finger that left the list without a release seen here lifted where it was last seen.
        for (int i = _touches.Count - 1; i >= 0; i--)
        {
            var data = _touches[i];
            if (!_seenTouches.Contains(data.PointerId))
            {
                Raycast(data);
                ProcessPress(data, pressed: false, released: data.IsPressed, touch: true);
                RetireTouch(data);
            }
        }
    }

    private void ProcessMouse(Pointer mouse, Vector2 scroll)
    {
        var left = _mouseLeft ??= new PointerEventData(this) { PointerId = MouseLeftId };
        bool wasKnown = _mouseKnown;
        if (!ProcessHovering(left, mouse, ref _mouseKnown))
        {
            return;
        }
        var right = _mouseRight ??= new PointerEventData(this) { PointerId = MouseRightId, Button = PointerButton.Right };
        var middle = _mouseMiddle ??= new PointerEventData(this) { PointerId = MouseMiddleId, Button = PointerButton.Middle };
        if (!wasKnown)
        {
            right.Position = middle.Position = mouse.Position;
        }

        // The other buttons share the left button's hit; only the left one tells enter and exit.
        foreach (var (data, button) in (ReadOnlySpan<(PointerEventData, MouseButton)>)[(right, MouseButton.Right), (middle, MouseButton.Middle)])
        {
            bool down = mouse.IsPressed(button);
            Track(data, mouse.Position);
            data.PointerCurrentRaycast = left.PointerCurrentRaycast;
            ProcessPress(data, down && !data.IsPressed, !down && data.IsPressed, touch: false);
            ProcessDrag(data);
        }

        if (scroll != Vector2.Zero)
        {
            left.ScrollDelta = scroll;
            left.Reset();
            ExecuteEvents.ExecuteHierarchy(left.PointerCurrentRaycast.GameObject, left, ExecuteEvents.ScrollHandler);
        }
        left.ScrollDelta = Vector2.Zero;
    }

    private void ProcessPen(Pointer pen)
    {
        _ = ProcessHovering(_pen ??= new PointerEventData(this) { PointerId = Pointer.PenId }, pen, ref _penKnown);
    }

    /// <summary>
    /// A pointer that hovers (the mouse, a pen): it presses with its primary button and is followed while there.
    /// False when the device is not there, in which case everything it held is let go.
    /// </summary>
    private bool ProcessHovering(PointerEventData data, Pointer pointer, ref bool known)
    {
        if (!pointer.IsActive)
        {
            if (known)
            {
                Cancel(data);
                known = false;
            }
            return false;
        }
        if (!known)
        {
            data.Position = pointer.Position;
            known = true;
        }
        Track(data, pointer.Position);
        Raycast(data);
        ProcessPress(data, pointer.Pressed && !data.IsPressed, !pointer.Pressed && data.IsPressed, touch: false);
        ProcessMove(data);
        ProcessDrag(data);
        return true;
    }

    private static void Renew(PointerEventData data, int id, Vector2 position)
    {
        data.PointerId = id;
        data.Position = position;
        data.Delta = Vector2.Zero;
        data.Button = PointerButton.Left;
        data.PointerEnter = null;
        data.Hovered.Clear();
        data.ClickCount = 0;
        data.LastPress = null;
    }

    private void RetireTouch(PointerEventData data)
    {
        _touches.Remove(data);
        data.PointerCurrentRaycast = default;
        data.PointerPressRaycast = default;
        _spareTouches.Push(data);
    }

    private PointerEventData? FindTouch(int id)
    {
        foreach (var touch in _touches)
        {
            if (touch.PointerId == id)
            {
                return touch;
            }
        }
        return null;
    }

    private static void Track(PointerEventData data, Vector2 position)
    {
        data.Delta = position - data.Position;
        data.Position = position;
    }

    private void Raycast(PointerEventData data)
    {
        RaycastAll(data, _raycastResults);
        data.PointerCurrentRaycast = _raycastResults.Count > 0 ? _raycastResults[0] : default;
        _raycastResults.Clear();
    }

    private void ProcessPress(PointerEventData data, bool pressed, bool released, bool touch)
    {
        var over = data.PointerCurrentRaycast.GameObject;
        if (pressed)
        {
            data.IsPressed = true;
            data.EligibleForClick = true;
            data.Delta = Vector2.Zero;
            data.Dragging = false;
            data.UseDragThreshold = true;
            data.PressPosition = data.Position;
            data.PointerPressRaycast = data.PointerCurrentRaycast;

            DeselectIfSelectionChanged(over, data);
            if (!ReferenceEquals(data.PointerEnter, over))
            {
                // A finger arrives where it lands, and a mouse that moved and pressed in one frame enters before it presses.
                HandleEnterExit(data, over);
            }

            data.Reset();
            var pressHandler = ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.PointerDownHandler)
                ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
            double now = Runtime.Time.RealtimeSinceStartup;
            data.ClickCount = ReferenceEquals(pressHandler, data.LastPress) && now - data.ClickTime < MultiClickSeconds ? data.ClickCount + 1 : 1;
            data.ClickTime = now;
            data.PointerPress = pressHandler;
            data.RawPointerPress = over;
            data.PointerClick = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
            data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
            if (data.PointerDrag is not null)
            {
                data.Reset();
                ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.InitializePotentialDragHandler);
            }
        }

        if (released)
        {
            data.IsPressed = false;
            data.Reset();
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);

            var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
            if (data.EligibleForClick && data.PointerClick is not null && ReferenceEquals(data.PointerClick, clickHandler))
            {
                data.Reset();
                ExecuteEvents.Execute(data.PointerClick, data, ExecuteEvents.PointerClickHandler);
            }
            if (data.Dragging && data.PointerDrag is not null)
            {
                data.Reset();
                ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.DropHandler);
            }

            data.LastPress = data.PointerPress;
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
            data.PointerClick = null;

            if (data.Dragging && data.PointerDrag is not null)
            {
                data.Reset();
                ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDragHandler);
            }
            data.Dragging = false;
            data.PointerDrag = null;

            if (touch)
            {
                // A lifted finger is nowhere.
                HandleEnterExit(data, null);
            }
            else if (!ReferenceEquals(over, data.PointerEnter))
            {
                HandleEnterExit(data, over);
            }
        }
    }

    private void ProcessMove(PointerEventData data) => HandleEnterExit(data, data.PointerCurrentRaycast.GameObject);

    private void ProcessDrag(PointerEventData data)
    {
        if (!data.IsPressed || !data.IsPointerMoving || data.PointerDrag is null)
        {
            return;
        }
        if (!data.Dragging && (!data.UseDragThreshold
            || (data.PressPosition - data.Position).LengthSquared() >= (float)PixelDragThreshold * PixelDragThreshold))
        {
            data.Reset();
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.BeginDragHandler);
            data.Dragging = true;
            // A press that turned into a drag is no click, even of the dragged object itself.
            data.EligibleForClick = false;
        }
        if (!data.Dragging)
        {
            return;
        }
        if (!ReferenceEquals(data.PointerPress, data.PointerDrag))
        {
            // The press became a drag of something else: the pressed object lets go and no click follows.
            data.Reset();
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }
        data.Reset();
        ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.DragHandler);
    }

    /// <summary>
    /// Moves the pointer's hover to <paramref name="target"/>: exit for what it leaves up to the common ancestor,
    /// enter for what it comes into, from the target up.
    /// </summary>
    private static void HandleEnterExit(PointerEventData data, GameObject? target)
    {
        if (target is { IsDestroyed: true })
        {
            target = null;
        }
        var previous = data.PointerEnter is { IsDestroyed: false } live ? live : null;
        if (target is null || previous is null)
        {
            ExitAll(data);
            data.PointerEnter = null;
            if (target is null)
            {
                return;
            }
        }
        else if (ReferenceEquals(previous, target))
        {
            return;
        }

        var common = CommonRoot(previous, target);
        if (previous is not null)
        {
            for (var t = previous.Transform; t is not null && !ReferenceEquals(t.GameObject, common); t = t.Parent)
            {
                data.Reset();
                ExecuteEvents.Execute(t.GameObject, data, ExecuteEvents.PointerExitHandler);
                data.Hovered.Remove(t.GameObject);
            }
        }
        data.PointerEnter = target;
        for (var t = target.Transform; t is not null && !ReferenceEquals(t.GameObject, common); t = t.Parent)
        {
            data.Reset();
            ExecuteEvents.Execute(t.GameObject, data, ExecuteEvents.PointerEnterHandler);
            if (!data.Hovered.Contains(t.GameObject))
            {
                data.Hovered.Add(t.GameObject);
            }
        }
    }

    private static void ExitAll(PointerEventData data)
    {
        // Handlers may move the pointer's hover; walk what was hovered when the exit began.
        while (data.Hovered.Count > 0)
        {
            var go = data.Hovered[0];
            data.Hovered.RemoveAt(0);
            data.Reset();
            ExecuteEvents.Execute(go, data, ExecuteEvents.PointerExitHandler);
        }
    }

    private static GameObject? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a is null || b is null)
        {
            return null;
        }
        for (var ta = a.Transform; ta is not null; ta = ta.Parent)
        {
            for (var tb = b.Transform; tb is not null; tb = tb.Parent)
            {
                if (ReferenceEquals(ta, tb))
                {
                    return ta.GameObject;
                }
            }
        }
        return null;
    }

    private void DeselectIfSelectionChanged(GameObject? over, BaseEventData data)
    {
        var selectable = ExecuteEvents.GetEventHandler<ISelectHandler>(over);
        if (!ReferenceEquals(selectable, CurrentSelectedGameObject))
        {
            SetSelectedGameObject(null, data);
        }
    }

    /// <summary>Lets go of a pointer for good: the pressed object hears up, a drag ends, nothing stays hovered.</summary>
    private static void Cancel(PointerEventData data)
    {
        if (data.IsPressed)
        {
            data.IsPressed = false;
            data.Reset();
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
            if (data.Dragging)
            {
                data.Reset();
                ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDragHandler);
            }
        }
        data.EligibleForClick = false;
        data.Dragging = false;
        data.PointerPress = data.RawPointerPress = data.PointerClick = data.PointerDrag = null;
        ExitAll(data);
        data.PointerEnter = null;
    }
}
