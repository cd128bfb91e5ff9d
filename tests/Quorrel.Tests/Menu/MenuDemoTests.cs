using Quorrel.Engine.Testing;

namespace Quorrel.Tests.Menu;

/// <summary>
/// The menu opened in a state for a picture of it, as the start is asked to (the command line's
/// --menu-demo): a category, the gate with digits typed, or the settings panel; without it the menu
/// opens as every child sees it.
/// </summary>
[Collection(GameStaticCollection.Name)]
public sealed class MenuDemoTests
{
    [Theory]
    [InlineData(null, 0, false, 0, false)]
    [InlineData("cat:2", 2, false, 0, false)]
    [InlineData("cat:5", 1, false, 0, false)]
    [InlineData("gate", 0, true, 2, false)]
    [InlineData("gate:198", 0, true, 3, false)]
    [InlineData("settings", 0, false, 4, true)]
    public void The_start_opens_the_menu_in_the_state_asked_for(string? demo, int category, bool gate, int digits, bool settings)
    {
        GameStatics.Reset();
        var content = TestContent.Content;
        var host = new HeadlessHost(runtime => GameScenes.Start(runtime, content, menuDemo: demo), 7);
        host.Load(GameScenes.Menu);
        host.StepSeconds(2f);

        var menu = host.Scene.FindComponent<ZobMenuManager>()!;
        Assert.Equal(category, ZobSettingsManager.For(host.Runtime)!.curMenuCatIdx);
        Assert.Equal(gate, host.Find("PNL_ParentsValidation").ActiveInScene);
        Assert.Equal(digits, menu.YearDigitsTyped);
        Assert.Equal(settings, menu.IsSettingsShown);
    }
}
