using Quorrel.Engine.Prefs;
using Quorrel.Engine.Ui;

namespace Quorrel.Tests.Menu;

/// <summary>
/// What the settings panel shows and keeps: it opens showing every stored setting, each switch flips
/// between exactly off and on, a reset is not undone by leaving the panel, and only the shown page's
/// tab is tinted.
/// </summary>
[Collection(GameStaticCollection.Name)]
public sealed class SettingsPanelStateTests
{
    // Each switch's row in the panel and its key. The full-screen box is not among them: it shows the
    // window as it is, not a stored value (its own tests are beside the screen settings).
    public static TheoryData<string, string, int> Switches()
    {
        var rows = new TheoryData<string, string, int>();
        (string Control, string Key)[] switches =
        [
            ("BUT_Music", "MUSC"), ("BUT_GameMusic", "GMUS"), ("BUT_Voice", "VOIC"), ("BUT_AnimalSounds", "ANIM"),
            ("BUT_TapFx", "TPFX"), ("BUT_EndFx", "ENFX"), ("BUT_TapToPlace", "TAPP"), ("BUT_Hints", "HINT"),
            ("BUT_Grow", "GROW"),
        ];
        foreach (var (control, key) in switches)
            foreach (int start in new[] { 0, 1 })
                rows.Add(control, key, start);
        return rows;
    }

    private static ImageWidget BoxOf(MenuRig rig, string control) => rig.Obj(control).Find("IMG_Check")!.Require<ImageWidget>();

    private static PreferenceStore Store(IEnumerable<(string Key, int Value)> values)
    {
        var p = PreferenceStore.InMemory();
        foreach (var (k, v) in values) p.SetInt(k, v);
        return p;
    }

    /// <summary>
    /// Every setting stored away from its default (and, in the second row, each stored at the other
    /// value): the panel's boxes, the volume bar and number, and the language's name show what the
    /// store holds the moment the panel opens.
    /// </summary>
    [Theory]
    [InlineData(0, 30, 3)]
    [InlineData(1, 70, 0)]
    public void The_panel_opens_showing_every_stored_setting(int flip, int volume, int language)
    {
        // (control, key, the value stored: the default's opposite in the first row, the default in the second)
        (string Control, string Key, int Off)[] switches =
        [
            ("BUT_Music", "MUSC", 0), ("BUT_GameMusic", "GMUS", 0), ("BUT_Voice", "VOIC", 0), ("BUT_AnimalSounds", "ANIM", 0),
            ("BUT_TapFx", "TPFX", 1), ("BUT_EndFx", "ENFX", 0), ("BUT_TapToPlace", "TAPP", 1), ("BUT_Hints", "HINT", 0),
            ("BUT_Grow", "GROW", 0),
        ];
        var stored = switches.Select(s => (s.Key, s.Off ^ flip)).Append(("VOLM", volume)).Append(("LANG", language));
        var rig = new MenuRig(Store(stored));

        rig.OpenSettingsPanel();

        var m = rig.Menu;
        foreach (var (control, _, off) in switches)
            Assert.True(ReferenceEquals((off ^ flip) == 1 ? m.SPR_ChkOn : m.SPR_ChkOff, BoxOf(rig, control).Sprite), $"{control} shows the wrong state");
        Assert.Equal(volume, m.SLD_Volume!.Value);
        Assert.Equal(volume.ToString(System.Globalization.CultureInfo.InvariantCulture), m.TXT_Volume!.Text);
        Assert.Equal(m.languageChoice!.Languages[language].NativeName, m.TXT_Language!.Text);
    }

    /// <summary>
    /// Three flips of a switch give off-on-off or on-off-on, in the settings and on its box, whatever
    /// it started at; leaving the panel stores the last. A flip that counted up (1 + s) would store a
    /// 2 that shows as on while the game takes the switch as off.
    /// </summary>
    [Theory]
    [MemberData(nameof(Switches))]
    public void Each_switch_flips_between_exactly_0_and_1(string control, string key, int start)
    {
        var prefs = Store([(key, start)]);
        var rig = new MenuRig(prefs);
        rig.OpenSettingsPanel();
        var m = rig.Menu;

        for (int flip = 1; flip <= 3; flip++)
        {
            rig.Tap(control);
            int want = flip % 2 == 1 ? 1 - start : start;
            Assert.Equal(want, MenuRig.Settings.getSetting(key));
            Assert.Same(want == 1 ? m.SPR_ChkOn : m.SPR_ChkOff, BoxOf(rig, control).Sprite);
        }
        rig.Tap("BUT_CloseSettings");
        rig.Host.StepSeconds(1f);

        Assert.Equal(1 - start, prefs.GetInt(key));
    }

    /// <summary>
    /// Settings changed and then erased by Reset in the same visit are not written back when the
    /// panel is left: the store stays empty and the next start is a first start.
    /// </summary>
    [Fact]
    public void After_a_reset_leaving_the_panel_writes_none_of_the_erased_changes_back()
    {
        var prefs = PreferenceStore.InMemory();
        var rig = new MenuRig(prefs);
        rig.OpenSettingsPanel();
        rig.Tap("BUT_Hints");
        rig.Tap("BUT_VolumeDown");
        rig.Tap("BUT_Music");

        rig.Tap("BUT_Erase");
        rig.Tap("BUT_CloseSettings");
        rig.Host.StepSeconds(1f);

        Assert.Empty(prefs.Snapshot());
        new MenuRig(prefs);
        Assert.Equal((1, 100, 1), (MenuRig.Settings.hintsFlag, MenuRig.Settings.volume, MenuRig.Settings.musicFlag));
    }

    /// <summary>The tab of the page shown is tinted, and it alone: the others all look the same.</summary>
    [Fact]
    public void Only_the_shown_pages_tab_is_tinted()
    {
        var rig = new MenuRig();
        rig.OpenSettingsPanel();
        var m = rig.Menu;
        var tabs = m.IMG_SettingsTabs;
        void AssertTinted(int page)
        {
            Assert.Equal(page, m.SettingsPage);
            var others = tabs.Where((_, i) => i != page).Select(t => t.Color).Distinct().ToList();
            Assert.Single(others);
            Assert.NotEqual(others[0], tabs[page].Color);
        }

        AssertTinted(0);
        foreach (int page in new[] { 2, 1, 3, 0 })
        {
            rig.Tap("BUT_Tab" + (page + 1));
            rig.Host.StepSeconds(0.5f);
            AssertTinted(page);
        }
    }
}
