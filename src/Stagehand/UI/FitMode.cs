namespace Stagehand.UI;

/// <summary>What a <see cref="ContentSizeFitter"/> sizes its object to along one axis.</summary>
public enum FitMode
{
    /// <summary>Leaves the size alone.</summary>
    Unconstrained,
    MinSize,
    PreferredSize,
}
