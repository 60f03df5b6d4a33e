namespace Stagehand.Hosting;

/// <summary>
/// A command the game adds to the executable's command line, such as a development tool: <c>--option VALUE</c>
/// runs <see cref="Run"/> instead of a session, after the content root and the log are set up, and its result is
/// the process exit code (<see cref="Launcher.ExitOk"/>, <see cref="Launcher.ExitFailed"/>, <see cref="Launcher.ExitUsage"/>).
/// </summary>
/// <param name="Option">The switch, with its dashes: "--solve".</param>
/// <param name="ValueName">What the value is, for the help text: "LEVEL".</param>
/// <param name="Summary">One line for the help text.</param>
public sealed record GameCommand(string Option, string ValueName, string Summary, Func<GameCommandContext, int> Run);
