namespace Engine.Core;

/// <summary>Random integers in a range; seedable so that a run can be repeated.</summary>
public sealed class RandomSource
{
    private Random _random;

    public RandomSource(int? seed = null)
    {
        Seed = seed;
        _random = seed is int s ? new Random(s) : new Random();
    }

    /// <summary>The seed in use, or null for a time-based one.</summary>
    public int? Seed { get; private set; }

    /// <summary>Starts the sequence again from a seed.</summary>
    public void Reseed(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    /// <summary>An integer from <paramref name="minInclusive"/> up to but not including <paramref name="maxExclusive"/>;
    /// an empty range gives <paramref name="minInclusive"/>.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public float Range(float min, float max) => min + ((float)_random.NextDouble() * (max - min));
}
