namespace Boxwise.LevelGenerator;

/// <summary>
/// SplitMix64: our own generator, so a seed gives the same boards on every runtime and machine
/// (System.Random promises no such thing across versions).
/// </summary>
public sealed class SeededRandom
{
    private ulong _state;

    // The seed is mixed first: a plain seed would start one step along seed + 1's sequence, and the
    // forks of neighbouring seeds would give the same boards.
    public SeededRandom(long seed) => _state = Mix(unchecked((ulong)seed ^ 0x6A09E667F3BCC909UL));

    public ulong NextULong() => Mix(_state = unchecked(_state + 0x9E3779B97F4A7C15UL));

    private static ulong Mix(ulong z)
    {
        unchecked
        {
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }
    }

    /// <summary>0 to <paramref name="n"/> - 1, without the bias of a plain modulo.</summary>
    public int Next(int n)
    {
        if (n <= 0) throw new ArgumentOutOfRangeException(nameof(n));
        ulong bound = (ulong)n;
        ulong limit = ulong.MaxValue - ulong.MaxValue % bound;
        ulong r;
        do r = NextULong(); while (r >= limit);
        return (int)(r % bound);
    }

    /// <summary>True with probability <paramref name="p"/>.</summary>
    public bool Chance(double p) => (NextULong() >> 11) * (1.0 / (1UL << 53)) < p;

    public T Pick<T>(IReadOnlyList<T> items) => items[Next(items.Count)];

    public void Shuffle<T>(IList<T> items)
    {
        for (int i = items.Count - 1; i > 0; i--)
        {
            int j = Next(i + 1);
            (items[i], items[j]) = (items[j], items[i]);
        }
    }

    /// <summary>A generator of its own for one part of a run, so a change in one part leaves the others' draws alone.</summary>
    public SeededRandom Fork() => new((long)NextULong());
}
