using SkiaSharp;
using static MediaGen.Motion;

namespace MediaGen;

internal static partial class Clips
{
    /// <summary>
    /// The frozen-hat launcher's clip: hot water on the ice, the block thaws, the hat bursts free, spins up and comes
    /// down on Vesperin's head; he jumps for joy and bows.
    /// </summary>
    private static ClipScript Ending => new("Ending.webp", 8.0, f =>
    {
        string b = $"{Levels}/FrozenHat";
        float t = f.T;
        LakeHeart(f);
        f.Sprite($"{b}/Tripod", ClipFrame.World(-1.6f, -3.5f));
        var block = ClipFrame.World(4.6f, -3.6f);
        float melt = Ramp(t, 0.6f, 2.6f);
        f.Sprite($"{b}/IcePuddle", ClipFrame.World(4.6f, -3.5f), Lerp(0.3f, 1.1f, melt));
        f.Sprite($"{b}/HatInIce", block, 0.8f, 0f, 1f - melt);
        float free = Ramp(t, 2.8f, 3.1f);
        f.Sprite($"{b}/HatInIceMelting", block, 0.8f, 0f, melt * (1f - free));
        for (int i = 0; i < 3; i++)
        {
            float puff = Clamp01((t - 0.4f - i * 0.6f) / 2.4f);
            if (puff > 0f && puff < 1f)
            {
                f.Sprite($"{b}/Steam", new SKPoint(block.X - 60f + 60f * i, block.Y - 120f - 160f * puff), 0.9f + 0.4f * puff, 0f, 1f - puff);
            }
        }
        var hero = ClipFrame.World(1.6f, -3.9f);
        float scale = 1.3f;
        var headTop = new SKPoint(hero.X + 2f * scale, hero.Y - 100f * scale * (0.86f + 1.08f + 0.98f));
        bool hatOn = t >= 5.0f;
        if (!hatOn && t >= 2.9f)
        {
            // Up out of the ice, a spin in the air, and down in an arc onto his head.
            float u = Ramp(t, 2.9f, 5.0f);
            var start = new SKPoint(block.X, block.Y - 140f);
            var at = Lerp(start, headTop, u);
            at.Y -= 420f * MathF.Sin(u * MathF.PI);
            f.Sprite("Art/Characters/Vesperin/Hat", at, scale, 360f * u);
            Burst(f, start, 2.9f, 8, 220f);
        }
        Pose pose;
        if (t < 5.0f)
        {
            float look = Ramp(t, 3.0f, 3.6f);
            pose = new Pose().Hide("Hat").Turn("Head", 22f * look).Turn("ArmFront", 50f * look).Turn("ForearmFront", 40f * look);
        }
        else if (t < 6.4f)
        {
            pose = Cheer(t - 5.0f);
            hero.Y -= 70f * Hop(t - 5.0f, 0.7f);
        }
        else
        {
            pose = Bow(Ramp(t, 6.5f, 7.1f));
        }
        f.Puppet(Hero, hero, scale, pose);
        Burst(f, headTop, 5.0f, 10, 300f);
    });

    /// <summary>The island at the lake's heart with its fire burning, as the last level leaves it.</summary>
    private static void LakeHeart(ClipFrame f)
    {
        string b = $"{Levels}/FrozenHat";
        f.Art.Backdrop(f.Canvas, $"{b}/Backdrop");
        f.Sprite($"{b}/Sled", ClipFrame.World(-6.6f, -3.6f));
        f.Sprite($"{b}/Cairn", ClipFrame.World(8.1f, -3.5f));
        f.Sprite($"{b}/FireRing", ClipFrame.World(-1.6f, -3.4f));
        f.Sprite($"{b}/CampFire", ClipFrame.World(-1.6f, -3.35f));
    }

    /// <summary>A stage bow, <paramref name="amount"/> from upright (0) to fully bowed (1).</summary>
    private static Pose Bow(float amount) =>
        new Pose().Turn("Torso", -32f * amount).Turn("Head", -12f * amount).Turn("ArmFront", 70f * amount).Turn("LegFront", 32f * amount).Turn("LegBack", 32f * amount);

    /// <summary>The clip the magic lantern plays in Before The Show: its beam climbs into the dark flies and finds the key.</summary>
    private static ClipScript MagicLantern => new("Scenes/MagicLantern.webp", 4.0, f =>
    {
        string b = $"{Levels}/BeforeTheShow";
        float t = f.T;
        f.Art.Backdrop(f.Canvas, $"{b}/Backdrop");
        f.Sprite($"{b}/ScreenSideFront", ClipFrame.World(-3.9f, -3.15f));
        f.Sprite($"{b}/ScreenMiddleFront", ClipFrame.World(-2.6f, -3.15f));
        f.Sprite($"{b}/ScreenSideFront", ClipFrame.World(-1.3f, -3.15f));
        f.Sprite($"{b}/ProjectorLit", ClipFrame.World(-0.2f, -3.15f));
        f.Sprite($"{b}/Batten", ClipFrame.World(3.4f, 3.9f));
        f.Sprite($"{b}/KeyOnHook", ClipFrame.World(3.4f, 3.9f), 1f, 6f * Wave(t, 1.5f));
        f.Sprite($"{b}/FlyRope", ClipFrame.World(7.8f, 2.3f));
        f.Sprite($"{b}/StageDoor", ClipFrame.World(8.0f, -3.15f));
        f.Sprite($"{b}/Padlock", ClipFrame.World(8.75f, -1.3f));
        f.Sprite($"{b}/LoftDarkness", ClipFrame.World(5.0f, 3.6f), 1f, 0f, 1f - Ramp(t, 1.4f, 2.6f));
        float beam = Ramp(t, 0.3f, 1.6f);
        f.Sprite($"{b}/Beam", ClipFrame.World(0.78f, -1.37f), 0.55f * beam);
        float look = Ramp(t, 0.8f, 1.6f);
        f.Puppet(Hero, ClipFrame.World(1.6f, -3.15f), 1f, new Pose().Hide("Hat").Turn("Head", 24f * look));
        f.Puppet("PuppetMaster", ClipFrame.World(4.6f, -3.15f), 1f, new Pose().Turn("Head", -20f * look), flip: true);
        float glint = Clamp01(Wave(t - 2.6f, 0.8f)) * Ramp(t, 2.6f, 2.8f);
        f.Sprite($"{Effects}/Sparkle", ClipFrame.World(3.55f, 3.2f), 0.5f + 0.8f * glint, 45f * t, glint);
    });

    /// <summary>The clip Lantern Lane opens with: Vesperin comes out of the wagon, and far off his hat flutters over the gate.</summary>
    private static ClipScript LanternLaneArrival => new("Scenes/LanternLaneArrival.webp", 5.0, f =>
    {
        string b = $"{Levels}/LanternLane";
        float t = f.T;
        f.Art.Backdrop(f.Canvas, $"{b}/LaneDay");
        f.Sprite($"{b}/Cat", ClipFrame.World(-6.5f, 2.2f));
        f.Sprite($"{b}/LampPost", ClipFrame.World(3.6f, -3.4f));
        f.Sprite($"{b}/LanternUnlit", ClipFrame.World(5.1f, 1.24f), 1f, 4f * Wave(t, 2f));
        f.Sprite($"{b}/Cart", ClipFrame.World(7.0f, -3.5f));
        f.Sprite($"{b}/SkyDiscSun", ClipFrame.World(-3.0f, 5.6f), 1f, 3f * Wave(t, 3f));
        float fly = Ramp(t, 1.8f, 4.4f);
        if (fly > 0f && fly < 1f)
        {
            var at = Lerp(new SKPoint(1000, 420), new SKPoint(1420, 260), fly);
            at.Y += 14f * Wave(t, 0.7f);
            f.Sprite("Art/Characters/Vesperin/Hat", at, Lerp(0.35f, 0.12f, fly), 20f * Wave(t, 0.6f));
        }
        float walk = Ramp(t, 0.2f, 1.8f);
        float point = Ramp(t, 2.0f, 2.4f);
        var pose = t < 1.8f ? Walk(t).Hide("Hat") : new Pose().Hide("Hat").Turn("ArmFront", 120f * point).Turn("ForearmFront", -20f * point).Turn("Head", 10f * point);
        f.Puppet(Hero, ClipFrame.World(Lerp(-7.0f, -2.0f, walk), -3.8f), 1f, pose);
    });
}
