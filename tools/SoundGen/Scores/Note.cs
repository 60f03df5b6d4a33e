namespace SoundGen.Scores;

/// <summary>One note of a part, in beats from the part's start; <see cref="Midi"/> 60 is middle C, 69 the A at 440 Hz.</summary>
internal readonly record struct Note(double Start, double Length, int Midi, double Velocity)
{
    public double End => Start + Length;
}
