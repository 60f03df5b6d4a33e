using System.Collections;
using Stagehand.Core;
using Stagehand.Routines;
using Vesperin.Characters;
using Vesperin.Flow;
using Vesperin.Guidance;
using Vesperin.Levels;
using Vesperin.Presentation;
using Vesperin.Services;

namespace Vesperin.Interactions;

/// <summary>
/// A drop target: an accepted item leaves the inventory with its sound, then the activation plays and at its end
/// the reveal lists are applied (and, on the level's end target, the level completes). A refused item, or a tap,
/// shows negative feedback for a while: a visual of its own for an item listed in
/// <see cref="_specificNegativeFeedback"/>, otherwise the generic one.
/// </summary>
public class DropItemInteraction : DropInteraction
{
    /// <summary>The scene object name of the one target whose tap does not count as a use.</summary>
    public const string HAT_IN_ICE_NAME = "HatInIce_Interaction";

    /// <summary>A refused item with a feedback visual of its own.</summary>
    public sealed class ItemFeedback
    {
        public ItemData? itemData;

        public VisualObject? visualObject;
    }

    [SerializeField]
    private List<VisualObject?> _objectsToShow = [];

    [SerializeField]
    private List<VisualObject?> _objectsToHide = [];

    [SerializeField]
    private VisualObject? _genericNegativeFeedback;

    [SerializeField]
    private float _genericNegativeFeedbackTime = 3f;

    [SerializeField]
    private List<ItemFeedback?> _specificNegativeFeedback = [];

    /// <summary>Puppet reactions played on a tap.</summary>
    [SerializeField]
    private List<Puppet.PuppetEvent>? _negativePuppetEvents = [];

    private Routine? _genericNegativeFeedbackRoutine;
    private Routine? _specificFeedbackRoutine;
    private VisualObject? _cachedSpecificVO;

    /// <summary>An item was accepted.</summary>
    public event Action<ItemData>? OnValidateDrop;

    public float GenericNegativeFeedbackTime => _genericNegativeFeedbackTime;

    /// <summary>The visual of the specific feedback that shows now.</summary>
    public VisualObject? CachedSpecificVO => _cachedSpecificVO;

    public override void Init_Interaction()
    {
        base.Init_Interaction();
        if (_activationAnimation.Exists())
        {
            _activationAnimation.RegisterListener(this);
        }
    }

    public override void ReceiveDropAction(DragInteraction? p_itemInteraction)
    {
        base.ReceiveDropAction(p_itemInteraction);
        if (p_itemInteraction is null)
        {
            return;
        }
        var item = p_itemInteraction.Data;
        if (item is not null && IsDataInActivation(item))
        {
            InventoryManager.ItemsInventory?.RemoveItem(item);
            AudioManager.SendAudioEvent(item.PositiveUseAudio);
            RaiseOnInteraction();
            OnValidateDrop.SafeInvoke(item);
            PlayActivation();
            return;
        }
        // Refused: the item stays carried and goes back to the bar, with no sound.
        if (TryFindItemFeedbackFromData(item) is { } feedback)
        {
            StopSpecificFeedback();
            StopFeedback(ref _genericNegativeFeedbackRoutine, _genericNegativeFeedback);
            _cachedSpecificVO = feedback.visualObject;
            _specificFeedbackRoutine = StartRoutine(DisplaySpecificNegativeFeedback(_cachedSpecificVO));
        }
        else if (_genericNegativeFeedback.Exists())
        {
            StopGenericFeedback();
            _genericNegativeFeedbackRoutine = StartRoutine(DisplayNegativeFeedback_Routine());
        }
    }

    public override void Click()
    {
        if (_genericNegativeFeedback.Exists())
        {
            StopGenericFeedback();
            StopSpecificFeedback();
            _genericNegativeFeedbackRoutine = StartRoutine(DisplayNegativeFeedback_Routine());
        }
        Puppet.TriggerEventList(_negativePuppetEvents);
        if (_activationsData is null || _activationsData.Count == 0)
        {
            // A target that needs no item is used by a tap.
            PlayActivation();
        }
        if (GameObject.Name != HAT_IN_ICE_NAME)
        {
            RaiseOnInteraction();
        }
    }

    public ItemFeedback? TryFindItemFeedbackFromData(ItemData? p_item)
    {
        if (p_item is null)
        {
            return null;
        }
        foreach (var feedback in _specificNegativeFeedback)
        {
            if (feedback?.itemData == p_item)
            {
                return feedback;
            }
        }
        return null;
    }

    public override void OnActivationAnimationEnd()
    {
        Reveal();
        RaiseOnInteractGlobal();
        if (_isEndLevel)
        {
            LevelManager.CompleteCurrentLevel();
            GuidanceManager.CompleteTutorialLevel();
            UIManager.ToggleEndLevelCanvas();
        }
    }

    public override void OnHideListener()
    {
        if (_visualObject.Exists())
        {
            _visualObject.SetVisibility(false);
        }
    }

    public override void OnShowListener()
    {
        if (_visualObject.Exists())
        {
            _visualObject.SetVisibility(true);
        }
    }

    public void Reveal()
    {
        RevealObjects(_objectsToShow, _objectsToHide);
    }

    private IEnumerator DisplayNegativeFeedback_Routine()
    {
        yield return ShowFeedbackFor(_genericNegativeFeedback, _genericNegativeFeedbackTime);
        _genericNegativeFeedbackRoutine = null;
    }

    private IEnumerator DisplaySpecificNegativeFeedback(VisualObject? p_vo)
    {
        yield return ShowFeedbackFor(p_vo, _genericNegativeFeedbackTime);
        _cachedSpecificVO = null;
        _specificFeedbackRoutine = null;
    }

    /// <summary>Stops the running generic feedback where it stands; its visual stays as it is.</summary>
    private void StopGenericFeedback() => StopFeedback(ref _genericNegativeFeedbackRoutine, null);

    /// <summary>Stops the running specific feedback and hides its visual.</summary>
    private void StopSpecificFeedback()
    {
        if (StopFeedback(ref _specificFeedbackRoutine, _cachedSpecificVO))
        {
            _cachedSpecificVO = null;
        }
    }

    protected override void OnDisable()
    {
        StopFeedback(ref _genericNegativeFeedbackRoutine, _genericNegativeFeedback);
        StopSpecificFeedback();
    }
}
