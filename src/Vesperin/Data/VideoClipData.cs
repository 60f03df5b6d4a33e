using Stagehand.Core;

namespace Vesperin.Data;

/// <summary>A clip and the sound event played with it.</summary>
public sealed class VideoClipData : DataAsset
{
    public IAsset? videoClip;

    /// <summary>Name of the sound-bank event posted when the clip starts.</summary>
    public string? audioEvent;
}
