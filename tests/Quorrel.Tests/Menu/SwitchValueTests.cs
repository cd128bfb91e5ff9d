namespace Quorrel.Tests.Menu;

/// <summary>
/// What a stored switch value means: only 1 turns the menu music, the tap fireworks and the
/// end-of-level celebration on, while the parents' check box shows any value other than 0 as on. A
/// store written by hand (or by another version) may hold a 2.
/// </summary>
[Collection(GameStaticCollection.Name)]
public sealed class SwitchValueTests
{
    [Theory]
    [InlineData("MUSC", 1, true)]
    [InlineData("MUSC", 2, false)]
    [InlineData("TPFX", 1, true)]
    [InlineData("TPFX", 2, false)]
    [InlineData("ENFX", 1, true)]
    [InlineData("ENFX", 2, false)]
    public void Only_1_turns_a_switch_on_yet_its_box_shows_any_value_but_0_as_on(string key, int stored, bool on)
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
        Assert.Same(m.SPR_ChkOn, box.Sprite);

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
