namespace Quorrel.Fuzz;

/// <summary>
/// One reader of a file from outside, fed bytes as the game would meet them on disk: the bytes are
/// written to a file in a scratch folder and the game's own loader reads that file, probe and all.
/// A target returns quietly when the reader takes the bytes or refuses them with its own error; anything
/// else (another exception, a broken promise such as a round trip that does not hold) is a finding.
/// A new target is one class deriving from this one plus a folder of seeds in <c>corpus/NAME</c>.
/// </summary>
public abstract class FuzzTarget
{
    /// <summary>The name on the command line, and of the folders of seeds and findings.</summary>
    public abstract string Name { get; }

    /// <summary>What the target reads, for <c>--list</c>.</summary>
    public abstract string Reads { get; }

    /// <summary>Called once per process before the first input, with a folder of its own to work in.</summary>
    public virtual void Prepare(ScratchFolder scratch) => Scratch = scratch;

    /// <summary>The folder the target writes its files into.</summary>
    protected ScratchFolder Scratch { get; private set; } = null!;

    /// <summary>Feeds one input to the reader; throws <see cref="FuzzFinding"/> (or lets a stray exception out) on a finding.</summary>
    public abstract void Run(byte[] input);

    /// <summary>
    /// The most one input may make a reader allocate: a picture of the largest size the game loads,
    /// decoded at 16 bits a channel, takes about 400 MB. An input of at most 1 MB that takes more is a finding.
    /// </summary>
    public const long MemoryBound = 512L << 20;

    /// <summary><see cref="Run"/>, and a finding when the input made the reader allocate more than <see cref="MemoryBound"/>.</summary>
    public void Feed(byte[] input)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(input);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Expect(allocated <= MemoryBound, $"memory over the bound: {allocated >> 20} MB allocated for {input.Length} bytes");
    }

    private static readonly Type[] s_kinds = typeof(FuzzTarget).Assembly.GetTypes()
        .Where(t => !t.IsAbstract && t.IsSubclassOf(typeof(FuzzTarget))).ToArray();

    /// <summary>A new target of every kind in this assembly, by name: a class of its own is all a target needs to be found.</summary>
    public static IReadOnlyDictionary<string, FuzzTarget> All() => s_kinds
        .Select(t => (FuzzTarget)Activator.CreateInstance(t)!)
        .OrderBy(t => t.Name, StringComparer.Ordinal)
        .ToDictionary(t => t.Name, StringComparer.Ordinal);

    /// <summary>
    /// An out-of-memory anywhere below <paramref name="e"/> is memory over the bound, whatever the reader
    /// made of it (a decoder that wraps every failure as "damaged" would otherwise hide it).
    /// </summary>
    protected static void ThrowIfOutOfMemory(Exception e)
    {
        for (var inner = e; inner != null; inner = inner.InnerException)
            if (inner is OutOfMemoryException)
                throw new FuzzFinding($"memory over the bound: {e.GetType().Name}: {e.Message}", e);
    }

    /// <summary>Fails with <paramref name="what"/> unless <paramref name="holds"/>.</summary>
    protected static void Expect(bool holds, string what)
    {
        if (!holds) throw new FuzzFinding(what);
    }
}

/// <summary>A promise of a reader that an input broke (the exception is how the fuzzer learns of it).</summary>
public sealed class FuzzFinding(string message, Exception? inner = null) : Exception(message, inner);
