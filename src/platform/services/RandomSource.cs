namespace DigRace.Platform.Services;

/// <summary>
/// The game's random numbers. The same seed gives the same sequence in every run, so a level can be replayed
/// from its logged <see cref="Seed"/>.
/// </summary>
public sealed class RandomSource
{
    // Floats are drawn on a grid of 2^24 + 1 evenly spaced points: exact in float, and 1 is reachable,
    // which makes the range closed.
    private const int FloatSteps = 1 << 24;

    private readonly Random _random;

    public RandomSource(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    public int Seed { get; }

    /// <summary>A seed for runs that should differ each time.</summary>
    public static int SeedFromClock() => unchecked((int)DateTime.UtcNow.Ticks);

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public float Value => _random.Next(FloatSteps + 1) / (float)FloatSteps;

    /// <summary>Uniform in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>); <paramref name="minInclusive"/> when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>
    /// Uniform between <paramref name="min"/> and <paramref name="max"/>, both included. Reversed bounds
    /// give a value between them all the same.
    /// </summary>
    public float Range(float min, float max)
    {
        double t = Value;
        // Interpolating in double keeps float.MinValue..float.MaxValue finite and lands exactly on the ends.
        var value = (1 - t) * min + t * max;
        return (float)Math.Clamp(value, Math.Min(min, max), Math.Max(min, max));
    }
}
