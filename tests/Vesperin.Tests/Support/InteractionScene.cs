using Vesperin.Flow;
using Vesperin.Interactions;
using Vesperin.Levels;
using Vesperin.Services;

namespace Vesperin.Tests.Support;

/// <summary>A fixture scene of interactions called directly, as the interaction manager would call them.</summary>
public static class InteractionScene
{
    /// <summary>Brings the scene's managers up, waits for audio start-up, then registers and initialises every interaction.</summary>
    public static TestGame Boot(string scene)
    {
        var game = new TestGame(scene, contentRoot: ServicesContent.Root);
        game.BringUp();
        Assert.True(game.RunUntil(() => AudioManager.GameInitialized, 300));
        var interactions = new List<InteractionBase>();
        game.Runtime.Scenes.FindObjectsOfType(interactions, includeInactive: true);
        foreach (var interaction in interactions)
        {
            interaction.RegisterCallbacks();
            interaction.Init_Interaction();
        }
        return game;
    }

    /// <summary>
    /// Brings the scene's managers up, waits for audio start-up, announces its "Level" object as a loaded level would
    /// be (the interaction manager registers what it holds) and shows the gameplay UI as a game's start does.
    /// </summary>
    public static TestGame Play(string scene)
    {
        var game = new TestGame(scene, contentRoot: ServicesContent.Root);
        game.BringUp();
        Assert.True(game.RunUntil(() => AudioManager.GameInitialized, 300));
        LoadingManager.NotifyObjectLoaded(game.Runtime.Scenes.Find("Level"));
        GameManager.Instance!.Call_PostStartGame();
        game.RunFrames(2);
        return game;
    }
}
