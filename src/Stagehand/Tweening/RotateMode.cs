namespace Stagehand.Tweening;

public enum RotateMode
{
    /// <summary>The shortest way to the end rotation (never more than half a turn).</summary>
    Fast,
    /// <summary>Angles as given: 360 about z is one full turn.</summary>
    FastBeyond360,
}
