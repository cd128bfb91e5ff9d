using System.Runtime.CompilerServices;
using Quorrel.Fuzz;

namespace Quorrel.Tests.Robustness;

/// <summary>
/// Every input fuzzing found failing, kept in tests/Quorrel.Fuzz/findings/TARGET/, goes through its
/// target again as afl-fuzz fed it: the reader must now take it, or refuse it with its own error, and
/// keep the target's promises (a round trip that holds, memory within the bound).
/// </summary>
public sealed class FuzzFindingsTests
{
    private static string FindingsFolder([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "Quorrel.Fuzz", "findings"));

    public static TheoryData<string, string> Findings()
    {
        var rows = new TheoryData<string, string>();
        foreach (var folder in Directory.GetDirectories(FindingsFolder()).Order(StringComparer.Ordinal))
            foreach (var file in Directory.GetFiles(folder).Order(StringComparer.Ordinal))
                rows.Add(Path.GetFileName(folder), Path.GetFileName(file));
        return rows;
    }

    [Theory]
    [MemberData(nameof(Findings))]
    public void A_kept_finding_is_taken_or_refused_as_its_reader_promises(string target, string file)
    {
        var fuzzed = FuzzTarget.All()[target];
        using var scratch = new ScratchFolder(target);
        fuzzed.Prepare(scratch);

        Assert.Null(Replay.Once(fuzzed, File.ReadAllBytes(Path.Combine(FindingsFolder(), target, file))));
    }
}
