namespace SoundGen.Instruments;

/// <summary>A voice that plays one note at a time into its own samples (mono).</summary>
internal interface IInstrument
{
    /// <summary>
    /// The note from its onset until it has died away (so usually longer than <paramref name="seconds"/>), starting
    /// and ending at silence.
    /// </summary>
    /// <param name="frequency">Hz</param>
    /// <param name="seconds">how long the note is held</param>
    /// <param name="velocity">0..1, how hard it is played</param>
    /// <param name="seed">for whatever is random in the note (noise, start phases), so it renders the same every time</param>
    float[] Render(double frequency, double seconds, double velocity, int seed);
}
