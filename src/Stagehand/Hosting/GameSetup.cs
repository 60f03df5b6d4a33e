using System.Reflection;
using Stagehand.Content;

namespace Stagehand.Hosting;

/// <summary>Checks content only the game understands, adding each problem found to the list.</summary>
/// <param name="startScene">The scene the run starts at (the project's first scene unless <c>--scene</c> names another).</param>
public delegate void StartupCheck(ContentStore content, string startScene, List<ContentError> errors);

/// <summary>What a game hands the launcher: the assemblies its content names, the checks of content only it knows, its own commands.</summary>
public sealed class GameSetup
{
    public IReadOnlyList<Assembly> ContentAssemblies { get; init; } = [];

    /// <summary>
    /// What the game cannot start without (the scenes, configuration and assets its boot loads). Run before the first
    /// scene: a problem stops the launch with a message naming the file. <c>--validate</c> runs it too.
    /// </summary>
    public StartupCheck? CheckStartup { get; init; }

    /// <summary>Checks across all of the content for <c>--validate</c> (identities, names resolved only at run time).</summary>
    public Action<ContentStore, List<ContentError>>? CheckAll { get; init; }

    /// <summary>The game's own command-line commands (development tools such as a level solver).</summary>
    public IReadOnlyList<GameCommand> Commands { get; init; } = [];
}
