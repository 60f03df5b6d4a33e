/*
 * Draws the prologue clip as four shots that follow one another on a single clock. The Intro
 * script picks the shot from the frame's time and hands it a time counted from that shot's own
 * start, so the shot methods are timed from zero. A shot paints its backdrop first, then sprites
 * and the puppet over it in call order, and works out positions from the time it is given, with
 * nothing carried over between frames.
 */
using SkiaSharp;
using static MediaGen.Motion;

namespace MediaGen;

internal static partial class Clips
{
    /// <summary>
    /// The prologue: the theatre comes to The Brimble, the first show, a gust backstage steals the hat, and the hat
    /// sails away over the roofs toward the mountains with Vesperin running after it. Four shots, cut (not faded), so
    /// each frame only stores what moves.
    /// </summary>
    private static ClipScript Intro => new("Intro.webp", 12.8, f =>
    {
        float t = f.T;
        if (t < 3.2f)
        {
            Arrival(f, t);
        }
        else if (t < 6.0f)
        {
            // The subtracted 3.2 is the cut just tested, so a boundary and the offset after it
            // have to move together: 4.0 s into the clip is 0.8 s into this shot.
            FirstShow(f, t - 3.2f);
        }
        else if (t < 9.4f)
        {
            Gust(f, t - 6.0f);
        }
        else
        {
            OverTheRoofs(f, t - 9.4f);
        }
    });

    private static void Arrival(ClipFrame f, float t)
    {
        f.Art.Backdrop(f.Canvas, $"{Levels}/LanternLane/LaneDay");
        f.Sprite($"{Levels}/LanternLane/Cat", ClipFrame.World(-6.5f, 2.2f), 1f, 0f);
        float walk = Ramp(t, 0f, 2.2f);
        var at = ClipFrame.World(Lerp(-6.5f, -1.0f, walk), -3.8f);
        // The walk ends at 2.2 s, when the ramp above reaches the stopping place, and only then
        // does the arm go up to wave. The hop below is switched off at the same moment.
        var pose = t < 2.2f ? Walk(t) : new Pose().Turn("ArmFront", 140f * Ramp(t, 2.2f, 2.5f)).Turn("ForearmFront", 25f * Wave(t, 0.4f) * Ramp(t, 2.4f, 2.6f));
        f.Puppet(Hero, new SKPoint(at.X, at.Y - 10f * Hop(t, 0.3f) * (t < 2.2f ? 1f : 0f)), 1.3f, pose);
    }

    private static void FirstShow(ClipFrame f, float t)
    {
        f.Art.Backdrop(f.Canvas, "Art/UI/Splash");
        var points = new[] { new SKPoint(760, 380), new SKPoint(1180, 340), new SKPoint(1300, 470), new SKPoint(640, 520), new SKPoint(980, 250) };
        for (int i = 0; i < points.Length; i++)
        {
            // Clamping drops the wave's negative half, which would otherwise give a negative
            // alpha; the offset by i keeps the sparkles from twinkling together.
            float pulse = Clamp01(Wave(t, 1.1f, i * 0.23f));
            f.Sprite($"{Effects}/Sparkle", points[i], 0.6f + 0.9f * pulse, 30f * t, pulse);
        }
    }

    private static void Gust(ClipFrame f, float t)
    {
        f.Art.Backdrop(f.Canvas, $"{Levels}/BeforeTheShow/Backdrop", new SKRect(700, 300, 2100, 1088));
        float lifted = Ramp(t, 1.0f, 1.3f);
        float shock = Ramp(t, 1.1f, 1.5f);
        var pose = new Pose().Turn("ArmFront", 150f * shock).Turn("ArmBack", -120f * shock).Turn("Head", 14f * shock + 4f * Wave(t, 0.2f) * shock);
        // The loose hat further down is drawn under this same test, so there is one hat in the
        // frame, worn or flying.
        if (lifted > 0f)
        {
            pose.Hide("Hat");
        }
        f.Puppet(Hero, new SKPoint(1060, 1070), 2.0f, pose);
        for (int i = 0; i < 3; i++)
        {
            float gust = Ramp(t, 0.3f + i * 0.25f, 1.8f + i * 0.25f);
            float alpha = gust * (1f - Ramp(t, 2.0f + i * 0.2f, 2.6f + i * 0.2f));
            f.Sprite($"{Effects}/Wind", new SKPoint(Lerp(560f, 1500f, gust), 300f + 140f * i), 1.6f - 0.3f * i, 0f, alpha * 0.9f);
        }
        if (lifted > 0f)
        {
            float fly = Ramp(t, 1.0f, 2.8f);
            // The root's y less 296 px at the puppet's scale of 2.0 puts the start at y 478.
            // Moving or rescaling the puppet means changing this too.
            var head = new SKPoint(1060f, 1070f - 2.0f * 296f);
            var away = new SKPoint(2100f, 60f);
            var at = Lerp(head, away, fly);
            at.Y -= 220f * MathF.Sin(fly * MathF.PI);
            f.Sprite("Art/Characters/Vesperin/Hat", at, 2.0f, 40f * fly + 15f * Wave(t, 0.5f));
        }
    }

    private static void OverTheRoofs(ClipFrame f, float t)
    {
        f.Art.Backdrop(f.Canvas, $"{Levels}/LanternLane/LaneNight");
        // The last cut is at 9.4 s of 12.8 s, so this flight of 3.4 s fills the whole shot.
        float fly = Ramp(t, 0f, 3.4f);
        var at = Lerp(new SKPoint(260, 160), new SKPoint(1300, 290), fly);
        at.Y += 40f * Wave(t, 1.2f);
        f.Sprite($"{Effects}/Wind", new SKPoint(at.X - 160f, at.Y + 20f), 0.9f - 0.5f * fly, 0f, 0.8f * (1f - fly));
        f.Sprite("Art/Characters/Vesperin/Hat", at, Lerp(1.2f, 0.25f, fly), -20f + 25f * Wave(t, 0.8f));
        float run = Ramp(t, 0.2f, 1.6f);
        var pose = t < 1.6f ? Walk(t, 1.4f, 0.4f).Hide("Hat") : new Pose().Hide("Hat").Turn("ArmFront", 160f * Ramp(t, 1.6f, 1.9f)).Turn("ArmBack", -160f * Ramp(t, 1.6f, 1.9f)).Turn("Head", 18f * Ramp(t, 1.6f, 2.0f));
        f.Puppet(Hero, ClipFrame.World(Lerp(-10.5f, -3.0f, run), -3.9f), 1.2f, pose);
    }
}
