/*
 * Wraps one replaceable generator, so reseeding with the same number restarts the same sequence.
 */
namespace Boxwise.Platform;

/// <summary>Uniform integers in [min, max); seeded for tests.</summary>
public sealed class GameRandom
{
    private Random _random;

    public GameRandom(int? seed = null) => _random = seed is int s ? new Random(s) : new Random();

    /// <summary>
    /// An empty or reversed range such as (5, 5) yields minInclusive without a draw.
    /// </summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    public void Reseed(int seed) => _random = new Random(seed);
}
