using Quorrel.Engine.Prefs;

namespace Quorrel.Fuzz.Targets;

/// <summary>
/// The settings file, opened as a start opens it, brought into range by the table of settings, saved
/// and opened again: whatever the first start took must come back the same from the file it saved, with
/// no warning, and a value already in range must stay as it is; a volume past either end reads as that
/// end. A read-only start (another copy owns the file) must read what a writing one reads. A file is
/// never refused (damage is moved aside), so the reader has no error of its own here.
/// </summary>
public sealed class SettingsTarget : FuzzTarget
{
    public override string Name => "settings";

    public override string Reads => "prefs.json";

    public override void Run(byte[] input)
    {
        Scratch.Clear();
        string path = Scratch.Write("prefs.json", input);
        var readOnly = PreferenceStore.OpenReadOnly(path, TextWriter.Null).Snapshot();

        var first = PreferenceStore.Open(path, TextWriter.Null);
        Expect(Same(readOnly, first.Snapshot()), "a read-only start reads other settings than a writing one");
        foreach (var row in SettingsTable.Rows)
        {
            if (!first.HasKey(row.Key)) continue;
            int stored = first.GetInt(row.Key);
            if (row.Range == SettingRange.Volume)
                Expect(row.Read(first) == row.Normalise(Math.Clamp(stored, 0, 100)), $"a volume of {stored} reads as {row.Read(first)}");
            row.Write(first, row.Read(first));
        }
        var taken = first.Snapshot();

        var warnings = new StringWriter();
        var again = PreferenceStore.Open(path, warnings);
        Expect(warnings.ToString().Length == 0, $"the file a save wrote is not clean: {warnings}");
        Expect(Same(taken, again.Snapshot()), "the settings saved are not the settings read back");
        foreach (var row in SettingsTable.Rows)
            Expect(row.Read(again) == row.Read(first) && (!again.HasKey(row.Key) || again.GetInt(row.Key) == row.Read(again)),
                $"{row.Key}: {again.GetInt(row.Key)} read back, in range {row.Read(again)}");
    }

    private static bool Same(IReadOnlyDictionary<string, int> a, IReadOnlyDictionary<string, int> b) =>
        a.Count == b.Count && a.All(p => b.TryGetValue(p.Key, out int v) && v == p.Value);
}
