namespace Stagehand.Audio;

/// <summary>A value that moves to its target in a straight line, one output frame at a time, so no change clicks.</summary>
internal struct Ramp
{
    public float Value;
    public float Target;
    public float Step;

    public Ramp(float value)
    {
        Value = value;
        Target = value;
        Step = 0f;
    }

    public void MoveTo(float target, float seconds)
    {
        Target = target;
        int frames = (int)(seconds * AudioFormat.SampleRate);
        if (frames <= 1)
        {
            // Even an "instant" change takes a few milliseconds: a jump in gain is a click.
            frames = MinimumFrames;
        }
        Step = Math.Abs(target - Value) / frames;
        if (Step == 0f)
        {
            Value = target;
        }
    }

    /// <summary>About 5 ms.</summary>
    public const int MinimumFrames = 240;

    public float Next()
    {
        float v = Value;
        if (v != Target)
        {
            if (v < Target)
            {
                v = Math.Min(Target, v + Step);
            }
            else
            {
                v = Math.Max(Target, v - Step);
            }
            Value = v;
        }
        return v;
    }
}
