using Stagehand.Core;
using Vesperin.Presentation;
using Vesperin.Services;

namespace Vesperin.Interactions;

/// <summary>
/// A fire that weakens with each accepted drop and goes out at the second: strong, then weak, then out, when its
/// extinguish lists are applied. Each accepted drop still applies its entry and plays the item's sound.
/// </summary>
public sealed class FireItemInteraction : MultiItemDropInteraction
{
    public const int StartingUses = 2;

    [SerializeField]
    private VisualObject? _strongFireVO;

    [SerializeField]
    private VisualObject? _weakFireVO;

    [SerializeField]
    private List<VisualObject?> _objectsToShow = [];

    [SerializeField]
    private List<VisualObject?> _objectsToHide = [];

    private int _numUses = StartingUses;

    /// <summary>Drops left before the fire is out.</summary>
    public int NumUses => _numUses;

    public override void Init_Interaction()
    {
        base.Init_Interaction();
        _numUses = StartingUses;
    }

    protected override void OnEnable()
    {
        ManageFire();
    }

    public override void ReceiveDropAction(DragInteraction? p_itemInteraction)
    {
        if (TryMatch(p_itemInteraction, out var item) is not { } entry)
        {
            return;
        }
        _numUses--;
        ManageFire();
        HandleInteractionData(entry);
        RaiseOnValidateDropItem(item!);
        AudioManager.SendAudioEvent(item!.PositiveUseAudio);
    }

    public void ManageFire()
    {
        switch (_numUses)
        {
            case 2:
                SetVisible(_strongFireVO, true);
                SetVisible(_weakFireVO, false);
                break;
            case 1:
                SetVisible(_strongFireVO, false);
                SetVisible(_weakFireVO, true);
                break;
            case 0:
                Extinguish();
                break;
        }
    }

    public void Extinguish()
    {
        SetVisible(_strongFireVO, false);
        SetVisible(_weakFireVO, false);
        foreach (var visual in _objectsToHide)
        {
            SetVisible(visual, false);
        }
        foreach (var visual in _objectsToShow)
        {
            SetVisible(visual, true);
        }
    }

    private static void SetVisible(VisualObject? p_visual, bool p_visible)
    {
        if (p_visual.Exists())
        {
            p_visual.SetVisibility(p_visible);
        }
    }
}
