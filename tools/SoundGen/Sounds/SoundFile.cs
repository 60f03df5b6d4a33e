using SoundGen.Dsp;

namespace SoundGen.Sounds;

/// <summary>One file the generator writes, how it is made, and what it must measure up to.</summary>
/// <param name="Name">the path under the audio folder without extension, e.g. "Music/Menu"</param>
internal sealed record SoundFile(string Name, SoundKind Kind, string Description, Func<StereoBuffer> Render)
{
    /// <summary>Loudness relative to its kind's target, in dB (a button click sits below a door).</summary>
    public double Trim { get; init; }

    /// <summary>Crackles and cracks are the sound itself: the click scan is skipped inside it (its edges are still checked).</summary>
    public bool Transients { get; init; }

    /// <summary>A loop's exact length in frames, which the decoded file must match to the frame.</summary>
    public int? LoopFrames { get; init; }

    /// <summary>Vorbis quality (-1..10): music is streamed and long, so a little lower than foley.</summary>
    public double Quality => Kind == SoundKind.Music ? 3 : 4;

    public string FileName => Name + ".ogg";
}
