namespace Stagehand.Audio;

/// <summary>
/// A real-time parameter: a number the game sets, globally or on one object, mapped onto the volume or pitch of the
/// sounds of a bus (everything feeding it) or of one sound. The value is clamped to <see cref="Min"/>..<see cref="Max"/>
/// and mapped straight onto <see cref="From"/>..<see cref="To"/>. A value set on an object wins over the global one
/// for that object's sounds.
/// </summary>
public sealed class ParameterDefinition
{
    internal ParameterDefinition(string name, int index)
    {
        Name = name;
        Index = index;
    }

    public string Name { get; }

    public int Index { get; }

    public float Min { get; internal set; }

    public float Max { get; internal set; } = 1f;

    public float Default { get; internal set; }

    public ParameterTarget Target { get; internal set; }

    public BusDefinition? Bus { get; internal set; }

    public SoundDefinition? Sound { get; internal set; }

    public float From { get; internal set; }

    public float To { get; internal set; } = 1f;

    /// <summary>The gain factor or semitone shift for a parameter value.</summary>
    public float Map(float value)
    {
        if (!(Max > Min))
        {
            return To;
        }
        float t = Math.Clamp((value - Min) / (Max - Min), 0f, 1f);
        return From + (To - From) * t;
    }
}
