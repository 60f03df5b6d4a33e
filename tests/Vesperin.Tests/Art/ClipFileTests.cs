using Stagehand.Video;
using Vesperin.Tests.Support;

namespace Vesperin.Tests.Art;

/// <summary>
/// The committed clips as the game plays them: full 1280x720 pictures at 24 to 30 frames a second, each within its
/// length and small enough to ship (a clip re-rendered with full frames instead of changed rectangles grows many times over).
/// </summary>
public class ClipFileTests
{
    private const long MaxBytes = 1536 * 1024;

    [Theory]
    [InlineData("Intro", 8, 15)]
    [InlineData("Ending", 6, 10)]
    [InlineData("Rewards/Rehearsal", 3, 5)]
    [InlineData("Rewards/BeforeTheShow", 3, 5)]
    [InlineData("Rewards/LanternLane", 3, 5)]
    [InlineData("Rewards/IceboundSteps", 3, 5)]
    [InlineData("Rewards/FrozenLake", 3, 5)]
    [InlineData("Rewards/FrozenHat", 3, 5)]
    [InlineData("Scenes/MagicLantern", 2, 8)]
    [InlineData("Scenes/LanternLaneArrival", 2, 8)]
    public void A_clip_is_full_size_at_a_film_frame_rate_within_its_length_and_budget(string name, double minSeconds, double maxSeconds)
    {
        string file = Path.Combine(RealGame.ContentRoot, "Video", name + VideoClip.Extension);
        var clip = VideoClip.Open(file, "Video/" + name, out string? error);
        Assert.True(clip is not null, $"{name}: {error}");
        Assert.Equal((1280, 720), (clip.Width, clip.Height));
        // Frames that repeat the last one are merged into one longer frame, so the shortest frame is the clip's rate.
        int frame = clip.FrameDurations.Min();
        Assert.InRange(frame, 1000 / 30, 1000 / 24);
        Assert.All(clip.FrameDurations, d => Assert.Equal(0, d % frame));
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        Assert.True(new FileInfo(file).Length < MaxBytes, $"{name} is {new FileInfo(file).Length / 1024} KiB, over the {MaxBytes / 1024} KiB budget");
    }
}
