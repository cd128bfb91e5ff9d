namespace Quorrel.Engine.Time;

/// <summary>The one seeded random source of a runtime.</summary>
public sealed class GameRandom
{
    private Random _random;

    /// <summary>Creates a source seeded with <paramref name="seed"/>.</summary>
    public GameRandom(int seed)
    {
        _random = new Random(seed);
        Seed = seed;
    }

    /// <summary>The seed the sequence started from (the last one given to <see cref="Reseed"/>).</summary>
    public int Seed { get; private set; }

    /// <summary>
    /// How far the sequence has gone since its seed: the steps of the seeded generator taken so far. A
    /// source seeded the same and moved on by as many steps (<see cref="SkipTo"/>) deals the same from there.
    /// </summary>
    public long Draws { get; private set; }

    /// <summary>Starts the sequence again from <paramref name="seed"/>.</summary>
    public void Reseed(int seed)
    {
        _random = new Random(seed);
        Seed = seed;
        Draws = 0;
    }

    /// <summary>Moves the sequence on to <paramref name="draws"/> steps from its seed (never back).</summary>
    public void SkipTo(long draws)
    {
        if (draws < Draws) throw new ArgumentOutOfRangeException(nameof(draws), $"the sequence is already at {Draws} steps");
        while (Draws < draws) Value();
    }

    /// <summary>A random integer in [<paramref name="min"/>, <paramref name="max"/>); <paramref name="min"/> when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        // A range wider than int.MaxValue takes two steps of the seeded generator.
        Draws += (long)max - min > int.MaxValue ? 2 : 1;
        return _random.Next(min, max);
    }

    /// <summary>A random float in [<paramref name="min"/>, <paramref name="max"/>], both bounds included.</summary>
    public float Range(float min, float max)
    {
        // Next(0, int.MaxValue) / (int.MaxValue - 1) reaches 1 exactly, so the upper bound is included.
        Draws++;
        double u = _random.Next(0, int.MaxValue) / (double)(int.MaxValue - 1);
        return (float)(min + (max - min) * u);
    }

    /// <summary>A random float in [0, 1).</summary>
    public float Value()
    {
        Draws++;
        return (float)_random.NextDouble();
    }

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
