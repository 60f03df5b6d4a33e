namespace SoundGen.Dsp;

/// <summary>
/// Two channels of samples. A loop buffer is circular: whatever is written past its end lands at its start, so a
/// note or an echo that rings over the loop point carries on where the loop begins again.
/// </summary>
internal sealed class StereoBuffer
{
    public StereoBuffer(int frames, bool loop)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        Left = new float[frames];
        Right = new float[frames];
        IsLoop = loop;
    }

    public StereoBuffer(float[] left, float[] right, bool loop)
    {
        if (left.Length != right.Length || left.Length == 0)
        {
            throw new ArgumentException("both channels need the same, non-zero length");
        }
        Left = left;
        Right = right;
        IsLoop = loop;
    }

    public float[] Left { get; }

    public float[] Right { get; }

    public int Frames => Left.Length;

    public bool IsLoop { get; }

    public double Seconds => (double)Frames / SoundFormat.Rate;

    /// <summary>Adds a mono sound from <paramref name="start"/> with a gain per channel.</summary>
    public void Add(ReadOnlySpan<float> mono, int start, float left, float right)
    {
        for (int i = 0; i < mono.Length; i++)
        {
            int at = Index(start + i);
            if (at < 0)
            {
                continue;
            }
            Left[at] += mono[i] * left;
            Right[at] += mono[i] * right;
        }
    }

    /// <summary>Adds another buffer from <paramref name="start"/>, scaled.</summary>
    public void Add(StereoBuffer other, int start, float gain)
    {
        for (int i = 0; i < other.Frames; i++)
        {
            int at = Index(start + i);
            if (at < 0)
            {
                continue;
            }
            Left[at] += other.Left[i] * gain;
            Right[at] += other.Right[i] * gain;
        }
    }

    public void Scale(double gain)
    {
        float g = (float)gain;
        for (int i = 0; i < Frames; i++)
        {
            Left[i] *= g;
            Right[i] *= g;
        }
    }

    public double Peak()
    {
        float peak = 0;
        for (int i = 0; i < Frames; i++)
        {
            peak = Math.Max(peak, Math.Max(Math.Abs(Left[i]), Math.Abs(Right[i])));
        }
        return peak;
    }

    /// <summary>
    /// Runs an effect over the buffer. A loop is run through twice and the second pass kept: the effect then enters
    /// the loop with the state the loop's own end leaves, which is what a listener hears on every repeat.
    /// </summary>
    public StereoBuffer Through(IStereoEffect effect)
    {
        var result = new StereoBuffer(Frames, IsLoop);
        if (IsLoop)
        {
            effect.Process(Left, Right, result.Left, result.Right);
        }
        effect.Process(Left, Right, result.Left, result.Right);
        return result;
    }

    /// <summary>Where frame <paramref name="frame"/> lands: wrapped for a loop, -1 outside a one-shot.</summary>
    private int Index(int frame)
    {
        if (IsLoop)
        {
            int at = frame % Frames;
            return at < 0 ? at + Frames : at;
        }
        return frame >= 0 && frame < Frames ? frame : -1;
    }
}
