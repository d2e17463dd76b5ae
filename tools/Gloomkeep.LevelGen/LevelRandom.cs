namespace Gloomkeep.LevelGen;

/// <summary>
/// A small seeded generator (SplitMix64) of our own, so a seed gives the same levels on every machine and
/// every runtime version; the framework's seeded generator makes no such promise.
/// </summary>
public sealed class LevelRandom
{
    ulong state;

    public LevelRandom(ulong seed) => state = seed;

    public static LevelRandom For(int level, int attempt) =>
        new(0x6C6F6F6D6B656570UL ^ ((ulong)level * 0x9E3779B97F4A7C15UL) ^ ((ulong)attempt * 0xC2B2AE3D27D4EB4FUL));

    ulong Next()
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A uniform integer in [0, maxExclusive); 0 when the range is empty.</summary>
    public int Below(int maxExclusive) => maxExclusive <= 1 ? 0 : (int)(Next() % (ulong)maxExclusive);

    /// <summary>A uniform integer in [min, maxInclusive].</summary>
    public int Between(int min, int maxInclusive) => min + Below(maxInclusive - min + 1);

    /// <summary>A uniform number in [0, 1).</summary>
    public double Unit() => (Next() >> 11) * (1.0 / (1UL << 53));

    public bool Chance(double probability) => Unit() < probability;

    public T Pick<T>(IReadOnlyList<T> items) => items[Below(items.Count)];

    public void Shuffle<T>(IList<T> items)
    {
        for (int n = items.Count - 1; n > 0; n--)
        {
            int k = Below(n + 1);
            (items[k], items[n]) = (items[n], items[k]);
        }
    }
}
