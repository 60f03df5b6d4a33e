namespace Stagehand.Core;

/// <summary>
/// Authored data kept in a <c>*.asset.json</c> document (<c>{"type": "LevelData", ...fields}</c>). One instance per
/// path per runtime: every reference to the same path shares it.
/// </summary>
public abstract class DataAsset : Object, IAsset
{
    protected DataAsset() : base(string.Empty)
    {
    }

    public string AssetPath { get; internal set; } = string.Empty;

    /// <summary>Called once after the document's fields are bound.</summary>
    protected internal virtual void OnLoaded()
    {
    }
}
