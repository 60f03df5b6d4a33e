namespace Vesperin.Development.Solver;

/// <summary>
/// What the solver knows of a level at a quiet moment, as sorted facts: which objects of the level are switched off,
/// which visuals are hidden, the readable state of every interaction and visual, what is carried and whether the bar
/// shows it. Two moments with the same facts are the same game state: the player has the same moves and they lead
/// to the same places.
/// </summary>
internal sealed class LevelState
{
    public LevelState(IEnumerable<string> facts)
    {
        Facts = [.. facts.Order(StringComparer.Ordinal)];
        Key = string.Join('\n', Facts);
    }

    public IReadOnlyList<string> Facts { get; }

    /// <summary>All the facts in one string: equal keys, equal states.</summary>
    public string Key { get; }

    /// <summary>What changed from <paramref name="from"/> to this state: facts gained with "+", facts lost with "-".</summary>
    public IReadOnlyList<string> ChangesFrom(LevelState from)
    {
        var before = new HashSet<string>(from.Facts, StringComparer.Ordinal);
        var after = new HashSet<string>(Facts, StringComparer.Ordinal);
        var changes = new List<string>();
        changes.AddRange(from.Facts.Where(f => !after.Contains(f)).Select(f => "-" + f));
        changes.AddRange(Facts.Where(f => !before.Contains(f)).Select(f => "+" + f));
        return changes;
    }
}
