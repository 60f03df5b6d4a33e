/*
 * Gives a behaviour a curve field that is already set on construction.
 */
using Stagehand.Animation;
using Stagehand.Core;

namespace Stagehand.Tests.Animation;

public sealed class CurveOwner : Behaviour
{
    public AnimationCurve Curve = new();
}
