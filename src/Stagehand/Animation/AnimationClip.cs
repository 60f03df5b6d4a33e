using Stagehand.Core;

namespace Stagehand.Animation;

/// <summary>
/// Keyframed members of an object and the objects below it, plus events at times, over <see cref="Length"/>
/// seconds, played once or looped by an <see cref="Animator"/>. Authored as <c>*.anim.json</c>; its name is its
/// file name, and controller states are named like their clips.
/// </summary>
public sealed class AnimationClip : IAsset
{
    private readonly List<ClipBinding> _bindings = [];
    private AnimationEvent[] _events = [];
    private float? _length;

    public AnimationClip(string name = "Clip")
    {
        Name = name;
    }

    public string Name { get; set; }

    public string AssetPath { get; internal set; } = string.Empty;

    /// <summary>Seconds. Unless set, the time of the last key or event.</summary>
    public float Length
    {
        get
        {
            if (_length is { } set)
            {
                return set;
            }
            float end = 0f;
            foreach (var b in _bindings)
            {
                end = MathF.Max(end, b.EndTime);
            }
            return _events.Length > 0 ? MathF.Max(end, _events[^1].Time) : end;
        }
        set => _length = Math.Max(0f, value);
    }

    public bool IsLooping { get; set; }

    /// <summary>The events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    internal AnimationEvent[] EventArray => _events;

    internal IReadOnlyList<ClipBinding> Bindings => _bindings;

    /// <summary>The clip's length for timing: a clip without length counts as one second, like an empty state.</summary>
    internal float TimingLength => Length > 1e-6f ? Length : 1f;

    public void AddEvent(AnimationEvent animationEvent)
    {
        ArgumentNullException.ThrowIfNull(animationEvent);
        _events = [.. _events.Append(animationEvent).OrderBy(static e => e.Time)];
    }

    /// <summary>
    /// Animates a member with a curve. <paramref name="member"/> names a number or flag member ("Alpha"), or one
    /// channel of a vector or colour member ("LocalPosition.X", "Color.A"); <paramref name="targetType"/> is a
    /// component type, or <see cref="GameObject"/> for "Active". Throws when the member cannot be animated.
    /// </summary>
    public void SetCurve(string path, Type targetType, string member, AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        var (binding, channel) = BindingFor(path, targetType, member);
        if (binding.IsReference)
        {
            throw new ArgumentException($"{targetType.Name}.{binding.Accessor.MemberName} holds objects; give it object keys.", nameof(member));
        }
        binding.Channels[channel] = curve;
    }

    /// <summary>Swaps an object member (a sprite, say) at the given times.</summary>
    public void SetObjectCurve(string path, Type targetType, string member, IEnumerable<ObjectKeyframe> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        var (binding, _) = BindingFor(path, targetType, member);
        if (!binding.IsReference)
        {
            throw new ArgumentException($"{targetType.Name}.{member} is not an object member; give it a curve.", nameof(member));
        }
        var list = keys.ToArray();
        foreach (var key in list)
        {
            if (key.Value is not null && !binding.Accessor.ValueType.IsInstanceOfType(key.Value))
            {
                throw new ArgumentException($"a key holds a {key.Value.GetType().Name}, but {targetType.Name}.{member} takes a {binding.Accessor.ValueType.Name}.", nameof(keys));
            }
        }
        binding.References = list;
    }

    private (ClipBinding Binding, int Channel) BindingFor(string path, Type targetType, string member)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(targetType);
        ArgumentException.ThrowIfNullOrEmpty(member);
        var (memberName, channelName) = MemberAccessor.SplitChannel(member);
        var accessor = MemberAccessor.Find(targetType, memberName, out var problem) ?? throw new ArgumentException(problem, nameof(member));
        int channel = 0;
        if (channelName is not null)
        {
            channel = MemberAccessor.ChannelIndex(accessor.ValueType, channelName);
            if (channel < 0)
            {
                throw new ArgumentException($"{accessor.ValueType.Name} has no channel '{channelName}'.", nameof(member));
            }
        }
        else if (accessor.Channels > 1)
        {
            throw new ArgumentException($"{targetType.Name}.{memberName} is a {accessor.ValueType.Name}; name a channel, as in \"{memberName}.{(accessor.ValueType == typeof(Mathematics.Color) ? 'A' : 'X')}\".", nameof(member));
        }
        foreach (var existing in _bindings)
        {
            if (existing.Matches(path, targetType, memberName))
            {
                return (existing, channel);
            }
        }
        var binding = new ClipBinding(path, accessor);
        _bindings.Add(binding);
        return (binding, channel);
    }

    public override string ToString() => $"{Name} ({Length}s{(IsLooping ? ", loops" : string.Empty)})";
}
