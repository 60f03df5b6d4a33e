using Stagehand.Animation;
using Stagehand.Core;

namespace Vesperin.Characters;

/// <summary>One clip a puppet can be asked to play, with a name for the log.</summary>
public sealed class AnimationData : DataAsset
{
    public string? AnimationName;

    public AnimationClip? AnimClip;
}
