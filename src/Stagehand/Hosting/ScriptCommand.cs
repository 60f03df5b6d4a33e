using System.Numerics;
using Stagehand.Input;

namespace Stagehand.Hosting;

public enum ScriptVerb
{
    Tap,
    Press,
    Move,
    Release,
    Drag,
    Key,
    KeyDown,
    KeyUp,
}

/// <summary>A point on screen, or an object to aim at by name or path ("@StartButton").</summary>
public readonly record struct ScriptTarget(Vector2? Point, string? ObjectName)
{
    public override string ToString() => ObjectName is not null ? "@" + ObjectName : $"{Point!.Value.X:0.#} {Point!.Value.Y:0.#}";
}

/// <summary>One line of an input script.</summary>
public sealed record ScriptCommand(double Time, ScriptVerb Verb, ScriptTarget? From = null, ScriptTarget? To = null, double Duration = 0, Key Key = Key.None, int Line = 0);
