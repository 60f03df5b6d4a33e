using Stagehand.Core;
using Stagehand.Physics2D;

namespace Vesperin.Characters;

/// <summary>Once the silver lock is open, pointing at the door shows the flip icon and the door's highlight.</summary>
public sealed class On_hover_Flip_Icon : Behaviour, IMouseEnterHandler, IMouseExitHandler
{
    [SerializeField]
    public bool silverLock_Unlocked;

    [SerializeField]
    public GameObject? flipIcon;

    [SerializeField]
    public GameObject? highlightDoor;

    public void OnMouseEnter() => Show(true);

    public void OnMouseExit() => Show(false);

    /// <summary>A door switched off under the pointer (its location left behind) hears no exit: it lets go as if it had.</summary>
    protected override void OnDisable() => Show(false);

    private void Show(bool p_on)
    {
        if (!silverLock_Unlocked)
        {
            return;
        }
        if (flipIcon.Exists())
        {
            flipIcon.SetActive(p_on);
        }
        if (highlightDoor.Exists())
        {
            highlightDoor.SetActive(p_on);
        }
    }
}
