/*
 * Maps type names written in content to .NET types. Register scans an assembly once and files its
 * types under a short and a full name; Find and FindComponent look names up in that shared table
 * and explain a failure through their out parameter. An assembly must be registered before its
 * names can be found, and the constructor does so for this library's own.
 */
using System.Reflection;
using Stagehand.Core;

namespace Stagehand.Content;

/// <summary>
/// Finds the types that content names ("DropItemInteraction", "LevelData", "GameManager.ManagerDataAssetReference")
/// among the registered assemblies. A simple name that two assemblies share must be written in full.
/// </summary>
public sealed class TypeRegistry
{
    /// <summary>
    /// A null value marks a short name shared by different types, unlike a missing key, which means
    /// unknown.
    /// </summary>
    private readonly Dictionary<string, Type?> _byName = new(StringComparer.Ordinal);
    private readonly HashSet<Assembly> _assemblies = [];

    internal TypeRegistry()
    {
        Register(typeof(TypeRegistry).Assembly);
    }

    public void Register(Assembly assembly)
    {
        if (!_assemblies.Add(assembly))
        {
            return;
        }
        Type[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            // When some types fail to load, the exception still carries the others, with nulls in
            // the gaps.
            types = [.. e.Types.Where(t => t is not null).Cast<Type>()];
        }
        foreach (var t in types)
        {
            if (t.IsGenericTypeDefinition || t.Name.StartsWith('<'))
            {
                continue;
            }
            Add(DisplayName(t), t);
            if (t.FullName is { } full)
            {
                // Reflection writes nested types as "Game.Outer+Inner"; content writes
                // "Game.Outer.Inner".
                _byName[full.Replace('+', '.')] = t;
            }
        }
    }

    private void Add(string name, Type t)
    {
        // A name already null also differs from t, so a third type sharing it leaves it ambiguous.
        if (_byName.TryGetValue(name, out var existing) && existing != t)
        {
            // Ambiguous: only the full name finds either.
            _byName[name] = null;
            return;
        }
        _byName[name] = t;
    }

    /// <summary>"Outer.Inner" for nested types, the plain name otherwise.</summary>
    public static string DisplayName(Type t) => t.DeclaringType is { } outer ? DisplayName(outer) + "." + t.Name : t.Name;

    public Type? Find(string name, out string? problem)
    {
        problem = null;
        if (_byName.TryGetValue(name, out var t))
        {
            if (t is null)
            {
                problem = $"type name '{name}' is ambiguous; write its full name";
            }
            return t;
        }
        problem = $"unknown type '{name}'";
        return null;
    }

    public Type? FindComponent(string name, out string? problem)
    {
        var t = Find(name, out problem);
        if (t is null)
        {
            return null;
        }
        // Transform and its subclasses are refused although they may be components.
        if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract || typeof(Transform).IsAssignableFrom(t))
        {
            problem = $"'{name}' is not a component type that can be added";
            return null;
        }
        return t;
    }
}
