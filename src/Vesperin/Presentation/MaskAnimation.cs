using System.Collections;
using System.Numerics;
using Stagehand.Animation;
using Stagehand.Core;
using Stagehand.Mathematics;
using Vesperin.Flow;

namespace Vesperin.Presentation;

/// <summary>
/// The shrinking or growing mask shape both transition drawers play: scale from start to end while turning about z.
/// Progress follows the gameplay delta time, so the mask stands still while the game's time scale is zero.
/// </summary>
public static class MaskAnimation
{
    /// <param name="curve">Maps progress 0..1 to the blend; linear when none is given.</param>
    /// <param name="ending">Runs on the frame progress reaches 1, with the end scale and end rotation.</param>
    public static IEnumerator Run(Transform shape, float duration, Vector3 startScale, Vector3 endScale, float rotationAmount,
        AnimationCurve? curve, Action<Vector3, Quaternion> ending)
    {
        var startEuler = shape.EulerAngles;
        var endEuler = startEuler + new Vector3(0f, 0f, rotationAmount);
        float progress = 0f;
        while (true)
        {
            float t = MathUtil.Clamp01(curve?.Evaluate(progress) ?? progress);
            shape.LocalScale = Vector3.Lerp(startScale, endScale, t);
            shape.EulerAngles = Vector3.Lerp(startEuler, endEuler, t);
            yield return null;
            progress += GameManager.GameplayDeltaTime / duration;
            if (progress >= 1f)
            {
                ending(endScale, MathUtil.FromEulerDegrees(endEuler));
                yield break;
            }
        }
    }
}
