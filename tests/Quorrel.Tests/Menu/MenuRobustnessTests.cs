using System.Numerics;

namespace Quorrel.Tests.Menu;

/// <summary>A child tapping anywhere, fast: the menu and its parents' area never fail and never get stuck.</summary>
[Collection(GameStaticCollection.Name)]
public sealed class MenuRobustnessTests
{
    [Theory]
    [InlineData(1, 16f / 9f)]
    [InlineData(2, 4f / 3f)]
    public void Random_taps_all_over_the_menu_keep_it_running(int seed, float aspect)
    {
        var rig = new MenuRig(seed: seed, aspect: aspect);
        var rnd = new Random(seed);
        var size = rig.Host.Runtime.CanvasSize;
        // The parents' keys sit under the gate; aim at them often, so the gate is passed and failed too.
        string[] aims = ["BUT_Parents", "BUT_Digit1", "BUT_Digit9", "BUT_Digit8", "BUT_Digit0", "BUT_Delete", "BUT_Music", "BUT_TapFx", "BUT_Save", "BUT_Erase", "BUT_Next", "BUT_Prev"];
        for (int i = 0; i < 600; i++)
        {
            if (rig.Scene.Name != GameScenes.Menu)
            {
                rig.Host.StepSeconds(0.2f);
                rig.Host.Load(GameScenes.Menu);
                rig.Host.StepSeconds(1.2f);
            }
            var target = rig.Scene.Root.Find(aims[rnd.Next(aims.Length)]);
            Vector2 at = rnd.Next(3) == 0 && target != null && target.ActiveInScene
                ? Quorrel.Engine.Testing.HeadlessHost.CentreOf(target)
                : new Vector2((float)rnd.NextDouble() * size.X, (float)rnd.NextDouble() * size.Y);
            rig.Host.TapAt(at);
            if (rnd.Next(4) == 0) rig.Host.StepFrames(rnd.Next(1, 50));
        }

        // Whatever happened, the area can still be opened and passed, and the carousel still turns.
        // A game button tapped last has its launch still to come: let it land first.
        rig.Host.StepSeconds(0.2f);
        if (rig.Scene.Name != GameScenes.Menu) rig.Host.Load(GameScenes.Menu);
        rig.Host.StepSeconds(2f);
        if (rig.Obj("PNL_MainParents").ActiveSelf)
        {
            rig.Menu.parentsCloseFromMenu();
            rig.Menu.parentsCloseFromValidation();
            rig.Host.StepSeconds(1f);
        }
        Assert.False(rig.Obj("PNL_MainParents").ActiveSelf);
        rig.OpenSettingsPanel("1999");
        Assert.True(rig.Obj("PNL_ParentsSettings").ActiveInScene);
        rig.Tap("BUT_CloseSettings");
        rig.Host.StepSeconds(1f);
        int before = MenuRig.Settings.curMenuCatIdx;
        rig.Tap("BUT_Next");
        Assert.Equal((before + 1) % 4, MenuRig.Settings.curMenuCatIdx);
    }
}
