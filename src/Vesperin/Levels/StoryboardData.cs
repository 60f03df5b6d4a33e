using Stagehand.Core;
using Stagehand.Rendering;

namespace Vesperin.Levels;

/// <summary>A storyboard: pictures shown one after the other, each for its own time.</summary>
public sealed class StoryboardData : DataAsset
{
    public struct StoryboardEntry
    {
        /// <summary>The picture shown.</summary>
        public Sprite? SpriteAsset;

        /// <summary>Seconds on screen.</summary>
        public float DisplayDuration;
    }

    [SerializeField]
    private List<StoryboardEntry> _storyboardEntries = [];

    public List<StoryboardEntry> StoryboardEntries => _storyboardEntries;
}
