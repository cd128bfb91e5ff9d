/*
 * Works on two sources: the shipped files, read with GameText.Load from s_folder, and a small set
 * of texts built in memory by Fixture. The shipped files are compared with the reference language
 * for keys and plural forms, and with the font for glyphs. The Fixture texts have gaps on purpose,
 * so that Get and Plural must fall back. One test writes its own temporary folder to try missing
 * files.
 */
using Quorrel.Content;
using Quorrel.Desktop.Rendering;

namespace Quorrel.Tests.Content;

/// <summary>The language files as shipped, and how words are looked up, counted and fall back.</summary>
public class GameTextTests
{
    private static readonly string s_folder = Path.Combine(ContentFolder.Root, "lang");

    public static TheoryData<string> Languages => [.. GameText.Codes];

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_language_has_exactly_the_keys_English_has(string code)
    {
        Assert.True(File.Exists(Path.Combine(s_folder, code + ".txt")), $"{code}.txt is missing");
        var text = GameText.Load(s_folder);
        // Both key sets come from Written, which holds what the file itself gives. Get would fall
        // back to English and hide a missing key.
        var english = text.Written(GameText.ReferenceCode).Keys.ToHashSet();
        var mine = text.Written(code).Keys.ToHashSet();
        Assert.Empty(english.Except(mine)); // missing (or left empty) in this language
        Assert.Empty(mine.Except(english)); // unknown to English: a typo, or a key English lost
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Words_with_a_count_give_every_plural_form_of_their_language(string code)
    {
        var text = GameText.Load(s_folder);
        foreach (var (key, english) in text.Written(GameText.ReferenceCode))
        {
            // English decides which keys are counted words. The number of forms then depends on
            // the language: Russian needs three where French needs two.
            if (!english.Contains(GameText.FormSeparator, StringComparison.Ordinal)) continue;
            Assert.Equal(GameText.PluralFormCount(code), text.Written(code)[key].Split(GameText.FormSeparator).Length);
        }
    }

    [Fact]
    public void Each_language_names_itself_and_the_list_keeps_the_stored_order()
    {
        var text = GameText.Load(s_folder);
        // The parents' choice is stored as an index into this list, 6 for pl and 9 for uk. Moving
        // an entry would turn a stored choice into another language, so new ones belong at the
        // end.
        Assert.Equal(["en", "de", "fr", "es", "it", "pt", "pl", "nl", "ru", "uk"], text.Languages.Select(l => l.Code));
        Assert.Equal("Deutsch", text.Languages[1].NativeName);
        Assert.Equal("Українська", text.Languages[9].NativeName);
        // A file without its own language.name would fall back to "English" and show up here as a
        // duplicate.
        Assert.Equal(text.Languages.Count, text.Languages.Select(l => l.NativeName).Distinct().Count());
    }

    [Fact]
    public void Every_character_of_every_language_has_a_glyph_in_the_font_and_is_loaded()
    {
        var text = GameText.Load(s_folder);
        var font = File.ReadAllBytes(FontLibrary.FindDefaultFont(ContentFolder.Root));
        var inFont = FontCoverage.Codepoints(font);
        // A glyph in the font file is not enough: the character must also be in the set
        // FontLibrary picks for loading from the words' characters. The two sets are checked
        // apart, so a failure tells which side lacks it.
        var loaded = FontLibrary.Codepoints(text.Codepoints()).ToHashSet();
        var used = text.Codepoints();
        Assert.Contains('Ф', used); // the Cyrillic words are among them
        Assert.Empty(used.Where(c => !inFont.Contains(c)).Select(c => $"U+{c:X4} {char.ConvertFromUtf32(c)}"));
        Assert.Empty(used.Where(c => !loaded.Contains(c)).Select(c => $"U+{c:X4}"));
    }

    [Fact]
    public void The_font_map_reader_tells_drawn_characters_from_missing_ones()
    {
        var inFont = FontCoverage.Codepoints(File.ReadAllBytes(FontLibrary.FindDefaultFont(ContentFolder.Root)));
        // Guards the test above, which would pass for nothing if the reader claimed every
        // character. Bytes that are no font must give an empty set and not an exception.
        foreach (char c in "AzäßłŚЖжЇїҐґ’") Assert.Contains(c, inFont);
        foreach (char c in "の中א") Assert.DoesNotContain(c, inFont);
        Assert.Empty(FontCoverage.Codepoints("not a font at all"u8));
    }

    /// <summary>
    /// Builds the texts without touching the disk; a test may swap in its own German or English.
    /// The tests below rely on the gaps: German has an empty "bye" and no "cows", Italian has no
    /// entry, and Russian has nothing but "cows".
    /// </summary>
    private static GameText Fixture(string? german = null, string? english = null) => GameText.FromFiles(new Dictionary<string, string>
    {
        ["en"] = english ?? "language.name = English\nhello = Hello\nbye = Bye\ncows = {n} cow | {n} cows\n",
        ["de"] = german ?? "# only some words\nlanguage.name = Deutsch\nhello = Hallo\nbye =\n",
        ["ru"] = "cows = {n} корова | {n} коровы | {n} коров\n",
        ["pl"] = "cows = {n} krowa | {n} krowy | {n} krów\n",
        ["fr"] = "cows = {n} vache | {n} vaches\n",
        ["uk"] = "cows = {n} корова | {n} корови\n", // one form short
    });

    /// <summary>
    /// Get tries the language, then English, and at last gives back the key itself, so a lookup
    /// always has something to show.
    /// </summary>
    [Theory]
    [InlineData("de", "hello", "Hallo")]
    [InlineData("de", "bye", "Bye")]            // left empty: not translated yet
    [InlineData("de", "cows", "{n} cow | {n} cows")] // not in the file at all
    [InlineData("it", "hello", "Hello")]        // no file for the language
    [InlineData("de", "nowhere", "nowhere")]    // not even English has it: the key shows
    [InlineData("ru", "language.name", "English")]
    public void A_word_a_language_lacks_falls_back_to_English(string code, string key, string expected) =>
        Assert.Equal(expected, Fixture().Get(code, key));

    /// <summary>
    /// Russian goes by the last digits: 21 takes the first form and 22 the second, but 11 and 112
    /// take the third because they end in 11 and 12. Polish keeps the first form for 1 alone, so 21
    /// takes the third. French counts 0 as singular.
    /// </summary>
    [Theory]
    [InlineData("en", 0, "0 cows")]
    [InlineData("en", 1, "1 cow")]
    [InlineData("fr", 0, "0 vache")]
    [InlineData("fr", 2, "2 vaches")]
    [InlineData("ru", 1, "1 корова")]
    [InlineData("ru", 3, "3 коровы")]
    [InlineData("ru", 5, "5 коров")]
    [InlineData("ru", 11, "11 коров")]
    [InlineData("ru", 21, "21 корова")]
    [InlineData("ru", 22, "22 коровы")]
    [InlineData("ru", 112, "112 коров")]
    [InlineData("pl", 1, "1 krowa")]
    [InlineData("pl", 4, "4 krowy")]
    [InlineData("pl", 12, "12 krów")]
    [InlineData("pl", 21, "21 krów")]
    [InlineData("pl", 24, "24 krowy")]
    [InlineData("uk", 5, "5 cows")]   // the file lacks the "many" form: English's forms stand in
    [InlineData("de", 2, "2 cows")]
    public void A_count_takes_its_languages_plural_form(string code, int n, string expected) =>
        Assert.Equal(expected, Fixture().Plural(code, "cows", n));

    [Theory]
    [InlineData("hello Hallo", "de.txt:1")]
    [InlineData("hello = Hallo\n\nhello = Servus", "de.txt:3: \"hello\" is given twice")]
    [InlineData("= Hallo", "de.txt:1")]
    [InlineData("hel lo = Hallo", "no spaces")]
    public void A_broken_line_names_its_file_and_line(string german, string expected)
    {
        var e = Assert.Throws<InvalidDataException>(() => Fixture(german));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_missing_language_file_shows_English_and_a_missing_English_file_is_a_fault()
    {
        string dir = Path.Combine(Path.GetTempPath(), "quorrel-lang-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // Has to run while the folder is still empty; the next line adds the English file.
            Assert.Throws<FileNotFoundException>(() => GameText.Load(dir));
            // Starts with a byte order mark and uses Windows line ends. A mark left on the first
            // key would lose language.name, and a carriage return left on a value would break the
            // comparisons below.
            File.WriteAllText(Path.Combine(dir, "en.txt"), "\uFEFFlanguage.name = English\r\ngate.title = Parents only\r\n");
            var text = GameText.Load(dir);
            Assert.Equal("Parents only", text.Get("de", "gate.title"));
            Assert.Equal("English", text.Languages[1].NativeName);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The C# literal holds a backslash and an n, as a translator would type them. German lacks
    /// "two", so the line break must also survive the fallback.
    /// </summary>
    [Fact]
    public void A_line_break_written_as_backslash_n_breaks_the_line() =>
        Assert.Equal("Two\nlines", Fixture(english: "language.name = English\ntwo = Two\\nlines").Get("de", "two"));
}
