using Stagehand.Core;

namespace Stagehand.Animation;

/// <summary>
/// What one member of a clip does: the object it lives on (a child path below the animator's object, "" for the
/// object itself), the component type and member, and a curve per channel or a list of object keys.
/// </summary>
internal sealed class ClipBinding
{
    private ObjectKeyframe[] _references = [];

    public ClipBinding(string path, MemberAccessor accessor)
    {
        Path = path;
        Accessor = accessor;
        Channels = new AnimationCurve?[Math.Max(1, accessor.Channels)];
    }

    public string Path { get; }

    public MemberAccessor Accessor { get; }

    /// <summary>One curve per channel of the member; null for a channel the clip leaves alone.</summary>
    public AnimationCurve?[] Channels { get; }

    public bool IsReference => Accessor.IsReference;

    public ObjectKeyframe[] References
    {
        get => _references;
        set => _references = [.. value.OrderBy(static k => k.Time)];
    }

    /// <summary>The latest key at or before <paramref name="time"/> (the first key before it starts).</summary>
    public object? EvaluateReference(float time)
    {
        var keys = _references;
        if (keys.Length == 0)
        {
            return null;
        }
        int chosen = 0;
        for (int i = 1; i < keys.Length && keys[i].Time <= time; i++)
        {
            chosen = i;
        }
        return keys[chosen].Value;
    }

    public float EndTime
    {
        get
        {
            float end = _references.Length > 0 ? _references[^1].Time : 0f;
            foreach (var curve in Channels)
            {
                if (curve is not null)
                {
                    end = MathF.Max(end, curve.EndTime);
                }
            }
            return end;
        }
    }

    public bool Matches(string path, Type targetType, string member) =>
        Path == path && Accessor.TargetType == targetType && Accessor.MemberName == member;

    public override string ToString()
    {
        string owner = Accessor.TargetType == typeof(GameObject) ? "GameObject" : Accessor.TargetType.Name;
        return Path.Length == 0 ? $"{owner}.{Accessor.MemberName}" : $"{Path}: {owner}.{Accessor.MemberName}";
    }
}
