using System.Reflection;

namespace Stagehand.Hosting;

/// <summary>What a <see cref="GameCommand"/> is run with: its value and the launch's settings.</summary>
/// <param name="Value">The value given after the command's switch.</param>
/// <param name="ContentRoot">The content root, resolved and known to exist.</param>
/// <param name="DataDirectory">The data folder, where the log is written.</param>
/// <param name="ContentAssemblies">The assemblies whose types the content names.</param>
/// <param name="Options">The whole command line.</param>
/// <param name="RunSession">
/// Runs the session the rest of the command line asks for (a window, or headless), calling the given setup on its
/// fresh runtime before the first scene loads; returns its exit code. For commands that change a run rather than replace it.
/// </param>
public sealed record GameCommandContext(
    string Value,
    string ContentRoot,
    string DataDirectory,
    IReadOnlyList<Assembly> ContentAssemblies,
    LaunchOptions Options,
    TextWriter Output,
    TextWriter ErrorOutput,
    Func<Action<Runtime>?, int> RunSession);
