using Stagehand.Core;

namespace Vesperin.Levels;

/// <summary>A named set of items. Nothing reads it while the game runs.</summary>
public sealed class ItemsBundleData : DataAsset
{
    [SerializeField]
    private string? _guid;

    public string? GUID => _guid;
}
