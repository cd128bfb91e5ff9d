using Quorrel.Engine;
using Quorrel.Engine.Testing;

namespace Quorrel.Tests.Menu;

/// <summary>
/// Two runs of the game side by side in one process. The game's one settings object belongs to the
/// run whose menu made it; every reader in another run goes by that run's own store, as a game
/// opened without the menu does, so a parent's change in one run reaches no other.
/// </summary>
[Collection(GameStaticCollection.Name)]
public sealed class SideBySideSettingsTests
{
    // What a game scene makes of its settings, read from its components' state.
    private static (bool Music, bool TapFx, bool Celebrates, bool Hints, bool TapToPlace, bool Voice) GameSees(HeadlessHost host)
    {
        host.Load("Pzl_3_Wild");
        host.StepSeconds(1f);
        var scene = host.Scene;
        return (
            host.Audio.Sounding.Any(v => v.Loop && v.Clip.Name.StartsWith("game_music", StringComparison.Ordinal)),
            scene.FindComponent<ZobTapFireworks>()!.AllowsTapFx,
            scene.FindComponent<ZobEndMenu>()!.CelebratesFirst,
            scene.FindComponent<ZobHints>()!.IsOn,
            scene.FindComponent<ZobTapHand>()!.Enabled,
            scene.FindComponent<ZobNameVoice>()!.IsSwitchedOn);
    }

    /// <summary>Each control of the parents' panel flips its setting away from the first-start default.</summary>
    [Theory]
    [InlineData("BUT_GameMusic")]
    [InlineData("BUT_TapFx")]
    [InlineData("BUT_EndFx")]
    [InlineData("BUT_Hints")]
    [InlineData("BUT_TapToPlace")]
    [InlineData("BUT_Voice")]
    public void A_setting_changed_in_one_run_leaves_a_game_of_another_run_as_its_own_store_says(string control)
    {
        GameStatics.Reset();
        var alone = GameSees(new HeadlessHost(TestContent.AllScenes, 1));

        var rig = new MenuRig();
        rig.OpenSettingsPanel();
        rig.Tap(control);
        var beside = new HeadlessHost(TestContent.AllScenes, 1);

        Assert.Equal(alone, GameSees(beside));
        Assert.NotEqual(alone, GameSees(rig.Host));
    }

    [Fact]
    public void A_language_chosen_in_a_menu_left_behind_is_not_the_choice_of_the_run_that_has_the_settings()
    {
        var left = new MenuRig();
        var choice = left.Scene.FindComponent<ParentsLanguageChoice>()!;
        var now = new MenuRig();
        Assert.Same(now.Host.Runtime, MenuRig.Settings.Runtime);

        choice.chooseLanguage(3);

        Assert.Equal(-1, MenuRig.Settings.languageIdx);
        Assert.Equal(-1, now.Scene.FindComponent<ParentsLanguageChoice>()!.CurrentChoice);
    }

    /// <summary>
    /// A close request that comes before any settings object (a kiosk started in a game) is kept with
    /// its runtime: a run that is left before its menu loads is not kept alive by it.
    /// </summary>
    [Fact]
    public void A_close_request_waiting_for_the_menu_does_not_keep_its_run_alive()
    {
        GameStatics.Reset();
        var run = LeaveARunWaitingForItsMenu();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(run.IsAlive);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference LeaveARunWaitingForItsMenu()
    {
        var host = new HeadlessHost(TestContent.AllScenes, 1);
        host.Load("Pzl_1_Farm");
        host.StepFrames(2);
        Assert.True(host.Runtime.RequestClose());
        return new WeakReference(host.Runtime);
    }
}
