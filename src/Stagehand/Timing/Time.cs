/*
 * Passes reads and writes on to the TimeState of Runtime.Current, looked up afresh on each call,
 * so no clock value is held here and the results follow whichever runtime is current.
 */
namespace Stagehand.Timing;

/// <summary>The current runtime's clocks.</summary>
public static class Time
{
    private static TimeState State => Runtime.Current.Time;

    /// <summary>
    /// Inside a fixed step this is the step length, not the frame's scaled time, so hooks can
    /// multiply by it in either place.
    /// </summary>
    public static float DeltaTime => State.InFixedStep ? State.FixedDeltaTime : State.DeltaTime;

    public static float UnscaledDeltaTime => State.UnscaledDeltaTime;

    public static float TimeScale
    {
        get => State.TimeScale;
        set => State.TimeScale = value;
    }

    /// <summary>Scaled seconds since start.</summary>
    public static float TimeSinceStart => (float)State.TimeSinceStart;

    public static float UnscaledTimeSinceStart => (float)State.UnscaledTimeSinceStart;

    public static float RealtimeSinceStartup => (float)State.RealtimeSinceStartup;

    public static double RealtimeSinceStartupAsDouble => State.RealtimeSinceStartup;

    public static float FixedDeltaTime
    {
        get => State.FixedDeltaTime;
        set => State.FixedDeltaTime = value;
    }

    public static float MaximumDeltaTime
    {
        get => State.MaximumDeltaTime;
        set => State.MaximumDeltaTime = value;
    }

    public static int FrameCount => State.FrameCount;
}
