using System.Collections;
using Stagehand.Content;
using Stagehand.Core;

namespace Stagehand.Input;

/// <summary>
/// Action maps read from their JSON text form (<c>{"name", "maps": [{"name", "actions", "bindings"}],
/// "controlSchemes"}</c>), from a string or from a <c>*.inputactions.json</c> content file. Bindings that name
/// unknown controls are reported once and ignored; the rest of the asset works.
/// </summary>
public sealed class InputActionAsset : Core.Object, IAsset, IEnumerable<InputAction>, IDisposable
{
    private readonly List<InputActionMap> _maps = [];
    private InputBinding? _bindingMask;
    private IReadOnlyList<InputDevice>? _devices;

    internal InputActionAsset(string name, IReadOnlyList<InputControlScheme> controlSchemes) : base(name)
    {
        ControlSchemes = controlSchemes;
        System = Runtime.InputActions;
    }

    /// <summary>Builds an asset from its JSON text. Throws <see cref="FormatException"/> listing every problem when the text is not a valid asset.</summary>
    public static InputActionAsset FromJson(string json)
    {
        var errors = new List<ContentError>();
        var asset = InputActionReader.Read(json, "(text)", errors);
        if (asset is null || errors.Count > 0)
        {
            throw new FormatException("Not a valid input action asset:\n" + string.Join('\n', errors));
        }
        return asset;
    }

    public string AssetPath { get; internal set; } = string.Empty;

    public IReadOnlyList<InputActionMap> ActionMaps => _maps;

    public IReadOnlyList<InputControlScheme> ControlSchemes { get; }

    /// <summary>When set, only bindings that pass this mask take part (controls are found again on change).</summary>
    public InputBinding? BindingMask
    {
        get => _bindingMask;
        set
        {
            _bindingMask = value;
            ResolveAll();
        }
    }

    /// <summary>When set, bindings reach only controls of these devices (controls are found again on change).</summary>
    public IReadOnlyList<InputDevice>? Devices
    {
        get => _devices;
        set
        {
            _devices = value;
            ResolveAll();
        }
    }

    /// <summary>Every binding of every map.</summary>
    public IEnumerable<InputBinding> Bindings => _maps.SelectMany(m => m.Bindings);

    public bool Enabled => _maps.Exists(m => m.Enabled);

    internal InputActionSystem System { get; }

    public void Enable()
    {
        foreach (var map in _maps)
        {
            map.Enable();
        }
    }

    public void Disable()
    {
        foreach (var map in _maps)
        {
            map.Disable();
        }
    }

    public InputActionMap? FindActionMap(string nameOrId, bool throwIfNotFound = false)
    {
        foreach (var map in _maps)
        {
            if (string.Equals(map.Name, nameOrId, StringComparison.OrdinalIgnoreCase) || SameId(nameOrId, map.Id))
            {
                return map;
            }
        }
        return throwIfNotFound ? throw new ArgumentException($"No action map '{nameOrId}' in '{Name}'.", nameof(nameOrId)) : null;
    }

    /// <summary>An action by "Map/Action", by name (the first map that has it) or by id.</summary>
    public InputAction? FindAction(string actionNameOrId, bool throwIfNotFound = false)
    {
        int slash = actionNameOrId.IndexOf('/');
        if (slash >= 0)
        {
            var inMap = FindActionMap(actionNameOrId[..slash])?.FindAction(actionNameOrId[(slash + 1)..]);
            if (inMap is not null)
            {
                return inMap;
            }
        }
        else
        {
            foreach (var map in _maps)
            {
                if (map.FindAction(actionNameOrId) is { } found)
                {
                    return found;
                }
            }
        }
        return throwIfNotFound ? throw new ArgumentException($"No action '{actionNameOrId}' in '{Name}'.", nameof(actionNameOrId)) : null;
    }

    /// <summary>The first binding passing <paramref name="mask"/>: its index among its action's bindings, or -1.</summary>
    public int FindBinding(InputBinding mask, out InputAction? action)
    {
        foreach (var map in _maps)
        {
            foreach (var a in map.Actions)
            {
                for (int i = 0; i < a.Bindings.Count; i++)
                {
                    if (mask.Matches(a.Bindings[i]))
                    {
                        action = a;
                        return i;
                    }
                }
            }
        }
        action = null;
        return -1;
    }

    public bool Contains(InputAction action) => action.ActionMap.Asset == this;

    public IEnumerator<InputAction> GetEnumerator() => _maps.SelectMany(m => m.Actions).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Disables every action and destroys the asset.</summary>
    public void Dispose()
    {
        Disable();
        DestroyImmediate(this);
    }

    internal static bool SameId(string? a, string? b)
    {
        if (string.IsNullOrEmpty(a) || string.IsNullOrEmpty(b))
        {
            return false;
        }
        return string.Equals(a.Trim('{', '}'), b.Trim('{', '}'), StringComparison.OrdinalIgnoreCase);
    }

    internal void AddMap(InputActionMap map) => _maps.Add(map);

    internal void ResolveAll()
    {
        foreach (var map in _maps)
        {
            foreach (var action in map.Actions)
            {
                action.Resolve();
            }
        }
    }

    /// <summary>The content loader of <c>*.inputactions.json</c> files.</summary>
    internal static object? LoadFile(ContentStore content, string file, string assetPath, List<ContentError> errors)
    {
        using var json = content.ReadJson(file, errors);
        if (json is null)
        {
            return null;
        }
        var asset = InputActionReader.Read(json.RootElement, file, errors, Path.GetFileName(assetPath));
        if (asset is not null)
        {
            asset.AssetPath = assetPath;
        }
        return asset;
    }
}
