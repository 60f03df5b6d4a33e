/*
 * Copies a game object tree in two passes. CloneStructure builds the detached objects and
 * components, filling a map from source to copy and a list of pairs; CopyMembers then sends each
 * member value of each pair through CloneValue. Because the map covers the whole tree before any
 * value is copied, references up, down or across it resolve. Instantiate places the copy last, so
 * nothing wakes before its members are set.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Stagehand.Core;

/// <summary>
/// Deep copies of object trees. Every object and component is copied with its authored members; a reference to
/// something inside the copied tree is redirected to its copy, a reference outside it (another object, an asset)
/// is kept. Run-time state that is not authored starts fresh, as in a newly created component.
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, bool> _holdsReferences = new();

    public static GameObject Instantiate(GameObject template, Transform? parent, bool worldPositionStays) =>
        Instantiate(template, parent, worldPositionStays, out _);

    /// <summary>
    /// The map lets a caller find the copy of a given source part, as Object.Instantiate does for a
    /// component.
    /// </summary>
    public static GameObject Instantiate(GameObject template, Transform? parent, bool worldPositionStays, out Dictionary<object, object> map)
    {
        var copy = CloneDetached(template, out map);
        if (parent is not null)
        {
            copy.Transform.SetParent(parent, worldPositionStays);
        }
        else
        {
            copy.Runtime.Objects.ActiveScene.AddRoot(copy);
            copy.RefreshActiveInHierarchy();
        }
        return copy;
    }

    /// <summary>A copy outside every scene, nothing awake; the caller places it.</summary>
    public static GameObject CloneDetached(GameObject source, out Dictionary<object, object> map)
    {
        // Keys compare by identity, so two equal but separate records or lists get separate
        // copies.
        map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        var root = CloneStructure(source, map, pairs);
        foreach (var (from, to) in pairs)
        {
            CopyMembers(from, to, map);
        }
        return root;
    }

    private static GameObject CloneStructure(GameObject source, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        // The rect flag gives the copy the same kind of transform, which CopyMembers relies on
        // when it writes the source type's members to it.
        var copy = GameObject.CreateDetached(source.Name, rect: source.Transform.IsRect);
        copy.Layer = source.Layer;
        // Only the flag changes here: the object has no scene or parent yet, so it stays inactive
        // in the hierarchy.
        copy.SetActive(source.ActiveSelf);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        pairs.Add((source.Transform, copy.Transform));
        foreach (var c in source.Components)
        {
            // The transform came with the new object and is already paired. Destroyed components
            // get no copy, so references to them keep pointing at the source.
            if (c is Transform || c.IsDestroyed)
            {
                continue;
            }
            var cc = (Component)Activator.CreateInstance(c.GetType())!;
            copy.AttachComponent(cc);
            map[c] = cc;
            pairs.Add((c, cc));
        }
        foreach (var child in source.Transform.Children)
        {
            if (child.IsDestroyed)
            {
                continue;
            }
            var childCopy = CloneStructure(child.GameObject, map, pairs);
            copy.Transform.AttachChildRaw(childCopy.Transform);
        }
        return copy;
    }

    private static void CopyMembers(object from, object to, Dictionary<object, object> map)
    {
        foreach (var member in SerializedMembers.For(from.GetType()).All)
        {
            member.Set(to, CloneValue(member.Get(from), map));
        }
    }

    /// <summary>True for a struct with a field (at any depth of nested structs) that holds a reference.</summary>
    private static bool HoldsReferences(Type type) => _holdsReferences.GetOrAdd(type, static t =>
    {
        foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var ft = field.FieldType;
            // A struct of two floats gives false; one with an int and a string gives true, as
            // string is a reference type.
            if (!ft.IsValueType || !ft.IsPrimitive && !ft.IsEnum && ft != t && HoldsReferences(ft))
            {
                return true;
            }
        }
        return false;
    });

    private static object? CloneValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            // A DataAsset also lands here; it is never part of the tree, so it has no map entry
            // and stays shared.
            case Object obj:
                return map.TryGetValue(obj, out var mapped) ? mapped : obj;
            case string or IAsset or Delegate:
                return value;
        }
        var type = value.GetType();
        if (type.IsValueType)
        {
            // A struct record may hold references (an object in the tree, a list): copy it member by member.
            if (!HoldsReferences(type) || !SerializedMembers.IsRecordType(type))
            {
                return value;
            }
            // The struct stays boxed while its members are set, since unboxing it would write to a
            // temporary. It is not mapped, as a struct has no identity to share.
            var boxed = Activator.CreateInstance(type)!;
            CopyMembers(value, boxed, map);
            return boxed;
        }
        // Two members holding the same list end up sharing one copy. Each container below is
        // mapped before it is filled, so a list that contains itself stops here instead of
        // recursing forever.
        if (map.TryGetValue(value, out var already))
        {
            return already;
        }
        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            map[value] = copy;
            for (int i = 0; i < array.Length; i++)
            {
                copy.SetValue(CloneValue(array.GetValue(i), map), i);
            }
            return copy;
        }
        if (value is IList list && type.IsGenericType)
        {
            var copy = (IList)Activator.CreateInstance(type)!;
            map[value] = copy;
            foreach (var item in list)
            {
                copy.Add(CloneValue(item, map));
            }
            return copy;
        }
        if (value is IDictionary dict && type.IsGenericType)
        {
            var copy = (IDictionary)Activator.CreateInstance(type)!;
            map[value] = copy;
            foreach (DictionaryEntry e in dict)
            {
                // Keys are reused as they are; only values are cloned.
                copy[e.Key] = CloneValue(e.Value, map);
            }
            return copy;
        }
        if (SerializedMembers.IsRecordType(type))
        {
            var copy = Activator.CreateInstance(type)!;
            map[value] = copy;
            CopyMembers(value, copy, map);
            return copy;
        }
        // Class types outside the cases above are shared with the source.
        return value;
    }
}
