using Stagehand.Core;
using Stagehand.UI.Events;

namespace Stagehand.UI;

/// <summary>
/// A control the pointer can hover, press and select. It is interactable while its own flag is on and every canvas
/// group above it allows interaction; when it is not, it shows <see cref="SelectionState.Disabled"/> and ignores the
/// pointer. Pressing it makes it the event system's selected object. Its state shows through a colour tint of the
/// target graphic (the first graphic on its object unless set), kept apart from the graphic's own colour.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    private bool _interactable = true;
    private Graphic? _targetGraphic;
    private bool _pointerInside;
    private bool _pointerDown;
    private bool _hasSelection;
    private bool _groupsAllow = true;
    private SelectionState _shown = SelectionState.Normal;

    [SerializeField]
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
            {
                return;
            }
            _interactable = value;
            if (!value && EventSystem.Current is { } events && ReferenceEquals(events.CurrentSelectedGameObject, GameObject))
            {
                events.SetSelectedGameObject(null);
            }
            ShowState(instant: false);
        }
    }

    [SerializeField]
    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        set
        {
            if (_targetGraphic is not null && !ReferenceEquals(_targetGraphic, value))
            {
                _targetGraphic.CrossFadeTint(Mathematics.Color.White, 0f);
            }
            _targetGraphic = value;
            ShowState(instant: true);
        }
    }

    [SerializeField]
    public SelectableTransition Transition { get; set; } = SelectableTransition.ColorTint;

    [SerializeField]
    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>The state shown now: disabled, else pressed, else highlighted under the pointer, else selected, else normal.</summary>
    public SelectionState CurrentSelectionState
    {
        get
        {
            if (!IsInteractable())
            {
                return SelectionState.Disabled;
            }
            if (_pointerDown)
            {
                return SelectionState.Pressed;
            }
            // Under the pointer the highlight shows even on the selected control, so hovering always answers.
            if (_pointerInside)
            {
                return SelectionState.Highlighted;
            }
            return _hasSelection ? SelectionState.Selected : SelectionState.Normal;
        }
    }

    /// <summary>Its own flag is on and every canvas group above it allows interaction.</summary>
    public bool IsInteractable() => _interactable && _groupsAllow;

    /// <summary>Makes this the selected object of the current event system.</summary>
    public void Select()
    {
        if (EventSystem.Current is { AlreadySelecting: false } events)
        {
            events.SetSelectedGameObject(GameObject);
        }
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left)
        {
            return;
        }
        if (IsInteractable())
        {
            (eventData.EventSystem ?? EventSystem.Current)?.SetSelectedGameObject(GameObject, eventData);
        }
        _pointerDown = true;
        ShowState(instant: false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left)
        {
            return;
        }
        _pointerDown = false;
        ShowState(instant: false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _pointerInside = true;
        ShowState(instant: false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _pointerInside = false;
        ShowState(instant: false);
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        _hasSelection = true;
        ShowState(instant: false);
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        _hasSelection = false;
        ShowState(instant: false);
    }

    protected override void Awake()
    {
        _targetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnEnable()
    {
        _groupsAllow = CanvasGroup.IsInteractable(Transform);
        Runtime.UI.Register(this);
        ShowState(instant: true);
    }

    protected override void OnDisable()
    {
        Runtime.UI.Unregister(this);
        _pointerInside = _pointerDown = _hasSelection = false;
        _targetGraphic?.CrossFadeTint(Mathematics.Color.White, 0f);
        _shown = SelectionState.Normal;
    }

    /// <summary>Canvas groups tell no one when they change: the UI step asks every enabled selectable once a frame.</summary>
    internal void RefreshGroups()
    {
        bool allow = CanvasGroup.IsInteractable(Transform);
        if (allow != _groupsAllow)
        {
            _groupsAllow = allow;
            ShowState(instant: false);
        }
    }

    private void ShowState(bool instant)
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }
        var state = CurrentSelectionState;
        if (state == _shown && !instant)
        {
            return;
        }
        _shown = state;
        if (Transition == SelectableTransition.ColorTint && _targetGraphic is { IsDestroyed: false } graphic)
        {
            var colors = Colors;
            graphic.CrossFadeTint(colors.For(state), instant ? 0f : colors.FadeDuration);
        }
    }
}
