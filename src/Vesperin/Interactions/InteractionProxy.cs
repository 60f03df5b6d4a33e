using Stagehand.Core;
using Vesperin.Toolkit;

namespace Vesperin.Interactions;

/// <summary>
/// A second tappable area for another interaction. A click is forwarded and then announced as this proxy's own use;
/// while hovered, the interaction manager treats the linked interaction as the hovered and active one.
/// </summary>
public sealed class InteractionProxy : InteractionBase, IProxy
{
    private const string NoLinkMessage = "Interaction Proxy has no linked Interaction";

    [SerializeField]
    private InteractionBase? _linkedInteraction;

    public InteractionBase? LinkedInteraction => _linkedInteraction;

    public override void Click()
    {
        if (LinkedOrReport() is not { } linked)
        {
            return;
        }
        linked.Click();
        RaiseOnInteraction();
    }

    public override void Hover() => LinkedOrReport()?.Hover();

    public override void UnHover() => LinkedOrReport()?.UnHover();

    private InteractionBase? LinkedOrReport()
    {
        if (_linkedInteraction.Exists())
        {
            return _linkedInteraction;
        }
        Debug.LogError(NoLinkMessage, LogFilter.Interaction, this);
        return null;
    }
}
