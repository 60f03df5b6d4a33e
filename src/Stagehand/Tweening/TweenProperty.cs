namespace Stagehand.Tweening;

/// <summary>What a value tween writes to.</summary>
internal enum TweenProperty
{
    /// <summary>Nothing: a delay, or a virtual value handed to a callback.</summary>
    None,
    /// <summary>A getter and a setter the caller gave.</summary>
    Custom,
    Position,
    LocalPosition,
    LocalScale,
    Rotation,
    LocalRotation,
}
