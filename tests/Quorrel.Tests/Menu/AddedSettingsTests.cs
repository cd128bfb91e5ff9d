using Quorrel.Engine.Prefs;

namespace Quorrel.Tests.Menu;

/// <summary>
/// The settings the game adds beside the parents' three switches: absent keys read as their
/// defaults and are not written at a first start, odd stored values come into range, a persist
/// writes a changed one (and forgets the language to follow the system again), and erase clears them.
/// </summary>
[Collection(GameStaticCollection.Name)]
public sealed class AddedSettingsTests
{
    [Theory]
    [InlineData("GMUS", 1)]
    [InlineData("VOLM", 100)]
    [InlineData("FULL", 0)]
    [InlineData("TAPP", 0)]
    [InlineData("HINT", 1)]
    [InlineData("VOIC", 1)]
    [InlineData("LANG", -1)]
    public void An_absent_key_reads_as_its_default_and_a_first_start_does_not_write_it(string key, int want)
    {
        var prefs = PreferenceStore.InMemory();
        new MenuRig(prefs);

        Assert.Equal(want, MenuRig.Settings.getSetting(key));
        Assert.Equal(want, SettingsTable.Read(prefs, key));
        Assert.False(prefs.HasKey(key));
    }

    /// <summary>Switches take any value but 0 as on; the volume is clamped and rounded to a step of 10.</summary>
    [Theory]
    [InlineData("GMUS", 0, 0)]
    [InlineData("GMUS", 2, 1)]
    [InlineData("FULL", -3, 1)]
    [InlineData("TAPP", 1, 1)]
    [InlineData("HINT", 0, 0)]
    [InlineData("VOIC", 7, 1)]
    [InlineData("VOLM", 0, 0)]
    [InlineData("VOLM", 44, 40)]
    [InlineData("VOLM", 45, 50)]
    [InlineData("VOLM", 250, 100)]
    [InlineData("VOLM", -20, 0)]
    [InlineData("VOLM", int.MaxValue, 100)] // rounded to a step of 10 before the clamp, it overflowed to silence
    [InlineData("VOLM", int.MinValue, 0)]
    [InlineData("LANG", 3, 3)]
    [InlineData("LANG", -5, -1)]
    public void A_stored_value_comes_into_range(string key, int stored, int want)
    {
        var prefs = MenuRigStore((key, stored));
        new MenuRig(prefs);

        Assert.Equal(want, MenuRig.Settings.getSetting(key));
        Assert.Equal(stored, prefs.GetInt(key));
    }

    [Fact]
    public void A_persist_writes_the_changed_settings_a_new_start_reads_them_and_erase_clears_them()
    {
        var prefs = PreferenceStore.InMemory();
        new MenuRig(prefs);
        var s = MenuRig.Settings;
        s.settingsStoreOriginalValues();
        s.toggleGameMusicFlag();
        s.setVolume(30);
        s.setFullScreenFlag(true);
        s.toggleTapToPlaceFlag();
        s.toggleHintsFlag();
        s.toggleVoiceFlag();
        s.setLanguageIdx(8);

        s.settingsPersistIfChanged();

        var want = new Dictionary<string, int> { ["GMUS"] = 0, ["VOLM"] = 30, ["FULL"] = 1, ["TAPP"] = 1, ["HINT"] = 0, ["VOIC"] = 0, ["LANG"] = 8 };
        foreach (var (k, v) in want) Assert.Equal(v, prefs.GetInt(k));

        new MenuRig(prefs);
        foreach (var (k, v) in want) Assert.Equal(v, MenuRig.Settings.getSetting(k));

        // Following the system again is the absence of a choice.
        MenuRig.Settings.setLanguageIdx(-1);
        MenuRig.Settings.settingsPersistIfChanged();
        Assert.False(prefs.HasKey("LANG"));

        prefs.DeleteAll();
        new MenuRig(prefs);
        foreach (var k in SettingsTable.Rows.Where(r => r.Storage == SettingStorage.WhenChanged).Select(r => r.Key))
            Assert.Equal(SettingsTable.Read(PreferenceStore.InMemory(), k), MenuRig.Settings.getSetting(k));
    }

    /// <summary>
    /// The animals' sounds are on at a first start and stored from it; their row on the sound page
    /// flips them, leaving the panel keeps the choice, and erasing brings back the first start's.
    /// </summary>
    [Fact]
    public void The_animal_sounds_switch_is_stored_at_a_first_start_flipped_by_its_row_kept_and_erased()
    {
        var prefs = PreferenceStore.InMemory();
        var rig = new MenuRig(prefs);
        Assert.Equal(1, prefs.GetInt(ZOBConstants.PP_ANIMAL_SOUNDS));
        Assert.True(prefs.HasKey(ZOBConstants.PP_ANIMAL_SOUNDS));

        rig.OpenSettingsPanel();
        Assert.Same(rig.Menu.SPR_ChkOn, rig.Menu.IMG_AnimalSoundsCHK!.Sprite);
        rig.Tap("BUT_AnimalSounds");
        Assert.Same(rig.Menu.SPR_ChkOff, rig.Menu.IMG_AnimalSoundsCHK.Sprite);
        Assert.Equal(1, prefs.GetInt(ZOBConstants.PP_ANIMAL_SOUNDS)); // not before the panel is left
        rig.Tap("BUT_CloseSettings");
        rig.Host.StepSeconds(1f);
        Assert.Equal(0, prefs.GetInt(ZOBConstants.PP_ANIMAL_SOUNDS));

        rig = new MenuRig(prefs);
        Assert.Equal(0, MenuRig.Settings.animalSoundFlag);
        rig.OpenSettingsPanel();
        rig.Tap("BUT_Erase");
        rig.Tap("BUT_CloseSettings");
        rig.Host.StepSeconds(1f);
        new MenuRig(prefs);
        Assert.Equal(1, prefs.GetInt(ZOBConstants.PP_ANIMAL_SOUNDS));
        Assert.Equal(1, MenuRig.Settings.animalSoundFlag);
    }

    private static PreferenceStore MenuRigStore((string Key, int Value) value)
    {
        var p = PreferenceStore.InMemory();
        p.SetInt(value.Key, value.Value);
        return p;
    }
}
