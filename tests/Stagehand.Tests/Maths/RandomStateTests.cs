/*
 * Checks that seeding RandomState again replays its numbers and that a second Runtime begins with
 * seed 0.
 */
namespace Stagehand.Tests.Maths;

public class RandomStateTests
{
    /// <summary>
    /// Drawing advances the shared state, so a repeat needs the seed set again first.
    /// </summary>
    private static List<int> Draw() => [.. Enumerable.Range(0, 8).Select(_ => RandomState.Range(0, 1000))];

    [Fact]
    public void A_seed_repeats_its_sequence_and_a_new_runtime_starts_afresh()
    {
        using (new Runtime())
        {
            RandomState.InitState(42);
            var first = Draw();
            RandomState.InitState(42);

            Assert.Equal(first, Draw());
            Assert.Equal(42, RandomState.Seed);
            // The upper bound is the largest float below 1.
            Assert.InRange(RandomState.Value, 0f, 0.99999994f);
            Assert.InRange(RandomState.Range(2f, 3f), 2f, 3f);
        }
        using (new Runtime())
        {
            Assert.Equal(0, RandomState.Seed);
        }
    }
}
