using System.Runtime.InteropServices;
using Quorrel.Desktop.Diagnostics;
using Quorrel.Tests.Robustness;

namespace Quorrel.Tests.Desktop;

/// <summary>
/// A run asked to end by the system (logout, shutdown, <c>kill</c>, Ctrl+C) ends as a closed window
/// does: the run closes, the game keeps what it holds, and the program exits 0. The run is a child
/// process (the headless game, whose loop is the window's without drawing), so the signal reaches it alone.
/// A signal that whoever started the tests ignores (SIGHUP under nohup) is ignored by the game too, as
/// the system hands it down: the run goes on.
/// </summary>
public sealed class EndSignalTests : IDisposable
{
    private readonly Scratch _scratch = new();

    public void Dispose() => _scratch.Dispose();

    [Theory]
    [InlineData(15, "SIGTERM")]
    [InlineData(2, "SIGINT")]
    [InlineData(1, "SIGHUP")]
    public async Task A_signal_to_end_closes_the_run_keeps_the_settings_and_exits_0(int signal, string name)
    {
        if (OperatingSystem.IsWindows()) return;
        var prefs = _scratch["prefs.json"];
        using var game = GameProcess.Start(["--headless", "--scene", "MenuScene", "--prefs", prefs]);
        var errors = game.StandardError.ReadToEndAsync();
        try
        {
            // Running: the menu's first start has written the settings and the run its mark.
            var mark = _scratch[RunMarker.FileName];
            for (int i = 0; i < 600 && !(File.Exists(prefs) && File.Exists(mark)); i++) Thread.Sleep(50);
            Assert.True(File.Exists(prefs) && File.Exists(mark), "the game did not start");
            // Taken away while it runs: only a save at the run's close writes it again.
            File.Delete(prefs);

            Assert.Equal(0, Kill(game.Id, signal));
            if (IgnoredByThisProcess(signal))
            {
                Assert.False(game.WaitForExit(TimeSpan.FromSeconds(3)), $"{name} is ignored where the tests were started, and yet it ended the game");
                return;
            }
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(20)), "the game did not end");

            Assert.Equal(0, game.ExitCode);
            Assert.Contains($"quorrel: {name} received", await errors);
            Assert.Contains("\"MUSC\":1", File.ReadAllText(prefs));
            Assert.False(File.Exists(mark)); // it ended as the program sees an end, not as a kill
        }
        finally
        {
            if (!game.HasExited) game.Kill();
        }
    }

    // The system's list of the signals this process ignores, one bit a signal from 1 (Linux's /proc).
    private static bool IgnoredByThisProcess(int signal)
    {
        const string status = "/proc/self/status";
        if (!File.Exists(status)) return false;
        var line = File.ReadLines(status).FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return line != null && (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << (signal - 1))) != 0;
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}
