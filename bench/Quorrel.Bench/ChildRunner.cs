using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quorrel.Bench;

/// <summary>
/// Runs one probe in a fresh process of this harness and reads back its result: each scene gets a
/// process of its own, so its memory figure is its own, its pictures start cold, and a scene that
/// brings the process down is one failed row, not a failed benchmark.
/// </summary>
public sealed class ChildRunner(string assetsRoot)
{
    /// <summary>Prefix of the one output line that carries a child's result.</summary>
    public const string ResultPrefix = "@result ";

    /// <summary>How results travel: JSON, with NaN allowed for figures that could not be taken.</summary>
    public static readonly JsonSerializerOptions Json = new()
    {
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    /// <summary>What a child gave back: its result, or why there is none.</summary>
    public readonly record struct Outcome<T>(T? Value, string? Failure) where T : class;

    /// <summary>Runs probe <paramref name="kind"/> on <paramref name="scene"/> in a child process.</summary>
    public Outcome<T> Run<T>(string kind, string scene, TimeSpan timeout) where T : class
    {
        var (file, prefix) = Self();
        var psi = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in prefix) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--child");
        psi.ArgumentList.Add(kind);
        psi.ArgumentList.Add(scene);
        psi.Environment["QUORREL_ASSETS"] = assetsRoot;
        using var p = Process.Start(psi);
        if (p == null) return new(null, "cannot start a child process");
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            return new(null, $"did not finish within {timeout.TotalSeconds:0} s");
        }
        p.WaitForExit();
        var line = output.Result.Split('\n').LastOrDefault(l => l.StartsWith(ResultPrefix, StringComparison.Ordinal));
        if (line != null)
        {
            try
            {
                var value = JsonSerializer.Deserialize<T>(line[ResultPrefix.Length..], Json);
                if (value != null) return new(value, null);
            }
            catch (JsonException e)
            {
                return new(null, $"unreadable result ({e.Message})");
            }
        }
        var lastError = errors.Result.Split('\n').Select(l => l.Trim()).LastOrDefault(l => l.Length > 0) ?? "no message";
        return new(null, $"the process ended with exit code {p.ExitCode}: {Faults.OneLine(lastError)}");
    }

    /// <summary>Writes a child's result for the parent to read.</summary>
    public static void Report<T>(T result) => Console.Out.WriteLine(ResultPrefix + JsonSerializer.Serialize(result, Json));

    // This harness again: its own executable, or the dotnet host with its assembly.
    private static (string File, string[] Prefix) Self()
    {
        string path = Environment.ProcessPath ?? "dotnet";
        if (Path.GetFileNameWithoutExtension(path).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            return (path, [typeof(ChildRunner).Assembly.Location]);
        return (path, []);
    }
}
