namespace Quorrel.Tests.Menu;

/// <summary>
/// What a stored switch value means: a store written by hand (or by another version) may hold a 2 or
/// a 5. Any value but 0 reads as on (1), so the menu music, the tap fireworks and the end-of-level
/// celebration play as the parents' check box shows, and one tap on the box turns it off: the switch
/// never sticks at a value that flipping cannot bring to 0.
/// </summary>
[Collection(GameStaticCollection.Name)]
public sealed class SwitchValueTests
{
    [Theory]
    [InlineData("MUSC", 0, false)]
    [InlineData("MUSC", 1, true)]
    [InlineData("MUSC", 2, true)]
    [InlineData("MUSC", 5, true)]
    [InlineData("TPFX", 0, false)]
    [InlineData("TPFX", 1, true)]
    [InlineData("TPFX", 2, true)]
    [InlineData("TPFX", -3, true)]
    [InlineData("ENFX", 0, false)]
    [InlineData("ENFX", 1, true)]
    [InlineData("ENFX", 2, true)]
    [InlineData("ENFX", 5, true)]
    public void Any_stored_value_but_0_turns_a_switch_on_as_its_box_shows_and_one_flip_turns_it_over(string key, int stored, bool on)
    {
        // The other two switches are off, so that whatever plays comes from the one under test.
        var values = new Dictionary<string, int> { ["MUSC"] = 0, ["TPFX"] = 0, ["ENFX"] = 0 };
        values[key] = stored;
        var rig = new MenuRig(SettingsStoreTests.Store([.. values.Select(kv => (kv.Key, kv.Value))]));

        switch (key)
        {
            case "MUSC":
                Assert.Equal(on, rig.Music.IsPlaying);
                break;
            case "TPFX":
                rig.Host.Log.Clear();
                rig.Host.TapAt(MenuRig.EmptySpot);
                Assert.Equal(on, rig.Host.Log.Effects.Count > 0);
                break;
        }

        rig.OpenSettingsPanel();
        var m = rig.Menu;
        var box = key switch { "MUSC" => m.IMG_MusicCHK!, "TPFX" => m.IMG_TapFxCHK!, _ => m.IMG_EndFxCHK! };
        Assert.Same(on ? m.SPR_ChkOn : m.SPR_ChkOff, box.Sprite);
        Assert.Equal(on ? 1 : 0, MenuRig.Settings.getSetting(key));

        string control = key switch { "MUSC" => "BUT_Music", "TPFX" => "BUT_TapFx", _ => "BUT_EndFx" };
        rig.Tap(control);
        Assert.Equal(on ? 0 : 1, MenuRig.Settings.getSetting(key));
        Assert.Same(on ? m.SPR_ChkOff : m.SPR_ChkOn, box.Sprite);
        rig.Tap(control);
        Assert.Equal(on ? 1 : 0, MenuRig.Settings.getSetting(key));

        if (key == "ENFX")
        {
            rig.Host.Load("Pzl_Matcher");
            rig.Host.StepFrames(2);
            var popup = rig.Scene.FindComponent<ZobEndMenu>()!;
            Assert.Equal(on, popup.CelebratesFirst);
            popup.showEndPopupWithCelebration();
            rig.Host.StepSeconds(1f);
            Assert.Equal(on, rig.Host.Log.Sounds.Any(s => s.Clip == "fireworks"));
        }
    }
}
