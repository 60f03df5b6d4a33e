namespace HostileContent;

/// <summary>How the game met one mutation: what validation said, and how a headless boot on it ended.</summary>
internal enum Verdict
{
    /// <summary>Validation named the problem (exit 1).</summary>
    Refused,

    /// <summary>Validation found nothing (exit 0): harmless, or a check that is missing.</summary>
    Accepted,

    /// <summary>A run died: an unhandled exception, a signal, an exit code the game never gives.</summary>
    Crashed,

    /// <summary>A run did not end within its time.</summary>
    Hung,
}

/// <summary>How the headless boot on a mutated copy ended.</summary>
internal enum Boot
{
    /// <summary>It reached the main menu: the game is playable (a broken level is refused when it is chosen).</summary>
    Menu,

    /// <summary>It stopped at once, exit code non-zero, saying why.</summary>
    Stopped,

    /// <summary>It ran to its end (exit 0) without ever showing the menu: the endless loading screen.</summary>
    Stalled,

    /// <summary>It died or hung (see the verdict).</summary>
    Broken,
}

/// <param name="Unnamed">Lines of the validation report that do not name a file and a JSON path.</param>
internal sealed record Outcome(Mutation Mutation, Verdict Verdict, Boot Boot, int Errors, IReadOnlyList<string> Unnamed, bool NamesTarget, string Detail);
