using Quorrel.Engine.Prefs;

namespace Quorrel.Tests.Menu;

/// <summary>
/// The settings object on the real menu: the defaults of a first start, the keys a store lacks,
/// one instance across reloads, and what a persist writes.
/// </summary>
[Collection(GameStaticCollection.Name)]
public sealed class SettingsStoreTests
{
    /// <summary>
    /// Spelled out here because the first-start test compares the file's text: a renamed key fails
    /// the tests just as it would lose the values of existing stores.
    /// </summary>
    private const string M = "MUSC", T = "TPFX", E = "ENFX";

    [Fact]
    public void First_start_writes_the_defaults_to_a_new_file_and_reads_them_back()
    {
        string dir = Path.Combine(Path.GetTempPath(), "quorrel-menu-" + Guid.NewGuid().ToString("N"));
        string file = Path.Combine(dir, "prefs.json");
        try
        {
            var rig = new MenuRig(PreferenceStore.Open(file, TextWriter.Null));

            Assert.Equal("{\"MUSC\":1,\"TPFX\":0,\"ENFX\":1,\"ANIM\":1}", File.ReadAllText(file));
            var s = MenuRig.Settings;
            Assert.Equal((1, 0, 1), (s.getMusicFlag(), s.getTapFxFlag(), s.getEndLevelFxFlag()));
            Assert.Equal(0, s.curMenuCatIdx);
            Assert.Equal("Farm", rig.Caption);
            Assert.True(rig.Music.IsPlaying);
            Assert.True(rig.Music.Loop);
            Assert.False(s.isOnApplePlatform);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void With_the_music_switch_off_the_menu_starts_silent()
    {
        var prefs = Store((M, 0), (T, 0), (E, 1));
        var rig = new MenuRig(prefs);

        Assert.False(rig.Music.IsPlaying);
        Assert.DoesNotContain("menu_music", rig.Sounds());
        Assert.Equal(0, MenuRig.Settings.musicFlag);
    }

    /// <summary>
    /// A key that is missing gets its own default; the keys that are there keep the parents'
    /// choices (a store with every key is not written at all).
    /// </summary>
    [Theory]
    [InlineData(-1, -1, -1, 1, 0, 1, 3)]
    [InlineData(0, 1, -1, 0, 1, 1, 1)]
    [InlineData(-1, 1, 0, 1, 1, 0, 1)]
    [InlineData(0, -1, 0, 0, 0, 0, 1)]
    [InlineData(0, 1, 0, 0, 1, 0, 0)]
    public void Each_missing_key_gets_only_its_own_default(int music, int tap, int end, int wantMusic, int wantTap, int wantEnd, int writes)
    {
        var prefs = PreferenceStore.InMemory();
        if (music >= 0) prefs.SetInt(M, music);
        if (tap >= 0) prefs.SetInt(T, tap);
        if (end >= 0) prefs.SetInt(E, end);
        prefs.SetInt(ZOBConstants.PP_ANIMAL_SOUNDS, 1); // stored from the first start too; its own case is the first start's
        int before = prefs.SaveCount;

        new MenuRig(prefs);

        Assert.Equal((wantMusic, wantTap, wantEnd), (prefs.GetInt(M), prefs.GetInt(T), prefs.GetInt(E)));
        var s = MenuRig.Settings;
        Assert.Equal((wantMusic, wantTap, wantEnd), (s.musicFlag, s.tapFxFlag, s.endLevelFxFlag));
        Assert.Equal(writes, prefs.SaveCount - before);
    }

    [Fact]
    public void A_reload_of_the_menu_keeps_the_one_instance_with_its_category_and_switches()
    {
        var rig = new MenuRig();
        var first = MenuRig.Settings;
        rig.Tap("BUT_Next");
        rig.Tap("BUT_Next");
        first.toggleMusicFlag();
        first.toggleEndFxFlag();

        rig.Menu.sceneLoader!.LoadMenu();
        rig.Host.StepSeconds(0.5f);

        Assert.Same(first, ZobSettingsManager.instance);
        // Survivors is a scene apart from the current one, so both are searched; a duplicate left
        // in either would make the list longer than one.
        var alive = rig.Scene.FindComponents<ZobSettingsManager>()
            .Concat(rig.Host.Runtime.Scenes.Survivors.FindComponents<ZobSettingsManager>()).ToList();
        Assert.Equal([first], alive);
        // Two taps on Next took the category from 0 to 2, and the toggles took the defaults (1, 0,
        // 1) to (0, 0, 0).
        Assert.Equal((2, 0, 0, 0), (first.curMenuCatIdx, first.musicFlag, first.tapFxFlag, first.endLevelFxFlag));
        Assert.Equal("Sea", rig.Caption);
        Assert.False(rig.Music.IsPlaying);
    }

    /// <summary>
    /// What a persist writes, seen by marking the stored values behind the settings' back: a key
    /// that is written loses its mark. Copies taken before the toggles make a double toggle write
    /// nothing; a persist with no copies taken compares with 0 and writes every switch that is 1.
    /// </summary>
    [Theory]
    [InlineData(true, "", "")]
    [InlineData(true, "T", "T")]
    [InlineData(true, "MM", "")]
    [InlineData(true, "MTE", "MTE")]
    [InlineData(true, "EET", "T")]
    [InlineData(false, "", "ME")]
    [InlineData(false, "T", "MTE")]
    public void Persist_writes_only_the_switches_that_changed(bool takeCopies, string toggles, string written)
    {
        new MenuRig();
        var s = MenuRig.Settings;
        var prefs = MenuRig.Settings.Runtime.Prefs;
        if (takeCopies) s.settingsStoreOriginalValues();
        // Any letter but M or T flips the end-of-level switch. For "EET" with copies, E goes 1, 0,
        // 1 and equals its copy again, while T goes from 0 to 1, so T alone is written.
        foreach (char c in toggles)
            _ = c switch { 'M' => s.toggleMusicFlag(), 'T' => s.toggleTapFxFlag(), _ => s.toggleEndFxFlag() };
        // 7 is a value the toggles here don't produce, so a key that still holds it was not
        // written.
        foreach (var k in new[] { M, T, E }) prefs.SetInt(k, 7);

        s.settingsPersistIfChanged();

        Assert.Equal(written.Contains('M') ? s.musicFlag : 7, prefs.GetInt(M));
        Assert.Equal(written.Contains('T') ? s.tapFxFlag : 7, prefs.GetInt(T));
        Assert.Equal(written.Contains('E') ? s.endLevelFxFlag : 7, prefs.GetInt(E));
        // The copies match the current switches afterwards, even when nothing was written, and so
        // serve as the baseline of the next persist.
        Assert.Equal((s.musicFlag, s.tapFxFlag, s.endLevelFxFlag), (s.origMusicFlag, s.origTapFxFlag, s.origEndLevelFxFlag));
    }

    [Fact]
    public void Erasing_leaves_the_running_menu_as_it_is_and_the_next_menu_load_writes_the_defaults()
    {
        var rig = new MenuRig(Store((M, 1), (T, 1), (E, 0)));
        rig.OpenSettingsPanel();
        rig.Tap("BUT_Music");
        rig.Tap("BUT_Erase");

        Assert.Empty(rig.Prefs.Snapshot());
        var s = MenuRig.Settings;
        Assert.Equal((0, 1, 0), (s.musicFlag, s.tapFxFlag, s.endLevelFxFlag));
        Assert.False(rig.Music.IsPlaying);
        Assert.True(rig.Obj("PNL_ParentsSettings").ActiveInScene);

        rig.Menu.sceneLoader!.LoadMenu();
        rig.Host.StepSeconds(0.5f);

        Assert.Equal(new Dictionary<string, int> { [M] = 1, [T] = 0, [E] = 1, ["ANIM"] = 1 }, rig.Prefs.Snapshot());
        Assert.Equal((0, 1, 0), (s.musicFlag, s.tapFxFlag, s.endLevelFxFlag));
        Assert.False(rig.Music.IsPlaying);
    }

    /// <summary>
    /// Internal because SwitchValueTests seeds its rig with it too.
    /// </summary>
    internal static PreferenceStore Store(params (string Key, int Value)[] values)
    {
        var p = PreferenceStore.InMemory();
        foreach (var (k, v) in values) p.SetInt(k, v);
        return p;
    }
}
