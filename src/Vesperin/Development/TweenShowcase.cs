using System.Numerics;
using Stagehand.Core;
using Stagehand.Tweening;
using Stagehand.UI;

namespace Vesperin.Development;

/// <summary>The playground's tweens: something drifting to and fro, a label fading in and out, and a punch on demand.</summary>
public sealed class TweenShowcase : Behaviour
{
    private Tween _punch;

    [SerializeField]
    public Transform? Drifter { get; set; }

    [SerializeField]
    public Vector3 DriftBy { get; set; } = new(2f, 0f, 0f);

    [SerializeField]
    public float DriftSeconds { get; set; } = 4f;

    [SerializeField]
    public Graphic? Blinker { get; set; }

    [SerializeField]
    public float BlinkSeconds { get; set; } = 1.2f;

    [SerializeField]
    public Transform? PunchTarget { get; set; }

    /// <summary>Punches <see cref="PunchTarget"/>'s scale; a punch still running is finished first, so scales do not add up.</summary>
    public void Punch()
    {
        if (PunchTarget is null)
        {
            return;
        }
        _punch.Complete();
        _punch = PunchTarget.PunchScale(new Vector3(0.15f, 0.15f, 0f), 0.35f, vibrato: 8, elasticity: 0.6f);
    }

    protected override void Start()
    {
        if (Drifter is not null)
        {
            Drifter.TweenLocalPosition(Drifter.LocalPosition + DriftBy, DriftSeconds).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }
        Blinker?.TweenAlpha(0.15f, BlinkSeconds).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }
}
