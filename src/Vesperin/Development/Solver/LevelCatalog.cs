using Stagehand;
using Stagehand.Content;
using Vesperin.Flow;

namespace Vesperin.Development.Solver;

/// <summary>The levels of the game's level database, read from the configuration without starting the game.</summary>
internal static class LevelCatalog
{
    /// <summary>A level of the database.</summary>
    public sealed record Entry(string Name, string SceneRef, string AssetPath);

    public static IReadOnlyList<Entry> Read(SolverOptions options)
    {
        using var runtime = new Runtime(new RuntimeOptions { ContentRoot = options.ContentRoot, ContentAssemblies = options.ContentAssemblies });
        var levels = Resources.Load<GameConfig>(GameConfig.GameConfigPath)?.LevelsDatabase?.Levels ?? [];
        return [.. levels.Where(l => l is not null).Select(l => new Entry(l.EditorName ?? l.Name, l.SceneRef ?? string.Empty, l.AssetPath))];
    }

    /// <summary>The level named <paramref name="name"/>: as in its data ("The Rehearsal"), by its scene ("Levels/TheRehearsal", "TheRehearsal") or its asset.</summary>
    public static Entry? Find(IReadOnlyList<Entry> levels, string name)
    {
        static string Last(string path) => path[(path.LastIndexOf('/') + 1)..];
        bool Same(string a, string b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);
        return levels.FirstOrDefault(l => Same(l.Name, name))
            ?? levels.FirstOrDefault(l => Same(l.SceneRef, name) || Same(Last(l.SceneRef), name) || Same(l.AssetPath, name) || Same(Last(l.AssetPath), name));
    }
}
