using SoundGen.Analysis;
using SoundGen.Dsp;
using SoundGen.Instruments;
using SoundGen.Scores;

namespace SoundGen.Tests.Scores;

public sealed class ScoreRendererTests
{
    // 120 bpm: a beat is half a second; two bars of 4/4 are four seconds.
    private static Score Loop(params ScorePart[] parts) => new("test", Bpm: 120, BeatsPerBar: 4, Bars: 2, parts);

    [Fact]
    public void A_loop_is_exactly_its_bars_long()
    {
        var sound = ScoreRenderer.Render(Loop(ScorePart.Line("tune", new MusicBox(), "| c5:1 | r:1 |", 4)));

        Assert.True(sound.IsLoop);
        Assert.Equal(4 * SoundFormat.Rate, sound.Frames);
    }

    [Fact]
    public void A_note_ringing_past_the_loop_end_carries_on_at_its_start()
    {
        // The last note rings for seconds after its onset at 3.5 s: its tail must be at the loop's start.
        var score = Loop(ScorePart.Line("tune", new MusicBox(), "| r:1 | r:2. a5:4 |", 4) with { Looseness = 0 }) with { RoomLevel = 0 };

        var sound = ScoreRenderer.Render(score);

        var opening = Levels.Of(sound, 0, SoundFormat.Frames(0.2));
        var middle = Levels.Of(sound, SoundFormat.Frames(2.6), SoundFormat.Frames(0.2));
        Assert.True(opening.RmsDb > middle.RmsDb + 30, $"the opening is at {opening.RmsDb:0.0} dB, the silent middle at {middle.RmsDb:0.0}");
        Assert.True(LoopSeam.Of(sound).Joins);
        Assert.Empty(ClickDetector.Find(sound));
    }

    [Fact]
    public void The_room_of_a_loop_answers_its_end_at_its_start()
    {
        // Only the room could sound at the loop's start: the one note there is a short click of wood at the end.
        var score = Loop(ScorePart.Line("knock", new Percussion(PercussionKind.WoodBlock), "| r:1 | r:2. c5:4 |", 4) with { Hz = 900, Looseness = 0, Reverb = 1 })
            with { RoomSize = 0.9 };

        var sound = ScoreRenderer.Render(score);

        Assert.True(Levels.Of(sound, 0, SoundFormat.Frames(0.1)).RmsDb > -70);
    }

    [Fact]
    public void A_one_shot_rings_out_and_ends_in_silence()
    {
        var score = Loop(ScorePart.Line("tune", new MusicBox(), "| c5:4 e5 g5 c6:4 | r:1 |", 4)) with { Loop = false, Length = 2.5 };

        var sound = ScoreRenderer.Render(score);

        Assert.False(sound.IsLoop);
        Assert.Equal(SoundFormat.Frames(2.5), sound.Frames);
        Assert.Equal(0, sound.Left[^1], 5);
        Assert.Empty(ClickDetector.Find(sound));
    }

    [Fact]
    public void A_part_that_does_not_fill_the_loop_is_refused_by_name()
    {
        var score = Loop(ScorePart.Line("tune", new MusicBox(), "| c5:1 | r:1 |", 4), ScorePart.Line("counter", new MusicBox(), "| e5:1 |", 4));

        var e = Assert.Throws<FormatException>(() => ScoreRenderer.Render(score));

        Assert.Equal("test: part 'counter' is 4 beats long, the loop 8", e.Message);
    }

    [Fact]
    public void Swing_lengthens_the_first_eighth_of_each_beat()
    {
        var score = Loop() with { Swing = 0.6 };

        Assert.Equal(0.3, score.Time(0.5), 6);
        Assert.Equal(0.5, score.Time(1), 6);
        Assert.Equal(0.8, score.Time(1.5), 6);
        Assert.Equal(0.25, (Loop() with { Swing = 0.5 }).Time(0.5), 6);
    }
}
