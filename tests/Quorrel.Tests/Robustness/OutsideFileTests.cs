using Quorrel.Content;
using Quorrel.Desktop;
using Quorrel.Desktop.Diagnostics;
using Quorrel.Engine.Graphics;
using Quorrel.Engine.Platform;
using Quorrel.Engine.Prefs;

namespace Quorrel.Tests.Robustness;

/// <summary>
/// Every reader of a file from outside the program, against what is not a file it can read: a FIFO
/// (whose open waits for a writer), a link to /dev/zero (which never ends), a folder, and a file past
/// the reader's size bound. Each returns within the time limit, and either counts the file as absent or
/// says what is wrong in one line naming it; never a hang, a read without end or a stack trace.
/// </summary>
public sealed class OutsideFileTests : IDisposable
{
    private readonly Scratch _scratch = new();

    public void Dispose() => _scratch.Dispose();

    /// <summary>What a reader made of the file: whether it went on without it, and the one line it said, if any.</summary>
    public readonly record struct Outcome(bool Absent, string? Line);

    private sealed record Reader(string File, long Bound, Func<Scratch, string, Outcome> Read);

    private static readonly Dictionary<string, Reader> s_readers = new()
    {
        // A language other than English: the start stops in one line (exit 2), as for a damaged one.
        ["language file"] = new("lang/it.txt", GameText.MaxFileBytes, (s, path) =>
        {
            File.WriteAllText(s["lang/en.txt"], "language.name = English\n");
            var e = Record.Exception(() => GameText.Load(s["lang"]));
            return e == null ? new(true, null) : new(false, Program.AssetOrUsageFault(e)?.Message ?? e.ToString());
        }),
        // A picture made in code and kept on disk: absent, so it is made again.
        ["picture cache file"] = new("cache/box_8x4.qpx", PictureCache.LargestFile(8, 4), (_, path) =>
            new(PictureCache.TryRead(path, 8, 4) == null, null)),
        // The lists of the spoken names and of the animals' sounds: none of those sounds, as with no list, and why in one line.
        // Their bound is a megabyte, far above the few kilobytes of the real ones.
        ["voices/lengths.txt"] = new("voices/lengths.txt", 1 << 20, (s, path) =>
        {
            var voices = VoiceFiles.Load(s["voices"]);
            return new(voices.Languages.Count == 0, voices.Problem);
        }),
        ["animals/lengths.txt"] = new("animals/lengths.txt", 1 << 20, (s, path) =>
        {
            var sounds = AnimalSoundFiles.Load(s["animals"]);
            return new(sounds.Files.Count == 0, sounds.Problem);
        }),
        // The settings named with --prefs: one line (exit 2); a file too large is set aside and the game plays on defaults.
        ["settings"] = new("prefs.json", PreferenceStore.MaxFileBytes, (_, path) =>
        {
            var warnings = new StringWriter();
            try
            {
                var store = PreferenceStore.Open(path, warnings);
                return new(store.Snapshot().Count == 0, OneLine(warnings));
            }
            catch (SettingsFileException e)
            {
                return new(false, e.Message);
            }
        }),
        // The log: a file it cannot keep is not opened, and the console alone hears the lines.
        ["log"] = new("quorrel.log", GameLog.MaxBytes, (_, path) =>
        {
            var console = new StringWriter();
            using (GameLog.Open(path, console, "--- run")) { }
            bool kept = FileProbe.Look(path, followLinks: false) is { Kind: FileKind.Regular, Size: <= GameLog.MaxBytes };
            return new(!kept, OneLine(console));
        }),
        // The lock beside the settings: one line, and the game plays on without saving.
        ["lock"] = new("quorrel.lock", 1 << 20, (_, path) =>
        {
            try
            {
                using var held = SingleInstance.TryAcquire(path);
                return new(held == null, null);
            }
            catch (LockFailedException e)
            {
                return new(true, e.Message);
            }
        }),
    };

    private static string? OneLine(StringWriter w) => w.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries) switch
    {
        [] => null,
        [var line] => line,
        var lines => string.Join(" / ", lines),
    };

    // Reader, kind of file, whether it goes on without the file, whether it says one line.
    public static TheoryData<string, string, bool, bool> Cases => new()
    {
        { "language file", "fifo", false, true },
        { "language file", "link to /dev/zero", false, true },
        { "language file", "folder", false, true },
        { "language file", "past its bound", false, true },
        { "picture cache file", "fifo", true, false },
        { "picture cache file", "link to /dev/zero", true, false },
        { "picture cache file", "folder", true, false },
        { "picture cache file", "past its bound", true, false },
        { "voices/lengths.txt", "fifo", true, true },
        { "voices/lengths.txt", "link to /dev/zero", true, true },
        { "voices/lengths.txt", "folder", true, true },
        { "voices/lengths.txt", "past its bound", true, true },
        { "voices/lengths.txt", "damaged", true, true },
        { "animals/lengths.txt", "fifo", true, true },
        { "animals/lengths.txt", "link to /dev/zero", true, true },
        { "animals/lengths.txt", "folder", true, true },
        { "animals/lengths.txt", "past its bound", true, true },
        { "animals/lengths.txt", "damaged", true, true },
        { "settings", "fifo", false, true },
        { "settings", "link to /dev/zero", false, true },
        { "settings", "folder", false, true },
        { "settings", "past its bound", true, true },
        { "log", "fifo", true, true },
        { "log", "link to /dev/zero", true, true },
        { "log", "folder", true, true },
        // Its own file grown past its bound is cut back to it, and says nothing.
        { "log", "past its bound", false, false },
        { "lock", "fifo", true, true },
        { "lock", "link to /dev/zero", true, true },
        { "lock", "folder", true, true },
        // The lock's content is never read: a large one locks as well as any.
        { "lock", "past its bound", false, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_reader_returns_in_time_with_the_file_absent_or_one_line_naming_it(string reader, string kind, bool absent, bool saysOneLine)
    {
        var r = s_readers[reader];
        var path = _scratch[r.File];
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (kind)
        {
            case "fifo": Scratch.MakeFifo(path); break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "damaged": File.WriteAllText(path, "en cow\n"); break;
            default:
                using (var f = File.Create(path)) f.SetLength(r.Bound + 1);
                break;
        }

        var outcome = Scratch.Within(() => r.Read(_scratch, path));

        Assert.Equal(absent, outcome.Absent);
        if (!saysOneLine)
        {
            Assert.Null(outcome.Line);
            return;
        }
        Assert.NotNull(outcome.Line);
        Assert.DoesNotContain("\n", outcome.Line);
        Assert.DoesNotContain(" / ", outcome.Line);
        Assert.Contains(Path.GetFileName(path), outcome.Line);
    }
}
