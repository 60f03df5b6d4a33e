using Stagehand.Core;
using Stagehand.Tweening;

namespace Vesperin.Characters;

/// <summary>
/// A prop that appears, shakes (harder along the axes it is scaled up on) and goes again. Called by scene events.
/// </summary>
public sealed class Reaction : Behaviour
{
    public const int SHAKE_VIBRATO = 10;
    public const float SHAKE_RANDOMNESS = 90f;

    [SerializeField]
    private float _shakeScale;

    [SerializeField]
    private float _shakeDuration;

    private Tween _shake;
    private System.Numerics.Vector3 _restPosition;

    public void React()
    {
        GameObject.SetActive(true);
        if (_shake.IsActive)
        {
            // A shake starts from where the object stands: back to rest first, or a second one would leave it off its place.
            _shake.Kill();
            Transform.LocalPosition = _restPosition;
        }
        _restPosition = Transform.LocalPosition;
        _shake = Transform.ShakePosition(_shakeDuration, Transform.LocalScale * _shakeScale, SHAKE_VIBRATO, SHAKE_RANDOMNESS, snapping: false, fadeOut: true)
            .OnComplete(Hide);
    }

    public void Hide()
    {
        GameObject.SetActive(false);
    }
}
