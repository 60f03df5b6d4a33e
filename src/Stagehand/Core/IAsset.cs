namespace Stagehand.Core;

/// <summary>
/// Loaded content shared by reference (sprites, fonts, clips, sound banks...): fields name it with
/// <c>{"asset": "path"}</c>, and copies of an object share it instead of copying it.
/// </summary>
public interface IAsset
{
    /// <summary>The content path it was loaded from, without extension ("Art/UI/Button").</summary>
    string AssetPath { get; }
}
