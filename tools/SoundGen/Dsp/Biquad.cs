/*
 * Filters one channel sample by sample, keeping the coefficients and the last two inputs and
 * outputs in the struct. The factories turn a frequency and q into coefficients through Prewarp,
 * and the constructor normalises them. A copy of the struct carries its own state, so successive
 * calls must reach the same variable for the filter to run on.
 */
namespace SoundGen.Dsp;

/// <summary>A second-order filter (the audio EQ cookbook's forms), one channel, direct form I.</summary>
internal struct Biquad
{
    private double _b0, _b1, _b2, _a1, _a2;
    private double _x1, _x2, _y1, _y2;

    public Biquad(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        // Dividing through by a0 leaves the current output with a factor of 1, so Process needs no
        // division.
        _b0 = b0 / a0;
        _b1 = b1 / a0;
        _b2 = b2 / a0;
        _a1 = a1 / a0;
        _a2 = a2 / a0;
    }

    public static Biquad LowPass(double frequency, double q = 0.7071)
    {
        var (cos, alpha) = Prewarp(frequency, q);
        return new Biquad((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public static Biquad HighPass(double frequency, double q = 0.7071)
    {
        var (cos, alpha) = Prewarp(frequency, q);
        return new Biquad((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>Band-pass with 0 dB at the centre.</summary>
    public static Biquad BandPass(double frequency, double q)
    {
        var (cos, alpha) = Prewarp(frequency, q);
        return new Biquad(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public static Biquad Peak(double frequency, double q, double decibels)
    {
        var (cos, alpha) = Prewarp(frequency, q);
        // The square root of the linear gain, since numerator and denominator each contribute it
        // at the centre: 6 dB gives about 1.41 here and a gain of about 2.
        double a = Math.Pow(10, decibels / 40);
        return new Biquad(1 + alpha * a, -2 * cos, 1 - alpha * a, 1 + alpha / a, -2 * cos, 1 - alpha / a);
    }

    /// <summary>Moves the centre or corner without resetting the state (for sweeps).</summary>
    public void Retune(Biquad shape)
    {
        _b0 = shape._b0;
        _b1 = shape._b1;
        _b2 = shape._b2;
        _a1 = shape._a1;
        _a2 = shape._a2;
    }

    public double Process(double x)
    {
        double y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        // The older value moves first; otherwise _x2 would receive the new input.
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return y;
    }

    public void Process(Span<float> samples)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = (float)Process(samples[i]);
        }
    }

    private static (double Cos, double Alpha) Prewarp(double frequency, double q)
    {
        // The clamp holds the frequency between 10 Hz and 21.6 kHz, below Nyquist, so the sine
        // stays positive.
        double w = 2 * Math.PI * Math.Clamp(frequency, 10, SoundFormat.Rate * 0.45) / SoundFormat.Rate;
        return (Math.Cos(w), Math.Sin(w) / (2 * q));
    }
}
