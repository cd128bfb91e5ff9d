using Quorrel.Engine.Components;
using Quorrel.Engine.Prefs;

namespace Quorrel;

/// <summary>
/// The settings that outlive a scene: the parents' switches and the settings the game adds beside
/// them, kept in the preference store by the rows of <see cref="SettingsTable"/>, and the menu category
/// the child looked at last. The first settings object becomes the single instance and is kept across
/// scene loads; every later one (each reload of the menu makes one) removes itself, so the instance
/// keeps its category and switches. Components reach it through <see cref="For"/>.
/// </summary>
public sealed class ZobSettingsManager : Component, IReportsState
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

    /// <summary>With <see cref="closeAsked"/>: the gate was passed already, over a game; the menu opens straight at the page that offers quitting.</summary>
    public bool closeGatePassed;

    /// <summary>Whether the parents were told, this run, that changes cannot be saved (the notice shows once).</summary>
    public bool savesHeldTold;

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

    /// <summary>Game-music switch, 1 on (key GMUS).</summary>
    public int gameMusicFlag;

    /// <summary>Sound volume of everything the game plays, 0 to 100 in steps of 10 (key VOLM).</summary>
    public int volume;

    /// <summary>Full-screen choice, 1 full screen (key FULL).</summary>
    public int fullScreenFlag;

    /// <summary>Tap-to-place switch, 1 on (key TAPP).</summary>
    public int tapToPlaceFlag;

    /// <summary>Hints switch, 1 on (key HINT).</summary>
    public int hintsFlag;

    /// <summary>Switch that says the animals' names, 1 on (key VOIC).</summary>
    public int voiceFlag;

    /// <summary>Index of the chosen language in the game's list, or -1 to follow the system (key LANG).</summary>
    public int languageIdx;

    /// <summary>Switch that plays each animal's own sound, 1 on (key ANIM).</summary>
    public int animalSoundFlag;

    /// <summary><see cref="animalSoundFlag"/> as last copied or written.</summary>
    public int origAnimalSoundFlag;

    /// <summary>Switch that lets each game grow with the child, a step at a time, 1 on (key GROW).</summary>
    public int growFlag;

    /// <summary>Where each game stands on its ladder (<see cref="StepState.Encode"/>), in the order of <see cref="GameSteps.Games"/> (keys STEP_...).</summary>
    public readonly int[] gameSteps = new int[GameSteps.Games.Count];

    // The copies of the settings whose copy has no field of its own, by their row in the settings table.
    private readonly int[] originals = new int[SettingsTable.Rows.Count];

    /// <summary>Returns the single instance, or null before the menu first loads.</summary>
    public static ZobSettingsManager? GetInstance() => instance;

    /// <summary>
    /// The single instance as a component of <paramref name="runtime"/> sees it: null when there is
    /// none, when its object is gone, or when it belongs to another runtime (a run left behind, or a
    /// second one side by side). Every reader of the settings goes through here.
    /// </summary>
    public static ZobSettingsManager? For(Engine.Runtime runtime)
    {
        var s = instance;
        return s != null && !s.GameObject.IsDestroyed && s.Runtime == runtime ? s : null;
    }

    /// <summary>
    /// The value of the setting <paramref name="key"/> for a component of <paramref name="runtime"/>: the
    /// settings object's when it is there (<see cref="For"/>), otherwise what the preference store holds
    /// (a scene opened without the menu).
    /// </summary>
    public static int settingFor(Engine.Runtime runtime, string key) =>
        For(runtime)?.getSetting(key) ?? SettingsTable.Read(runtime.Prefs, key);

    /// <summary>Forgets the single instance, as a fresh start of the game in this process does; nothing else of the settings is static.</summary>
    public static void Reset() => instance = null;

    /// <summary>The value of the setting <paramref name="key"/> as this object holds it in memory.</summary>
    public int getSetting(string key) => ValueOf(SettingsTable.IndexOf(key));

    private ref int ValueOf(int row) => ref SettingsTable.Rows[row].Field(this);

    private ref int OriginalOf(int row)
    {
        var copy = SettingsTable.Rows[row].Original;
        if (copy != null) return ref copy(this);
        return ref originals[row];
    }

    /// <summary>
    /// Answers the closing of a run of <paramref name="runtime"/> for the game. A close request (a kiosk's
    /// window) goes to the settings object, which leads to the parents' gate; one that comes before any
    /// settings object (a kiosk started in a game) loads the menu, and the first settings object of this
    /// runtime takes it, so the gate opens there. The run's end keeps what the settings panel shows, as
    /// its cross does.
    /// </summary>
    public static void ListenForClose(Engine.Runtime runtime, GameRunWatch watch)
    {
        runtime.CloseRequested += () =>
        {
            // A game scene opens its own gate over the game, so that the child's game is not lost if
            // the gate is not passed.
            if (runtime.Scenes.Current?.FindComponent<ZobGameGate>() is { } gate)
            {
                gate.open();
                return;
            }
            if (For(runtime) is { } settings)
            {
                settings.onCloseRequested();
                return;
            }
            watch.closeAskedBeforeSettings = true;
            runtime.Scenes.Load(GameScenes.Menu);
        };
        runtime.Scenes.SceneLoaded += _ =>
        {
            if (For(runtime) is not { } settings) return;
            if (watch.closeAskedBeforeSettings)
            {
                watch.closeAskedBeforeSettings = false;
                settings.closeAsked = true;
            }
            if (watch.quitToTell)
            {
                watch.quitToTell = false;
                settings.closeAsked = true;
                settings.closeGatePassed = true;
            }
        };
        runtime.Closing += () => For(runtime)?.settingsPersistIfChanged();
    }

    /// <summary>Packs what this object keeps across scenes: the menu category, the close request and its gate, each setting and its copy.</summary>
    public void packLasting(List<int> into)
    {
        into.Add(curMenuCatIdx);
        into.Add(closeAsked ? 1 : 0);
        into.Add(closeGatePassed ? 1 : 0);
        for (int i = 0; i < SettingsTable.Rows.Count; i++)
        {
            into.Add(ValueOf(i));
            into.Add(OriginalOf(i));
        }
    }

    /// <summary>The numbers <see cref="packLasting"/> gives.</summary>
    public static int LastingCount => 3 + 2 * SettingsTable.Rows.Count;

    /// <summary>Takes up what <see cref="packLasting"/> packed, in place of what a fresh object read from the store.</summary>
    public void unpackLasting(IReadOnlyList<int> from, int at)
    {
        curMenuCatIdx = from[at];
        closeAsked = from[at + 1] != 0;
        closeGatePassed = from[at + 2] != 0;
        for (int i = 0; i < SettingsTable.Rows.Count; i++)
        {
            ValueOf(i) = from[at + 3 + 2 * i];
            OriginalOf(i) = from[at + 4 + 2 * i];
        }
        ApplyVolume(Runtime, volume);
    }

    /// <summary>
    /// The menu's category follows the game being played, so that the menu comes back at the game's
    /// own category: a game entered from the menu is of the category shown, but one the run started
    /// in (--scene) came before any settings object, whose first one then takes the game's category.
    /// </summary>
    public static void FollowGameCategory(Engine.Runtime runtime, GameRunWatch watch)
    {
        runtime.Scenes.SceneLoaded += scene =>
        {
            int of = GameScenes.CategoryOf(scene.Name);
            if (of >= 0) watch.categoryToShow = of;
            if (watch.categoryToShow < 0 || For(runtime) is not { } settings) return;
            settings.curMenuCatIdx = watch.categoryToShow;
            watch.categoryToShow = -1;
        };
    }

    /// <summary>
    /// The gate over a game was passed after a close request: the menu opens at the settings page that
    /// offers quitting (the settings object, or the first one this runtime makes, is told as it loads).
    /// </summary>
    public static void openMenuToQuit(Engine.Runtime runtime)
    {
        (runtime.Lasting as GameLastingState ?? throw new InvalidOperationException("the game was not started on this runtime")).Watch.quitToTell = true;
        runtime.Scenes.Load(GameScenes.Menu);
    }

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        curMenuCatIdx = 0;
        if (For(Runtime) == null)
        {
            instance = this;
            GameObject.SurviveLoads();
        }
        else if (instance != this)
            GameObject.Destroy();

        isOnApplePlatform = ZOBConstants.ZOB_ENV == ZOBConstants.ZOB_APPLE_LIVE;
        storeEnvironment = ZOBConstants.ZOB_ENV;

        // A key stored from the first start (the parents' three and the animals' sounds) that is missing
        // gets its own default; the keys that are there keep the parents' choices. A first start (or the
        // first after erasing) finds them all missing. The other added settings are not written at a
        // first start: absent reads as the default.
        var prefs = Runtime.Prefs;
        var rows = SettingsTable.Rows;
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (row.Storage == SettingStorage.FromFirstStart && !prefs.HasKey(row.Key)) prefs.SetInt(row.Key, row.Default);
            ValueOf(i) = row.Read(prefs);
            // Those switches are in the store now, and their copies start at 0: a persist before any
            // copy writes the ones that are on. An added setting's copy starts at its value, so that such
            // a persist writes no absent default into the store.
            if (row.Storage == SettingStorage.WhenChanged) OriginalOf(i) = ValueOf(i);
        }

        if (instance != this) return;
        ApplyVolume(Runtime, volume);
    }

    /// <inheritdoc/>
    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Sets how loud everything the game plays is heard, from a volume of 0 to 100.</summary>
    public static void ApplyVolume(Engine.Runtime runtime, int volume) => runtime.MasterVolume = Math.Clamp(volume, 0, 100) / 100f;

    // The window was asked to close and the host leaves it to the game (a kiosk run): the menu, which a
    // game scene goes back to first, answers.
    private void onCloseRequested()
    {
        closeAsked = true;
        var menu = Runtime.Scenes.Current?.FindComponents<ZobMenuManager>().FirstOrDefault();
        if (menu == null) Runtime.Scenes.Load(GameScenes.Menu);
        else menu.parentsAnswerCloseRequest();
    }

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

    /// <summary>Sets the full-screen choice in memory (1 full screen) and returns it.</summary>
    public int setFullScreenFlag(bool on) => fullScreenFlag = on ? 1 : 0;

    /// <summary>Flips the tap-to-place switch in memory and returns the new value.</summary>
    public int toggleTapToPlaceFlag() => tapToPlaceFlag = tapToPlaceFlag == 0 ? 1 : 0;

    /// <summary>Flips the hints switch in memory and returns the new value.</summary>
    public int toggleHintsFlag() => hintsFlag = hintsFlag == 0 ? 1 : 0;

    /// <summary>Flips the switch that says the animals' names in memory and returns the new value.</summary>
    public int toggleVoiceFlag() => voiceFlag = voiceFlag == 0 ? 1 : 0;

    /// <summary>Flips the switch that plays the animals' own sounds in memory and returns the new value.</summary>
    public int toggleAnimalSoundFlag() => animalSoundFlag = animalSoundFlag == 0 ? 1 : 0;

    /// <summary>Flips the switch that lets the games grow with the child in memory and returns the new value.</summary>
    public int toggleGrowFlag() => growFlag = growFlag == 0 ? 1 : 0;

    /// <summary>Puts every game back at its first step, in memory (kept when the panel is left, as every choice there is).</summary>
    public void startEveryGameAgain() => Array.Fill(gameSteps, StepState.First.Encode());

    /// <summary>Sets the volume in memory, clamped to 0..100 and rounded to a step of 10; returns it.</summary>
    public int setVolume(int value)
    {
        volume = SettingsTable.Of(ZOBConstants.PP_VOLUME).Normalise(value);
        ApplyVolume(Runtime, volume);
        return volume;
    }

    /// <summary>
    /// The F11 key: the window switches between full screen and a window (a kiosk's stays full screen),
    /// and what it shows now is the parents' choice, kept at once for the next start.
    /// </summary>
    public static void toggleFullScreenByKey(Engine.Runtime runtime)
    {
        var window = runtime.Window;
        if (window.KeepsFullScreen) return;
        window.SetFullScreen(!window.IsFullScreen);
        rememberFullScreen(runtime, window.IsFullScreen);
    }

    /// <summary>
    /// Answers the keys the game reads for a run of <paramref name="runtime"/>: the full-screen key (F11)
    /// is <see cref="toggleFullScreenByKey"/>.
    /// </summary>
    public static void ListenForKeys(Engine.Runtime runtime)
    {
        runtime.KeyPressed += key =>
        {
            if (key == Engine.Input.GameKey.FullScreen) toggleFullScreenByKey(runtime);
        };
    }

    /// <inheritdoc/>
    public void ReportState(ref Engine.Replay.Fnv1a64 digest)
    {
        digest.Add(curMenuCatIdx);
        digest.Add(closeAsked);
        digest.Add(closeGatePassed);
        for (int i = 0; i < SettingsTable.Rows.Count; i++)
        {
            digest.Add(ValueOf(i));
            digest.Add(OriginalOf(i));
        }
    }

    /// <summary>
    /// Takes a full-screen choice made outside the panel (the F11 key) as the parents' choice: in
    /// memory, and in the store at once, so the next start opens the same way.
    /// </summary>
    public static void rememberFullScreen(Engine.Runtime runtime, bool on) => remember(runtime, ZOBConstants.PP_FULLSCREEN, on ? 1 : 0);

    /// <summary>
    /// Keeps a setting the game itself changes outside the panel (the full-screen key, a game's step):
    /// in the settings object's memory when there is one for <paramref name="runtime"/>, with its copy,
    /// and in the store at once, so the next start finds it.
    /// </summary>
    public static void remember(Engine.Runtime runtime, string key, int value)
    {
        int row = SettingsTable.IndexOf(key);
        value = SettingsTable.Rows[row].Normalise(value);
        if (For(runtime) is { } s)
        {
            s.ValueOf(row) = value;
            s.OriginalOf(row) = value;
        }
        SettingsTable.Rows[row].Write(runtime.Prefs, value);
    }

    /// <summary>Sets the language in memory: an index in the game's list, or -1 to follow the system.</summary>
    public int setLanguageIdx(int index) => languageIdx = index < 0 ? -1 : index;

    /// <summary>Copies every setting, so that a later persist writes only what changed since.</summary>
    public void settingsStoreOriginalValues()
    {
        for (int i = 0; i < SettingsTable.Rows.Count; i++) OriginalOf(i) = ValueOf(i);
    }

    /// <summary>Writes each setting that differs from its copy to the store, and takes it as the new copy.</summary>
    public void settingsPersistIfChanged()
    {
        var prefs = Runtime.Prefs;
        for (int i = 0; i < SettingsTable.Rows.Count; i++)
        {
            int value = ValueOf(i);
            if (value == OriginalOf(i)) continue;
            SettingsTable.Rows[i].Write(prefs, value);
            OriginalOf(i) = value;
        }
    }
}
