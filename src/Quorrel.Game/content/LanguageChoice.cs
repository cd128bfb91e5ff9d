using System.Globalization;

namespace Quorrel.Content;

/// <summary>
/// Which of the game's languages a run shows: the one asked for on the command line, else the one the
/// parents chose (stored), else the system's. Everything it reads is handed in as values, so tests
/// give it any environment.
/// </summary>
public static class LanguageChoice
{
    /// <summary>
    /// The language of a run: <paramref name="runCode"/> when given, else the stored index when it is one
    /// of the game's, else <paramref name="systemCode"/>.
    /// </summary>
    public static string Pick(string? runCode, int? storedIndex, string systemCode)
    {
        if (GameText.IndexOf(runCode) is int r and >= 0) return GameText.Codes[r];
        if (storedIndex is int s && s >= 0 && s < GameText.Codes.Count) return GameText.Codes[s];
        return GameText.IndexOf(systemCode) is int y and >= 0 ? GameText.Codes[y] : GameText.ReferenceCode;
    }

    /// <summary>
    /// The system's language: on Linux and the BSDs from the locale variables (<see cref="FromLocaleVariables"/>),
    /// elsewhere from the user interface culture; English when the game does not have it.
    /// </summary>
    public static string System(bool localeVariables, Func<string, string?> environment, CultureInfo uiCulture) =>
        (localeVariables ? FromLocaleVariables(environment) : FromCulture(uiCulture)) ?? GameText.ReferenceCode;

    /// <summary>The system's language of this process.</summary>
    public static string System() =>
        System(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD(), Environment.GetEnvironmentVariable, CultureInfo.CurrentUICulture);

    /// <summary>
    /// The language the locale variables give messages, as gettext reads them: the locale is the first
    /// set of LC_ALL, LC_MESSAGES and LANG; unless that is the plain "C" or "POSIX" locale, LANGUAGE's
    /// colon-separated list comes first. The first entry that is one of the game's languages wins;
    /// null when none is.
    /// </summary>
    public static string? FromLocaleVariables(Func<string, string?> environment)
    {
        string? locale = null;
        foreach (string name in (string[])["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            string? v = environment(name);
            if (!string.IsNullOrWhiteSpace(v))
            {
                locale = v.Trim();
                break;
            }
        }
        if (locale == null || IsPlainLocale(locale)) return null;
        foreach (string entry in (environment("LANGUAGE") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            if (FromLocaleName(entry) is { } code) return code;
        return FromLocaleName(locale);
    }

    /// <summary>The game's language of a culture, or of the nearest culture it belongs to; null when none is the game's.</summary>
    public static string? FromCulture(CultureInfo culture)
    {
        for (var c = culture; !string.IsNullOrEmpty(c.Name); c = c.Parent)
            if (FromLocaleName(c.TwoLetterISOLanguageName) is { } code) return code;
        return null;
    }

    /// <summary>
    /// The game's language of a locale name such as "de_AT.UTF-8", "pt-BR", "sr@latin" or "uk": its
    /// language part, when the game has that language; null otherwise.
    /// </summary>
    public static string? FromLocaleName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        string s = name.Trim();
        int cut = s.IndexOfAny(['_', '-', '.', '@']);
        if (cut >= 0) s = s[..cut];
        int i = GameText.IndexOf(s);
        return i >= 0 ? GameText.Codes[i] : null;
    }

    private static bool IsPlainLocale(string locale)
    {
        int dot = locale.IndexOf('.');
        string bare = dot >= 0 ? locale[..dot] : locale;
        return bare is "C" or "POSIX";
    }
}
