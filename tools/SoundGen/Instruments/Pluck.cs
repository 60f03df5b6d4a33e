using SoundGen.Dsp;

namespace SoundGen.Instruments;

/// <summary>
/// A plucked string (Karplus-Strong): a burst of filtered noise circulating in a delay line one period long, losing
/// a little treble on each pass. The loop is tuned to the exact period with an all-pass fraction of a sample, so
/// high notes stay in tune; when the note ends the string is damped, as a finger would.
/// </summary>
internal sealed class Pluck(double sustain, double brightness, double position, double bodyGain, double level) : IInstrument
{
    /// <summary>A nylon-strung village guitar or mandolin.</summary>
    public static Pluck Strings() => new(sustain: 2.2, brightness: 0.55, position: 0.18, bodyGain: 1, level: 1.3);

    /// <summary>A plucked upright bass: dark and round.</summary>
    public static Pluck Bass() => new(sustain: 1.6, brightness: 0.25, position: 0.3, bodyGain: 0.6, level: 1.2);

    public float[] Render(double frequency, double seconds, double velocity, int seed)
    {
        double period = SoundFormat.Rate / frequency;
        // Loop delay = line + 0.5 (the averaging filter) + fraction (the all-pass); the fraction stays in [0.1, 1.1).
        int line = (int)Math.Floor(period - 0.6);
        double fraction = period - 0.5 - line;
        double c = (1 - fraction) / (1 + fraction);
        double ring = sustain * Math.Clamp(Math.Pow(220 / frequency, 0.35), 0.4, 1.6);
        double loss = Math.Pow(0.001, 1 / (ring * frequency));
        double mutedLoss = Math.Pow(0.001, 1 / (0.07 * frequency));
        double length = Math.Min(seconds, ring) + 0.15;
        var samples = new float[SoundFormat.Frames(length)];

        var excitation = Excitation(line, velocity, seed);
        var delay = new float[line];
        int at = 0;
        double previous = 0, apIn = 0, apOut = 0;
        int heldFrames = SoundFormat.Frames(Math.Min(seconds, ring));
        int dampFrames = SoundFormat.Frames(0.02);
        for (int n = 0; n < samples.Length; n++)
        {
            double s = delay[at];
            double average = 0.5 * (s + previous);
            previous = s;
            double ap = c * average + apIn - c * apOut;
            apIn = average;
            apOut = ap;
            double damp = n < heldFrames ? 0 : Math.Min(1, (n - heldFrames) / (double)dampFrames);
            double g = loss + (mutedLoss - loss) * damp;
            double y = g * ap + (n < excitation.Length ? excitation[n] : 0);
            delay[at] = (float)y;
            at = at + 1 == line ? 0 : at + 1;
            samples[n] = (float)y;
        }
        Body(samples);
        Shape.FadeEdges(samples, SoundFormat.Frames(0.0006), SoundFormat.Frames(0.06));
        return samples;
    }

    /// <summary>One period of noise, darker when played softly, with the notch of where the string was plucked.</summary>
    private float[] Excitation(int length, double velocity, int seed)
    {
        var noise = new Noise(seed);
        var raw = noise.Fill(length);
        var tone = new OnePole(Math.Min(SoundFormat.Rate * 0.45, 600 + 9000 * brightness * (0.35 + 0.65 * velocity)));
        var burst = new float[length];
        for (int i = 0; i < length; i++)
        {
            burst[i] = (float)tone.Process(raw[i]);
        }
        int pick = Math.Max(1, (int)(position * length));
        var shaped = new float[length];
        for (int i = 0; i < length; i++)
        {
            shaped[i] = burst[i] - (i >= pick ? burst[i - pick] : 0);
        }
        float mean = shaped.Average();
        float peak = 1e-6f;
        for (int i = 0; i < length; i++)
        {
            shaped[i] -= mean;
            peak = Math.Max(peak, Math.Abs(shaped[i]));
        }
        float gain = (float)((0.25 + 0.75 * velocity) * level / peak);
        for (int i = 0; i < length; i++)
        {
            shaped[i] *= gain;
        }
        return shaped;
    }

    /// <summary>A small wooden body: a low air resonance and a top-plate one, the highest treble softened.</summary>
    private void Body(Span<float> samples)
    {
        if (bodyGain <= 0)
        {
            return;
        }
        var air = Biquad.Peak(190, 1.8, 4 * bodyGain);
        var plate = Biquad.Peak(480, 1.5, 3 * bodyGain);
        var top = Biquad.LowPass(6500);
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = (float)top.Process(plate.Process(air.Process(samples[i])));
        }
    }
}
