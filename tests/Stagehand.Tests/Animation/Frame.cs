using Stagehand.Core;

namespace Stagehand.Tests.Animation;

/// <summary>A data asset standing in for a sprite in object curves.</summary>
public sealed class Frame : DataAsset
{
    public string Label = string.Empty;
}
