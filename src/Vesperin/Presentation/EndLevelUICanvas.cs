using Stagehand.Core;
using Stagehand.UI;
using Stagehand.Video;

namespace Vesperin.Presentation;

/// <summary>The end-of-level screen: the level's time and its own player of the reward clip. It adds no behaviour to the canvas base.</summary>
public sealed class EndLevelUICanvas : UICanvasBase
{
    [SerializeField]
    private Text? _timeText;

    [SerializeField]
    private VideoPlayer? _videoPlayer;

    public Text? TimeText => _timeText;

    public VideoPlayer? VideoPlayer => _videoPlayer;
}
