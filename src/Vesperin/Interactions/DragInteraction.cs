using System.Collections;
using System.Numerics;
using Stagehand;
using Stagehand.Core;
using Stagehand.Mathematics;
using Stagehand.Routines;
using Stagehand.Timing;
using Vesperin.Flow;
using Vesperin.Services;

namespace Vesperin.Interactions;

/// <summary>
/// Follows the pointer from a click until the pointer is released, smoothed over <see cref="InteractionBase._mouseDragSpeed"/>
/// seconds, then goes back to where it was registered unless it is movable. The interaction manager owns one as the
/// proxy through which inventory items are dragged; that one announces the end of its drag.
/// <para>
/// The release only clears the pressed flag; the follow routine notices it at the end of the frame, so the end of a
/// drag (and an inventory drop) comes after every manager's update of the frame in which the release was seen.
/// </para>
/// </summary>
public class DragInteraction : InteractionBase
{
    [SerializeField]
    private ItemData? _itemData;

    [SerializeField]
    private bool _isInventoryItem;

    /// <summary>Stays where it is released instead of going back.</summary>
    [SerializeField]
    private bool _isMoveable;

    /// <summary>An inventory drag ended, with the drag that carried the item.</summary>
    public static event Action<DragInteraction>? OnInventoryItemRelease;

    static DragInteraction()
    {
        Runtime.OnFreshSession(static () => OnInventoryItemRelease = null);
    }

    public ItemData? Data => _itemData;

    public bool IsInventoryItem
    {
        get => _isInventoryItem;
        set => _isInventoryItem = value;
    }

    public bool IsMoveable => _isMoveable;

    /// <summary>The pointer that started the drag is still down.</summary>
    public bool IsFollowing => _clicked;

    /// <summary>Replaces the base: a drag never takes part in the day/night swap.</summary>
    public override void RegisterCallbacks()
    {
        _originalPosition = Transform.Position;
        InputManager.Player_ClickChange += Callback_OnClickChange;
    }

    public override void UnregisterCallbacks()
    {
        InputManager.Player_ClickChange -= Callback_OnClickChange;
    }

    public override void Reset_Interaction()
    {
        Transform.Position = _originalPosition;
    }

    public override void Click()
    {
        if (_clicked)
        {
            return;
        }
        _clicked = true;
        if (_followRoutine is not null)
        {
            StopRoutine(_followRoutine);
        }
        _followRoutine = StartRoutine(FollowPointer_Routine());
    }

    /// <summary>Every drag hears every release; only a following one lets go.</summary>
    public virtual void Callback_OnClickChange(bool p_click)
    {
        if (_followRoutine is not null && _clicked && !p_click)
        {
            _clicked = false;
        }
    }

    public void SetupWithItemData(ItemData? p_data)
    {
        _itemData = p_data;
        if (_spriteRenderer.Exists())
        {
            _spriteRenderer.Sprite = p_data?.WorldSprite;
        }
    }

    public void Show() => GameObject.SetActive(true);

    public void Hide() => GameObject.SetActive(false);

    protected IEnumerator FollowPointer_Routine()
    {
        var camera = PlayerManager.RealCamera;
        float distance = camera.Exists() ? MathF.Abs(Transform.Position.Z - camera.Transform.Position.Z) : 0f;
        while (_clicked)
        {
            if (camera.Exists())
            {
                var pointer = InputManager.PointerPosition;
                var point = camera.ScreenPointToRay(new Vector3(pointer.X, pointer.Y, 0f)).GetPoint(distance);
                var position = Transform.Position;
                var target = new Vector3(point.X, point.Y, position.Z);
                Transform.Position = MathUtil.SmoothDamp(position, target, ref _velocity, _mouseDragSpeed, float.PositiveInfinity, Time.DeltaTime);
            }
            yield return WaitForEndOfFrame.Instance;
        }
        _followRoutine = null;
        if (!_isMoveable)
        {
            Reset_Interaction();
        }
        if (_isInventoryItem)
        {
            OnInventoryItemRelease.SafeInvoke(this);
        }
    }
}
