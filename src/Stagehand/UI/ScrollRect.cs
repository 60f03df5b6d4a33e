using System.Numerics;
using Stagehand.Content;
using Stagehand.Core;
using Stagehand.Diagnostics;
using Stagehand.Mathematics;
using Stagehand.Rendering;
using Stagehand.UI.Events;

namespace Stagehand.UI;

/// <summary>
/// A scroll view: dragging inside it moves <see cref="Content"/> within <see cref="Viewport"/> (its own rectangle
/// when unset) along the allowed axes. Let go, the content keeps its <see cref="Velocity"/> and slows down by
/// <see cref="DecelerationRate"/> (the share of speed kept after a second) until it stops; pulled past an edge it
/// springs back (<see cref="MovementType.Elastic"/>, <see cref="Elasticity"/> seconds) or never gets there
/// (<see cref="MovementType.Clamped"/>). Movement runs on real time in the late update, so a paused game still
/// scrolls. Content smaller than the view counts as filling it, placed by its pivot.
/// <para>
/// Positions and velocities are in the viewport's units (canvas units), the velocity per second. Setting
/// <see cref="Velocity"/> flings the content; <see cref="NormalizedPosition"/> is (0, 0) at the bottom-left end
/// of the content and (1, 1) at the top-right.
/// </para>
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IContentCheck
{
    private Vector2 _velocity;
    private bool _dragging;
    private bool _scrolling;
    private Vector2 _pointerStartLocal;
    private Vector2 _contentStartPosition;
    private Rect _viewBounds;
    private Rect _contentBounds;
    private Vector2 _previousPosition;
    private Rect _previousViewBounds;
    private Rect _previousContentBounds;
    private bool _hasPrevious;

    /// <summary>What moves: usually a child of the viewport.</summary>
    [SerializeField]
    public RectTransform? Content { get; set; }

    /// <summary>The window the content shows through; this object's rectangle when unset.</summary>
    [SerializeField]
    public RectTransform? Viewport { get; set; }

    [SerializeField]
    public bool Horizontal { get; set; } = true;

    [SerializeField]
    public bool Vertical { get; set; } = true;

    [SerializeField]
    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>About how long (seconds) content pulled past an edge takes to spring back.</summary>
    [SerializeField]
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>Let go, the content keeps moving and slows down; without inertia it stops at once.</summary>
    [SerializeField]
    public bool Inertia { get; set; } = true;

    /// <summary>The share of its speed the content keeps after one second of coasting (0: stops at once).</summary>
    [SerializeField]
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units the content moves per notch of the mouse wheel.</summary>
    [SerializeField]
    public float ScrollSensitivity { get; set; } = 40f;

    /// <summary>Calls made whenever the content moves, with the normalized position (a Vector2) when they take one.</summary>
    [SerializeField]
    public List<PersistentCall> OnValueChanged { get; set; } = [];

    /// <summary>Heard whenever the content moves, with the normalized position.</summary>
    public event Action<Vector2>? ValueChanged;

    /// <summary>The content's speed, in viewport units per second.</summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    /// <summary>A drag of the content is under way.</summary>
    public bool IsDragging => _dragging;

    public RectTransform ViewRect => Viewport ?? (RectTransform)Transform;

    /// <summary>Where the view is along the content: (0, 0) bottom-left, (1, 1) top-right.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>Stops the content where it is.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
        {
            // A finger on the content catches it.
            _velocity = Vector2.Zero;
        }
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActiveAndEnabled || Content is null)
        {
            return;
        }
        SettleLayout();
        UpdateBounds();
        _pointerStartLocal = ToViewLocal(eventData.Position);
        _contentStartPosition = Content.AnchoredPosition;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.Button != PointerButton.Left || !IsActiveAndEnabled || Content is not { } content)
        {
            return;
        }
        UpdateBounds();
        var position = _contentStartPosition + (ToViewLocal(eventData.Position) - _pointerStartLocal);
        // Past an edge the content follows the finger less and less, like a rubber band.
        var offset = CalculateOffset(position - content.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            if (offset.X != 0f)
            {
                position.X -= RubberDelta(offset.X, _viewBounds.Width);
            }
            if (offset.Y != 0f)
            {
                position.Y -= RubberDelta(offset.Y, _viewBounds.Height);
            }
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
        {
            _dragging = false;
        }
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content is not { } content)
        {
            return;
        }
        SettleLayout();
        UpdateBounds();
        // The wheel turned up shows what is above (or, sideways, what is to the right): the content moves the other way.
        var delta = new Vector2(eventData.ScrollDelta.X, -eventData.ScrollDelta.Y);
        if (Vertical && !Horizontal)
        {
            delta = new Vector2(0f, MathF.Abs(delta.X) > MathF.Abs(delta.Y) ? delta.X : delta.Y);
        }
        else if (Horizontal && !Vertical)
        {
            delta = new Vector2(MathF.Abs(delta.Y) > MathF.Abs(delta.X) ? delta.Y : delta.X, 0f);
        }
        var position = content.AnchoredPosition + delta * ScrollSensitivity;
        if (MovementType == MovementType.Clamped)
        {
            position += CalculateOffset(position - content.AnchoredPosition);
        }
        _scrolling = true;
        SetContentAnchoredPosition(position);
    }

    protected override void OnEnable()
    {
        _hasPrevious = false;
    }

    protected override void OnDisable()
    {
        _dragging = false;
        _scrolling = false;
        _velocity = Vector2.Zero;
    }

    protected override void LateUpdate()
    {
        if (Content is not { } content)
        {
            return;
        }
        SettleLayout();
        UpdateBounds();
        float deltaTime = Runtime.Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && deltaTime > 0f && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            var position = content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float speed = Get(_velocity, axis);
                float off = Get(offset, axis);
                float at = Get(position, axis);
                if (MovementType == MovementType.Elastic && off != 0f)
                {
                    // Spring back to the edge, the way a damped spring would.
                    float smoothTime = _scrolling ? Elasticity * 3f : Elasticity;
                    at = SmoothDamp(at, at + off, ref speed, smoothTime, deltaTime);
                    if (MathF.Abs(speed) < 1f)
                    {
                        speed = 0f;
                    }
                }
                else if (Inertia)
                {
                    speed *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), deltaTime);
                    if (MathF.Abs(speed) < 1f)
                    {
                        speed = 0f;
                    }
                    at += speed * deltaTime;
                }
                else
                {
                    speed = 0f;
                }
                _velocity = Set(_velocity, axis, speed);
                position = Set(position, axis, at);
            }
            if (MovementType == MovementType.Clamped)
            {
                position += CalculateOffset(position - content.AnchoredPosition);
            }
            SetContentAnchoredPosition(position);
        }
        if (_dragging && Inertia && deltaTime > 0f)
        {
            // The velocity follows the drag, smoothed, so a flick keeps the speed of its last moments.
            var moved = (content.AnchoredPosition - _previousPosition) / deltaTime;
            _velocity = Vector2.Lerp(_velocity, moved, Math.Clamp(deltaTime * 10f, 0f, 1f));
        }
        if (!_hasPrevious || _viewBounds != _previousViewBounds || _contentBounds != _previousContentBounds || content.AnchoredPosition != _previousPosition)
        {
            if (_hasPrevious)
            {
                RaiseValueChanged();
            }
            UpdatePrevious();
        }
        _scrolling = false;
    }

    void IContentCheck.CheckContent(Action<string, string> report) =>
        PersistentCall.CheckAll(OnValueChanged, nameof(OnValueChanged), typeof(Vector2), report);

    private void RaiseValueChanged()
    {
        if (OnValueChanged.Count == 0 && ValueChanged is null)
        {
            return;
        }
        var normalized = NormalizedPosition;
        if (OnValueChanged.Count > 0)
        {
            PersistentCall.InvokeAll(OnValueChanged, this, normalized);
        }
        Handlers.Raise(ValueChanged, normalized, "UI", "value-changed", this);
    }

    private void UpdatePrevious()
    {
        _previousPosition = Content?.AnchoredPosition ?? Vector2.Zero;
        _previousViewBounds = _viewBounds;
        _previousContentBounds = _contentBounds;
        _hasPrevious = true;
    }

    private void SettleLayout()
    {
        if (Runtime.UI.HasPendingLayout)
        {
            Runtime.UI.RebuildLayouts();
        }
    }

    private Vector2 ToViewLocal(Vector2 screen)
    {
        var local = Vector3.Transform(new Vector3(screen, 0f), ViewRect.WorldToLocalMatrix);
        return new Vector2(local.X, local.Y);
    }

    private void SetContentAnchoredPosition(Vector2 position)
    {
        var content = Content!;
        var current = content.AnchoredPosition;
        if (!Horizontal)
        {
            position.X = current.X;
        }
        if (!Vertical)
        {
            position.Y = current.Y;
        }
        if (position != current)
        {
            content.AnchoredPosition = position;
            UpdateBounds();
        }
    }

    /// <summary>The view's and the content's rectangles in the view's own space.</summary>
    private void UpdateBounds()
    {
        var view = ViewRect;
        _viewBounds = view.Rect;
        if (Content is not { } content)
        {
            _contentBounds = default;
            return;
        }
        Span<Vector3> corners = stackalloc Vector3[4];
        content.GetWorldCorners(corners);
        var toView = view.WorldToLocalMatrix;
        for (int i = 0; i < corners.Length; i++)
        {
            corners[i] = Vector3.Transform(corners[i], toView);
        }
        var bounds = CornerBounds.Of(corners);
        var size = bounds.Size;
        var centre = bounds.Center;
        // Content smaller than the view fills it, placed by its pivot.
        var excess = _viewBounds.Size - size;
        var pivot = content.Pivot;
        if (excess.X > 0f)
        {
            centre.X -= excess.X * (pivot.X - 0.5f);
            size.X = _viewBounds.Width;
        }
        if (excess.Y > 0f)
        {
            centre.Y -= excess.Y * (pivot.Y - 0.5f);
            size.Y = _viewBounds.Height;
        }
        _contentBounds = new Rect(centre.X - size.X * 0.5f, centre.Y - size.Y * 0.5f, size.X, size.Y);
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, would have to move back to stay within the view.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == MovementType.Unrestricted)
        {
            return offset;
        }
        if (Horizontal)
        {
            float minOffset = _viewBounds.XMin - (_contentBounds.XMin + delta.X);
            float maxOffset = _viewBounds.XMax - (_contentBounds.XMax + delta.X);
            if (minOffset < -0.001f)
            {
                offset.X = minOffset;
            }
            else if (maxOffset > 0.001f)
            {
                offset.X = maxOffset;
            }
        }
        if (Vertical)
        {
            float minOffset = _viewBounds.YMin - (_contentBounds.YMin + delta.Y);
            float maxOffset = _viewBounds.YMax - (_contentBounds.YMax + delta.Y);
            if (maxOffset > 0.001f)
            {
                offset.Y = maxOffset;
            }
            else if (minOffset < -0.001f)
            {
                offset.Y = minOffset;
            }
        }
        return offset;
    }

    private float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        float hidden = axis == 0 ? _contentBounds.Width - _viewBounds.Width : _contentBounds.Height - _viewBounds.Height;
        float beyond = axis == 0 ? _viewBounds.XMin - _contentBounds.XMin : _viewBounds.YMin - _contentBounds.YMin;
        if (hidden <= 0f)
        {
            // Nothing hidden: at one end or the other, by which side the content sticks out of.
            return beyond > 0.001f ? 1f : 0f;
        }
        return beyond / hidden;
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        if (Content is not { } content)
        {
            return;
        }
        SettleLayout();
        UpdateBounds();
        float hidden = axis == 0 ? _contentBounds.Width - _viewBounds.Width : _contentBounds.Height - _viewBounds.Height;
        float contentMin = axis == 0 ? _contentBounds.XMin : _contentBounds.YMin;
        float wantedMin = (axis == 0 ? _viewBounds.XMin : _viewBounds.YMin) - value * hidden;
        var anchored = content.AnchoredPosition;
        float moved = Get(anchored, axis) + wantedMin - contentMin;
        if (MathF.Abs(Get(anchored, axis) - moved) > 0.01f)
        {
            content.AnchoredPosition = Set(anchored, axis, moved);
            _velocity = Set(_velocity, axis, 0f);
            UpdateBounds();
        }
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    /// <summary>A critically damped spring towards <paramref name="target"/>.</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // Never past the target.
        if (target - current > 0f == result > target)
        {
            result = target;
            velocity = (result - target) / deltaTime;
        }
        return result;
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static Vector2 Set(Vector2 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };
}
