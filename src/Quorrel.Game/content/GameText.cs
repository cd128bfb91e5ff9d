using System.Globalization;
using System.Text;
using Quorrel.Engine.Platform;

namespace Quorrel.Content;

/// <summary>One of the game's languages: its code and its name written in itself ("Deutsch").</summary>
public sealed record GameLanguage(string Code, string NativeName);

/// <summary>
/// The game's words in every language, read from one file per language (<c>assets/lang/CODE.txt</c>).
/// A file holds "key = words" lines, "#" notes and blank lines; "\n" in the words breaks the line, and
/// words left empty are not translated yet.
/// English is the reference: a key a language leaves out shows the English words, and a key English
/// does not have either shows the key itself, so a missing word is seen, never a crash.
/// Words with a count hold their plural forms separated by " | ", in the order of
/// <see cref="PluralForm"/>.
/// </summary>
public sealed class GameText
{
    /// <summary>The language every other follows, and the one shown when nothing else fits.</summary>
    public const string ReferenceCode = "en";

    /// <summary>Key of each language's own name.</summary>
    public const string NameKey = "language.name";

    /// <summary>The separator of plural forms in a file.</summary>
    public const string FormSeparator = " | ";

    /// <summary>
    /// The game's languages in the order the parents' choice lists them. A stored choice is an index
    /// into this list, so a new language goes at its end.
    /// </summary>
    public static IReadOnlyList<string> Codes { get; } = ["en", "de", "fr", "es", "it", "pt", "pl", "nl", "ru", "uk"];

    // A byte that is not UTF-8 reads as the replacement character, as File.ReadAllText did; a BOM is dropped by the parser.
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly Dictionary<string, Dictionary<string, string>> _tables;
    private readonly Dictionary<string, string> _reference;

    private GameText(Dictionary<string, Dictionary<string, string>> tables)
    {
        _tables = tables;
        _reference = tables[ReferenceCode];
        Languages = Codes.Select(c => new GameLanguage(c, Get(c, NameKey))).ToArray();
    }

    /// <summary>The languages with their own names, in the order of <see cref="Codes"/>.</summary>
    public IReadOnlyList<GameLanguage> Languages { get; }

    /// <summary>The largest language file read: far above any real one (a few kilobytes).</summary>
    public const long MaxFileBytes = 1 << 20;

    /// <summary>
    /// Reads <c>CODE.txt</c> of every language from <paramref name="folder"/>. English must be there;
    /// another language's missing file leaves that language all in English. A line that is not
    /// "key = words", or a key written twice, is an <see cref="InvalidDataException"/> naming the file and line;
    /// so is a file that is not a regular file (a FIFO, a device, a folder) or is larger than <see cref="MaxFileBytes"/>.
    /// </summary>
    public static GameText Load(string folder)
    {
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string code in Codes)
        {
            string path = Path.Combine(folder, code + ".txt");
            try
            {
                files[code] = s_utf8.GetString(FileProbe.ReadRegularFile(path, MaxFileBytes));
            }
            catch (FileNotFoundException) when (code != ReferenceCode)
            {
                // That language shows in English.
            }
            catch (FileNotFoundException)
            {
                throw new FileNotFoundException($"{path}: the English words are missing", path);
            }
        }
        return FromFiles(files, code => Path.Combine(folder, code + ".txt"));
    }

    /// <summary>The words of the given file texts by language code (English among them); for tests and tools.</summary>
    public static GameText FromFiles(IReadOnlyDictionary<string, string> files, Func<string, string>? fileName = null)
    {
        fileName ??= code => code + ".txt";
        if (!files.ContainsKey(ReferenceCode)) throw new ArgumentException("the English words are missing", nameof(files));
        var tables = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        foreach (string code in Codes)
            tables[code] = files.TryGetValue(code, out string? text) ? Parse(text, fileName(code)) : new(StringComparer.Ordinal);
        return new GameText(tables);
    }

    /// <summary>Index of <paramref name="code"/> in <see cref="Codes"/>, or -1.</summary>
    public static int IndexOf(string? code)
    {
        for (int i = 0; i < Codes.Count; i++)
            if (string.Equals(Codes[i], code, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    /// <summary>The words of <paramref name="key"/> in language <paramref name="code"/>, English when that language lacks them.</summary>
    public string Get(string code, string key)
    {
        if (_tables.TryGetValue(code, out var table) && table.TryGetValue(key, out string? words)) return words;
        return _reference.TryGetValue(key, out string? english) ? english : key;
    }

    /// <summary>
    /// The form of <paramref name="key"/> for the count <paramref name="n"/>, with "{n}" replaced by it.
    /// A language that gives fewer forms than it has falls back to English's forms.
    /// </summary>
    public string Plural(string code, string key, int n)
    {
        string count = n.ToString(CultureInfo.InvariantCulture);
        string[] forms = Forms(Get(code, key));
        int form = PluralForm(code, n);
        if (form >= forms.Length)
        {
            forms = Forms(Get(ReferenceCode, key));
            form = PluralForm(ReferenceCode, n);
        }
        return forms[Math.Min(form, forms.Length - 1)].Replace("{n}", count, StringComparison.Ordinal);
    }

    /// <summary>The keys and words exactly as the file of <paramref name="code"/> has them (no fallback).</summary>
    public IReadOnlyDictionary<string, string> Written(string code) => _tables[code];

    /// <summary>Every character any language's words use, each once, in code point order.</summary>
    public IReadOnlyList<int> Codepoints()
    {
        var set = new SortedSet<int>();
        foreach (var table in _tables.Values)
            foreach (string words in table.Values)
                foreach (Rune r in words.EnumerateRunes())
                    if (r.Value >= 32) set.Add(r.Value);
        return [.. set];
    }

    /// <summary>How many plural forms a language's words with a count give.</summary>
    public static int PluralFormCount(string code) => code is "pl" or "ru" or "uk" ? 3 : 2;

    /// <summary>
    /// Which plural form a whole count takes: 0 one, 1 other (English and the others with two forms;
    /// French and Portuguese count 0 as one), or 0 one, 1 few, 2 many (Polish, Russian, Ukrainian).
    /// </summary>
    public static int PluralForm(string code, int n)
    {
        int abs = Math.Abs(n), last = abs % 10, lastTwo = abs % 100;
        bool few = last is >= 2 and <= 4 && lastTwo is < 12 or > 14;
        return code switch
        {
            "fr" or "pt" => abs <= 1 ? 0 : 1,
            "pl" => abs == 1 ? 0 : few ? 1 : 2,
            "ru" or "uk" => last == 1 && lastTwo != 11 ? 0 : few ? 1 : 2,
            _ => abs == 1 ? 0 : 1,
        };
    }

    private static string[] Forms(string words) => words.Split(FormSeparator);

    private static Dictionary<string, string> Parse(string text, string file)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        int lineNumber = 0;
        foreach (string raw in text.Split('\n'))
        {
            lineNumber++;
            string line = raw.TrimEnd('\r').Trim();
            if (lineNumber == 1) line = line.TrimStart('\uFEFF');
            if (line.Length == 0 || line[0] == '#') continue;
            int eq = line.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0) throw new InvalidDataException($"{file}:{lineNumber}: expected \"key = words\", found \"{line}\"");
            string key = line[..eq].Trim();
            string words = line[(eq + 1)..].Trim().Replace("\\n", "\n", StringComparison.Ordinal);
            if (key.Any(char.IsWhiteSpace)) throw new InvalidDataException($"{file}:{lineNumber}: a key has no spaces (\"{key}\")");
            if (table.ContainsKey(key)) throw new InvalidDataException($"{file}:{lineNumber}: \"{key}\" is given twice");
            // Words left empty are not translated yet: they show in English.
            if (words.Length > 0) table[key] = words;
        }
        return table;
    }
}
