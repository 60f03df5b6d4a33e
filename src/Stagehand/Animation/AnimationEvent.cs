namespace Stagehand.Animation;

/// <summary>
/// A call a clip makes when playback passes <see cref="Time"/>: the method named <see cref="FunctionName"/> on the
/// behaviours of the animator's object. The method takes nothing, or one of the parameters below (an int, a float,
/// a string, an object, or this event itself), whichever its signature asks for; a method taking a bool gets the int,
/// true unless it is 0.
/// </summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string functionName)
    {
        ArgumentException.ThrowIfNullOrEmpty(functionName);
        Time = time;
        FunctionName = functionName;
    }

    /// <summary>Seconds from the clip's start.</summary>
    public float Time { get; }

    public string FunctionName { get; }

    public int IntParameter { get; init; }

    public float FloatParameter { get; init; }

    public string StringParameter { get; init; } = string.Empty;

    public object? ObjectReferenceParameter { get; init; }

    public override string ToString() => $"{FunctionName} at {Time}s";
}
