namespace Stagehand.Tweening;

/// <summary>A tween placed in a sequence at a time, or a callback run when the sequence passes that time.</summary>
internal readonly record struct SequenceEntry(float At, TweenRecord? Tween, Action? Callback);
