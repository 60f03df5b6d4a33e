using System.Numerics;
using Stagehand.Mathematics;

namespace Stagehand.Tests.Maths;

public class SmoothDampTests
{
    /// <summary>Steps a 60 fps spring from 0 toward 10 on x and returns where it is after each frame.</summary>
    private static List<float> Follow(float smoothTime, float maxSpeed, int frames)
    {
        var position = Vector3.Zero;
        var velocity = Vector3.Zero;
        var path = new List<float>();
        for (int i = 0; i < frames; i++)
        {
            position = MathUtil.SmoothDamp(position, new Vector3(10, 0, 0), ref velocity, smoothTime, maxSpeed, 1f / 60f);
            path.Add(position.X);
        }
        return path;
    }

    [Fact]
    public void It_approaches_the_target_ever_closer_without_passing_it()
    {
        var path = Follow(0.2f, float.PositiveInfinity, 120);

        Assert.All(path.Zip(path.Skip(1)), p => Assert.True(p.Second >= p.First));
        Assert.All(path, x => Assert.True(x <= 10f));
        // A critically damped spring of smooth time 0.2 s is most of the way there after half a second.
        Assert.InRange(path[29], 9f, 10f);
        Assert.Equal(10f, path[^1], 2);
    }

    [Fact]
    public void A_speed_limit_holds_every_step_to_it()
    {
        var path = Follow(0.05f, 6f, 30);

        var steps = path.Zip(path.Skip(1), (a, b) => b - a);
        Assert.All(steps, step => Assert.True(step <= 6f / 60f + 1e-4f, $"step {step}"));
    }

    [Fact]
    public void A_frame_without_time_leaves_everything_where_it_was()
    {
        var velocity = new Vector3(1, 2, 3);

        var position = MathUtil.SmoothDamp(new Vector3(1, 1, 1), new Vector3(5, 5, 5), ref velocity, 0.1f, float.PositiveInfinity, 0f);

        Assert.Equal(new Vector3(1, 1, 1), position);
        Assert.Equal(new Vector3(1, 2, 3), velocity);
    }
}
