using Stagehand.Core;
using Vesperin.Interactions;
using Vesperin.Presentation;
using Vesperin.Services;
using Vesperin.Toolkit;

namespace Vesperin.Levels;

/// <summary>
/// Takes the player to another location: a tap closes the screen with the configured mask shape, the target location
/// becomes the only one shown while it is black, and the view moves there before the screen opens. A tap while the
/// screen is already black arrives at the next black screen. Nothing happens while a clip plays.
/// </summary>
public sealed class TeleportInteraction : InteractionBase
{
    [SerializeField]
    private Transform? _teleportTarget;

    [SerializeField]
    private StencilTransitionCanvas.TransitionTypeEnum _transitionType;

    [SerializeField]
    private TransitionManager.TransitionSpeed _transitionSpeed;

    private bool _waitingForBlack;

    public Transform? TeleportTarget => _teleportTarget;

    /// <summary>Tapped and not yet arrived.</summary>
    public bool IsWaitingForBlack => _waitingForBlack;

    public override void Click()
    {
        if (UIManager.IsPlayingVideo)
        {
            return;
        }
        if (!_teleportTarget.Exists())
        {
            Debug.LogError("Teleport Target is null", LogFilter.Interaction, this);
            return;
        }
        RaiseOnInteraction();
        // Once per arrival, however often it is tapped before the screen is black.
        WaitForBlack(true);
        TransitionManager.RequestVesperinTransition(_transitionType, null, _transitionSpeed);
    }

    public void Callback_OnTransitionToBlackFinished()
    {
        WaitForBlack(false);
        Debug.Log("Teleport", LogFilter.Interaction, this);
        if (!_teleportTarget.Exists())
        {
            return;
        }
        LocationManager.SetCurrentLocation(_teleportTarget.GameObject);
        PlayerManager.Teleport(_teleportTarget);
    }

    /// <summary>A teleport whose level leaves before the screen is black no longer waits for it.</summary>
    public override void UnregisterCallbacks()
    {
        base.UnregisterCallbacks();
        WaitForBlack(false);
    }

    protected override void OnDestroy()
    {
        WaitForBlack(false);
    }

    private void WaitForBlack(bool p_wait)
    {
        TransitionManager.OnTransitionToBlackFinished -= Callback_OnTransitionToBlackFinished;
        if (p_wait)
        {
            TransitionManager.OnTransitionToBlackFinished += Callback_OnTransitionToBlackFinished;
        }
        _waitingForBlack = p_wait;
    }
}
