using Stagehand.Core;
using Stagehand.Video;
using Vesperin.Levels;
using Vesperin.Presentation;

namespace Vesperin.Characters;

/// <summary>Plays a clip when its scene starts.</summary>
public sealed class BrimbleLauncher : Behaviour
{
    /// <summary>Authored; the clip played is <see cref="_data"/>'s.</summary>
    [SerializeField]
    private VideoClip? _clip;

    [SerializeField]
    private VideoClipData? _data;

    public VideoClip? Clip => _clip;

    protected override void Start()
    {
        UIManager.PlayClip(_data, null);
    }
}
