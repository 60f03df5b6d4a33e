/*
 * Moves its output a fixed fraction of the way towards each input, starting from zero.
 */
namespace SoundGen.Dsp;

/// <summary>A one-pole low-pass: a gentle 6 dB per octave darkening.</summary>
internal struct OnePole
{
    private readonly double _a;
    private double _y;

    public OnePole(double frequency) => _a = Coefficient(frequency);

    public double Process(double x)
    {
        _y += _a * (x - _y);
        return _y;
    }

    /// <summary>
    /// The fraction stays between 0 and 1, so the output cannot overshoot; 1 kHz gives about 0.123.
    /// </summary>
    private static double Coefficient(double frequency) =>
        1 - Math.Exp(-2 * Math.PI * Math.Clamp(frequency, 1, SoundFormat.Rate * 0.49) / SoundFormat.Rate);
}
