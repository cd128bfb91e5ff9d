using Quorrel.Engine.Prefs;

namespace Quorrel.Content;

/// <summary>
/// The words one run of the game shows now: the game's text in the language of the moment. The run
/// makes one and hands it to its scenes with the content; labels that show words read them through it
/// and follow <see cref="Version"/>, so a new choice in the parents' panel changes every word at once.
/// </summary>
public sealed class GameWords
{
    /// <summary>Value of <see cref="Choice"/> that follows the system's language.</summary>
    public const int FollowSystem = -1;

    /// <summary>The words of <paramref name="text"/> in <paramref name="code"/>.</summary>
    /// <param name="text">Every language's words.</param>
    /// <param name="code">The language shown first (see <see cref="LanguageChoice.Pick"/>).</param>
    /// <param name="systemCode">The system's language, shown when the parents go back to following it.</param>
    /// <param name="choice">The parents' stored choice: an index into <see cref="GameText.Codes"/>, or <see cref="FollowSystem"/>.</param>
    public GameWords(GameText text, string code, string systemCode = GameText.ReferenceCode, int choice = FollowSystem)
    {
        Text = text;
        SystemCode = GameText.IndexOf(systemCode) >= 0 ? GameText.Codes[GameText.IndexOf(systemCode)] : GameText.ReferenceCode;
        Choice = choice >= 0 && choice < GameText.Codes.Count ? choice : FollowSystem;
        Code = GameText.IndexOf(code) >= 0 ? GameText.Codes[GameText.IndexOf(code)] : SystemCode;
    }

    /// <summary>
    /// The words of a run: in <paramref name="runCode"/> when given (the command line's choice), else in
    /// the parents' stored choice (key LANG), else in <paramref name="systemCode"/>.
    /// </summary>
    public static GameWords ForRun(GameText text, PreferenceStore prefs, string? runCode, string systemCode)
    {
        int stored = SettingsTable.Read(prefs, ZOBConstants.PP_LANGUAGE);
        return new GameWords(text, LanguageChoice.Pick(runCode, stored, systemCode), systemCode, stored)
        {
            FromCommandLine = GameText.IndexOf(runCode) >= 0,
        };
    }

    /// <summary>
    /// Whether the language shown is the one the command line asked for (--lang), which holds for the
    /// run until the parents pick a language in the panel.
    /// </summary>
    public bool FromCommandLine { get; private set; }

    /// <summary>Every language's words.</summary>
    public GameText Text { get; }

    /// <summary>The language shown now.</summary>
    public string Code { get; private set; }

    /// <summary>Index of <see cref="Code"/> in <see cref="GameText.Codes"/>.</summary>
    public int Index => GameText.IndexOf(Code);

    /// <summary>The system's language.</summary>
    public string SystemCode { get; }

    /// <summary>The parents' choice: an index into <see cref="Languages"/>, or <see cref="FollowSystem"/>.</summary>
    public int Choice { get; private set; }

    /// <summary>Goes up by one each time the language shown changes.</summary>
    public int Version { get; private set; }

    /// <summary>The languages to choose from, with their own names, in the order of the stored index.</summary>
    public IReadOnlyList<GameLanguage> Languages => Text.Languages;

    /// <summary>The words of <paramref name="key"/> in the language shown now.</summary>
    public string this[string key] => Text.Get(Code, key);

    /// <summary>The form of <paramref name="key"/> for the count <paramref name="n"/> in the language shown now.</summary>
    public string Count(string key, int n) => Text.Plural(Code, key, n);

    /// <summary>
    /// The parents pick a language (an index into <see cref="Languages"/>), or <see cref="FollowSystem"/>:
    /// every word changes at once. An index out of the list is taken as following the system.
    /// </summary>
    public void Choose(int choice)
    {
        Choice = choice >= 0 && choice < GameText.Codes.Count ? choice : FollowSystem;
        FromCommandLine = false;
        Show(Choice == FollowSystem ? SystemCode : GameText.Codes[Choice]);
    }

    /// <summary>Takes up the language shown and the parents' choice a run had at a scene load (a replay that starts there).</summary>
    internal void TakeUp(int shownIndex, int choice)
    {
        Choice = choice >= 0 && choice < GameText.Codes.Count ? choice : FollowSystem;
        if (shownIndex >= 0 && shownIndex < GameText.Codes.Count) Show(GameText.Codes[shownIndex]);
    }

    /// <summary>Shows <paramref name="code"/> for the rest of the run without changing the parents' choice (an unknown code is ignored).</summary>
    public void Show(string code)
    {
        int i = GameText.IndexOf(code);
        if (i < 0 || GameText.Codes[i] == Code) return;
        Code = GameText.Codes[i];
        Version++;
    }
}
