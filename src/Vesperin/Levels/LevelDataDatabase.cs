/*
 * Holds the serialized lists of worlds and levels and finds a record by its GUID. Both lookups
 * share one linear search and answer null when nothing matches. The list properties return the
 * live lists, so a caller that adds or removes entries changes the database itself.
 */
using Stagehand.Core;
using Vesperin.Toolkit;

namespace Vesperin.Levels;

/// <summary>Every world and every level of the game, in authoring order.</summary>
public sealed class LevelDataDatabase : AbstractDatabase<LevelData>
{
    [SerializeField]
    private List<WorldData>? _worlds = [];

    [SerializeField]
    private List<LevelData>? _levels = [];

    public List<WorldData>? Worlds => _worlds;

    public List<LevelData>? Levels => _levels;

    public WorldData? TryFindWorldData(string p_guid) => FindByGuid(_worlds, p_guid, "WorldData has Null Element at index {0}", static w => w.GUID);

    public override LevelData? TryFindElement(string p_guid) => FindByGuid(_levels, p_guid, "LevelData has Null Element at index {0}", static l => l.GUID);

    /// <summary>True when no level already carries <paramref name="p_levelName"/> as its name.</summary>
    public bool IsLevelNameValid(string p_levelName)
    {
        if (_levels is null)
        {
            return true;
        }
        foreach (var level in _levels)
        {
            // Case counts: "Attic" is still free when a level is named "attic".
            if (level is not null && level.EditorName == p_levelName)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Authoring-time refresh; in the running game it empties both lists, so nothing calls it there.</summary>
    public override void Update()
    {
        _levels ??= [];
        _worlds ??= [];
        _levels.Clear();
        _levels.AddRange(FindAssetsByType());
        _worlds.Clear();
        _worlds.AddRange(FindAssetsOfType<WorldData>());
    }

    public override void Reset()
    {
    }

    /// <summary>
    /// The first match in list order wins if two records share a GUID; a null list simply finds
    /// nothing.
    /// </summary>
    private static TRecord? FindByGuid<TRecord>(List<TRecord>? list, string p_guid, string nullMessage, Func<TRecord, string?> guidOf) where TRecord : class
    {
        if (list is null)
        {
            return null;
        }
        for (int i = 0; i < list.Count; i++)
        {
            var record = list[i];
            if (record is null)
            {
                // An empty entry does not end the search: with [null, A], looking for A logs index
                // 0, then returns A.
                Debug.LogErrorFormat(LogFilter.Validation, nullMessage, i);
                continue;
            }
            if (string.Equals(guidOf(record), p_guid, StringComparison.Ordinal))
            {
                return record;
            }
        }
        return null;
    }
}
