/*
 * Draws the reward scenes, one method per scene, along with the confetti, sparkle bursts and
 * cheering pose they share. A scene method paints a single frame: it reads the time from the
 * frame, lays down the backdrop, then adds sprites and puppets from back to front, so the order of
 * calls decides what covers what. No state is kept between frames, and the helpers rebuild their
 * particles from the time alone. Burst, Cheer and the lake scenery are also shared with the Ending
 * clip.
 */
using SkiaSharp;
using static MediaGen.Motion;

namespace MediaGen;

internal static partial class Clips
{
    /// <summary>
    /// These names complete the sprite path in Confetti, so an entry added here needs a Confetti
    /// sprite of the same name in the effects folder.
    /// </summary>
    private static readonly string[] ConfettiColours = ["Gold", "Red", "Teal", "Cream"];

    /// <summary>Paper confetti fluttering down over the stage; the same scraps every run.</summary>
    private static void Confetti(ClipFrame f, int count, float start = 0f)
    {
        // Reseeding on every call gives a scrap the same four numbers in every frame, so it keeps
        // to one path instead of jumping about.
        var random = new Random(11);
        for (int i = 0; i < count; i++)
        {
            float x = 560f + (float)random.NextDouble() * 800f;
            float delay = start + (float)random.NextDouble() * 1.6f;
            float speed = 260f + (float)random.NextDouble() * 220f;
            float spin = 90f + (float)random.NextDouble() * 260f;
            string colour = ConfettiColours[i % ConfettiColours.Length];
            float age = f.T - delay;
            // The skip comes after all four draws on purpose of order: skipping sooner would use
            // up fewer numbers and shift the paths of the scraps that follow.
            if (age <= 0f)
            {
                continue;
            }
            var at = new SKPoint(x + 40f * Wave(age, 1.3f, i * 0.17f), -40f + speed * age);
            // A scrap starts at y -40 and is dropped from 1120 on. At 260 px a second, the slowest
            // speed, that fall of 1160 px takes about 4.5 s.
            if (at.Y < 1120f)
            {
                f.Sprite($"{Effects}/Confetti{colour}", at, 1.2f, spin * age);
            }
        }
    }

    /// <summary>Sparkles bursting out from a point and fading.</summary>
    private static void Burst(ClipFrame f, SKPoint from, float start, int count = 8, float reach = 260f)
    {
        float age = f.T - start;
        // Outside its 1.4 s of life a burst draws nothing, so scenes can call this in every frame
        // without testing the time themselves.
        if (age <= 0f || age > 1.4f)
        {
            return;
        }
        float u = Ramp(age, 0f, 1.4f);
        for (int i = 0; i < count; i++)
        {
            // Spreads the sparkles evenly round a circle, 45 degrees apart for a count of 8, with
            // 0.3 radians added so that none starts out exactly level. The extra -60 * u below
            // makes the whole ring drift upwards as it grows.
            float angle = i * MathF.Tau / count + 0.3f;
            var at = new SKPoint(from.X + MathF.Cos(angle) * reach * u, from.Y + MathF.Sin(angle) * reach * u - 60f * u);
            f.Sprite($"{Effects}/Sparkle", at, 0.6f + 0.8f * (1f - u), 90f * age, 1f - u);
        }
    }

    /// <summary>
    /// The arms swing with Hop at the given period. A caller that also makes the puppet jump should
    /// use the same period, 0.7 s by default, or arms and feet fall out of step.
    /// </summary>
    private static Pose Cheer(float t, float period = 0.7f)
    {
        float up = Hop(t, period);
        return new Pose().Turn("ArmFront", 110f + 30f * up).Turn("ForearmFront", 20f).Turn("ArmBack", -110f - 30f * up).Turn("Head", 8f * up);
    }

    private static void RehearsalReward(ClipFrame f)
    {
        f.Art.Backdrop(f.Canvas, "Art/UI/Splash");
        Burst(f, new SKPoint(960, 520), 0.2f, 10, 320f);
        // Starts at 1.4 s while the first burst, which lasts until 1.6 s, is still fading, so the
        // two overlap.
        Burst(f, new SKPoint(960, 420), 1.4f, 8, 260f);
        Confetti(f, 24, 0.3f);
    }

    private static void BeforeTheShowReward(ClipFrame f)
    {
        string b = $"{Levels}/BeforeTheShow";
        f.Art.Backdrop(f.Canvas, $"{b}/Backdrop");
        f.Sprite($"{b}/DressingTable", ClipFrame.World(-7.6f, -3.15f));
        f.Sprite($"{b}/HatStand", ClipFrame.World(-5.0f, -3.15f));
        f.Sprite($"{b}/ScreenSideFront", ClipFrame.World(-3.9f, -3.15f));
        f.Sprite($"{b}/ScreenMiddleFront", ClipFrame.World(-2.6f, -3.15f));
        f.Sprite($"{b}/ScreenSideFront", ClipFrame.World(-1.3f, -3.15f));
        f.Sprite($"{b}/ProjectorLit", ClipFrame.World(-0.2f, -3.15f));
        f.Sprite($"{b}/FlyRopeCut", ClipFrame.World(7.8f, 2.3f));
        f.Sprite($"{b}/BattenDown", ClipFrame.World(3.6f, -3.1f));
        f.Sprite($"{b}/StageDoorOpen", ClipFrame.World(8.0f, -3.15f));
        float t = f.T;
        var marionettes = new Pose().Turn("ControlBar", 18f * Wave(t, 0.5f)).Turn("Dancer", -25f * Wave(t, 0.5f)).Turn("Clown", 25f * Wave(t, 0.5f)).Turn("Head", 6f * Wave(t, 1f));
        f.Puppet("PuppetMaster", ClipFrame.World(4.6f, -3.15f), 1f, marionettes, flip: true);
        var at = ClipFrame.World(1.6f, -3.15f);
        f.Puppet(Hero, new SKPoint(at.X, at.Y - 60f * Hop(t, 0.7f)), 1f, Cheer(t).Hide("Hat"));
        Confetti(f, 14, 0.2f);
    }

    private static void LanternLaneReward(ClipFrame f)
    {
        string b = $"{Levels}/LanternLane";
        float t = f.T;
        f.Art.Backdrop(f.Canvas, $"{b}/GateSquareNight");
        f.Sprite($"{b}/SilverDoorOpen", ClipFrame.World(0f, -3.2f));
        f.Sprite($"{b}/RoadLit", ClipFrame.World(0.2f, -3.2f), 1f, 0f, 0.75f + 0.25f * Wave(t, 1.3f));
        f.Sprite($"{b}/Planter", ClipFrame.World(5.0f, -3.5f));
        f.Sprite($"{b}/MoonflowerOpen", ClipFrame.World(5.0f, 0.05f));
        // The rising ramp times the reversed later one gives a value that climbs, holds at 1 and
        // falls again. The head, jaw and tail are all multiplied by it, so the lion comes to rest
        // when it returns to 0.
        float wake = Ramp(t, 0.6f, 1.2f) * (1f - Ramp(t, 3.0f, 3.6f));
        var lion = new Pose().Turn("Head", 14f * wake).Turn("Jaw", -24f * wake * Clamp01(Wave(t, 1.6f))).Turn("Tail", 18f * Wave(t, 0.6f) * wake);
        // Eyelids are either drawn or not, so they switch at the halfway point of waking and again
        // at the halfway point of dozing off.
        if (wake >= 0.5f)
        {
            lion.Hide("Eyelids");
        }
        f.Puppet("Lion", ClipFrame.World(-6.3f, -3.5f), 1f, lion);
        var wave = new Pose().Hide("Hat").Turn("ArmBack", 140f * Ramp(t, 0.4f, 0.8f)).Turn("ForearmBack", 25f * Wave(t, 0.4f));
        f.Puppet(Hero, ClipFrame.World(-2.4f, -3.8f), 1f, wave);
        f.Sprite($"{b}/HandLanternLit", ClipFrame.World(-1.6f, -2.9f), 1f, 6f * Wave(t, 1f));
        Burst(f, ClipFrame.World(0.2f, -0.5f), 0.9f, 10, 300f);
    }

    private static void IceboundStepsReward(ClipFrame f)
    {
        string b = $"{Levels}/IceboundSteps";
        float t = f.T;
        f.Art.Backdrop(f.Canvas, $"{b}/Backdrop");
        f.Sprite($"{b}/Stair", ClipFrame.World(3.5f, -3.2f));
        f.Sprite($"{b}/StairAshed", ClipFrame.World(3.5f, -3.2f));
        f.Sprite($"{b}/Arch", ClipFrame.World(8.0f, 1.9f));
        f.Sprite($"{b}/IceShards", ClipFrame.World(8.0f, 1.95f));
        f.Sprite($"{b}/Pine", ClipFrame.World(-5.9f, -3.4f));
        f.Sprite($"{b}/Brazier", ClipFrame.World(-0.4f, -3.4f));
        f.Sprite($"{b}/BrazierAsh", ClipFrame.World(-0.4f, -2.08f));
        f.Sprite($"{b}/Smoke", ClipFrame.World(-0.4f, -1.85f), 1f, 4f * Wave(t, 2f), 0.8f);
        f.Sprite("Art/Characters/Hermit/Log", ClipFrame.World(-2.8f, -3.45f));
        f.Puppet("Hermit", ClipFrame.World(-2.8f, -2.63f), 1f, new Pose().Turn("ArmFront", 100f + 30f * Hop(t, 0.8f)).Turn("Head", 10f));
        // Vesperin hops up the gritted stair a tread at a time (each tread 0.68 units across, 0.51 up).
        float climb = Clamp01((t - 0.3f) / 3.4f) * 9f;
        // The whole part of climb is the tread and the fraction is the progress across it. At t =
        // 2.0 climb is 4.5, so step is 4 and within 0.5, which puts him at x 6.9 and, at the top
        // of the 0.35 hop, y -0.3. From 3.7 s on climb stays at 9 and he no longer moves along.
        int step = (int)MathF.Floor(climb);
        float within = climb - step;
        var at = ClipFrame.World(3.5f + 0.34f + 0.68f * (step + within), -3.2f + 0.51f * (step + 1) + 0.35f * MathF.Sin(within * MathF.PI));
        f.Puppet(Hero, at, 0.55f, Walk(t, 0.8f, 0.38f).Hide("Hat"));
    }

    private static void FrozenLakeReward(ClipFrame f)
    {
        string b = $"{Levels}/FrozenLake";
        float t = f.T;
        f.Art.Backdrop(f.Canvas, $"{b}/RidgeNight");
        f.Sprite($"{b}/Aurora", ClipFrame.World(0f, 3.4f), 1f, 0f, 0.65f + 0.35f * Wave(t, 2f));
        f.Sprite($"{b}/Lead", ClipFrame.World(2.6f, -3.0f));
        f.Sprite($"{b}/LadderBridge", ClipFrame.World(2.6f, -3.0f));
        float cross = Ramp(t, 0.2f, 3.8f);
        var at = ClipFrame.World(Lerp(-4.4f, 6.6f, cross), Lerp(-3.1f, -2.5f, cross));
        // Turn adds to the angles Walk has already set, so these hold the arms out while any swing
        // from the walk is kept.
        f.Puppet(Hero, new SKPoint(at.X, at.Y - 8f * Hop(t, 0.3f)), 0.9f, Walk(t, 0.9f, 0.6f).Hide("Hat").Turn("ArmFront", 40f).Turn("ArmBack", -40f));
    }

    private static void FrozenHatReward(ClipFrame f)
    {
        float t = f.T;
        LakeHeart(f);
        f.Sprite($"{Levels}/FrozenHat/IcePuddle", ClipFrame.World(4.6f, -3.5f));
        // He goes down from 0.3 to 0.9 s, holds the bow until 1.8 s and is upright by 2.4 s; the
        // first burst starts at 2.3 s, as he finishes rising.
        f.Puppet(Hero, ClipFrame.World(1.6f, -3.9f), 1.3f, Bow(Ramp(t, 0.3f, 0.9f) * (1f - Ramp(t, 1.8f, 2.4f))));
        Burst(f, ClipFrame.World(2.9f, 0.4f), 2.3f, 10, 320f);
        Burst(f, ClipFrame.World(2.9f, 0.4f), 2.9f, 8, 240f);
    }
}
