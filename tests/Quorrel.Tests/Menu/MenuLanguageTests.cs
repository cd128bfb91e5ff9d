using Quorrel.Content;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Ui;
using Quorrel.Tests.Content;

namespace Quorrel.Tests.Menu;

/// <summary>The menu's words in the run's language, and the parents' choice of language in the settings panel.</summary>
[Collection(GameStaticCollection.Name)]
public sealed class MenuLanguageTests
{
    /// <summary>
    /// The second argument is the language that following the system leads to, so a test can make
    /// it differ from the one the menu starts in.
    /// </summary>
    private static GameWords Words(string code, string system = "en") =>
        new(ContentFolder.Content.Text, code, system);

    /// <summary>
    /// Walks depth first, an object before its children, and doesn't look at active state, so
    /// labels on hidden panels are found too.
    /// </summary>
    private static IEnumerable<TextLabel> LabelsUnder(SceneObject o)
    {
        if (o.GetComponent<TextLabel>() is { } label) yield return label;
        foreach (var child in o.Children)
            foreach (var l in LabelsUnder(child)) yield return l;
    }

    private static TextLabel LabelIn(MenuRig rig, string panel, string name) =>
        LabelsUnder(rig.Obj(panel)).First(l => l.GameObject.Name == name);

    [Theory]
    [InlineData("de", "Bauernhof", "Wildnis", "Nur für Eltern")]
    [InlineData("ru", "Ферма", "Дикие", "Только для родителей")]
    [InlineData("pl", "Wieś", "Dzikie", "Tylko dla rodziców")]
    [InlineData("en", "Farm", "Wild", "Parents only")]
    public void The_menu_speaks_the_runs_language(string code, string farm, string wild, string gateTitle)
    {
        var rig = new MenuRig(words: Words(code));
        Assert.Equal(farm, rig.Caption);
        rig.Tap("BUT_Next");
        rig.Host.StepFrames(2);
        Assert.Equal(wild, rig.Caption);
        Assert.Equal(gateTitle, LabelIn(rig, "PNL_ParentsValidation", "TXT_Title").Text);
    }

    [Theory]
    [MemberData(nameof(GameTextTests.Languages), MemberType = typeof(GameTextTests))]
    public void Every_word_of_the_menu_the_gate_and_the_panel_comes_from_the_language_file(string code)
    {
        var words = Words(code);
        var rig = new MenuRig(words: words);
        rig.OpenSettingsPanel();
        var captionKeys = new HashSet<string> { "category.farm", "category.wild", "category.sea", "category.mixed" };
        foreach (var label in rig.Scene.FindComponents<TextLabel>())
        {
            string text = label.Text;
            // The keypad's digits are the same in each language, so they have no key to check.
            if (text.Length == 0 || text.All(char.IsAsciiDigit)) continue; // the keypad and the typed year
            if (label.GameObject.Name == "TXT_CatName")
            {
                Assert.Contains(captionKeys, k => words[k] == text);
                continue;
            }
            // The language choice shows each language by its own name (following the system, the words
            // for that and the system's language); the version is the same in all.
            if (label.GameObject.Name == "TXT_Language")
            {
                // Accepts a native name alone, or the system wording with a native name in
                // brackets on a second line, such as "Deutsch" in "(Deutsch)".
                Assert.True(words.Languages.Any(l => l.NativeName == text) ||
                    words.Languages.Any(l => text == $"{words["settings.language_system"]}\n({l.NativeName})"), text);
                continue;
            }
            if (label.GameObject.Name == "TXT_Version")
            {
                Assert.Equal("Quorrel " + BuildSettings.Version, text);
                continue;
            }
            var w = label.GameObject.GetComponent<WordsLabel>();
            Assert.True(w != null, $"\"{text}\" on {label.GameObject.Name} is not from the language files");
            // Looks the label's key up in the text written for this language, so a label left in
            // another language fails wherever the two wordings differ.
            Assert.Equal(words.Text.Written(code)[w!.key], text);
        }
    }

    [Fact]
    public void A_language_picked_in_the_panel_changes_every_word_at_once_and_Save_stores_its_index()
    {
        var rig = new MenuRig(words: Words("en", system: "de"));
        rig.OpenSettingsPanel();
        var choice = rig.Scene.FindComponent<ParentsLanguageChoice>()!;
        // The store holds no choice yet, so the panel reports following the system although the
        // words were built for English.
        Assert.Equal(GameWords.FollowSystem, choice.CurrentChoice);
        Assert.Equal("Deutsch", choice.SystemLanguageName);
        Assert.Equal("Русский", choice.Languages[8].NativeName);

        choice.chooseLanguage(8);
        rig.Host.StepFrames(1);
        Assert.Equal("Ферма", rig.Caption);
        Assert.Equal("Звук", LabelIn(rig, "BUT_Tab1", "Text").Text);
        Assert.Equal((8, 8), (choice.CurrentChoice, choice.ShownIndex));
        Assert.False(rig.Prefs.HasKey(ZOBConstants.PP_LANGUAGE)); // kept in memory until the panel's settings are saved

        rig.Tap("BUT_Save");
        Assert.Equal(8, rig.Prefs.GetInt(ZOBConstants.PP_LANGUAGE));

        // The gate, hidden while the language changed, opens in the new language.
        rig.Host.StepSeconds(1f);
        // The gate is opened step by step here, not with OpenSettingsPanel, because its title has
        // to be read before the year is typed.
        rig.Tap("BUT_Parents");
        rig.Host.StepSeconds(0.5f);
        Assert.Equal("Только для родителей", LabelIn(rig, "PNL_ParentsValidation", "TXT_Title").Text);
        rig.TypeOnKeypad("1984");
        rig.Host.StepSeconds(1.4f);

        // Following the system again shows its language and stores no choice.
        choice.chooseLanguage(GameWords.FollowSystem);
        rig.Host.StepFrames(1);
        // The system language was given as German, so the caption turns to "Bauernhof" and not
        // back to the "Farm" of the start.
        Assert.Equal("Bauernhof", rig.Caption);
        rig.Tap("BUT_Save");
        Assert.False(rig.Prefs.HasKey(ZOBConstants.PP_LANGUAGE));
    }

    /// <summary>
    /// A run started with --lang shows that language whatever the parents stored (here French) and the
    /// system has (here German or English): the language row says so, in the run's own words, until
    /// the parents pick a language with its arrows.
    /// </summary>
    [Theory]
    [MemberData(nameof(GameTextTests.Languages), MemberType = typeof(GameTextTests))]
    public void The_language_row_of_a_run_given_a_language_names_it_and_says_the_command_line_chose_it(string code)
    {
        var text = ContentFolder.Content.Text;
        var prefs = Quorrel.Engine.Prefs.PreferenceStore.InMemory();
        prefs.SetInt(ZOBConstants.PP_LANGUAGE, GameText.IndexOf("fr"));
        string system = code == "de" ? "en" : "de";
        var rig = new MenuRig(prefs, words: GameWords.ForRun(text, prefs, code, system));
        rig.OpenSettingsPanel();
        var row = rig.Obj("TXT_Language").Require<TextLabel>();

        string note = text.Written(code)["settings.language_command_line"];
        Assert.Equal($"{text.Get(code, GameText.NameKey)}\n({note})", row.Text);
        if (code != GameText.ReferenceCode) Assert.NotEqual(text.Written(GameText.ReferenceCode)["settings.language_command_line"], note);

        // The parents' own pick takes over: the row names it, and the note goes.
        rig.Tap("BUT_LanguageNext");
        var choice = rig.Scene.FindComponent<ParentsLanguageChoice>()!;
        Assert.Equal(choice.Languages[choice.CurrentChoice].NativeName, row.Text);
    }

    // The choice that follows the system, and the last language of the list, in the table below.
    private const int FollowsSystem = GameWords.FollowSystem, Last = int.MaxValue;

    private static void AssertShows(MenuRig rig, ParentsLanguageChoice choice, int want)
    {
        Assert.Equal(want, choice.CurrentChoice);
        var label = rig.Menu.TXT_Language!.Text;
        if (want >= 0) Assert.Equal(choice.Languages[want].NativeName, label);
        else Assert.EndsWith($"\n({choice.SystemLanguageName})", label);
    }

    /// <summary>
    /// The arrows step through the languages with following the system before the first: from a
    /// stored choice, a number of taps on one arrow leads to the choice the label names, wrapping at
    /// both ends; leaving the panel stores it (following the system stores no key).
    /// </summary>
    [Theory]
    [InlineData(FollowsSystem, 1, 0)]
    [InlineData(FollowsSystem, -1, Last)]
    [InlineData(0, -1, FollowsSystem)]
    [InlineData(Last, 1, FollowsSystem)]
    [InlineData(3, 2, 5)]
    [InlineData(5, -2, 3)]
    [InlineData(Last, 2, 0)]
    [InlineData(0, -2, Last)]
    public void The_language_arrows_step_and_wrap_both_ways(int start, int steps, int want)
    {
        var words = Words("en", system: "de");
        int last = words.Languages.Count - 1;
        (start, want) = (start == Last ? last : start, want == Last ? last : want);
        var prefs = Quorrel.Engine.Prefs.PreferenceStore.InMemory();
        if (start >= 0) prefs.SetInt(ZOBConstants.PP_LANGUAGE, start);

        var rig = new MenuRig(prefs, words: words);
        rig.OpenSettingsPanel();
        var choice = rig.Scene.FindComponent<ParentsLanguageChoice>()!;
        AssertShows(rig, choice, start);
        for (int i = 0; i < Math.Abs(steps); i++) rig.Tap(steps > 0 ? "BUT_LanguageNext" : "BUT_LanguagePrev");

        AssertShows(rig, choice, want);
        rig.Tap("BUT_CloseSettings");
        rig.Host.StepSeconds(1f);
        Assert.Equal(want >= 0, prefs.HasKey(ZOBConstants.PP_LANGUAGE));
        if (want >= 0) Assert.Equal(want, prefs.GetInt(ZOBConstants.PP_LANGUAGE));
    }

    /// <summary>Once round the list each way: every language is reached, each once, and the walk ends where it began.</summary>
    [Theory]
    [InlineData("BUT_LanguageNext")]
    [InlineData("BUT_LanguagePrev")]
    public void Each_arrow_reaches_every_language_once_on_the_way_round(string arrow)
    {
        var rig = new MenuRig(words: Words("en", system: "de"));
        rig.OpenSettingsPanel();
        var choice = rig.Scene.FindComponent<ParentsLanguageChoice>()!;
        int n = choice.Languages.Count;
        var seen = new List<int>();

        for (int i = 0; i <= n; i++)
        {
            rig.Tap(arrow);
            seen.Add(choice.CurrentChoice);
            AssertShows(rig, choice, choice.CurrentChoice);
        }

        var order = Enumerable.Range(0, n).ToList();
        if (arrow == "BUT_LanguagePrev") order.Reverse();
        Assert.Equal([.. order, FollowsSystem], seen);
    }

    [Fact]
    public void Erase_forgets_the_stored_language()
    {
        var rig = new MenuRig(words: Words("en"));
        rig.OpenSettingsPanel();
        rig.Scene.FindComponent<ParentsLanguageChoice>()!.chooseLanguage(1);
        rig.Tap("BUT_Save");
        // Proves the key was stored first; without this the last assertion would pass even if Save
        // had written nothing.
        Assert.True(rig.Prefs.HasKey(ZOBConstants.PP_LANGUAGE));
        rig.Host.StepSeconds(1f);
        rig.OpenSettingsPanel();
        rig.Tap("BUT_Erase");
        Assert.False(rig.Prefs.HasKey(ZOBConstants.PP_LANGUAGE));
    }
}
