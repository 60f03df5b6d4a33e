using System.Collections.Concurrent;
using System.Reflection;
using Stagehand.Core;
using Vesperin.Interactions;
using Vesperin.Presentation;

namespace Vesperin.Development.Solver;

/// <summary>
/// Reads a level's <see cref="LevelState"/> from the running game, through public state only: every object's own
/// active switch, each visual's visibility (and its spent flag where the first hide is final), the public switches
/// and counters (bool, int, enum properties, instance and static) that the game's interactions expose, the inventory
/// and the bar. Positions, sprites and animation poses are left out: idle animation moves them without changing what
/// the player can do. So are the switches of a hidden visual's sprites while the visual's own object is off: its
/// next show switches them all on again, so they cannot matter before then.
/// </summary>
internal static class StateReader
{
    private static readonly ConcurrentDictionary<Type, PropertyInfo[]> _instanceProperties = new();
    private static readonly ConcurrentDictionary<Type, PropertyInfo[]> _staticProperties = new();
    private static readonly Assembly _gameAssembly = typeof(InteractionBase).Assembly;

    /// <summary>Every object of the scene with a path that names it alone: "Props/Star", a repeated name as "Sprite[2]".</summary>
    public static Dictionary<GameObject, string> Paths(Scene scene)
    {
        var paths = new Dictionary<GameObject, string>();
        Name(scene.RootObjects, null, paths);
        return paths;
    }

    private static void Name(IEnumerable<GameObject> siblings, string? parent, Dictionary<GameObject, string> paths)
    {
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var go in siblings)
        {
            int count = seen.TryGetValue(go.Name, out int c) ? c + 1 : 1;
            seen[go.Name] = count;
            string name = count == 1 ? go.Name : $"{go.Name}[{count}]";
            string path = parent is null ? name : parent + "/" + name;
            paths[go] = path;
            Name(go.Transform.Children.Select(t => t.GameObject), path, paths);
        }
    }

    public static LevelState Read(Scene scene)
    {
        var paths = Paths(scene);
        var facts = new List<string> { $"objects {paths.Count}" };
        var staticTypes = new HashSet<Type>();
        var resetByShow = new HashSet<GameObject>();
        foreach (var go in paths.Keys)
        {
            foreach (var visual in go.GetComponents<VisualObject>())
            {
                if (!visual.IsVisible && !go.ActiveSelf)
                {
                    resetByShow.UnionWith(visual.SpriteRenderers.Where(r => r.Exists() && r.GameObject != go).Select(r => r!.GameObject));
                }
            }
        }
        foreach (var (go, path) in paths)
        {
            if (!go.ActiveSelf && !resetByShow.Contains(go))
            {
                facts.Add("off " + path);
            }
            foreach (var component in go.Components)
            {
                if (component is VisualObject visual)
                {
                    facts.Add($"{path} {visual.GetType().Name}.{(visual.IsVisible ? "shown" : "hidden")}{(visual.TriggerOnlyOnce && visual.Triggered ? ", spent" : string.Empty)}");
                }
                if (component is not InteractionBase)
                {
                    continue;
                }
                var type = component.GetType();
                staticTypes.Add(type);
                foreach (var property in InstanceProperties(type))
                {
                    facts.Add($"{path} {type.Name}.{property.Name}={property.GetValue(component)}");
                }
            }
        }
        foreach (var type in staticTypes)
        {
            foreach (var property in StaticProperties(type))
            {
                facts.Add($"{property.DeclaringType!.Name}.{property.Name}={property.GetValue(null)}");
            }
        }
        ReadInventory(facts);
        return new LevelState(facts.Distinct(StringComparer.Ordinal));
    }

    /// <summary>The carried items, each with whether a slot of the bar shows it (an item the bar cannot show cannot be dragged).</summary>
    private static void ReadInventory(List<string> facts)
    {
        var shown = ShownItems();
        foreach (var item in InventoryManager.ItemsInventory?.Items ?? [])
        {
            facts.Add($"carried {ItemName(item)}{(shown.ContainsKey(item) ? string.Empty : " (not in the bar)")}");
        }
    }

    /// <summary>The items the bar shows, each with the slot that shows it.</summary>
    public static Dictionary<ItemData, GameObject> ShownItems()
    {
        var shown = new Dictionary<ItemData, GameObject>();
        if (UIManager.Instance?.InventoryCanvas?.ItemsParents is not { } slots)
        {
            return shown;
        }
        foreach (var child in slots.Children)
        {
            if (child.GameObject.GetComponent<ItemInventoryUIDisplay>() is { IsVisible: true, ItemData: { } item } && child.GameObject.ActiveInHierarchy)
            {
                shown.TryAdd(item, child.GameObject);
            }
        }
        return shown;
    }

    public static string ItemName(ItemData item) => string.IsNullOrEmpty(item.AssetPath) ? item.Name : item.AssetPath;

    // Only what the game's own classes expose, plus the platform's enabled switch: the rest of a component's public
    // surface is configuration or the platform's bookkeeping.
    private static PropertyInfo[] InstanceProperties(Type type) => _instanceProperties.GetOrAdd(type, static t =>
        [.. t.GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => IsSwitchOrCounter(p) && (p.DeclaringType?.Assembly == _gameAssembly || p.Name == nameof(Behaviour.Enabled)))
            .OrderBy(p => p.Name, StringComparer.Ordinal)]);

    private static PropertyInfo[] StaticProperties(Type type) => _staticProperties.GetOrAdd(type, static t =>
        [.. t.GetProperties(BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy)
            .Where(p => IsSwitchOrCounter(p) && p.DeclaringType?.Assembly == _gameAssembly)
            .OrderBy(p => p.Name, StringComparer.Ordinal)]);

    private static bool IsSwitchOrCounter(PropertyInfo p) =>
        p.CanRead && p.GetIndexParameters().Length == 0 && p.GetMethod is { IsPublic: true }
        && (p.PropertyType == typeof(bool) || p.PropertyType == typeof(int) || p.PropertyType.IsEnum);
}
