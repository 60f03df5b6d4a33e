namespace Stagehand.UI;

/// <summary>What a <see cref="ScrollRect"/> does at the edges of its content.</summary>
public enum MovementType
{
    /// <summary>The content moves without limit.</summary>
    Unrestricted,
    /// <summary>The content may be pulled past an edge and springs back when let go.</summary>
    Elastic,
    /// <summary>The content stops at the edges.</summary>
    Clamped,
}
