using Stagehand.Core;
using Stagehand.Tweening;
using Stagehand.UI;

namespace Vesperin.Menus;

/// <summary>
/// Hides the splash when the player taps it: the splash's full-screen button calls the menu manager's
/// <c>Button_Splash</c> and then <see cref="Dismiss"/>. The splash stops taking taps at once and fades out on real
/// time, so it also goes while the game is paused. The menu manager shows it once at start and never again.
/// </summary>
public sealed class SplashScreen_UI : Behaviour
{
    [SerializeField]
    private CanvasGroup? _canvasGroup;

    [SerializeField]
    private float _fadeSeconds = 0.35f;

    private bool _dismissed;
    private Tween _fade;

    public bool IsDismissed => _dismissed;

    public void Dismiss()
    {
        if (_dismissed)
        {
            return;
        }
        _dismissed = true;
        var group = _canvasGroup.Exists() ? _canvasGroup : GetComponent<CanvasGroup>();
        if (!group.Exists() || _fadeSeconds <= 0f)
        {
            GameObject.SetActive(false);
            return;
        }
        // The menu under the splash takes the next tap, even while the fade still shows.
        group.BlocksRaycasts = false;
        group.Interactable = false;
        _fade.Kill();
        _fade = group.TweenAlpha(0f, _fadeSeconds).SetUpdate(unscaled: true).OnComplete(() => GameObject.SetActive(false));
    }
}
