namespace SoundGen.Sounds;

/// <summary>What the checks measured in one decoded file, and every way it falls short.</summary>
internal sealed record Inspection(string Name, double Seconds, int Frames, double PeakDb, double RmsDb, double Loudness, double? SeamStep, IReadOnlyList<string> Problems)
{
    public bool Passed => Problems.Count == 0;
}
