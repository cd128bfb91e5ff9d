using Quorrel.Engine.Components;
using Quorrel.Engine.Prefs;

namespace Quorrel;

/// <summary>
/// The settings that outlive a scene: the parents' three switches, kept in the preference store,
/// and the menu category the child looked at last. The first settings object becomes the single
/// instance and is kept across scene loads; every later one (each reload of the menu makes one)
/// removes itself, so the instance keeps its category and switches.
/// </summary>
public sealed class ZobSettingsManager : Component
{
    /// <summary>The single instance; absent until the first settings object is created.</summary>
    public static ZobSettingsManager? instance;

    /// <summary>Whether this build is for the Apple store; chooses the rating link.</summary>
    public bool isOnApplePlatform;

    /// <summary>Which store the build is made for (<see cref="ZOBConstants.ZOB_ENV"/>); chooses the rating link.</summary>
    public int storeEnvironment;

    /// <summary>The game's web page, which the rating control of a desktop build opens; empty for none.</summary>
    public string webPageUrl = BuildSettings.WebPageUrl;

    /// <summary>The window was asked to close (a kiosk run): the parents' gate opens, and passing it offers quitting.</summary>
    public bool closeAsked;

    /// <summary>The menu category shown last: 0 farm, 1 wild, 2 sea, 3 mixed. Never stored.</summary>
    public int curMenuCatIdx;

    /// <summary>Menu music switch, 1 on.</summary>
    public int musicFlag;

    /// <summary><see cref="musicFlag"/> as last copied or written.</summary>
    public int origMusicFlag;

    /// <summary>Tap-effects switch, 1 on.</summary>
    public int tapFxFlag;

    /// <summary><see cref="tapFxFlag"/> as last copied or written.</summary>
    public int origTapFxFlag;

    /// <summary>End-of-level effects switch, 1 on.</summary>
    public int endLevelFxFlag;

    /// <summary><see cref="endLevelFxFlag"/> as last copied or written.</summary>
    public int origEndLevelFxFlag;

    /// <summary>Game-music switch, 1 on (key GMUS, default 1).</summary>
    public int gameMusicFlag = 1;

    /// <summary>Sound volume of everything the game plays, 0 to 100 in steps of 10 (key VOLM, default 100).</summary>
    public int volume = 100;

    /// <summary>Full-screen choice, 1 full screen (key FULL, default 0).</summary>
    public int fullScreenFlag;

    /// <summary>Tap-to-place switch, 1 on (key TAPP, default 0).</summary>
    public int tapToPlaceFlag;

    /// <summary>Hints switch, 1 on (key HINT, default 1).</summary>
    public int hintsFlag = 1;

    /// <summary>Switch that says the animals' names, 1 on (key VOIC, default 1).</summary>
    public int voiceFlag = 1;

    /// <summary>Index of the chosen language in the game's list, or -1 to follow the system (key LANG, absent).</summary>
    public int languageIdx = -1;

    // The added settings as last copied or written, in the order of AddedKeys.
    private readonly int[] origAdded = new int[AddedKeys.Length];

    /// <summary>The keys the game adds beside the parents' three switches, in a fixed order.</summary>
    public static readonly string[] AddedKeys =
    [
        ZOBConstants.PP_GAME_MUSIC, ZOBConstants.PP_VOLUME, ZOBConstants.PP_FULLSCREEN, ZOBConstants.PP_TAP_TO_PLACE,
        ZOBConstants.PP_HINTS, ZOBConstants.PP_VOICE, ZOBConstants.PP_LANGUAGE,
    ];

    /// <summary>
    /// The value of an added setting as <paramref name="prefs"/> holds it, or its default when absent,
    /// brought into its range: switches read any value but 0 as on (1); the volume is clamped to
    /// 0..100 and rounded to a step of 10; a language index below 0 follows the system (-1).
    /// Scenes opened without the menu, and the desktop before its first frame, read settings this way.
    /// </summary>
    public static int ReadAdded(PreferenceStore prefs, string key)
    {
        bool has = prefs.HasKey(key);
        int v = prefs.GetInt(key);
        return key switch
        {
            ZOBConstants.PP_VOLUME => has ? VolumeStep(v) : 100,
            ZOBConstants.PP_LANGUAGE => has && v >= 0 ? v : -1,
            ZOBConstants.PP_GAME_MUSIC or ZOBConstants.PP_HINTS or ZOBConstants.PP_VOICE => has ? (v != 0 ? 1 : 0) : 1,
            ZOBConstants.PP_FULLSCREEN or ZOBConstants.PP_TAP_TO_PLACE => has && v != 0 ? 1 : 0,
            _ => throw new ArgumentException($"not an added setting: {key}", nameof(key)),
        };
    }

    /// <summary>
    /// The value of an added setting for a component of <paramref name="runtime"/>: the single instance's
    /// when it lives in that runtime, otherwise what the preference store holds (a scene opened without the menu).
    /// </summary>
    public static int addedFor(Quorrel.Engine.Runtime runtime, string key)
    {
        var s = instance;
        return s != null && !s.GameObject.IsDestroyed && s.GameObject.Scene.Runtime == runtime
            ? s.getAdded(key)
            : ReadAdded(runtime.Prefs, key);
    }

    /// <summary>The value of an added setting as this instance holds it in memory.</summary>
    public int getAdded(string key) => key switch
    {
        ZOBConstants.PP_GAME_MUSIC => gameMusicFlag,
        ZOBConstants.PP_VOLUME => volume,
        ZOBConstants.PP_FULLSCREEN => fullScreenFlag,
        ZOBConstants.PP_TAP_TO_PLACE => tapToPlaceFlag,
        ZOBConstants.PP_HINTS => hintsFlag,
        ZOBConstants.PP_VOICE => voiceFlag,
        ZOBConstants.PP_LANGUAGE => languageIdx,
        _ => throw new ArgumentException($"not an added setting: {key}", nameof(key)),
    };

    private void SetAdded(string key, int value)
    {
        switch (key)
        {
            case ZOBConstants.PP_GAME_MUSIC: gameMusicFlag = value; break;
            case ZOBConstants.PP_VOLUME: volume = value; break;
            case ZOBConstants.PP_FULLSCREEN: fullScreenFlag = value; break;
            case ZOBConstants.PP_TAP_TO_PLACE: tapToPlaceFlag = value; break;
            case ZOBConstants.PP_HINTS: hintsFlag = value; break;
            case ZOBConstants.PP_VOICE: voiceFlag = value; break;
            case ZOBConstants.PP_LANGUAGE: languageIdx = value; break;
            default: throw new ArgumentException($"not an added setting: {key}", nameof(key));
        }
    }

    /// <summary>Returns the single instance, or null before the menu first loads.</summary>
    public static ZobSettingsManager? GetInstance() => instance;

    // A close request that came before any settings object, in a game opened without the menu: the
    // first settings object of that runtime takes it, and its menu opens the gate.
    private static Engine.Runtime? closeAskedBeforeSettings;

    /// <summary>
    /// Lets a close request reach the parents' gate in a run that starts in a game, with no settings
    /// object yet: the menu loads and its gate opens. Once the settings exist, they answer instead.
    /// </summary>
    public static void ListenForClose(Engine.Runtime runtime) => runtime.CloseRequested += () =>
    {
        var s = instance;
        if (s != null && !s.GameObject.IsDestroyed && s.GameObject.Scene.Runtime == runtime) return;
        closeAskedBeforeSettings = runtime;
        runtime.Scenes.Load(GameScenes.Menu);
    };

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        curMenuCatIdx = 0;
        if (!IsLive(instance))
        {
            instance = this;
            GameObject.SurviveLoads();
        }
        else if (instance != this)
            GameObject.Destroy();

        isOnApplePlatform = ZOBConstants.ZOB_ENV == ZOBConstants.ZOB_APPLE_LIVE;
        storeEnvironment = ZOBConstants.ZOB_ENV;

        // A key that is missing gets its own default; the keys that are there keep the parents'
        // choices. A first start (or the first after erasing) finds all three missing.
        var prefs = Runtime.Prefs;
        if (!prefs.HasKey(ZOBConstants.PP_MUSIC)) prefs.SetInt(ZOBConstants.PP_MUSIC, 1);
        if (!prefs.HasKey(ZOBConstants.PP_TAP_FX)) prefs.SetInt(ZOBConstants.PP_TAP_FX, 0);
        if (!prefs.HasKey(ZOBConstants.PP_END_LEVEL_FX)) prefs.SetInt(ZOBConstants.PP_END_LEVEL_FX, 1);

        musicFlag = prefs.GetInt(ZOBConstants.PP_MUSIC);
        tapFxFlag = prefs.GetInt(ZOBConstants.PP_TAP_FX);
        endLevelFxFlag = prefs.GetInt(ZOBConstants.PP_END_LEVEL_FX);

        // The added settings are not written at a first start: absent reads as the default.
        foreach (var key in AddedKeys) SetAdded(key, ReadAdded(prefs, key));
        for (int i = 0; i < AddedKeys.Length; i++) origAdded[i] = getAdded(AddedKeys[i]);

        if (instance != this) return;
        ApplyVolume(Runtime, volume);
        Runtime.CloseRequested += onCloseRequested;
        if (closeAskedBeforeSettings == Runtime)
        {
            closeAskedBeforeSettings = null;
            closeAsked = true;
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroyed()
    {
        if (instance != this) return;
        Runtime.CloseRequested -= onCloseRequested;
        instance = null;
    }

    // A volume brought to 0..100 in steps of 10, rounding halves up.
    private static int VolumeStep(int value) =>
        Math.Clamp((int)Math.Round(value / 10.0, MidpointRounding.AwayFromZero) * 10, 0, 100);

    /// <summary>Sets how loud everything the game plays is heard, from a volume of 0 to 100.</summary>
    public static void ApplyVolume(Engine.Runtime runtime, int volume) => runtime.MasterVolume = Math.Clamp(volume, 0, 100) / 100f;

    // The window was asked to close and the host leaves it to the game (a kiosk run): the parents'
    // gate opens, in the menu, which a game scene goes back to first.
    private void onCloseRequested()
    {
        closeAsked = true;
        var menu = Runtime.Scenes.Current?.FindComponents<ZobMenuManager>().FirstOrDefault();
        if (menu == null) Runtime.Scenes.Load(GameScenes.Menu);
        else if (menu.IsSettingsShown)
        {
            // A grown-up is already past the gate: the page with quitting comes forward.
            closeAsked = false;
            menu.parentsShowSettingsPage(ZobMenuManager.ScreenPage);
        }
        else menu.parentsShowValidationPanel();
    }

    // An instance whose object is gone, or that belongs to a runtime that has been left behind,
    // is no instance at all.
    private bool IsLive(ZobSettingsManager? s) =>
        s != null && !s.GameObject.IsDestroyed && s.GameObject.Scene.Runtime == Runtime;

    /// <summary>The menu music switch.</summary>
    public int getMusicFlag() => musicFlag;

    /// <summary>The tap-effects switch.</summary>
    public int getTapFxFlag() => tapFxFlag;

    /// <summary>The end-of-level effects switch.</summary>
    public int getEndLevelFxFlag() => endLevelFxFlag;

    /// <summary>Flips the music switch in memory and returns the new value.</summary>
    public int toggleMusicFlag() => musicFlag = 1 - musicFlag;

    /// <summary>Flips the tap-effects switch in memory and returns the new value.</summary>
    public int toggleTapFxFlag() => tapFxFlag = 1 - tapFxFlag;

    /// <summary>Flips the end-of-level effects switch in memory and returns the new value.</summary>
    public int toggleEndFxFlag() => endLevelFxFlag = 1 - endLevelFxFlag;

    /// <summary>Flips the game-music switch in memory and returns the new value.</summary>
    public int toggleGameMusicFlag() => gameMusicFlag = gameMusicFlag == 0 ? 1 : 0;

    /// <summary>Flips the full-screen choice in memory and returns the new value.</summary>
    public int toggleFullScreenFlag() => fullScreenFlag = fullScreenFlag == 0 ? 1 : 0;

    /// <summary>Flips the tap-to-place switch in memory and returns the new value.</summary>
    public int toggleTapToPlaceFlag() => tapToPlaceFlag = tapToPlaceFlag == 0 ? 1 : 0;

    /// <summary>Flips the hints switch in memory and returns the new value.</summary>
    public int toggleHintsFlag() => hintsFlag = hintsFlag == 0 ? 1 : 0;

    /// <summary>Flips the switch that says the animals' names in memory and returns the new value.</summary>
    public int toggleVoiceFlag() => voiceFlag = voiceFlag == 0 ? 1 : 0;

    /// <summary>Sets the volume in memory, clamped to 0..100 and rounded to a step of 10; returns it.</summary>
    public int setVolume(int value)
    {
        volume = VolumeStep(value);
        ApplyVolume(Runtime, volume);
        return volume;
    }

    /// <summary>
    /// Takes a full-screen choice made outside the panel (the F11 key) as the parents' choice: in
    /// memory, and in the store at once, so the next start opens the same way.
    /// </summary>
    public static void rememberFullScreen(Engine.Runtime runtime, bool on)
    {
        int value = on ? 1 : 0;
        if (instance != null && instance.Runtime == runtime)
        {
            instance.fullScreenFlag = value;
            instance.origAdded[Array.IndexOf(AddedKeys, ZOBConstants.PP_FULLSCREEN)] = value;
        }
        runtime.Prefs.SetInt(ZOBConstants.PP_FULLSCREEN, value);
    }

    /// <summary>Sets the language in memory: an index in the game's list, or -1 to follow the system.</summary>
    public int setLanguageIdx(int index) => languageIdx = index < 0 ? -1 : index;

    /// <summary>Copies the three switches, so that a later persist writes only what changed since.</summary>
    public void settingsStoreOriginalValues()
    {
        origMusicFlag = musicFlag;
        origTapFxFlag = tapFxFlag;
        origEndLevelFxFlag = endLevelFxFlag;
        for (int i = 0; i < AddedKeys.Length; i++) origAdded[i] = getAdded(AddedKeys[i]);
    }

    /// <summary>Writes each switch that differs from its copy to the store, and takes it as the new copy.</summary>
    public void settingsPersistIfChanged()
    {
        var prefs = Runtime.Prefs;
        if (musicFlag != origMusicFlag)
        {
            prefs.SetInt(ZOBConstants.PP_MUSIC, musicFlag);
            origMusicFlag = musicFlag;
        }
        if (tapFxFlag != origTapFxFlag)
        {
            prefs.SetInt(ZOBConstants.PP_TAP_FX, tapFxFlag);
            origTapFxFlag = tapFxFlag;
        }
        if (endLevelFxFlag != origEndLevelFxFlag)
        {
            prefs.SetInt(ZOBConstants.PP_END_LEVEL_FX, endLevelFxFlag);
            origEndLevelFxFlag = endLevelFxFlag;
        }
        for (int i = 0; i < AddedKeys.Length; i++)
        {
            string key = AddedKeys[i];
            int value = getAdded(key);
            if (value == origAdded[i]) continue;
            // Following the system is the absence of a choice, not a stored value.
            if (key == ZOBConstants.PP_LANGUAGE && value < 0) prefs.DeleteKey(key);
            else prefs.SetInt(key, value);
            origAdded[i] = value;
        }
    }
}
