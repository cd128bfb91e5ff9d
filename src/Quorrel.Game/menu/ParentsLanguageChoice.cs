using Quorrel.Content;
using Quorrel.Engine.Components;

namespace Quorrel;

/// <summary>
/// The language choice of the parents' settings panel: the list to show, the choice of the moment,
/// and the operation a control calls. A new choice changes every word of the menu at once and is
/// kept in the settings object, which stores it (key LANG) when the panel's settings are persisted.
/// </summary>
public sealed class ParentsLanguageChoice : Component
{
    /// <summary>The run's words.</summary>
    public GameWords? words;

    /// <summary>The languages to offer, each with its own name, in the order of the stored index.</summary>
    public IReadOnlyList<GameLanguage> Languages => words?.Languages ?? [];

    /// <summary>The parents' choice: an index into <see cref="Languages"/>, or <see cref="GameWords.FollowSystem"/>.</summary>
    public int CurrentChoice => ZobSettingsManager.For(Runtime)?.languageIdx ?? words?.Choice ?? GameWords.FollowSystem;

    /// <summary>Index into <see cref="Languages"/> of the language shown now.</summary>
    public int ShownIndex => words?.Index ?? 0;

    /// <summary>The own name of the system's language ("Deutsch"), for the choice that follows it.</summary>
    public string SystemLanguageName => words == null ? "" : words.Text.Get(words.SystemCode, GameText.NameKey);

    /// <summary>
    /// Picks a language (an index into <see cref="Languages"/>, or <see cref="GameWords.FollowSystem"/>,
    /// as is any index outside the list): the words change now, the settings object keeps the choice.
    /// </summary>
    public void chooseLanguage(int index)
    {
        if (index < 0 || index >= GameText.Codes.Count) index = GameWords.FollowSystem;
        ZobSettingsManager.For(Runtime)?.setLanguageIdx(index);
        words?.Choose(index);
    }
}
