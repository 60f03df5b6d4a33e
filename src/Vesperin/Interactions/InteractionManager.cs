using System.Numerics;
using Stagehand.Core;
using Stagehand.Physics2D;
using Vesperin.Flow;
using Vesperin.Levels;
using Vesperin.Presentation;
using Vesperin.Services;
using Vesperin.Toolkit;

namespace Vesperin.Interactions;

/// <summary>
/// Turns the pointer into calls on the scene's interactions. Each update it casts a ray from the real camera through
/// the pointer, orders the colliders on the "Interaction" layer that it meets by depth (smallest z first), and clicks,
/// hovers or deselects: a blocking interaction on top hides everything below it; a stack of pass-through ones is
/// handled from the nearest down to and including the first blocking one. It owns the drag proxy through which
/// inventory items are dragged and dropped, and keeps the registry of every interaction the scene loader announces.
/// </summary>
public sealed class InteractionManager : BaseManager<InteractionManager>
{
    public const string INTERACTION_LAYER = "Interaction";
    public const string SELECTION_LAYER = "Selection";

    /// <summary>An item scale closer to zero than this (squared) means no scale was authored.</summary>
    public const float ZeroScaleEpsilon = 9.9999994e-11f;

    /// <summary>The drag proxy's template; from post-start on, the manager's own instance of it.</summary>
    [SerializeField]
    private DragInteraction? _defaultItemInteraction;

    private List<InteractionBase> _interactions = [];

    private List<DayNightSprite> _dayNightSprites = [];

    private InteractionBase? _activeInteraction;
    private InteractionBase? _selectedInteraction;
    private InteractionBase? _previousInteraction;
    private bool _dragging;

    private readonly List<RaycastHit2D> _hits = [];
    private readonly List<RaycastHit2D> _dropHits = [];
    private readonly List<InteractionBase> _sameObject = [];
    private readonly List<InteractionBase> _found = [];
    private readonly List<DayNightSprite> _foundSprites = [];

    /// <summary>The interaction resolved under the pointer by the latest update; null when there is none.</summary>
    public static InteractionBase? ActiveInteraction => Instance.Exists() ? Instance._activeInteraction : null;

    public static int Interaction_Layer => LayerMask.NameToLayer(INTERACTION_LAYER);

    public static int Selection_Layer => LayerMask.NameToLayer(SELECTION_LAYER);

    public InteractionBase? SelectedInteraction => _selectedInteraction;

    public InteractionBase? PreviousInteraction => _previousInteraction;

    public bool IsDragging => _dragging;

    public IReadOnlyList<InteractionBase> Interactions => _interactions;

    public IReadOnlyList<DayNightSprite> DayNightSprites => _dayNightSprites;

    /// <summary>The drag proxy (the template until post-start).</summary>
    public DragInteraction? DragProxy => _defaultItemInteraction;

    public static void DEBUG_RESET_INTERACTIONS()
    {
        if (Instance is not { } manager)
        {
            return;
        }
        foreach (var interaction in manager._interactions)
        {
            interaction.Reset_Interaction();
        }
    }

    public override void OnPreStartManager()
    {
        base.OnPreStartManager();
        _interactions = [];
        _dayNightSprites = [];
        _activeInteraction = null;
    }

    public override void OnRegisterCallbacks()
    {
        base.OnRegisterCallbacks();
        LoadingManager.OnObjectLoaded += Callback_OnObjectLoaded;
        LoadingManager.OnObjectUnloaded += Callback_OnObjectUnloaded;
        ItemInventoryUIDisplay.OnUIItemClicked += Callback_OnUIItemClicked;
        DragInteraction.OnInventoryItemRelease += Callback_OnInventoryItemRelease;
    }

    public override void OnUnregisterCallbacks()
    {
        base.OnUnregisterCallbacks();
        LoadingManager.OnObjectLoaded -= Callback_OnObjectLoaded;
        LoadingManager.OnObjectUnloaded -= Callback_OnObjectUnloaded;
        ItemInventoryUIDisplay.OnUIItemClicked -= Callback_OnUIItemClicked;
        DragInteraction.OnInventoryItemRelease -= Callback_OnInventoryItemRelease;
    }

    public override void OnPostStartManager()
    {
        base.OnPostStartManager();
        if (!_defaultItemInteraction.Exists())
        {
            Debug.LogError("No drag proxy template is set; inventory items cannot be dragged.", LogFilter.Interaction, this);
            return;
        }
        var proxy = Instantiate(_defaultItemInteraction);
        _defaultItemInteraction = proxy;
        proxy.GameObject.SetActive(false);
        proxy.Transform.SetParent(Transform);
        // The manager is subscribed by now: the announcement registers the proxy where it stands.
        LoadingManager.NotifyObjectLoaded(proxy.GameObject);
    }

    public override void OnStopManager()
    {
        if (_defaultItemInteraction.Exists())
        {
            LoadingManager.NotifyObjectUnloaded(_defaultItemInteraction.GameObject);
            Destroy(_defaultItemInteraction.GameObject);
        }
        base.OnStopManager();
    }

    public override void OnUpdateManager(float deltaTime)
    {
        base.OnUpdateManager(deltaTime);
        if (CheckSelection_UI() is not null)
        {
            // Any shown UI that blocks raycasts shields the scene beneath it.
            ClearPointer();
            return;
        }
        RayCastInteractions();
    }

    public void Callback_OnObjectLoaded(GameObject? p_object)
    {
        if (!p_object.Exists())
        {
            return;
        }
        AddInteractions(p_object.Transform);
        AddDayNightSprites(p_object.Transform);
    }

    public void Callback_OnObjectUnloaded(GameObject? p_object)
    {
        if (!p_object.Exists())
        {
            return;
        }
        RemoveInteractions(p_object.Transform);
        RemoveDayNightSprites(p_object.Transform);
    }

    /// <summary>The UI object under the pointer, from the gameplay and the full-screen layers; null when there is none.</summary>
    public static GameObject? CheckSelection_UI() => UIManager.CheckSelection_UI();

    public void RayCastInteractions()
    {
        CastSceneRay(_hits);
        HandlePassThrough(_hits);
    }

    /// <summary>Every collider on the "Interaction" layer that the ray from the real camera through the pointer meets.</summary>
    private void CastSceneRay(List<RaycastHit2D> p_hits)
    {
        p_hits.Clear();
        var camera = PlayerManager.RealCamera;
        int layer = Interaction_Layer;
        if (!camera.Exists() || layer < 0)
        {
            return;
        }
        var pointer = InputManager.PointerPosition;
        var ray = camera.ScreenPointToRay(new Vector3(pointer.X, pointer.Y, 0f));
        PhysicsWorld2D.Current.GetRayIntersection(ray, float.PositiveInfinity, 1 << layer, p_hits);
    }

    /// <summary>Smallest world z first; equal depths keep the order the query gave (nearest along the ray first).</summary>
    private static void SortByDepth(List<RaycastHit2D> p_hits)
    {
        for (int i = 1; i < p_hits.Count; i++)
        {
            var hit = p_hits[i];
            float depth = hit.Transform.Position.Z;
            int j = i - 1;
            while (j >= 0 && p_hits[j].Transform.Position.Z > depth)
            {
                p_hits[j + 1] = p_hits[j];
                j--;
            }
            p_hits[j + 1] = hit;
        }
    }

    public void HandlePassThrough(List<RaycastHit2D>? p_hits2D)
    {
        if (p_hits2D is null || p_hits2D.Count == 0)
        {
            ClearPointer();
            return;
        }
        SortByDepth(p_hits2D);
        var first = p_hits2D[0].Collider.GetComponent<InteractionBase>();
        if (first is null)
        {
            // Something that is no interaction lies on top: nothing is clicked, hovered or cleared this frame.
            return;
        }
        if (first.EventType == InteractionBase.EventTypeEnum.Blocking)
        {
            HandleInteraction(first);
            return;
        }
        foreach (var hit in p_hits2D)
        {
            if (!hit.Collider.Exists() || hit.Collider.GetComponent<InteractionBase>() is not { } interaction)
            {
                continue;
            }
            HandleInteraction(interaction);
            if (interaction.EventType == InteractionBase.EventTypeEnum.Blocking)
            {
                break;
            }
        }
    }

    /// <summary>Nothing (or a UI element) under the pointer: a release deselects, and the hovered interaction is let go.</summary>
    private void ClearPointer()
    {
        if (InputManager.ClickReleaseThisFrame)
        {
            DeselectInteraction();
        }
        _activeInteraction = null;
        if (_previousInteraction is not null)
        {
            _previousInteraction.UnHover();
            _previousInteraction = null;
        }
    }

    /// <summary>Clicks or hovers every interaction on the object of <paramref name="p_interaction"/>, in component order.</summary>
    public void HandleInteraction(InteractionBase p_interaction)
    {
        _sameObject.Clear();
        p_interaction.GameObject.GetComponents(_sameObject);
        foreach (var component in _sameObject)
        {
            if (component.IsDestroyed)
            {
                continue;
            }
            if (InputManager.ClickThisFrame && !_dragging)
            {
                _activeInteraction = component;
                _selectedInteraction = component;
                component.Click();
                if (_selectedInteraction is DragInteraction)
                {
                    // Out of the ray's way, so whatever lies beneath can be found while it is dragged.
                    component.GameObject.Layer = Selection_Layer;
                }
                continue;
            }
            if (!_dragging)
            {
                DeselectInteraction();
            }
            if (_previousInteraction is not null && _previousInteraction != component)
            {
                _previousInteraction.UnHover();
            }
            var hovered = component is InteractionProxy { LinkedInteraction: { } linked } ? linked : component;
            _previousInteraction = hovered;
            _activeInteraction = hovered;
            hovered.Hover();
        }
        _sameObject.Clear();
    }

    /// <summary>The pressed interaction goes back to the "Interaction" layer and is no longer selected.</summary>
    public void DeselectInteraction()
    {
        if (_selectedInteraction is null)
        {
            return;
        }
        if (_selectedInteraction.Exists())
        {
            _selectedInteraction.GameObject.Layer = Interaction_Layer;
        }
        _selectedInteraction = null;
    }

    /// <summary>
    /// An item was pressed in the inventory bar: the drag proxy takes the item and follows the pointer from where the
    /// pointer is. The slot is not used here.
    /// </summary>
    public void Callback_OnUIItemClicked(ItemInventoryUIDisplay p_displayer, ItemData p_data)
    {
        _dragging = true;
        if (!_defaultItemInteraction.Exists())
        {
            return;
        }
        var proxy = _defaultItemInteraction;
        proxy.Transform.Position = PointerOnWorldPlane();
        proxy.IsInventoryItem = true;
        proxy.SetupWithItemData(p_data);
        proxy.GameObject.SetActive(true);
        _selectedInteraction = proxy;
        var scale = p_data.Scale;
        proxy.Transform.LocalScale = scale.LengthSquared() < ZeroScaleEpsilon ? Vector3.One : scale;
        proxy.Click();
    }

    /// <summary>The world point under the pointer at depth 0, through the real camera.</summary>
    private static Vector3 PointerOnWorldPlane()
    {
        var pointer = InputManager.PointerPosition;
        if (PlayerManager.RealCamera is not { } camera)
        {
            return Vector3.Zero;
        }
        var world = camera.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, 0f));
        return new Vector3(world.X, world.Y, 0f);
    }

    /// <summary>
    /// An inventory drag ended: the drop goes to the targets under the pointer, nearest first, down to and including
    /// the first blocking one, provided something was under the pointer in this frame's update.
    /// </summary>
    public void Callback_OnInventoryItemRelease(DragInteraction p_itemInteraction)
    {
        Debug.LogFormat(LogFilter.Interaction, "Selected {0} Active {1}", _selectedInteraction, _activeInteraction);
        _dragging = false;
        if (_selectedInteraction is not null && _activeInteraction is not null)
        {
            CastSceneRay(_dropHits);
            SortByDepth(_dropHits);
            var drag = _selectedInteraction as DragInteraction;
            foreach (var hit in _dropHits)
            {
                if (!hit.Collider.Exists())
                {
                    continue;
                }
                var target = hit.GameObject;
                if (target.GetComponent<IDrop>() is { } drop)
                {
                    drop.ReceiveDropAction(drag);
                    if (target.GetComponent<InteractionBase>() is { EventType: InteractionBase.EventTypeEnum.Blocking })
                    {
                        break;
                    }
                }
            }
            _dropHits.Clear();
        }
        _selectedInteraction = null;
        if (_defaultItemInteraction.Exists())
        {
            _defaultItemInteraction.GameObject.SetActive(false);
        }
    }

    /// <summary>Registers, then initialises, each interaction under the object that is not registered yet.</summary>
    public void AddInteractions(Transform? p_transform)
    {
        if (p_transform is not null)
        {
            ComponentLists.AddFrom(p_transform.GameObject, _interactions, _found, static interaction =>
            {
                interaction.RegisterCallbacks();
                interaction.Init_Interaction();
            });
        }
    }

    public void RemoveInteractions(Transform? p_transform)
    {
        if (p_transform is not null)
        {
            ComponentLists.RemoveFrom(p_transform.GameObject, _interactions, _found, static interaction => interaction.UnregisterCallbacks());
        }
    }

    /// <summary>Subscribes each day/night sprite under the object that is not registered yet.</summary>
    public void AddDayNightSprites(Transform? p_transform)
    {
        if (p_transform is not null)
        {
            ComponentLists.AddFrom(p_transform.GameObject, _dayNightSprites, _foundSprites, static sprite => sprite.RegisterCallbacks());
        }
    }

    public void RemoveDayNightSprites(Transform? p_transform)
    {
        if (p_transform is not null)
        {
            ComponentLists.RemoveFrom(p_transform.GameObject, _dayNightSprites, _foundSprites, static sprite => sprite.UnregisterCallbacks());
        }
    }
}
