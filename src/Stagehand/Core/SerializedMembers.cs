using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Stagehand.Core;

/// <summary>
/// The authored members of a type, found once: public writable fields, fields and properties marked
/// <see cref="SerializeFieldAttribute"/> (also on an auto-property's backing field, named after the property),
/// from the type and its bases. A member of a derived type hides a base member of the same name. Content binds
/// them by name and copies of objects carry them.
/// </summary>
internal sealed class SerializedMembers
{
    private static readonly ConcurrentDictionary<Type, SerializedMembers> _cache = new();
    private readonly Dictionary<string, SerializedMember> _byName;

    private SerializedMembers(List<SerializedMember> members)
    {
        All = members;
        _byName = new Dictionary<string, SerializedMember>(StringComparer.Ordinal);
        foreach (var m in members)
        {
            _byName.TryAdd(m.Name, m);
        }
    }

    public IReadOnlyList<SerializedMember> All { get; }

    public bool TryGet(string name, out SerializedMember member) => _byName.TryGetValue(name, out member!);

    public static SerializedMembers For(Type type) => _cache.GetOrAdd(type, Build);

    /// <summary>Objects, components and loaded assets: written as references, never inline.</summary>
    public static bool IsReferenceType(Type type) =>
        typeof(Object).IsAssignableFrom(type) || typeof(IAsset).IsAssignableFrom(type) || (type.IsInterface && type != typeof(IEnumerable));

    /// <summary>Plain data classes and structs, authored inline as JSON objects and copied deeply.</summary>
    public static bool IsRecordType(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || type.IsInterface || type.IsAbstract && !type.IsValueType
            || IsReferenceType(type) || typeof(Delegate).IsAssignableFrom(type)
            || typeof(IEnumerable).IsAssignableFrom(type) && !type.IsDefined(typeof(AuthoredAsFieldsAttribute), inherit: false))
        {
            return false;
        }
        return type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null;
    }

    private static SerializedMembers Build(Type type)
    {
        var members = new List<SerializedMember>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(object) && t != typeof(Object) && t != typeof(Component); t = t.BaseType)
        {
            foreach (var field in t.GetFields(flags))
            {
                if (TryName(field, out var name) && seen.Add(name))
                {
                    members.Add(new SerializedMember(name, field));
                }
            }
            foreach (var property in t.GetProperties(flags))
            {
                if (property.IsDefined(typeof(SerializeFieldAttribute)) && property.CanRead && property.CanWrite
                    && property.GetIndexParameters().Length == 0 && seen.Add(property.Name))
                {
                    members.Add(new SerializedMember(property.Name, property));
                }
            }
        }
        return new SerializedMembers(members);
    }

    private static bool TryName(FieldInfo field, out string name)
    {
        name = field.Name;
        if (field.IsInitOnly || field.IsLiteral || field.IsDefined(typeof(NonSerializedFieldAttribute)) || field.IsDefined(typeof(NonSerializedAttribute)))
        {
            return false;
        }
        if (field.IsDefined(typeof(SerializeFieldAttribute)))
        {
            if (field.IsDefined(typeof(CompilerGeneratedAttribute)) && name.StartsWith('<'))
            {
                name = name[1..name.IndexOf('>')];
            }
            return true;
        }
        return field.IsPublic && !typeof(Delegate).IsAssignableFrom(field.FieldType);
    }
}
