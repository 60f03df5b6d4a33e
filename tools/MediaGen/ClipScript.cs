using SkiaSharp;

namespace MediaGen;

/// <summary>
/// One clip to render: where it goes under <c>content/Video</c>, how long it runs, and what a frame at a given time
/// shows. Frames are drawn on a 1920x1080 stage (y down) and scaled to the clip's size.
/// </summary>
internal sealed record ClipScript(string File, double Seconds, Action<ClipFrame> Draw, int Width = 1280, int Height = 720, int FrameMilliseconds = 40)
{
    public int FrameCount => (int)Math.Round(Seconds * 1000 / FrameMilliseconds);
}

/// <summary>What a clip's drawing code gets for one frame.</summary>
internal readonly record struct ClipFrame(SKCanvas Canvas, ClipArt Art, double Time, int Index)
{
    public float T => (float)Time;

    /// <summary>Stage pixels of a level point in world units (the level's 16:9 area fills the stage at 100 px a unit).</summary>
    public static SKPoint World(float x, float y) => new(960f + 100f * x, 540f - 100f * y);

    public void Sprite(string asset, SKPoint at, float scale = 1f, float degrees = 0f, float alpha = 1f, bool flip = false) =>
        Art.Draw(Canvas, asset, at.X, at.Y, scale, degrees, alpha, flip);

    public void Puppet(string character, SKPoint at, float scale, Pose pose, bool flip = false) =>
        Art.Rig(character).Draw(Canvas, at.X, at.Y, scale, pose, flip);
}

/// <summary>Timing helpers for clip scripts: eased ramps between two times, and loops.</summary>
internal static class Motion
{
    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    /// <summary>0 before <paramref name="from"/>, 1 after <paramref name="to"/>, eased in and out between.</summary>
    public static float Ramp(float t, float from, float to)
    {
        float u = Clamp01((t - from) / (to - from));
        return u * u * (3f - 2f * u);
    }

    public static float Lerp(float a, float b, float u) => a + (b - a) * u;

    public static SKPoint Lerp(SKPoint a, SKPoint b, float u) => new(Lerp(a.X, b.X, u), Lerp(a.Y, b.Y, u));

    /// <summary>A sine wave of the given period, between -1 and 1.</summary>
    public static float Wave(float t, float period, float phase = 0f) => MathF.Sin((t / period + phase) * MathF.Tau);

    /// <summary>Up and down hops: 0 on the ground, 1 at the top, <paramref name="period"/> seconds a hop.</summary>
    public static float Hop(float t, float period) => MathF.Abs(MathF.Sin(t / period * MathF.PI));

    /// <summary>A walking pose: legs swinging, arms against them, a little bob of the head.</summary>
    public static Pose Walk(float t, float stride = 1f, float period = 0.6f)
    {
        float s = Wave(t, period);
        return new Pose().Turn("LegFront", 24f * s * stride).Turn("LegBack", -24f * s * stride)
            .Turn("ArmFront", -16f * s * stride).Turn("ArmBack", 16f * s * stride).Turn("Head", 3f * Wave(t, period / 2f));
    }
}
