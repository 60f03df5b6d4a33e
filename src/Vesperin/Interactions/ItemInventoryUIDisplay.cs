using System.Numerics;
using Stagehand;
using Stagehand.Core;
using Stagehand.Tweening;
using Stagehand.UI;
using Vesperin.Flow;
using Vesperin.Toolkit;

namespace Vesperin.Interactions;

/// <summary>
/// One slot of the inventory bar. Its UI events are wired in the scene: a press calls <see cref="Click"/> (an
/// inventory drag starts on press, as on a touch screen), hovering in and out call <see cref="OffSet"/> and
/// <see cref="OffSetBack"/>. A slot that is not visible counts as free, whatever item it remembers.
/// </summary>
public sealed class ItemInventoryUIDisplay : Behaviour
{
    [SerializeField]
    private Image? _itemImage;

    /// <summary>How far a hovered slot moves along x.</summary>
    [SerializeField]
    private float _offset;

    private ItemData? _itemData;
    private bool _isVisible;

    /// <summary>Not read by any behaviour.</summary>
    public int index = -1;

    /// <summary>The player pressed an item in the bar: the slot and its item.</summary>
    public static event Action<ItemInventoryUIDisplay, ItemData>? OnUIItemClicked;

    static ItemInventoryUIDisplay()
    {
        Runtime.OnFreshSession(static () => OnUIItemClicked = null);
    }

    public Image? ItemImage => _itemImage;

    public ItemData? ItemData => _itemData;

    public bool IsVisible => _isVisible;

    public void Click()
    {
        if (_itemData is null)
        {
            return;
        }
        Debug.Log("Clicked " + _itemData.Name, LogFilter.Inventory);
        OnUIItemClicked.SafeInvoke(this, _itemData);
    }

    /// <summary>Fills the slot: the item's bar picture (its world picture when it has none).</summary>
    public void SetupWithItemData(ItemData p_item)
    {
        if (_itemImage.Exists())
        {
            _itemImage.Sprite = p_item.InventorySprite ?? p_item.WorldSprite;
        }
        _itemData = p_item;
        GameObject.SetActive(true);
        _isVisible = true;
    }

    /// <summary>The picture scales in once the picked-up object has flown to the bar, then punches.</summary>
    public void ShowItem()
    {
        _isVisible = true;
        if (!_itemImage.Exists())
        {
            return;
        }
        var image = _itemImage.Transform;
        image.LocalScale = Vector3.Zero;
        _itemImage.Enabled = true;
        image.TweenScale(Vector3.One, 0.3f).SetDelay(0.6f);
        image.PunchScale(new Vector3(0.2f, 0.2f, 0.2f), 0.3f, 2, 1f).SetDelay(0.9f);
    }

    /// <summary>Hides the picture; the slot keeps its item but counts as free.</summary>
    public void HideItem()
    {
        if (_itemImage.Exists())
        {
            _itemImage.Enabled = false;
        }
        _isVisible = false;
    }

    public void Clean()
    {
        _itemData = null;
    }

    public void OffSet()
    {
        Transform.Position -= new Vector3(_offset, 0f, 0f);
    }

    public void OffSetBack()
    {
        Transform.Position += new Vector3(_offset, 0f, 0f);
    }
}
