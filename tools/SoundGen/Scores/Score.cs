namespace SoundGen.Scores;

/// <summary>A piece: its tempo and metre, its parts, the room it is played in, and whether it loops.</summary>
internal sealed record Score(string Name, double Bpm, int BeatsPerBar, int Bars, IReadOnlyList<ScorePart> Parts)
{
    /// <summary>A loop's end joins its start; a one-shot rings out within <see cref="Seconds"/>.</summary>
    public bool Loop { get; init; } = true;

    /// <summary>A one-shot's whole length, tail included; a loop is exactly its bars long.</summary>
    public double? Length { get; init; }

    /// <summary>0.5 plays eighths straight; more lengthens the first of each pair (0.6 is a light swing).</summary>
    public double Swing { get; init; } = 0.5;

    public double RoomSize { get; init; } = 0.6;

    public double RoomDamping { get; init; } = 0.5;

    /// <summary>Level of the room's answer in the mix.</summary>
    public double RoomLevel { get; init; } = 1;

    public double Beats => Bars * BeatsPerBar;

    public double Seconds => Length ?? Beats * 60 / Bpm;

    /// <summary>Seconds from the start at <paramref name="beat"/>, swing applied within each beat.</summary>
    public double Time(double beat)
    {
        double whole = Math.Floor(beat + 1e-9);
        double fraction = Math.Max(0, beat - whole);
        double swung = fraction < 0.5 ? fraction * 2 * Swing : Swing + (fraction - 0.5) * 2 * (1 - Swing);
        return (whole + swung) * 60 / Bpm;
    }
}
