using System.Collections;
using System.Numerics;
using Stagehand.Core;
using Stagehand.Routines;
using Stagehand.Tweening;
using Vesperin.Presentation;
using Vesperin.Services;

namespace Vesperin.Interactions;

/// <summary>
/// A tap puts this object's item into the inventory: the object punches, flies to the bar's next free slot and
/// shrinks away, the item joins the inventory at once, and 0.6 s later the reveal lists are applied and the object
/// goes. A pick-up cut short by the object being disabled still completes its reveal.
/// </summary>
public sealed class PickupItemInteraction : InteractionBase
{
    public const float AddDelaySeconds = 0.6f;

    [SerializeField]
    private bool _disableAnimOnPickup;

    [SerializeField]
    private ItemData? _pickupItemData;

    [SerializeField]
    private List<VisualObject?> _objectsToShow = [];

    [SerializeField]
    private List<VisualObject?> _objectsToHide = [];

    private bool _reaveling;

    public ItemData? Data => _pickupItemData;

    /// <summary>A pick-up is under way.</summary>
    public bool IsRevealing => _reaveling;

    public override void Reset_Interaction()
    {
        base.Reset_Interaction();
        GameObject.SetActive(true);
    }

    public override void Click()
    {
        if (!IsInteractionActive || _pickupItemData is null)
        {
            return;
        }
        if (_disableAnimOnPickup && _animator.Exists())
        {
            _animator.Enabled = false;
        }
        PickUp();
    }

    public void PickUp()
    {
        var item = _pickupItemData!;
        var position = Transform.Position;
        // Without a bar there is nowhere to fly to: the object shrinks where it is.
        var slot = UIManager.Instance.Exists() ? UIManager.FreeInventorySlotPos() : position;
        Transform.PunchScale(new Vector3(0.1f, 0.1f, 0.1f), 0.3f, 2, 1f).SetEase(Ease.OutBack);
        Transform.TweenScale(Vector3.Zero, 0.8f).SetDelay(0.4f);
        Transform.TweenPosition(new Vector3(slot.X, slot.Y, position.Z), 0.5f, snapping: false).SetDelay(0.3f).SetEase(Ease.InOutExpo);
        AudioManager.SendAudioEvent(item.PickupAudio);
        RaiseOnInteractGlobal();
        _reaveling = true;
        StartRoutine(AddInventory_Routine());
    }

    private IEnumerator AddInventory_Routine()
    {
        InventoryManager.ItemsInventory?.AddItem(_pickupItemData);
        yield return new WaitForSeconds(AddDelaySeconds);
        Reveal();
        GameObject.SetActive(false);
        _reaveling = false;
    }

    public void Reveal()
    {
        RevealObjects(_objectsToShow, _objectsToHide);
    }

    protected override void OnDisable()
    {
        if (!_reaveling)
        {
            return;
        }
        Reveal();
        GameObject.SetActive(false);
        _reaveling = false;
    }
}
