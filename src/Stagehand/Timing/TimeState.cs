namespace Stagehand.Timing;

/// <summary>The clocks of one runtime. Advanced once per frame by the frame loop; read through <see cref="Time"/>.</summary>
public sealed class TimeState
{
    private float _timeScale = 1f;

    /// <summary>Scaled seconds of the current frame (0 while the time scale is 0).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame, clamped to <see cref="MaximumDeltaTime"/>.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scales game time; 0 freezes scaled time, scaled waits, animators and tweens on scaled time.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Scaled seconds since start.</summary>
    public double TimeSinceStart { get; private set; }

    /// <summary>Unscaled (clamped) seconds since start.</summary>
    public double UnscaledTimeSinceStart { get; private set; }

    /// <summary>Real seconds since start, as the host measured them (not clamped).</summary>
    public double RealtimeSinceStartup { get; private set; }

    public float FixedDeltaTime { get; set; } = 1f / 60f;

    /// <summary>The longest frame counted, so one long stall cannot make everything jump or spiral.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Frames begun since start; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Scaled time at the current fixed step.</summary>
    public double FixedTime { get; private set; }

    /// <summary>True while fixed-step hooks run.</summary>
    public bool InFixedStep { get; internal set; }

    private double _fixedAccumulator;

    internal void BeginFrame(double realDeltaSeconds)
    {
        double real = Math.Max(0.0, realDeltaSeconds);
        RealtimeSinceStartup += real;
        UnscaledDeltaTime = (float)Math.Min(real, MaximumDeltaTime);
        DeltaTime = UnscaledDeltaTime * _timeScale;
        UnscaledTimeSinceStart += UnscaledDeltaTime;
        TimeSinceStart += DeltaTime;
        _fixedAccumulator += DeltaTime;
        FrameCount++;
    }

    /// <summary>Takes one fixed step out of the accumulated scaled time, if there is one.</summary>
    internal bool TryTakeFixedStep()
    {
        if (FixedDeltaTime <= 0f || _fixedAccumulator + 1e-9 < FixedDeltaTime)
        {
            return false;
        }
        _fixedAccumulator -= FixedDeltaTime;
        FixedTime += FixedDeltaTime;
        return true;
    }
}
