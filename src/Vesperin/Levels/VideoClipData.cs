using Stagehand.Audio;
using Stagehand.Core;
using Stagehand.Video;

namespace Vesperin.Levels;

/// <summary>A clip and the sound event played with it.</summary>
public sealed class VideoClipData : DataAsset
{
    public VideoClip? videoClip;

    public AudioEvent? audioEvent;
}
