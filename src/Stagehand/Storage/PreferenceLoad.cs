namespace Stagehand.Storage;

/// <summary>What opening the preferences found, for a game that tells the player when their progress was not read.</summary>
public enum PreferenceLoadKind
{
    /// <summary>No data folder, or no file yet (a first start).</summary>
    Fresh,

    /// <summary>The stored values were read.</summary>
    Loaded,

    /// <summary>The file could not be read; it was moved aside (see <see cref="PreferenceLoad.MovedTo"/>) and the store starts from defaults.</summary>
    Damaged,

    /// <summary>A newer version of the game wrote the file: it is left untouched and nothing is ever written over it in this run.</summary>
    Newer,
}

/// <summary>The outcome of reading the preferences file at start.</summary>
/// <param name="MovedTo">Where a damaged file went; null when it stayed (it could not be moved, or was not damaged).</param>
/// <param name="Reason">Why the file was not used, for the log and the curious.</param>
public sealed record PreferenceLoad(PreferenceLoadKind Kind, string? MovedTo = null, string? Reason = null);
