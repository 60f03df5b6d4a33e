using Stagehand.Core;
using Stagehand.Video;
using Vesperin.Levels;
using Vesperin.Presentation;

namespace Vesperin.Characters;

/// <summary>
/// The frozen hat's sequence: a clip as soon as the scene exists, then, once the clip has closed, a storyboard, and
/// only then the blocker that kept the scene from being used comes down.
/// </summary>
public sealed class FrozenHatLauncher : Behaviour
{
    /// <summary>Authored; the clip played is <see cref="clipData"/>'s.</summary>
    [SerializeField]
    private VideoClip? _clip;

    [SerializeField]
    public VideoClipData? clipData;

    [SerializeField]
    private StoryboardData? _storyboardData;

    [SerializeField]
    private GameObject? _blocker;

    public VideoClip? Clip => _clip;

    protected override void Awake()
    {
        UIManager.PlayClip(clipData, OnVideoEnd);
    }

    /// <summary>The clip's completion callback, at the black screen that closes it.</summary>
    public void OnVideoEnd()
    {
        UIManager.DisplayStoryBoard(_storyboardData);
        if (_blocker.Exists())
        {
            _blocker.SetActive(false);
        }
    }
}
