using Stagehand.Content;
using Stagehand.Core;
using Stagehand.Diagnostics;
using Stagehand.UI.Events;

namespace Stagehand.UI;

/// <summary>
/// A selectable that runs its click handlers when it is clicked with the left button (or a finger) while
/// interactable: first the calls bound in content (<see cref="OnClick"/>), then those added in code
/// (<see cref="Clicked"/>).
/// <code>{"type": "Button", "OnClick": [{"target": {"ref": "menu"}, "method": "CALLBACK_BUTTON_START"}]}</code>
/// </summary>
public class Button : Selectable, IPointerClickHandler, IContentCheck
{
    /// <summary>The click handlers bound in content, run in order.</summary>
    [SerializeField]
    public List<PersistentCall> OnClick { get; set; } = [];

    /// <summary>Click handlers added in code, run after the authored ones.</summary>
    public event Action? Clicked;

    /// <summary>Clicks the button as the pointer would: nothing happens unless it is active and interactable.</summary>
    public void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }
        PersistentCall.InvokeAll(OnClick, this);
        Handlers.Raise(Clicked, "UI", "click", this);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
        {
            Press();
        }
    }

    void IContentCheck.CheckContent(Action<string, string> report) => PersistentCall.CheckAll(OnClick, nameof(OnClick), null, report);
}
