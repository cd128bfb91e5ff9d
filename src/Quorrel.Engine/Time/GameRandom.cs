namespace Quorrel.Engine.Time;

/// <summary>The one seeded random source of a runtime.</summary>
public sealed class GameRandom
{
    private Random _random;

    /// <summary>Creates a source seeded with <paramref name="seed"/>.</summary>
    public GameRandom(int seed) => _random = new Random(seed);

    /// <summary>Starts the sequence again from <paramref name="seed"/>.</summary>
    public void Reseed(int seed) => _random = new Random(seed);

    /// <summary>A random integer in [<paramref name="min"/>, <paramref name="max"/>); <paramref name="min"/> when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A random float in [<paramref name="min"/>, <paramref name="max"/>], both bounds included.</summary>
    public float Range(float min, float max)
    {
        // Next(0, int.MaxValue) / (int.MaxValue - 1) reaches 1 exactly, so the upper bound is included.
        double u = _random.Next(0, int.MaxValue) / (double)(int.MaxValue - 1);
        return (float)(min + (max - min) * u);
    }

    /// <summary>A random float in [0, 1).</summary>
    public float Value() => (float)_random.NextDouble();

    /// <summary>
    /// Shuffles <paramref name="items"/> in place, the game's one shuffle: a forward Fisher-Yates pass
    /// that for each entry i, the last one included, draws r in [i, n) and swaps entries i and r. It
    /// makes exactly one draw per entry, so whatever is drawn after it is the same for a seed whatever
    /// the entries are.
    /// </summary>
    public void Shuffle<T>(Span<T> items)
    {
        for (int i = 0; i < items.Length; i++)
        {
            int r = Range(i, items.Length);
            (items[i], items[r]) = (items[r], items[i]);
        }
    }
}
