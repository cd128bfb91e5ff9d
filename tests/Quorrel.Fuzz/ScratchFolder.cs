namespace Quorrel.Fuzz;

/// <summary>
/// The folder a target writes its inputs into, one per process: under <c>QUORREL_FUZZ_SCRATCH</c> when
/// set (tools/fuzz.sh points it at a folder it removes afterwards), else in memory-backed
/// <c>/dev/shm</c> where there is one, since a target writes a file for every input.
/// </summary>
public sealed class ScratchFolder : IDisposable
{
    private static int s_made;

    public ScratchFolder(string target)
    {
        string? root = Environment.GetEnvironmentVariable("QUORREL_FUZZ_SCRATCH");
        if (string.IsNullOrEmpty(root)) root = Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath();
        Dir = Path.Combine(root, $"quorrel-fuzz-{target}-{Environment.ProcessId}-{Interlocked.Increment(ref s_made)}");
        Directory.CreateDirectory(Dir);
    }

    /// <summary>The folder itself.</summary>
    public string Dir { get; }

    /// <summary>The path of <paramref name="name"/> (which may hold folders) in the scratch folder.</summary>
    public string this[string name] => Path.Combine(Dir, name);

    /// <summary>Writes <paramref name="bytes"/> as <paramref name="name"/>, making its folder.</summary>
    public string Write(string name, ReadOnlySpan<byte> bytes)
    {
        string path = this[name];
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var f = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        f.Write(bytes);
        return path;
    }

    /// <summary>Removes everything in <paramref name="folder"/> (the whole scratch folder when null), keeping the folder.</summary>
    public void Clear(string? folder = null)
    {
        var dir = new DirectoryInfo(folder == null ? Dir : this[folder]);
        if (!dir.Exists) return;
        foreach (var f in dir.EnumerateFiles()) f.Delete();
        foreach (var d in dir.EnumerateDirectories()) d.Delete(recursive: true);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Dir, recursive: true);
        }
        catch (IOException)
        {
            // A target's child process killed mid-write may leave it; tools/fuzz.sh removes the root.
        }
    }
}
