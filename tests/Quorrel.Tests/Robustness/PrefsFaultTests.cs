/*
 * Exercises PreferenceStore against interrupted saves and damaged or odd JSON. The kill test lets
 * a child program save in a loop to prefs.json, kills it and parses the bytes left on disk with
 * TryParse. The other tests pass hand-made bytes through the Open helper, which writes them to the
 * same path, opens a store on it and returns the loaded values with the warnings. xUnit builds a
 * new instance for each test case, so each case has its own temporary folder, removed by Dispose.
 */
using System.Diagnostics;
using System.Text;
using Quorrel.Engine.Prefs;

namespace Quorrel.Tests.Robustness;

/// <summary>The settings file under crashes, damage and odd values: never a crash, never a half-written state.</summary>
public sealed class PrefsFaultTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quorrel-prefs-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string PrefsPath => Path.Combine(_dir, "prefs.json");

    [Fact]
    public void A_save_killed_at_any_moment_leaves_a_whole_file()
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "Quorrel.PrefsWriter.dll");
        Assert.True(File.Exists(writer), $"child program missing: {writer}");
        var random = new Random(8);
        int lastRound = 0;
        for (int run = 0; run < 200; run++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(writer);
            psi.ArgumentList.Add(PrefsPath);
            using var p = Process.Start(psi)!;
            // Blocks until the child is up. The sleep below can be 0 ms, so prefs.json must
            // already exist when "ready" is printed, or the read after the kill throws.
            Assert.Equal("ready", p.StandardOutput.ReadLine());
            Thread.Sleep(random.Next(0, 15)); // the kill lands anywhere in the save loop
            p.Kill();
            // Kill only requests the end; without this wait the child could still be writing while
            // the file is read.
            p.WaitForExit();

            var values = new Dictionary<string, int>();
            Assert.True(PreferenceStore.TryParse(File.ReadAllBytes(PrefsPath), values, out int skipped), $"run {run}: file damaged");
            Assert.Equal(0, skipped);
            int a = values["A"];
            int b = values.GetValueOrDefault("B");
            // A is saved before B in each round, so A=5 B=4 is a kill between the two saves and
            // A=5 B=5 one after both. A missing B counts as 0, which fits A=1 in the first round.
            Assert.True(b == a || b == a - 1, $"run {run}: A={a} B={b} is not a completed save");
            Assert.True(a > lastRound, $"run {run}: the file went back from round {lastRound} to {a}");
            lastRound = a;
        }
    }

    private static readonly byte[] s_good = Encoding.UTF8.GetBytes("{\"MUSC\":1,\"TPFX\":0,\"ENFX\":1}");

    private Dictionary<string, int>? Open(byte[] bytes, out string warnings)
    {
        File.WriteAllBytes(PrefsPath, bytes);
        var log = new StringWriter();
        var store = PreferenceStore.Open(PrefsPath, log);
        warnings = log.ToString();
        return store.Snapshot().ToDictionary();
    }

    [Fact]
    public void A_file_cut_at_any_byte_reads_as_the_whole_state_or_as_empty()
    {
        // The closing brace is the last of the 28 bytes, so every shorter cut is invalid JSON and
        // only cut 28 may yield values.
        var full = new Dictionary<string, int> { ["MUSC"] = 1, ["TPFX"] = 0, ["ENFX"] = 1 };
        for (int cut = 0; cut <= s_good.Length; cut++)
        {
            var values = Open(s_good[..cut], out var warnings);
            if (cut == s_good.Length)
                Assert.Equal(full, values);
            else
            {
                Assert.Empty(values!);
                Assert.Contains("unreadable", warnings);
                Assert.True(File.Exists(PrefsPath + ".corrupt"), $"cut {cut}: damaged file not kept");
            }
        }
    }

    [Fact]
    public void A_file_with_any_one_byte_flipped_never_crashes()
    {
        var random = new Random(3);
        for (int i = 0; i < s_good.Length; i++)
        {
            var bytes = (byte[])s_good.Clone();
            // XOR with a single set bit flips just that bit: '1' (0x31) with bit 1 flipped becomes
            // '3' (0x33).
            bytes[i] ^= (byte)(1 << random.Next(8));
            var values = Open(bytes, out _)!;
            // A flip inside a key or a digit can still leave valid JSON (another key, another number);
            // what must never happen is a crash or a value that is not a whole number.
            Assert.True(values.Count <= 3, $"byte {i}: {values.Count} keys");
        }
    }

    /// <summary>
    /// A null expectation means the key must be absent, not 0. 99999999999 is dropped because it
    /// exceeds int.MaxValue, and 1e3 is dropped although it equals 1000.
    /// </summary>
    [Theory]
    [InlineData("{\"MUSC\":2,\"TPFX\":-1,\"ENFX\":1}", 2, -1, 1)]
    [InlineData("{\"MUSC\":99999999999,\"TPFX\":0,\"ENFX\":1}", null, 0, 1)]
    [InlineData("{\"MUSC\":\"1\",\"TPFX\":{\"x\":1},\"ENFX\":[1]}", null, null, null)]
    [InlineData("{\"MUSC\":1.5,\"TPFX\":1e3,\"ENFX\":true}", null, null, null)]
    [InlineData("[1,2,3]", null, null, null)]
    [InlineData("null", null, null, null)]
    public void Unexpected_values_are_skipped_or_kept_as_numbers(string json, int? music, int? tap, int? end)
    {
        var values = Open(Encoding.UTF8.GetBytes(json), out _)!;
        Assert.Equal(music, values.TryGetValue("MUSC", out var m) ? m : null);
        Assert.Equal(tap, values.TryGetValue("TPFX", out var t) ? t : null);
        Assert.Equal(end, values.TryGetValue("ENFX", out var e) ? e : null);
    }
}
