namespace MediaGen;

/// <summary>
/// The game's clips, drawn from its own SVG art (backdrops, props and the puppets' limb sprites on their rigs) and
/// written as animated WebP under <c>content/Video</c>: the prologue, a reward clip per level, the ending, the two
/// clips levels launch, and the small clip the platform's tests play.
/// </summary>
internal static partial class Clips
{
    private const string Levels = "Art/Levels";
    private const string Effects = "Art/Storyboards/Effects";
    private const string Hero = "Vesperin";

    public static IReadOnlyList<ClipScript> All =>
    [
        Intro,
        Reward("Rehearsal", RehearsalReward), Reward("BeforeTheShow", BeforeTheShowReward), Reward("LanternLane", LanternLaneReward),
        Reward("IceboundSteps", IceboundStepsReward), Reward("FrozenLake", FrozenLakeReward), Reward("FrozenHat", FrozenHatReward),
        Ending, MagicLantern, LanternLaneArrival, HatDrift,
    ];

    /// <summary>
    /// Renders every clip, or, while working on some, only those whose file names contain one of the comma-separated
    /// words in the environment variable <c>MEDIAGEN_CLIPS</c>.
    /// </summary>
    public static void WriteAll(string videoFolder)
    {
        string[] only = (Environment.GetEnvironmentVariable("MEDIAGEN_CLIPS") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        string content = Path.GetDirectoryName(Path.GetFullPath(videoFolder))!;
        using var art = new ClipArt(content);
        foreach (var clip in All)
        {
            if (only.Length > 0 && !only.Any(o => clip.File.Contains(o, StringComparison.OrdinalIgnoreCase)))
            {
                continue;
            }
            ClipEncoder.Write(art, clip, videoFolder);
        }
    }

    private static ClipScript Reward(string level, Action<ClipFrame> draw) => new($"Rewards/{level}.webp", 4.0, draw);
}
