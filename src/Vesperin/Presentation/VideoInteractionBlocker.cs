using Stagehand.Core;

namespace Vesperin.Presentation;

/// <summary>
/// Holds a blocking object up for as long as a full-screen clip plays, so taps do not reach the scene under it. It
/// goes up at the black screen that starts the clip and down at the black screen that closes it.
/// </summary>
public sealed class VideoInteractionBlocker : Behaviour
{
    [SerializeField]
    public GameObject? blocker;

    protected override void Awake()
    {
        SetBlocker(false);
        UIManager.OnVideoStart += Callback_OnVideoStart;
        UIManager.OnVideoEnd += Callback_OnVideoEnd;
    }

    protected override void OnDestroy()
    {
        UIManager.OnVideoStart -= Callback_OnVideoStart;
        UIManager.OnVideoEnd -= Callback_OnVideoEnd;
    }

    /// <summary>Raised twice for every clip start; raising the blocker twice is harmless.</summary>
    public void Callback_OnVideoStart() => SetBlocker(true);

    public void Callback_OnVideoEnd() => SetBlocker(false);

    private void SetBlocker(bool p_on)
    {
        if (blocker.Exists())
        {
            blocker.SetActive(p_on);
        }
    }
}
