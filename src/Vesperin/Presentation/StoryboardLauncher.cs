using Stagehand.Core;
using Vesperin.Levels;

namespace Vesperin.Presentation;

/// <summary>Starts a storyboard as soon as its object comes to life, when it is marked active.</summary>
public sealed class StoryboardLauncher : Behaviour
{
    [SerializeField]
    private StoryboardData? _storyboardData;

    [SerializeField]
    private bool _active;

    protected override void Awake()
    {
        if (_active)
        {
            UIManager.DisplayStoryBoard(_storyboardData);
        }
    }
}
