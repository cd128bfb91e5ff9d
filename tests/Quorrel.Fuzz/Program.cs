using Quorrel.Fuzz;
using SharpFuzz;

// quorrel-fuzz TARGET                   under afl-fuzz: reads inputs from it until it stops
// quorrel-fuzz --replay TARGET PATH...  runs each file (or each file in a folder) once and reports findings
// quorrel-fuzz --list                   the targets and what they read
var targets = FuzzTarget.All();
if (args is ["--list"])
{
    foreach (var t in targets.Values) Console.WriteLine($"{t.Name,-10} {t.Reads}");
    return 0;
}
if (args is ["--replay", var replayName, .. var paths] && targets.TryGetValue(replayName, out var replayed))
    return Replay.Run(replayed, paths, Console.Out);
if (args is [var name] && targets.TryGetValue(name, out var target))
{
    ScratchFolder? scratch = null;
    // afl-fuzz keeps a failing input but not what it raised; tools/fuzz.sh names a file for that, so
    // that a failure the input alone does not bring back (one of the process's state) is still told.
    string? log = Environment.GetEnvironmentVariable("QUORREL_FUZZ_LOG");
    // The forkserver runs each input in a child process of its own, which it starts again after a
    // hang or a crash that takes the process down; the scratch folder belongs to that child.
    Fuzzer.OutOfProcess.Run(stream =>
    {
        if (scratch == null)
        {
            scratch = new ScratchFolder(target.Name);
            target.Prepare(scratch);
        }
        var input = new MemoryStream();
        stream.CopyTo(input);
        try
        {
            target.Feed(input.ToArray());
        }
        catch (Exception e) when (log != null)
        {
            File.AppendAllText(log, $"{DateTime.UtcNow:HH:mm:ss} {input.Length} bytes: {e}\n\n");
            throw;
        }
    });
    scratch?.Dispose();
    return 0;
}
Console.Error.WriteLine($"usage: quorrel-fuzz TARGET | --replay TARGET FILE|FOLDER... | --list (targets: {string.Join(", ", targets.Keys)})");
return 2;
