using Stagehand.Hosting;

namespace Vesperin.Development.Solver;

/// <summary>One command the solver gave the game, as it goes into the printed script, with what it was for.</summary>
internal sealed record ScriptLine(ScriptCommand Command, string Comment);
