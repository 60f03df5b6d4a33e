namespace SoundGen.Instruments;

internal enum PercussionKind
{
    /// <summary>A soft felt kick.</summary>
    Kick,

    /// <summary>A brush swept on a snare.</summary>
    Brush,

    /// <summary>A small seed shaker.</summary>
    Shaker,

    /// <summary>A wooden block, tuned by the note's frequency.</summary>
    WoodBlock,

    /// <summary>A soft-mallet kettle drum, tuned by the note's frequency.</summary>
    Timpani,

    /// <summary>A cymbal swelling under a soft mallet roll, as long as the note.</summary>
    CymbalSwell,

    /// <summary>A small triangle.</summary>
    Triangle,
}
