namespace SoundGen.Dsp;

/// <summary>
/// One period of a waveform summed from its harmonics, read with linear interpolation. Built for one pitch, with
/// only the harmonics below the limit, so nothing folds back above the Nyquist frequency.
/// </summary>
internal sealed class WaveTable
{
    private const int Size = 4096;
    private readonly float[] _table = new float[Size + 1];

    /// <param name="amplitudes">amplitude of harmonic 1, 2, 3... (index 0 is the fundamental)</param>
    /// <param name="fundamental">the highest frequency the table will be played at</param>
    /// <param name="limit">harmonics above this frequency are left out</param>
    public WaveTable(IReadOnlyList<double> amplitudes, double fundamental, double limit = 16_000)
    {
        for (int h = 1; h <= amplitudes.Count && h * fundamental < limit; h++)
        {
            double a = amplitudes[h - 1];
            if (a == 0)
            {
                continue;
            }
            // Alternating phases keep the crest low (a saw summed in sine phase peaks twice as high).
            double phase = h % 4 * Math.PI / 2;
            for (int i = 0; i < Size; i++)
            {
                _table[i] += (float)(a * Math.Sin(2 * Math.PI * h * i / Size + phase));
            }
        }
        _table[Size] = _table[0];
    }

    /// <summary>The waveform at a phase in cycles (any value; only its fraction counts).</summary>
    public float At(double phase)
    {
        double p = (phase - Math.Floor(phase)) * Size;
        int i = (int)p;
        float t = (float)(p - i);
        return _table[i] + (_table[i + 1] - _table[i]) * t;
    }
}
