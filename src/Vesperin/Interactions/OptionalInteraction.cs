using Stagehand.Core;
using Vesperin.Services;

namespace Vesperin.Interactions;

/// <summary>
/// An interaction whose only effect is its activation animation and its sound; it can be tapped again at any time
/// and each tap replays the animation.
/// </summary>
public sealed class OptionalInteraction : InteractionBase
{
    [SerializeField]
    private bool _hideSelfDuringAnim;

    private bool _wasHidden;

    public override void Init_Interaction()
    {
        base.Init_Interaction();
        if (_activationAnimation.Exists())
        {
            _activationAnimation.RegisterListener(this);
        }
    }

    public override void Click()
    {
        if (_activationAnimation.Exists())
        {
            if (_hideSelfDuringAnim)
            {
                _wasHidden = true;
                HideSelf();
            }
            _activationAnimation.GameObject.SetActive(true);
        }
        else
        {
            OnActivationAnimationEnd();
        }
        if (_positiveUseAudioEvent is not null)
        {
            AudioManager.SendAudioEvent(_positiveUseAudioEvent);
        }
    }

    public override void OnActivationAnimationEnd()
    {
        if (!_activationAnimation.Exists())
        {
            return;
        }
        _activationAnimation.GameObject.SetActive(false);
        // Never cleared: once hidden for an animation, every later end shows the interaction again.
        if (_wasHidden)
        {
            ShowSelf();
        }
    }
}
