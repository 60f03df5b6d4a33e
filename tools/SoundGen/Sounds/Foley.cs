using SoundGen.Dsp;

namespace SoundGen.Sounds;

/// <summary>
/// Builds a one-shot effect from layers: filtered noise (paper, air, fire), damped modes (wood, glass, metal) and
/// notes of the band's instruments, each placed in time and across the stereo field, then a touch of room.
/// </summary>
internal sealed class Foley(double seconds, int seed)
{
    private readonly StereoBuffer _mix = new(SoundFormat.Frames(seconds), loop: false);
    private Noise _noise = new(seed);

    /// <summary>Places a mono layer at <paramref name="at"/> seconds, <paramref name="gain"/> dB, panned.</summary>
    public Foley Add(float[] layer, double at = 0, double gain = 0, double pan = 0)
    {
        var (left, right) = Pan.Gains(pan);
        float g = (float)SoundFormat.Gain(gain);
        _mix.Add(layer, SoundFormat.Frames(at), left * g, right * g);
        return this;
    }

    /// <summary>Places a layer whose position moves: <paramref name="pan"/> of the time since the layer's start.</summary>
    public Foley Add(float[] layer, double at, double gain, Func<double, double> pan)
    {
        float g = (float)SoundFormat.Gain(gain);
        int start = SoundFormat.Frames(at);
        for (int i = 0; i < layer.Length && start + i < _mix.Frames; i++)
        {
            var (left, right) = Pan.Gains(pan((double)i / SoundFormat.Rate));
            _mix.Left[start + i] += layer[i] * left * g;
            _mix.Right[start + i] += layer[i] * right * g;
        }
        return this;
    }

    /// <summary>Noise through a band-pass whose centre follows <paramref name="centre"/>(t), shaped by <paramref name="level"/>(t).</summary>
    public float[] Band(double length, Func<double, double> centre, double q, Func<double, double> level)
    {
        var samples = new float[SoundFormat.Frames(length)];
        var filter = Biquad.BandPass(centre(0), q);
        for (int i = 0; i < samples.Length; i++)
        {
            double t = (double)i / SoundFormat.Rate;
            if (i % 32 == 0)
            {
                filter.Retune(Biquad.BandPass(centre(t), q));
            }
            samples[i] = (float)(filter.Process(_noise.Next()) * level(t));
        }
        return samples;
    }

    /// <summary>Noise through a fixed filter, shaped by <paramref name="level"/>(t).</summary>
    public float[] Filtered(double length, Biquad filter, Func<double, double> level)
    {
        var samples = new float[SoundFormat.Frames(length)];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = (float)(filter.Process(_noise.Next()) * level((double)i / SoundFormat.Rate));
        }
        return samples;
    }

    /// <summary>Damped modes: a struck body. Each mode is (frequency, level, decay in seconds).</summary>
    public float[] Modes(params (double Hz, double Level, double Decay)[] modes)
    {
        double longest = modes.Max(m => m.Decay);
        var samples = new float[SoundFormat.Frames(longest * 7 + 0.005)];
        foreach (var (hz, level, decay) in modes)
        {
            Partials.Add(samples, hz, level, decay, _noise.NextUnit() * 6.28);
        }
        Shape.FadeEdges(samples, SoundFormat.Frames(0.0005), SoundFormat.Frames(0.004));
        return samples;
    }

    /// <summary>A random value in [0, 1) from this effect's seed.</summary>
    public double Random() => _noise.NextUnit();

    /// <summary>The mix with a little room (none for dry interface sounds), edges faded to silence.</summary>
    public StereoBuffer Finish(double room = 0.12, double roomSize = 0.15)
    {
        var mix = _mix;
        if (room > 0)
        {
            var wet = mix.Through(new Reverb(roomSize, 0.6, preDelaySeconds: 0.006));
            mix.Add(wet, 0, (float)room);
        }
        mix = mix.Through(new DcBlocker());
        int fadeOut = SoundFormat.Frames(Math.Min(0.06, seconds / 4));
        Shape.FadeEdges(mix.Left, SoundFormat.Frames(0.001), fadeOut);
        Shape.FadeEdges(mix.Right, SoundFormat.Frames(0.001), fadeOut);
        return mix;
    }

    /// <summary>A swell: rises over <paramref name="rise"/> seconds, then falls away with time constant <paramref name="fall"/>.</summary>
    public static double Swell(double t, double rise, double fall) =>
        t < rise ? Shape.Rise(t / rise) : Math.Exp(-(t - rise) / fall);

    /// <summary>Rises to a peak at <paramref name="peak"/> and falls back to silence at <paramref name="end"/>, smoothly.</summary>
    public static double Arch(double t, double peak, double end) =>
        t < peak ? Shape.Rise(t / peak) : 1 - Shape.Rise((t - peak) / (end - peak));
}
