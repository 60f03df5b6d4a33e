namespace Stagehand.Animation;

/// <summary>How a clip document joins the keys of a number curve that gives no tangents of its own.</summary>
public enum CurveInterpolation
{
    /// <summary>Straight lines between keys.</summary>
    Linear,
    /// <summary>Smooth through the keys, flat at the ends and at peaks.</summary>
    Smooth,
    /// <summary>Each key's value held until the next.</summary>
    Constant,
}
