/*
 * Gives a behaviour a public clip reference that starts out null.
 */
using Stagehand.Animation;
using Stagehand.Core;

namespace Stagehand.Tests.Animation;

public sealed class ClipHolder : Behaviour
{
    public AnimationClip? Clip;
}
