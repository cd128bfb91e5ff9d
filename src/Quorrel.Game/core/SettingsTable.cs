using Quorrel.Engine.Prefs;

namespace Quorrel;

/// <summary>How a stored value of a setting is brought into its range.</summary>
public enum SettingRange
{
    /// <summary>A switch: 0 is off, any other value is on (1), so a stray 5 never sticks.</summary>
    Switch,

    /// <summary>A volume: 0 to 100, rounded to a step of 10 (halves up).</summary>
    Volume,

    /// <summary>An index into the game's languages; below 0 follows the system (-1), which is stored as no key.</summary>
    Language,

    /// <summary>Where a game stands on its ladder: its step, plus 10 after one home-button exit (<see cref="StepState"/>).</summary>
    Step,
}

/// <summary>When a setting reaches the preference store.</summary>
public enum SettingStorage
{
    /// <summary>A first start writes its default (the parents' three switches, and the animals' sounds); a change is written when the panel persists.</summary>
    FromFirstStart,

    /// <summary>Absent until a parent changes it, and absent reads as the default; a change is written when the panel persists.</summary>
    WhenChanged,
}

/// <summary>Where a setting lives on the settings object: a reference to one of its fields.</summary>
public delegate ref int SettingField(ZobSettingsManager settings);

/// <summary>
/// One setting: its preference key, its value when the key is absent, how a stored value is brought
/// into range, when it is stored, the field of the settings object that holds it, and (for the
/// parents' three switches, whose copies are fields of their own) the field that holds its copy for
/// <see cref="ZobSettingsManager.settingsPersistIfChanged"/>; the settings object keeps the other copies itself.
/// </summary>
public sealed record SettingRow(string Key, int Default, SettingRange Range, SettingStorage Storage,
    SettingField Field, SettingField? Original = null)
{
    /// <summary>Brings <paramref name="value"/> into this setting's range.</summary>
    public int Normalise(int value) => Range switch
    {
        SettingRange.Switch => value != 0 ? 1 : 0,
        // Clamped first: a step of 10 taken of a value near int.MaxValue overflows.
        SettingRange.Volume => (int)Math.Round(Math.Clamp(value, 0, 100) / 10.0, MidpointRounding.AwayFromZero) * 10,
        SettingRange.Language => value >= 0 ? value : -1,
        SettingRange.Step => StepState.Decode(value).Encode(),
        _ => throw new InvalidOperationException($"no range {Range}"),
    };

    /// <summary>The value <paramref name="prefs"/> holds, in range, or the default when the key is absent.</summary>
    public int Read(PreferenceStore prefs) => prefs.HasKey(Key) ? Normalise(prefs.GetInt(Key)) : Default;

    /// <summary>Stores <paramref name="value"/>; a language that follows the system is the absence of a choice, so its key goes.</summary>
    public void Write(PreferenceStore prefs, int value)
    {
        if (Range == SettingRange.Language && value < 0) prefs.DeleteKey(Key);
        else prefs.SetInt(Key, value);
    }
}

/// <summary>
/// Every setting of the game, one row each: the parents' three switches, then the settings the game
/// adds beside them. The settings object reads, copies and persists by these rows; a scene opened
/// without the menu reads them from the store through <see cref="Read"/>. A new setting is a new row
/// (and its control in the parents' panel); its default keeps the game as it was.
/// </summary>
public static class SettingsTable
{
    /// <summary>The rows, in a fixed order: the order the settings object copies and persists them in.</summary>
    public static IReadOnlyList<SettingRow> Rows { get; } =
    [
        //  key                           default  range                  stored                       field on the settings object
        new(ZOBConstants.PP_MUSIC,        1,   SettingRange.Switch,   SettingStorage.FromFirstStart, s => ref s.musicFlag, s => ref s.origMusicFlag),
        new(ZOBConstants.PP_TAP_FX,       0,   SettingRange.Switch,   SettingStorage.FromFirstStart, s => ref s.tapFxFlag, s => ref s.origTapFxFlag),
        new(ZOBConstants.PP_END_LEVEL_FX, 1,   SettingRange.Switch,   SettingStorage.FromFirstStart, s => ref s.endLevelFxFlag, s => ref s.origEndLevelFxFlag),
        new(ZOBConstants.PP_GAME_MUSIC,   1,   SettingRange.Switch,   SettingStorage.WhenChanged,    s => ref s.gameMusicFlag),
        new(ZOBConstants.PP_VOLUME,       100, SettingRange.Volume,   SettingStorage.WhenChanged,    s => ref s.volume),
        new(ZOBConstants.PP_FULLSCREEN,   0,   SettingRange.Switch,   SettingStorage.WhenChanged,    s => ref s.fullScreenFlag),
        new(ZOBConstants.PP_TAP_TO_PLACE, 0,   SettingRange.Switch,   SettingStorage.WhenChanged,    s => ref s.tapToPlaceFlag),
        new(ZOBConstants.PP_HINTS,        1,   SettingRange.Switch,   SettingStorage.WhenChanged,    s => ref s.hintsFlag),
        new(ZOBConstants.PP_VOICE,        1,   SettingRange.Switch,   SettingStorage.WhenChanged,    s => ref s.voiceFlag),
        new(ZOBConstants.PP_LANGUAGE,     -1,  SettingRange.Language, SettingStorage.WhenChanged,    s => ref s.languageIdx),
        new(ZOBConstants.PP_ANIMAL_SOUNDS, 1,  SettingRange.Switch,   SettingStorage.FromFirstStart, s => ref s.animalSoundFlag, s => ref s.origAnimalSoundFlag),
        new(ZOBConstants.PP_GROW,         1,   SettingRange.Switch,   SettingStorage.WhenChanged,    s => ref s.growFlag),
        // One row per game: the step it is played at and whether it was last left by the home button.
        .. GameSteps.Games.Select((scene, i) =>
            new SettingRow(GameSteps.Key(scene), 1, SettingRange.Step, SettingStorage.WhenChanged, s => ref s.gameSteps[i])),
    ];

    private static readonly Dictionary<string, int> s_index =
        Rows.Select((row, i) => (row.Key, i)).ToDictionary(p => p.Key, p => p.i, StringComparer.Ordinal);

    /// <summary>The position of the row of <paramref name="key"/> in <see cref="Rows"/>; an unknown key is an error.</summary>
    public static int IndexOf(string key) =>
        s_index.TryGetValue(key, out int i) ? i : throw new ArgumentException($"not a setting: {key}", nameof(key));

    /// <summary>Whether <paramref name="key"/> is a setting.</summary>
    public static bool Has(string key) => s_index.ContainsKey(key);

    /// <summary>The row of <paramref name="key"/>; an unknown key is an error.</summary>
    public static SettingRow Of(string key) => Rows[IndexOf(key)];

    /// <summary>The value of <paramref name="key"/> as <paramref name="prefs"/> holds it, in range, or its default when absent.</summary>
    public static int Read(PreferenceStore prefs, string key) => Of(key).Read(prefs);
}
