using Stagehand.Animation;
using Stagehand.Core;
using Vesperin.Toolkit;

namespace Vesperin.Guidance;

/// <summary>
/// The animated hand that teaches one tutorial step on a menu screen, by tapping or swiping. It is active only while
/// its step is being taught; once the step is completed it stays hidden for good. Its gesture restarts every time it
/// is shown.
/// </summary>
public sealed class Guide : Behaviour
{
    public enum GuideState_Enum
    {
        Click = 0,
        SwipeRight = 1,
    }

    [SerializeField]
    private Animator? _animator;

    [SerializeField]
    private GuideState_Enum _state;

    [SerializeField]
    private GuideStepData? _stepData;

    public GuideStepData? StepData => _stepData;

    public GuideState_Enum State => _state;

    protected override void OnEnable()
    {
        if (!_animator.Exists())
        {
            Debug.LogError("Guide has no animator", LogFilter.UI, GameObject);
            return;
        }
        _animator.CrossFade(GuidanceManager.GetClipNameFromState(_state), 0f);
    }

    protected override void Start()
    {
        if (_stepData is null)
        {
            Debug.LogError("Guide has no step", LogFilter.UI, GameObject);
            return;
        }
        if (_stepData.Completed)
        {
            GameObject.SetActive(false);
        }
    }

    /// <summary>Shows the hand, unless its step is missing or already completed.</summary>
    public void Show()
    {
        if (_stepData is { Completed: false })
        {
            GameObject.SetActive(true);
        }
    }

    public void Hide()
    {
        GameObject.SetActive(false);
    }
}
