namespace Stagehand.Input;

/// <summary>
/// One binding of an action map: a control path for an action, or a composite (its path names the kind, such as
/// "2DVector") followed by its pieces (each named for the slot it fills: "up", "down", ...).
/// Used as a mask, unset members match anything; groups match when they share one group.
/// </summary>
public sealed record InputBinding
{
    public string? Name { get; init; }

    public string? Id { get; init; }

    public string? Path { get; init; }

    public string? Interactions { get; init; }

    public string? Processors { get; init; }

    /// <summary>Control-scheme groups, separated by ';'.</summary>
    public string? Groups { get; init; }

    /// <summary>The action the binding belongs to, by name.</summary>
    public string? Action { get; init; }

    public bool IsComposite { get; init; }

    public bool IsPartOfComposite { get; init; }

    public static InputBinding MaskByGroup(string group) => new() { Groups = group };

    /// <summary>Whether <paramref name="binding"/> passes this binding used as a mask.</summary>
    public bool Matches(InputBinding binding) =>
        Same(Name, binding.Name) && Same(Id, binding.Id) && Same(Path, binding.Path) && Same(Action, binding.Action) && SharesGroup(binding.Groups);

    /// <summary>Whether the binding names <paramref name="action"/> (by name, "Map/Name" or id).</summary>
    internal bool IsFor(InputAction action) => Action is { } a && action.Answers(a);

    public override string ToString() => IsComposite ? $"{Action}: {Name} ({Path})" : $"{Action}: {(IsPartOfComposite ? Name + " " : "")}{Path}";

    private static bool Same(string? mask, string? value) =>
        string.IsNullOrEmpty(mask) || string.Equals(mask, value, StringComparison.OrdinalIgnoreCase);

    private bool SharesGroup(string? groups)
    {
        if (string.IsNullOrEmpty(Groups))
        {
            return true;
        }
        var theirs = (groups ?? string.Empty).Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        foreach (var group in Groups.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (Array.Exists(theirs, g => string.Equals(g, group, StringComparison.OrdinalIgnoreCase)))
            {
                return true;
            }
        }
        return false;
    }
}
