namespace Stagehand.Animation;

/// <summary>A key of a clip's object curve (a sprite swap, say): from <see cref="Time"/> on, the member holds <see cref="Value"/>.</summary>
public readonly record struct ObjectKeyframe(float Time, object? Value);
