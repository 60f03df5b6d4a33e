using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Stagehand.Core;
using Stagehand.Mathematics;

namespace Stagehand.Animation;

/// <summary>
/// Reads and writes one member of a component (or a game object's active flag) as up to four float channels, or as
/// an object reference. Built by reflection once per type and member; reads and writes go through compiled
/// delegates, so animating a member each frame allocates nothing.
/// </summary>
internal abstract class MemberAccessor
{
    private static readonly ConcurrentDictionary<(Type, string), MemberAccessor> _cache = new();

    protected MemberAccessor(Type targetType, Type valueType, string memberName)
    {
        TargetType = targetType;
        ValueType = valueType;
        MemberName = memberName;
        Channels = ChannelCount(valueType);
    }

    /// <summary>The component type, or <see cref="GameObject"/> for the active flag.</summary>
    public Type TargetType { get; }

    public Type ValueType { get; }

    public string MemberName { get; }

    /// <summary>Float channels of the value (1 to 4), or 0 for an object reference.</summary>
    public int Channels { get; }

    public bool IsReference => Channels == 0;

    /// <summary>Values that cannot be blended (flags, whole numbers, references) switch instead.</summary>
    public bool IsDiscrete => IsReference || ValueType == typeof(bool) || ValueType == typeof(int);

    public abstract void Read(object target, Span<float> channels);

    /// <summary>Writes the channels whose bit is set in <paramref name="mask"/>; the others keep their current value.</summary>
    public abstract void Write(object target, ReadOnlySpan<float> channels, int mask);

    public abstract void WriteReference(object target, object? value);

    /// <summary>"LocalPosition.X" into the member and the channel; "Alpha" into the member alone.</summary>
    public static (string Member, string? Channel) SplitChannel(string text)
    {
        int dot = text.LastIndexOf('.');
        return dot > 0 ? (text[..dot], text[(dot + 1)..]) : (text, null);
    }

    /// <summary>The index of a named channel ("X", "G", ...) of a value type, or -1.</summary>
    public static int ChannelIndex(Type valueType, string name)
    {
        if (name.Length != 1)
        {
            return -1;
        }
        int index = ChannelNames(valueType).IndexOf(char.ToUpperInvariant(name[0]), StringComparison.Ordinal);
        return index < ChannelCount(valueType) ? index : -1;
    }

    /// <summary>The letter of each channel of a vector or colour type, in order ("XYZW", "RGBA"); empty for other types.</summary>
    public static string ChannelNames(Type valueType) =>
        valueType == typeof(Color) ? "RGBA"
        : valueType == typeof(Vector2) || valueType == typeof(Vector3) || valueType == typeof(Vector4) || valueType == typeof(Quaternion) ? "XYZW"
        : string.Empty;

    /// <summary>Channels of a value type: 1 to 4 for numbers, flags, vectors and colours, 0 for a class type, -1 when unsupported.</summary>
    public static int ChannelCount(Type type)
    {
        if (type == typeof(float) || type == typeof(bool) || type == typeof(int))
        {
            return 1;
        }
        if (type == typeof(Vector2))
        {
            return 2;
        }
        if (type == typeof(Vector3))
        {
            return 3;
        }
        if (type == typeof(Vector4) || type == typeof(Color) || type == typeof(Quaternion))
        {
            return 4;
        }
        return type.IsClass || type.IsInterface ? 0 : -1;
    }

    /// <summary>
    /// The accessor of <paramref name="member"/> on <paramref name="targetType"/>: a public or serialized field or
    /// property with a getter and a setter, or "Active" on <see cref="GameObject"/>. Null with a reason otherwise.
    /// </summary>
    public static MemberAccessor? Find(Type targetType, string member, out string? problem)
    {
        problem = null;
        if (_cache.TryGetValue((targetType, member), out var cached))
        {
            return cached;
        }
        var accessor = Build(targetType, member, out problem);
        if (accessor is not null)
        {
            _cache.TryAdd((targetType, member), accessor);
        }
        return accessor;
    }

    private static MemberAccessor? Build(Type targetType, string member, out string? problem)
    {
        problem = null;
        if (targetType == typeof(GameObject))
        {
            if (member == "Active")
            {
                return new MemberAccessor<GameObject, bool>(member, static g => g.ActiveSelf, static (g, v) => g.SetActive(v));
            }
            problem = "a game object animates only \"Active\"";
            return null;
        }
        if (!typeof(Component).IsAssignableFrom(targetType))
        {
            problem = $"{targetType.Name} is not a component";
            return null;
        }
        var info = FindMember(targetType, member);
        if (info is null)
        {
            problem = $"{targetType.Name} has no field or property '{member}' that can be written";
            return null;
        }
        var valueType = info is PropertyInfo p ? p.PropertyType : ((FieldInfo)info).FieldType;
        if (ChannelCount(valueType) < 0)
        {
            problem = $"{targetType.Name}.{member} is a {valueType.Name}, which clips cannot animate";
            return null;
        }
        var target = Expression.Parameter(targetType, "target");
        var value = Expression.Parameter(valueType, "value");
        var access = Expression.MakeMemberAccess(target, info);
        var getter = Expression.Lambda(typeof(Func<,>).MakeGenericType(targetType, valueType), access, target).Compile();
        var setter = Expression.Lambda(typeof(Action<,>).MakeGenericType(targetType, valueType), Expression.Assign(access, value), target, value).Compile();
        var accessorType = typeof(MemberAccessor<,>).MakeGenericType(targetType, valueType);
        return (MemberAccessor)Activator.CreateInstance(accessorType, member, getter, setter)!;
    }

    private static MemberInfo? FindMember(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var property = t.GetProperty(name, flags);
            if (property is not null && property.GetIndexParameters().Length == 0)
            {
                bool visible = property.GetMethod?.IsPublic == true && property.SetMethod?.IsPublic == true
                    || property.IsDefined(typeof(SerializeFieldAttribute));
                return visible && property.CanRead && property.CanWrite ? property : null;
            }
            var field = t.GetField(name, flags);
            if (field is not null)
            {
                bool visible = field.IsPublic || field.IsDefined(typeof(SerializeFieldAttribute));
                return visible && !field.IsInitOnly && !field.IsLiteral ? field : null;
            }
        }
        return null;
    }
}

/// <summary>The typed accessor: channels are packed and unpacked without boxing.</summary>
internal sealed class MemberAccessor<TTarget, TValue> : MemberAccessor where TTarget : class
{
    private readonly Func<TTarget, TValue> _get;
    private readonly Action<TTarget, TValue> _set;

    public MemberAccessor(string memberName, Func<TTarget, TValue> get, Action<TTarget, TValue> set)
        : base(typeof(TTarget), typeof(TValue), memberName)
    {
        _get = get;
        _set = set;
    }

    public override void Read(object target, Span<float> channels) => Pack(_get((TTarget)target), channels);

    public override void Write(object target, ReadOnlySpan<float> channels, int mask)
    {
        var typed = (TTarget)target;
        int full = (1 << Channels) - 1;
        if ((mask & full) == full)
        {
            _set(typed, Unpack(channels));
            return;
        }
        Span<float> merged = stackalloc float[4];
        Pack(_get(typed), merged);
        for (int c = 0; c < Channels; c++)
        {
            if ((mask & (1 << c)) != 0)
            {
                merged[c] = channels[c];
            }
        }
        _set(typed, Unpack(merged));
    }

    public override void WriteReference(object target, object? value) => _set((TTarget)target, (TValue)value!);

    // The typeof tests fold away when the generic type is built, so each accessor keeps only its own case.
    private static void Pack(TValue value, Span<float> c)
    {
        if (typeof(TValue) == typeof(float))
        {
            c[0] = Unsafe.As<TValue, float>(ref value);
        }
        else if (typeof(TValue) == typeof(bool))
        {
            c[0] = Unsafe.As<TValue, bool>(ref value) ? 1f : 0f;
        }
        else if (typeof(TValue) == typeof(int))
        {
            c[0] = Unsafe.As<TValue, int>(ref value);
        }
        else if (typeof(TValue) == typeof(Vector2))
        {
            var v = Unsafe.As<TValue, Vector2>(ref value);
            c[0] = v.X;
            c[1] = v.Y;
        }
        else if (typeof(TValue) == typeof(Vector3))
        {
            var v = Unsafe.As<TValue, Vector3>(ref value);
            c[0] = v.X;
            c[1] = v.Y;
            c[2] = v.Z;
        }
        else if (typeof(TValue) == typeof(Vector4))
        {
            var v = Unsafe.As<TValue, Vector4>(ref value);
            c[0] = v.X;
            c[1] = v.Y;
            c[2] = v.Z;
            c[3] = v.W;
        }
        else if (typeof(TValue) == typeof(Color))
        {
            var v = Unsafe.As<TValue, Color>(ref value);
            c[0] = v.R;
            c[1] = v.G;
            c[2] = v.B;
            c[3] = v.A;
        }
        else if (typeof(TValue) == typeof(Quaternion))
        {
            var v = Unsafe.As<TValue, Quaternion>(ref value);
            c[0] = v.X;
            c[1] = v.Y;
            c[2] = v.Z;
            c[3] = v.W;
        }
    }

    private static TValue Unpack(ReadOnlySpan<float> c)
    {
        if (typeof(TValue) == typeof(float))
        {
            float v = c[0];
            return Unsafe.As<float, TValue>(ref v);
        }
        if (typeof(TValue) == typeof(bool))
        {
            bool v = c[0] > 0.5f;
            return Unsafe.As<bool, TValue>(ref v);
        }
        if (typeof(TValue) == typeof(int))
        {
            int v = (int)MathF.Round(c[0]);
            return Unsafe.As<int, TValue>(ref v);
        }
        if (typeof(TValue) == typeof(Vector2))
        {
            var v = new Vector2(c[0], c[1]);
            return Unsafe.As<Vector2, TValue>(ref v);
        }
        if (typeof(TValue) == typeof(Vector3))
        {
            var v = new Vector3(c[0], c[1], c[2]);
            return Unsafe.As<Vector3, TValue>(ref v);
        }
        if (typeof(TValue) == typeof(Vector4))
        {
            var v = new Vector4(c[0], c[1], c[2], c[3]);
            return Unsafe.As<Vector4, TValue>(ref v);
        }
        if (typeof(TValue) == typeof(Color))
        {
            var v = new Color(c[0], c[1], c[2], c[3]);
            return Unsafe.As<Color, TValue>(ref v);
        }
        if (typeof(TValue) == typeof(Quaternion))
        {
            var v = Quaternion.Normalize(new Quaternion(c[0], c[1], c[2], c[3]));
            return Unsafe.As<Quaternion, TValue>(ref v);
        }
        return default!;
    }
}
