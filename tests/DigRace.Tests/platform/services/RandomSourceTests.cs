/*
 * Tests RandomSource by drawing many numbers from fixed seeds, so results repeat from run to run.
 * Integer ranges leave out the upper bound, while float ranges may return both ends. The last two
 * tests hold the generator to repeatable sequences, the final one against literal values.
 */
using DigRace.Platform.Services;

namespace DigRace.Tests.Platform.Services;

public sealed class RandomSourceTests
{
    /// <summary>
    /// Enough draws that missing one of the at most seven values in the coverage test is
    /// practically impossible.
    /// </summary>
    private const int Draws = 20_000;

    [Theory]
    [InlineData(0, 2)]
    [InlineData(-3, 4)]
    [InlineData(int.MaxValue - 2, int.MaxValue)]
    public void Int_range_covers_every_value_and_never_the_upper_bound(int min, int max)
    {
        var random = new RandomSource(7);
        var seen = new HashSet<int>();
        for (var i = 0; i < Draws; i++)
            seen.Add(random.Range(min, max));

        // For -3 and 4 this expects the seven values -3 to 3. Comparing whole sets catches a
        // missing value as well as one out of range.
        Assert.Equal(Enumerable.Range(0, max - min).Select(k => min + k).ToHashSet(), seen);
    }

    [Fact]
    public void Int_range_over_all_integers_stays_in_bounds()
    {
        var random = new RandomSource(11);
        // The width of this range, 2^32 - 1, does not fit in an int, so a plain max - min would
        // overflow. The upper bound is the one int that is out of range, hence the single check.
        for (var i = 0; i < Draws; i++)
            Assert.NotEqual(int.MaxValue, random.Range(int.MinValue, int.MaxValue));
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, -5)]
    public void Empty_int_range_gives_the_lower_bound(int min, int max)
    {
        // Reversed bounds count as empty: 5 and -5 give 5, not the smaller number, and nothing is
        // thrown.
        Assert.Equal(min, new RandomSource(1).Range(min, max));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-2.5f, 0.1f)]
    [InlineData(3f, 1f)]
    [InlineData(4f, 4f)]
    [InlineData(float.MinValue, float.MaxValue)]
    public void Float_range_stays_within_the_closed_range(float a, float b)
    {
        var random = new RandomSource(3);
        // Float bounds may come reversed, as in 3 and 1, so they are put in order here. For the
        // widest case b - a overflows to infinity, and InRange would reject an infinite or NaN
        // result.
        float low = MathF.Min(a, b), high = MathF.Max(a, b);
        for (var i = 0; i < Draws; i++)
        {
            var value = random.Range(a, b);
            Assert.InRange(value, low, high);
        }
    }

    [Fact]
    public void Value_spreads_over_zero_to_one()
    {
        var random = new RandomSource(5);
        var values = Enumerable.Range(0, Draws).Select(_ => random.Value).ToArray();

        Assert.All(values, v => Assert.InRange(v, 0f, 1f));
        Assert.InRange(values.Min(), 0f, 0.01f);
        Assert.InRange(values.Max(), 0.99f, 1f);
        // The mean of 20,000 even draws strays by about 0.002, so a margin of 0.02 is wide for a
        // sound generator yet catches a skewed one.
        Assert.InRange(values.Average(), 0.48f, 0.52f);
    }

    [Fact]
    public void The_same_seed_gives_the_same_sequence_and_another_seed_does_not()
    {
        static int[] Sequence(int seed)
        {
            var random = new RandomSource(seed);
            return Enumerable.Range(0, 50).Select(_ => random.Range(0, 1000)).ToArray();
        }

        Assert.Equal(Sequence(42), Sequence(42));
        Assert.NotEqual(Sequence(42), Sequence(43));
    }

    [Fact]
    public void A_seed_gives_the_same_numbers_in_every_process()
    {
        // Pinned values: a replay logged by one build must play out the same in the next.
        var random = new RandomSource(2024);
        int[] draws = [random.Range(0, 1000), random.Range(0, 1000), random.Range(-50, 50)];

        Assert.Equal([115, 696, 1], draws);
    }
}
