using Stagehand.Core;

namespace Vesperin.Interactions;

/// <summary>
/// Sits beside the animator of an interaction's activation animation. Activating its object plays the clip; the
/// clip's events call <see cref="TriggerActivationEnd"/> once at its end, and <see cref="HideListener"/> and
/// <see cref="ShowListener"/> where the interaction should hide or show its visual.
/// </summary>
public sealed class ActivationAnimation : Behaviour
{
    [SerializeField]
    private InteractionBase? _listener;

    public InteractionBase? Listener => _listener;

    public void RegisterListener(InteractionBase? p_interaction)
    {
        _listener = p_interaction;
    }

    public void TriggerActivationEnd()
    {
        if (_listener.Exists())
        {
            _listener.OnActivationAnimationEnd();
        }
    }

    public void HideListener()
    {
        if (_listener.Exists())
        {
            _listener.OnHideListener();
        }
    }

    public void ShowListener()
    {
        if (_listener.Exists())
        {
            _listener.OnShowListener();
        }
    }
}
