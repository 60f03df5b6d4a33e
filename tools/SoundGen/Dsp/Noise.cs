namespace SoundGen.Dsp;

/// <summary>Seeded white noise (xorshift): the same seed gives the same sound on every run and machine.</summary>
internal struct Noise
{
    private uint _state;

    public Noise(int seed)
    {
        _state = (uint)seed * 2654435761u | 1u;
        for (int i = 0; i < 4; i++)
        {
            Next();
        }
    }

    /// <summary>The next value, uniform in [-1, 1).</summary>
    public float Next()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (float)(x / 2147483648.0 - 1.0);
    }

    /// <summary>A uniform value in [0, 1).</summary>
    public double NextUnit() => (Next() + 1.0) / 2.0;

    public float[] Fill(int count)
    {
        var samples = new float[count];
        for (int i = 0; i < count; i++)
        {
            samples[i] = Next();
        }
        return samples;
    }
}
