using System.Diagnostics;

namespace Quorrel.Tests.Desktop;

/// <summary>
/// The game started as a child process of the tests, with an environment of its own (a home, a
/// configuration folder) and signals of its own, which a run inside the test process cannot have.
/// </summary>
internal static class GameProcess
{
    /// <summary>Starts the game built beside the tests with <paramref name="args"/>, its output read; <paramref name="env"/> is set (or, with null values, unset) for it alone.</summary>
    public static Process Start(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? env = null)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "quorrel.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (name, value) in env ?? new Dictionary<string, string?>())
        {
            if (value == null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        }
        return Process.Start(psi)!;
    }

    /// <summary>Runs the game to its end (at most a minute); its exit code and what it wrote on standard error.</summary>
    public static async Task<(int Code, string Errors)> Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? env = null)
    {
        using var game = Start(args, env);
        var errors = game.StandardError.ReadToEndAsync();
        var output = game.StandardOutput.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        try
        {
            await game.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            game.Kill();
            Assert.Fail("the game did not end within a minute");
        }
        await output;
        return (game.ExitCode, await errors);
    }
}
