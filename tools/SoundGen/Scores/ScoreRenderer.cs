/*
 * Mixes a score down to one stereo buffer. Render has RenderPart draw each part on its own buffer,
 * then sums the buffers twice: in full as the dry mix, and scaled by each part's Reverb as the
 * feed to the room. The room's answer joins the dry mix before the DC blocker. A loop keeps its
 * edges as they are, while a one-shot is faded at the end.
 */
using SoundGen.Dsp;

namespace SoundGen.Scores;

/// <summary>Plays a score into samples: every note through its instrument, placed, panned, and sent to the room.</summary>
internal static class ScoreRenderer
{
    public static StereoBuffer Render(Score score)
    {
        if (score.Loop)
        {
            // A part of another length would not come round with the loop, so it is refused by
            // name.
            foreach (var part in score.Parts.Where(p => Math.Abs(p.Beats - score.Beats) > 1e-6))
            {
                throw new FormatException($"{score.Name}: part '{part.Name}' is {part.Beats:0.##} beats long, the loop {score.Beats}");
            }
        }
        int frames = SoundFormat.Frames(score.Seconds);
        var rendered = new StereoBuffer[score.Parts.Count];
        // Parts finish in any order, but each fills its own slot and the sums below run in part
        // order. Parts that share an instrument object may call it at the same time.
        Parallel.For(0, score.Parts.Count, i => rendered[i] = RenderPart(score, score.Parts[i], frames));
        var dry = new StereoBuffer(frames, score.Loop);
        var send = new StereoBuffer(frames, score.Loop);
        for (int i = 0; i < rendered.Length; i++)
        {
            dry.Add(rendered[i], 0, 1);
            send.Add(rendered[i], 0, (float)score.Parts[i].Reverb);
        }
        var room = send.Through(new Reverb(score.RoomSize, score.RoomDamping));
        dry.Add(room, 0, (float)score.RoomLevel);
        var mix = dry.Through(new DcBlocker());
        if (!score.Loop)
        {
            // The fade is at most a quarter of the piece: 0.25 s for a one-shot of 1 s.
            int fade = SoundFormat.Frames(Math.Min(0.4, score.Seconds / 4));
            Shape.FadeEdges(mix.Left, 0, fade);
            Shape.FadeEdges(mix.Right, 0, fade);
        }
        return mix;
    }

    private static StereoBuffer RenderPart(Score score, ScorePart part, int frames)
    {
        var buffer = new StereoBuffer(frames, score.Loop);
        var noise = new Noise(part.Seed);
        float gain = (float)SoundFormat.Gain(part.Gain);
        for (int n = 0; n < part.Notes.Count; n++)
        {
            var note = part.Notes[n];
            // Each note draws from the noise twice, start first and then velocity, so adding or
            // reordering draws changes every later note of the part.
            double start = score.Time(note.Start) + part.Looseness * noise.Next();
            double held = score.Time(note.End) - score.Time(note.Start);
            double velocity = Math.Clamp(note.Velocity * (1 + 0.06 * noise.Next()), 0, 1);
            double frequency = part.Hz ?? Pitch.Hz(note.Midi);
            // Adding the note's index gives repeated notes different seeds.
            var samples = part.Instrument.Render(frequency, held, velocity, part.Seed * 7919 + n);
            var (left, right) = Pan.Gains(part.Pan + part.PitchPan * (note.Midi - 72));
            // A start before zero is raised to 0 in a one-shot; a loop passes it on as a negative
            // frame.
            int at = score.Loop ? SoundFormat.Frames(start) : Math.Max(0, SoundFormat.Frames(start));
            buffer.Add(samples, at, left * gain, right * gain);
        }
        return buffer;
    }
}
