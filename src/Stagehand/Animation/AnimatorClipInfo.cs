namespace Stagehand.Animation;

/// <summary>A clip an animator is playing and how much of the pose it makes (1 outside a cross-fade).</summary>
public readonly record struct AnimatorClipInfo(AnimationClip Clip, float Weight);
