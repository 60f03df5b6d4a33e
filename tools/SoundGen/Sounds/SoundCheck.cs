/*
 * Measures a decoded sound against the limits for its kind and reports what fails. Inspect runs
 * the shared checks first, then hands music to the loop checks and other kinds to the edge checks.
 * All of them append to one list of problems rather than stopping at the first, and an empty list
 * is what makes the resulting Inspection pass. Loudness targets and peak limits come from
 * Mastering, so files are judged by the same figures they were levelled to.
 */
using System.Globalization;
using SoundGen.Analysis;
using SoundGen.Dsp;
using SoundGen.Output;

namespace SoundGen.Sounds;

/// <summary>
/// The listening test, by measurement, of a file as the game will decode it: its format and length, peak, DC,
/// loudness against its kind's target, clicks, silent edges for one-shots, and for loops a seam the ear cannot find.
/// </summary>
internal static class SoundCheck
{
    private const double MaxDc = 0.002;               // about -54 dBFS
    /// <summary>
    /// Linear amplitude, about -54 dBFS, so a little looser than the tail's limit, which is 0.001
    /// in the same terms.
    /// </summary>
    private const double SilentEdge = 0.002;          // first sample of a one-shot
    private const double SilentTailDb = -60;          // last 10 ms of a one-shot
    private const double PromptOnsetSeconds = 0.025;  // an effect answers the tap at once

    /// <summary>
    /// Shortest and longest length in seconds, both allowed: a sting of exactly 5 s passes.
    /// </summary>
    public static (double Min, double Max) Length(SoundKind kind) => kind switch
    {
        SoundKind.Music => (60, 120),
        SoundKind.Sting => (2, 5),
        _ => (0.03, 3),
    };

    public static Inspection Inspect(SoundFile file, OggReader.Decoded decoded)
    {
        var problems = new List<string>();
        var sound = decoded.Sound;
        // A mismatch is noted and the measuring goes on, so one report can also hold the problems
        // found further down.
        if (decoded.SampleRate != SoundFormat.Rate || decoded.Channels != 2)
        {
            problems.Add($"{decoded.SampleRate} Hz, {decoded.Channels} channels; wanted {SoundFormat.Rate} Hz stereo");
        }
        var (min, max) = Length(file.Kind);
        if (sound.Seconds < min || sound.Seconds > max)
        {
            problems.Add($"{F(sound.Seconds)} s long, not {min} to {max} s");
        }
        var levels = Levels.Of(sound);
        // A peak of exactly the limit fails too. Mastering holds peaks 1 dB lower before encoding,
        // which is the margin the encoder may use up.
        if (levels.PeakDb >= Mastering.PeakLimitDb)
        {
            problems.Add($"peak {F(levels.PeakDb)} dBFS, not below {Mastering.PeakLimitDb} dBFS");
        }
        if (Math.Abs(levels.DcLeft) > MaxDc || Math.Abs(levels.DcRight) > MaxDc)
        {
            problems.Add($"DC offset {F(levels.DcLeft, "0.0000")} / {F(levels.DcRight, "0.0000")}");
        }
        double loudness = Mastering.Measure(sound, file.Kind);
        // Adds the file's trim just as Normalise does; otherwise a file trimmed by more than the
        // tolerance would be reported for being where it was put.
        double target = Mastering.Target(file.Kind) + file.Trim;
        // A short, sharp sound reaches its peak ceiling before its loudness target; quieter is then right.
        bool heldByPeak = levels.PeakDb > Mastering.CeilingDb - 1 && loudness < target;
        // With a target of -15, a sound at -18 whose peak is -2.3 dBFS passes, as its peak is
        // above -3; with a peak of -6 it had room to be louder and is reported. A sound that is
        // too loud gets no such excuse.
        if (Math.Abs(loudness - target) > Mastering.ToleranceLu && !heldByPeak)
        {
            problems.Add($"loudness {F(loudness)} LUFS, target {F(target)} ± {Mastering.ToleranceLu}");
        }
        // Files marked as having transients skip this, since their own attacks could count as
        // clicks. Five at most are listed, to keep the report short.
        if (!file.Transients)
        {
            problems.AddRange(ClickDetector.Find(sound).Take(5).Select(c =>
                $"click at {F((double)c.Frame / SoundFormat.Rate, "0.0000")} s ({(c.Channel == 0 ? "left" : "right")}, {F(c.Prominence, "0")}x its surroundings)"));
        }
        // Stays null for one-shots, which have no seam to measure.
        double? seamStep = null;
        if (file.Kind == SoundKind.Music)
        {
            var seam = LoopSeam.Of(sound);
            seamStep = seam.Step;
            CheckLoop(file, decoded, seam, problems);
        }
        else
        {
            CheckEdges(file, sound, levels, problems);
        }
        return new Inspection(file.Name, sound.Seconds, sound.Frames, levels.PeakDb, levels.RmsDb, loudness, seamStep, problems);
    }

    private static void CheckLoop(SoundFile file, OggReader.Decoded decoded, LoopSeam seam, List<string> problems)
    {
        // A loop with a set frame count must decode to exactly that many, as even one frame more
        // or less shifts each repeat. With no count set, the length is not compared.
        if (file.LoopFrames is int frames && decoded.Sound.Frames != frames)
        {
            problems.Add($"decodes to {decoded.Sound.Frames} frames, the loop is {frames}: the seam would drift");
        }
        if (!decoded.RewindMatches)
        {
            problems.Add("decoding again from the start after a rewind gives other samples");
        }
        if (!seam.Joins)
        {
            problems.Add($"loop seam: a step {F(seam.Step)}x the steps around it, level {F(seam.LevelChangeDb)} dB across it, {F(seam.LevelDb)} dB at its quieter side");
        }
    }

    /// <summary>
    /// Needs at least one frame, because the first sample of both channels is read.
    /// </summary>
    private static void CheckEdges(SoundFile file, StereoBuffer sound, Levels levels, List<string> problems)
    {
        if (Math.Abs(sound.Left[0]) > SilentEdge || Math.Abs(sound.Right[0]) > SilentEdge)
        {
            problems.Add("does not start from silence");
        }
        // A hundredth of the sample rate is 10 ms of frames; the minimum keeps the start of the
        // tail from going negative in a shorter sound.
        int tail = Math.Min(sound.Frames, SoundFormat.Rate / 100);
        double tailPeak = Levels.Of(sound, sound.Frames - tail, tail).PeakDb;
        if (tailPeak > SilentTailDb)
        {
            problems.Add($"still sounding at its end ({F(tailPeak)} dBFS in the last 10 ms)");
        }
        // Stings are exempt and may begin slowly.
        if (file.Kind == SoundKind.Effect)
        {
            int onset = 0;
            // The onset is the first frame where either channel reaches 3% of the sound's own
            // peak, about 30 dB below it, so quiet and loud effects are judged alike: with a peak
            // of 0.5 that is 0.015.
            while (onset < sound.Frames && Math.Max(Math.Abs(sound.Left[onset]), Math.Abs(sound.Right[onset])) < levels.Peak * 0.03)
            {
                onset++;
            }
            // Time counts from the start of the file, so the 2.5 ms lead that mastering adds uses
            // up part of the 25 ms.
            if ((double)onset / SoundFormat.Rate > PromptOnsetSeconds)
            {
                problems.Add($"starts {F(1000.0 * onset / SoundFormat.Rate, "0")} ms late");
            }
        }
    }

    /// <summary>
    /// The invariant culture keeps the decimal point the same whatever the machine's regional
    /// settings.
    /// </summary>
    private static string F(double value, string format = "0.0") => value.ToString(format, CultureInfo.InvariantCulture);
}
