using System.Globalization;

namespace Quorrel.Tests.Content;

/// <summary>
/// tools/audio/levels.txt as the tests read it: the music bed, the effects' level, and each sound's
/// volume in the game and its offset, all in LUFS or dB as heard.
/// </summary>
internal sealed record LevelTable(double Bed, double Effects, IReadOnlyDictionary<string, LevelTable.Row> Rows)
{
    internal sealed record Row(double Volume, double Offset);

    private static readonly Lazy<LevelTable> s_committed = new(() =>
        Parse(File.ReadLines(Path.Combine(ContentFolder.Root, "..", "tools", "audio", "levels.txt"))));

    /// <summary>The table the committed sounds were made from.</summary>
    public static LevelTable Committed => s_committed.Value;

    private static LevelTable Parse(IEnumerable<string> lines)
    {
        double bed = double.NaN, effects = double.NaN;
        var rows = new Dictionary<string, Row>(StringComparer.Ordinal);
        foreach (string raw in lines)
        {
            string[] words = raw.Split('#')[0].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var inv = CultureInfo.InvariantCulture;
            if (words.Length == 2 && words[0] == "BED") bed = double.Parse(words[1], inv);
            else if (words.Length == 2 && words[0] == "EFFECTS") effects = double.Parse(words[1], inv);
            else if (words.Length == 3) rows[words[0]] = new Row(double.Parse(words[1], inv), double.Parse(words[2], inv));
        }
        if (double.IsNaN(bed) || double.IsNaN(effects)) throw new InvalidDataException("levels.txt needs a BED and an EFFECTS line");
        return new LevelTable(bed, effects, rows);
    }
}
