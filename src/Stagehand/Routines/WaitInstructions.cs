namespace Stagehand.Routines;

/// <summary>A wait that ends when <see cref="IsSatisfied"/> turns true; checked once per frame from the next frame on.</summary>
public interface IWaitCondition
{
    bool IsSatisfied { get; }
}

/// <summary>Resume after the frame has been drawn, before destroyed objects are torn down.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resume once this many seconds of scaled time have passed (standing still while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resume once this many seconds of real time have passed, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resume on the first frame (from the next one on) where the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : IWaitCondition
{
    public bool IsSatisfied => condition();
}

/// <summary>Resume on the first frame (from the next one on) where the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : IWaitCondition
{
    public bool IsSatisfied => !condition();
}
