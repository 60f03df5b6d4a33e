namespace Vesperin.Levels;

/// <summary>A world or level whose lock flag is part of the stored progress, keyed by its GUID.</summary>
public interface IProgressRecord
{
    string? EditorName { get; }

    string? GUID { get; }

    bool AlwaysUnlocked { get; }

    bool IsLocked { get; set; }
}
