/*
 * Checks that the capacities given to the tween system are hints and not limits. One test exceeds
 * them and expects every tween and sequence to finish with a single warning of each kind; the
 * other stays within them and expects silence. Frames last 0.125 s, so a 0.25 s tween takes two.
 */
using Stagehand.Diagnostics;
using Stagehand.Tests.Animation;
using Stagehand.Tests.Support;
using Stagehand.Tweening;

namespace Stagehand.Tests.Tweening;

public sealed class TweenCapacityTests
{
    [Fact]
    public void More_tweens_than_the_capacity_all_play_with_one_warning_per_kind()
    {
        using var session = new TestSession(frameSeconds: 0.125);
        Tweens.Init(tweenCapacity: 2, sequenceCapacity: 1);
        var values = new float[6];
        int completions = 0;
        for (int i = 0; i < values.Length; i++)
        {
            // A for loop shares one variable among its lambdas; without this copy they would all
            // index with the final i, 6, which is outside the array.
            int index = i;
            Tweens.To(() => values[index], v => values[index] = v, 1f, 0.5f).OnComplete(() => completions++);
        }
        for (int i = 0; i < 3; i++)
        {
            Tweens.Sequence().AppendInterval(0.25f).AppendCallback(() => completions++);
        }

        // Four frames make 0.5 s, enough for all six tweens and the shorter sequences.
        session.Frames(4);
        for (int i = 0; i < 4; i++)
        {
            // Goes over the capacity of two a second time, which must not log the warning again.
            Tweens.To(() => 0f, _ => { }, 1f, 0.25f).OnComplete(() => completions++);
        }
        session.Frames(4);

        Assert.All(values, v => Assert.Equal(1f, v));
        Assert.Equal(6 + 3 + 4, completions);
        Assert.Equal(1, session.CountLogged("tweens are alive at once", LogLevel.Warning));
        Assert.Equal(1, session.CountLogged("sequences are alive at once", LogLevel.Warning));
    }

    [Fact]
    public void Within_the_capacity_nothing_is_said()
    {
        using var session = new TestSession(frameSeconds: 0.125);
        Tweens.Init(tweenCapacity: 4, sequenceCapacity: 2);
        for (int round = 0; round < 5; round++)
        {
            for (int i = 0; i < 4; i++)
            {
                Tweens.To(() => 0f, _ => { }, 1f, 0.25f);
            }
            // Three frames outlast the 0.25 s tweens, so each round starts with none alive: twenty
            // tweens are made, but at most four live at once.
            session.Frames(3);
        }

        Assert.Equal(0, session.CountLogged("alive at once", LogLevel.Warning));
    }
}
