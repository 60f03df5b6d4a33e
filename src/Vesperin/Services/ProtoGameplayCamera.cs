using System.Collections;
using System.Numerics;
using Stagehand.Core;
using Stagehand.Routines;
using Stagehand.Tweening;
using Vesperin.Flow;

namespace Vesperin.Services;

/// <summary>
/// A gameplay camera that, at every new game, waits three seconds, then glides to <see cref="_targetPosition"/> and
/// zooms in by <see cref="_orthoOffset"/>. It does not announce itself as the active camera.
/// </summary>
public sealed class ProtoGameplayCamera : GameplayCamera
{
    public const float ZoomDelaySeconds = 3f;
    public const float GlideSeconds = 3f;
    public const float ZoomSeconds = 2f;

    [SerializeField]
    private Vector3 _targetPosition;

    [SerializeField]
    private float _orthoOffset;

    protected override void OnEnable()
    {
        GameManager.OnNewGameRequestedStarted += Callback_OnNewGameRequestedStarted;
    }

    protected override void OnDisable()
    {
        GameManager.OnNewGameRequestedStarted -= Callback_OnNewGameRequestedStarted;
    }

    private void Callback_OnNewGameRequestedStarted()
    {
        StartRoutine(ZoomRoutine());
    }

    private IEnumerator ZoomRoutine()
    {
        _targetPosition.Z = Transform.Position.Z;
        yield return new WaitForSeconds(ZoomDelaySeconds);
        Transform.TweenPosition(_targetPosition, GlideSeconds).SetEase(Ease.InOutSine);
        if (VirtualCamera is { } vcam)
        {
            float size = vcam.OrthographicSize;
            Tweens.To(() => vcam.OrthographicSize, value => vcam.OrthographicSize = value, size - _orthoOffset, ZoomSeconds).SetTarget(vcam);
        }
    }
}
