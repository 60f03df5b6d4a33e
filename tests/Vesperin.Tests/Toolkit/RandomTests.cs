/*
 * Covers weighted picks, seeded generators, shuffling and the inversion of a curve. Randomness is
 * held still by fixed seeds, by comparing two runs, or by ranges wide enough for chance. xUnit
 * builds a new instance of the class for each test case, so each gets its own runtime, whose log
 * book also shows what KestRandom writes.
 */
using Stagehand;
using Stagehand.Animation;
using Vesperin.Toolkit;

namespace Vesperin.Tests.Toolkit;

public sealed class RandomTests : IDisposable
{
    private readonly Runtime _runtime = new();

    public void Dispose() => _runtime.Dispose();

    /// <summary>
    /// Zero, negative and NaN weights are passed over; with no weight left to choose, the result is
    /// -1.
    /// </summary>
    public static TheoryData<float[], int> Weighted => new()
    {
        { [0f, 0f, 5f], 2 },
        { [-1f, float.NaN, 3f], 2 },
        { [0f, 0f], -1 },
        { [], -1 },
    };

    [Theory]
    [MemberData(nameof(Weighted))]
    public void Only_weights_above_zero_can_be_chosen(float[] weights, int index)
    {
        var generator = new Random(9);
        // One index at most is eligible, so repeated draws must agree whatever numbers the
        // generator gives.
        for (int draw = 0; draw < 20; draw++)
        {
            Assert.Equal(index, KestMath.GetRandomWeightedIndex(weights, generator));
        }
        Assert.Equal(-1, KestMath.GetRandomWeightedIndex(null, generator));
    }

    [Fact]
    public void An_infinite_weight_wins_without_a_draw()
    {
        var generator = new Random(3);
        var twin = new Random(3);

        Assert.Equal(1, KestMath.GetRandomWeightedIndex([1f, float.PositiveInfinity, 1f], generator));

        // The twin has the same seed and has drawn nothing, so equal next numbers prove that the
        // pick left the generator where it was.
        Assert.Equal(twin.Next(), generator.Next());
    }

    [Fact]
    public void Weights_are_chosen_in_proportion()
    {
        var generator = new Random(1);
        var counts = new int[3];
        for (int draw = 0; draw < 10_000; draw++)
        {
            counts[KestMath.GetRandomWeightedIndex([1f, 3f, 6f], generator)]++;
        }

        // The weights add up to 10, so 10,000 draws should give about 1,000, 3,000 and 6,000.
        Assert.InRange(counts[0], 850, 1150);
        Assert.InRange(counts[1], 2750, 3250);
        Assert.InRange(counts[2], 5700, 6300);
    }

    [Fact]
    public void A_seeded_generator_repeats_after_a_reset_and_an_unseeded_one_does_not()
    {
        var seeded = new KestRandom(42);
        // ToList forces the draws to happen now; a lazy sequence would only run when compared,
        // after the reset.
        var first = Enumerable.Range(0, 6).Select(_ => seeded.RandomInt(0, 1_000_000)).ToList();
        seeded.Reset();
        Assert.Equal(first, Enumerable.Range(0, 6).Select(_ => seeded.RandomInt(0, 1_000_000)));

        var unseeded = new KestRandom();
        var before = Enumerable.Range(0, 6).Select(_ => unseeded.RandomInt()).ToList();
        unseeded.Reset();
        Assert.NotEqual(before, Enumerable.Range(0, 6).Select(_ => unseeded.RandomInt()));
        Assert.True(_runtime.LogBook.Contains("Init New KestRandom with seed 42"));
        Assert.True(_runtime.LogBook.Contains(" . Min 0 Max: 1000000"));
    }

    [Fact]
    public void Floats_fall_in_their_range()
    {
        var random = new KestRandom(5);

        Assert.All(Enumerable.Range(0, 100), _ => Assert.InRange(random.RandomFloat(), 0f, 1f));
        Assert.All(Enumerable.Range(0, 100), _ => Assert.InRange(random.RandomFloat(-2f, 2f), -2f, 2f));
        Assert.All(Enumerable.Range(0, 100), _ => Assert.InRange(random.Generator.NextFloat(3f, 4f), 3f, 4f));
    }

    [Fact]
    public void A_shuffle_keeps_every_element_and_a_new_loop_seed_repeats_the_global_draws()
    {
        var list = Enumerable.Range(0, 50).ToList();

        RandomUtility.Shuffle(list);

        Assert.Equal(Enumerable.Range(0, 50), list.Order());
        // Could fail by chance only if the shuffle returned the starting order, one of 50!
        // possible ones.
        Assert.NotEqual(Enumerable.Range(0, 50), list);

        RandomUtility.SetNewLoopSeed(77);
        int a = RandomState.Range(0, 1_000_000);
        // Setting the same seed again rewinds the global generator, so the next draw repeats the
        // first.
        RandomUtility.SetNewLoopSeed(77);
        Assert.Equal(a, RandomState.Range(0, 1_000_000));
        Assert.Equal(77, RandomUtility.currentLoopSeed);
    }

    public static TheoryData<float, float, float, float> Curves => new()
    {
        // curve from (0, v0) to (2, v1), linear: the value and the time it is reached
        { 0f, 10f, 5f, 1f },
        { 0f, 10f, 2.5f, 0.5f },
        { 10f, 0f, 7.5f, 0.5f },
        { 10f, 0f, 2.5f, 1.5f },
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void A_monotonic_curve_is_inverted_rising_or_falling(float start, float end, float value, float time)
    {
        var curve = AnimationCurve.Linear(0f, start, 2f, end);

        // Compared to three decimals. A fall from 10 to 0 over 2 loses 5 per unit of time, so 2.5
        // is reached at 1.5.
        Assert.Equal(time, RandomUtility.TimeFromValue(curve, value, 0.0001f), 3);
    }
}
