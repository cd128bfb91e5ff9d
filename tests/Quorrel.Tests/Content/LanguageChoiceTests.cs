using System.Globalization;
using Quorrel.Content;
using Quorrel.Engine.Prefs;

namespace Quorrel.Tests.Content;

/// <summary>Which language a run shows: the command line's, else the parents' stored one, else the system's.</summary>
public class LanguageChoiceTests
{
    // "NAME=value" pairs separated by spaces; an empty value is a variable set to "".
    private static Func<string, string?> Env(string pairs)
    {
        var map = pairs.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        return name => map.TryGetValue(name, out var v) ? v : null;
    }

    [Theory]
    [InlineData("", "en")]
    [InlineData("LANG=de_DE.UTF-8", "de")]
    [InlineData("LANG=pt_BR.UTF-8", "pt")]
    [InlineData("LANG=uk_UA", "uk")]
    [InlineData("LANG=ja_JP.UTF-8", "en")]                            // not one of the game's
    [InlineData("LANG=sr_RS@latin", "en")]
    [InlineData("LC_ALL=ru_RU.UTF-8 LC_MESSAGES=pl_PL LANG=de_DE", "ru")] // LC_ALL first
    [InlineData("LC_MESSAGES=pl_PL.UTF-8 LANG=de_DE.UTF-8", "pl")]     // then LC_MESSAGES
    [InlineData("LC_ALL= LANG=fr_CA.UTF-8", "fr")]                     // set but empty counts as unset
    [InlineData("LANGUAGE=sv:uk:de LANG=en_US.UTF-8", "uk")]           // LANGUAGE's first known entry
    [InlineData("LANGUAGE=sv:nb LANG=nl_BE.UTF-8", "nl")]              // none known: the locale's own
    [InlineData("LANGUAGE=de LANG=C.UTF-8", "en")]                     // the plain locale ignores LANGUAGE, as gettext does
    [InlineData("LANGUAGE=de", "en")]                                  // no locale at all is the plain one
    [InlineData("LANG=POSIX", "en")]
    [InlineData("LANGUAGE=it_IT LC_ALL=es_ES.UTF-8", "it")]
    public void On_Linux_the_locale_variables_choose(string environment, string expected) =>
        Assert.Equal(expected, LanguageChoice.System(true, Env(environment), CultureInfo.InvariantCulture));

    [Theory]
    [InlineData("de-AT", "de")]
    [InlineData("uk-UA", "uk")]
    [InlineData("pt-PT", "pt")]
    [InlineData("nl", "nl")]
    [InlineData("ja-JP", "en")]
    [InlineData("", "en")]
    public void Elsewhere_the_user_interface_culture_chooses(string culture, string expected) =>
        // The locale variables are not read there, even when set.
        Assert.Equal(expected, LanguageChoice.System(false, Env("LANG=ru_RU.UTF-8"), CultureInfo.GetCultureInfo(culture)));

    [Theory]
    [InlineData(null, -1, "de", "de")]  // nothing chosen: the system's
    [InlineData(null, 8, "de", "ru")]   // the parents' choice beats the system
    [InlineData("it", 8, "de", "it")]   // the command line beats both
    [InlineData(null, 42, "fr", "fr")]  // a stored index the game does not have: the system's
    [InlineData(null, -1, "ja", "en")]
    public void The_run_the_stored_choice_and_the_system_in_that_order(string? run, int stored, string system, string expected) =>
        Assert.Equal(expected, LanguageChoice.Pick(run, stored, system));

    [Fact]
    public void A_run_reads_the_stored_LANG_index()
    {
        var text = ContentFolder.Content.Text;
        var prefs = PreferenceStore.InMemory();
        var words = GameWords.ForRun(text, prefs, null, "fr");
        Assert.Equal(("fr", GameWords.FollowSystem), (words.Code, words.Choice));

        prefs.SetInt(ZOBConstants.PP_LANGUAGE, 6);
        words = GameWords.ForRun(text, prefs, null, "fr");
        Assert.Equal(("pl", 6), (words.Code, words.Choice));
        Assert.Equal("Ustawienia", words["settings.title"]);

        words = GameWords.ForRun(text, prefs, "de", "fr");
        Assert.Equal(("de", 6), (words.Code, words.Choice)); // shown for the run, the parents' choice kept
    }

    [Fact]
    public void Choosing_changes_the_words_and_the_version_and_minus_one_follows_the_system()
    {
        var words = new GameWords(ContentFolder.Content.Text, "en", systemCode: "nl");
        int v = words.Version;
        words.Choose(9);
        Assert.Equal(("uk", 9, v + 1), (words.Code, words.Choice, words.Version));
        Assert.Equal("Налаштування", words["settings.title"]);
        words.Choose(GameWords.FollowSystem);
        Assert.Equal(("nl", GameWords.FollowSystem), (words.Code, words.Choice));
        words.Choose(GameWords.FollowSystem);
        Assert.Equal(v + 2, words.Version); // no change, no new version
    }
}
