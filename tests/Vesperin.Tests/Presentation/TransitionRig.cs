/*
 * Creates a game, instantiates the transition manager from its template, starts it by hand and
 * then subscribes to its static events. Each event and each named callback is added to one list
 * with the current frame, so tests can compare both order and timing. A test makes its requests,
 * runs the game and reads the list.
 */
using Stagehand.Core;
using Vesperin.Levels;
using Vesperin.Presentation;
using Vesperin.Tests.Support;

namespace Vesperin.Tests.Presentation;

/// <summary>The transition manager from its fixture template, started on its own, with every event written down by frame.</summary>
internal sealed class TransitionRig : IDisposable
{
    public TransitionRig()
    {
        Game = new TestGame();
        var template = Game.Runtime.Content.Load<GameObject>("Templates/Managers/TransitionManager")!;
        Manager = Stagehand.Core.Object.Instantiate(template).GetComponent<TransitionManager>()!;
        Manager.OnStartManager();
        // The loading flag is static and holds back callbacks while set, so it is cleared before
        // any request.
        LoadingManager.Loading = false;
        TransitionManager.OnTransitionToBlackStarted += () => Note("BlackStarted");
        TransitionManager.OnTransitionToBlackFinished += () => Note("BlackFinished");
        TransitionManager.OnTransitionToGameStarting += () => Note("GameStarting");
        TransitionManager.OnTransitionToGameFinished += () => Note("GameFinished");
        // This event fires for both directions, so the flag is read at that moment to tell them
        // apart.
        TransitionManager.OnTransitionActiveStateChanged += () => Note(TransitionManager.IsInTransition ? "Active" : "Idle");
    }

    public TestGame Game { get; }

    public TransitionManager Manager { get; }

    public StencilTransitionCanvas Canvas => Manager.TransitionCanvas!;

    public StencilTransitionEffect Effect => Manager.TransitionEffect!;

    public List<(string Name, int Frame)> Events { get; } = [];

    public List<string> Names => [.. Events.Select(e => e.Name)];

    /// <summary>
    /// Occurrences count from zero, and asking for one that was never logged throws, which fails
    /// the test.
    /// </summary>
    public int FrameOf(string name, int occurrence = 0) => Events.Where(e => e.Name == name).ElementAt(occurrence).Frame;

    public void Note(string name) => Events.Add((name, Game.Frame));

    public TransitionCallback Callback(string name) => () => Note(name);

    /// <summary>
    /// A request sets the flag before it returns, so this can follow it directly. Running out of
    /// frames fails the assertion.
    /// </summary>
    public void RunUntilIdle(int maxFrames = 1000) => Assert.True(Game.RunUntil(() => !TransitionManager.IsInTransition, maxFrames));

    public void Dispose() => Game.Dispose();
}
