using System.Reflection;

namespace Quorrel.Engine;

/// <summary>
/// What a run started with that the game or its host chose and the runtime does not otherwise hold: the
/// words it shows, the menu's demonstration state, the window's size. A recording keeps them, so that
/// a replay starts the same game.
/// </summary>
public sealed class RunFacts
{
    /// <summary>The version of the game, the same for every assembly of a build.</summary>
    public static string GameVersion { get; } =
        typeof(RunFacts).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>
    /// Which build of the game the run is: a hash of its assemblies' identities (the game's start names
    /// them), so that a replay knows a recording made by other code of the same version.
    /// </summary>
    public string Build { get; set; } = "";

    /// <summary>The identity of a build made of <paramref name="assemblies"/>: 16 hexadecimal digits.</summary>
    public static string BuildOf(params Assembly[] assemblies)
    {
        var h = new Replay.Fnv1a64();
        foreach (var a in assemblies) h.Add(a.ManifestModule.ModuleVersionId.ToByteArray());
        return Replay.StateDigest.Hex(h.Value);
    }

    /// <summary>
    /// The keys of the preference store that are the game's settings (the game's start names them):
    /// what a recording keeps of the store and the state's digest counts. Null counts every key.
    /// </summary>
    public IReadOnlyList<string>? SettingKeys { get; set; }

    /// <summary>The settings the store holds now, by key in ordinal order: those of <see cref="SettingKeys"/>, or every key.</summary>
    public static List<KeyValuePair<string, int>> SettingsOf(Runtime runtime)
    {
        var keys = runtime.Facts.SettingKeys;
        var settings = new List<KeyValuePair<string, int>>();
        foreach (var kv in runtime.Prefs.Snapshot())
            if (keys == null || keys.Contains(kv.Key)) settings.Add(kv);
        settings.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return settings;
    }

    /// <summary>The language the run shows first.</summary>
    public string Language { get; set; } = "en";

    /// <summary>The system's language as the run saw it.</summary>
    public string SystemLanguage { get; set; } = "en";

    /// <summary>The parents' stored choice of language, or -1 to follow the system.</summary>
    public int LanguageChoice { get; set; } = -1;

    /// <summary>How many of the family's own pictures the run could play with.</summary>
    public int FamilyPictures { get; set; }

    /// <summary>A fingerprint of those pictures (a hash that tells nothing about them); zero for none.</summary>
    public ulong FamilyPicturesFingerprint { get; set; }

    /// <summary>
    /// What the game's start was asked for beyond its settings, by name (the monkey holds every game at
    /// its step, say): a recording keeps the names, and the game's own replay asks for them again.
    /// </summary>
    public List<string> Options { get; } = [];

    /// <summary>The menu's demonstration state; empty for none.</summary>
    public string MenuDemo { get; set; } = "";

    /// <summary>The window's width in pixels; zero without a window.</summary>
    public int WindowWidth { get; set; }

    /// <summary>The window's height in pixels; zero without a window.</summary>
    public int WindowHeight { get; set; }
}
