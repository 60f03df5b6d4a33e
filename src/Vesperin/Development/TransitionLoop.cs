using System.Collections;
using Stagehand.Core;
using Stagehand.Routines;
using Vesperin.Presentation;

namespace Vesperin.Development;

/// <summary>
/// Development aid for the transition rig: closes and opens the screen with the configured shapes in turn, again and
/// again, a pause apart, so the masks can be watched in the window (the Dev/TransitionCheck scene).
/// </summary>
public sealed class TransitionLoop : Behaviour
{
    [SerializeField]
    private List<StencilTransitionCanvas.TransitionTypeEnum> _shapes = [StencilTransitionCanvas.TransitionTypeEnum.VesperinHeadTransition];

    [SerializeField]
    private TransitionManager.TransitionSpeed _speed = TransitionManager.TransitionSpeed.Slow;

    /// <summary>Seconds between one transition's end and the next request.</summary>
    [SerializeField]
    private float _pauseSeconds = 0.5f;

    protected override void Start()
    {
        StartRoutine(Loop());
    }

    private IEnumerator Loop()
    {
        for (int turn = 0; _shapes.Count > 0; turn = (turn + 1) % _shapes.Count)
        {
            yield return new WaitForSeconds(_pauseSeconds);
            yield return new WaitUntil(() => TransitionManager.Instance.Exists() && !TransitionManager.IsInTransition);
            TransitionManager.RequestVesperinTransition(_shapes[turn], null, _speed);
            yield return new WaitUntil(() => !TransitionManager.IsInTransition);
        }
    }
}
