namespace Stagehand.Tweening;

internal enum TweenValueKind
{
    Float,
    Vector2,
    Vector3,
    Color,
    /// <summary>A rotation taken the shortest way.</summary>
    Quaternion,
    /// <summary>A rotation as euler degrees, blended angle by angle (full turns allowed).</summary>
    Euler,
}
