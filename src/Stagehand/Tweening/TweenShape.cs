namespace Stagehand.Tweening;

internal enum TweenShape
{
    /// <summary>From the start value to the end value.</summary>
    To,
    /// <summary>Out along a vector and back, swinging to rest at the start value.</summary>
    Punch,
    /// <summary>Random jolts around the start value, ending on it.</summary>
    Shake,
}
