using System.Reflection;
using Stagehand.Content;
using Vesperin.Flow;

namespace Vesperin.Development.Solver;

/// <summary>Where the solver plays and how far it looks.</summary>
public sealed class SolverOptions
{
    public string ContentRoot { get; init; } = ContentStore.FindDefaultRoot();

    public IReadOnlyList<Assembly> ContentAssemblies { get; init; } = GameContent.Assemblies;

    public int ScreenWidth { get; init; } = 1280;

    public int ScreenHeight { get; init; } = 720;

    /// <summary>States further than this many moves from the start are not explored; reaching one fails the proof.</summary>
    public int MaxDepth { get; init; } = 40;

    /// <summary>More distinct game states than this and the search stops, failing the proof.</summary>
    public int MaxStates { get; init; } = 3000;

    /// <summary>Seconds of game time a move may take to come to rest (an ending with its clip and storyboard included).</summary>
    public double MaxSettleSeconds { get; init; } = 300;

    /// <summary>Where to write one line per fresh load while it works; null for silence.</summary>
    public TextWriter? Progress { get; init; }
}
