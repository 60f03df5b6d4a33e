namespace Vesperin.Presentation;

/// <summary>What the transition manager needs of a drawer besides its own fades: set-up and the two completion events.</summary>
public interface ITransitionDrawer
{
    event Action? OnScreenTransitionToBlackFinished;

    event Action? OnScreenTransitionToGameFinished;

    void SetupTransitionEffect();
}
