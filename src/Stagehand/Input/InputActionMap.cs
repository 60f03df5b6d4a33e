using System.Collections;

namespace Stagehand.Input;

/// <summary>A named group of actions with their bindings ("Default"); enabled and disabled as a whole.</summary>
public sealed class InputActionMap : IEnumerable<InputAction>
{
    private readonly List<InputAction> _actions = [];

    internal InputActionMap(InputActionAsset asset, string name, string id, IReadOnlyList<InputBinding> bindings)
    {
        Asset = asset;
        Name = name;
        Id = id;
        Bindings = bindings;
    }

    public string Name { get; }

    public string Id { get; }

    public InputActionAsset Asset { get; }

    public IReadOnlyList<InputAction> Actions => _actions;

    /// <summary>Every binding of the map, in authored order.</summary>
    public IReadOnlyList<InputBinding> Bindings { get; }

    /// <summary>True while any of its actions is enabled.</summary>
    public bool Enabled => _actions.Exists(a => a.Enabled);

    public void Enable()
    {
        foreach (var action in _actions)
        {
            action.Enable();
        }
    }

    public void Disable()
    {
        foreach (var action in _actions)
        {
            action.Disable();
        }
    }

    /// <summary>An action by name or id; null (or an exception when asked for) when there is none.</summary>
    public InputAction? FindAction(string nameOrId, bool throwIfNotFound = false)
    {
        foreach (var action in _actions)
        {
            if (string.Equals(action.Name, nameOrId, StringComparison.OrdinalIgnoreCase) || InputActionAsset.SameId(nameOrId, action.Id))
            {
                return action;
            }
        }
        return throwIfNotFound ? throw new ArgumentException($"No action '{nameOrId}' in action map '{Name}'.", nameof(nameOrId)) : null;
    }

    public IEnumerator<InputAction> GetEnumerator() => _actions.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public override string ToString() => Name;

    internal void AddAction(InputAction action) => _actions.Add(action);
}
