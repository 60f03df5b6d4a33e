namespace Stagehand.Audio;

/// <summary>One playing sound as the mixer sees it. Touched only by the thread that mixes.</summary>
internal sealed class Voice
{
    public bool Active;
    public int Generation;
    public int Bus;
    public bool Loop;

    public PcmData? Pcm;
    public AudioStream? Stream;

    /// <summary>Source frames advanced per output frame: the file's rate against ours, times the pitch.</summary>
    public double Rate;
    public double BaseRate;

    /// <summary>Read position in source frames (in-memory sounds).</summary>
    public double Position;

    // Streams are read one frame at a time; the two frames around the read position are kept for interpolation.
    public float PrevLeft, PrevRight, NextLeft, NextRight;
    public double Fraction;
    public bool Primed;

    public Ramp Gain;

    /// <summary>The envelope of fades: in, out to stop, out to pause.</summary>
    public Ramp Fade;
    public bool StopWhenFaded;
    public bool PauseWhenFaded;
    public bool Paused;
    public bool Stopping;

    public void Reset()
    {
        Active = false;
        Pcm = null;
        Stream = null;
        Position = 0;
        Fraction = 0;
        Primed = false;
        PrevLeft = PrevRight = NextLeft = NextRight = 0f;
        StopWhenFaded = PauseWhenFaded = Paused = Stopping = false;
    }
}
