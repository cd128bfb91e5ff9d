using Quorrel.Content;
using Quorrel.Tests.Content;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Testing;
using Quorrel.Engine.Ui;

namespace Quorrel.Tests.Menu;

/// <summary>The stand-ins of games still being built: each shows its name and leads back to the menu.</summary>
[Collection(GameStaticCollection.Name)]
public sealed class PlaceholderSceneTests
{
    private static void MenuAndStandIns(SceneManager s)
    {
        var words = new GameWords(TestContent.Content.Text, GameText.ReferenceCode);
        PlaceholderScenes.Register(s, TestContent.Content, words);
        MenuSceneBuilder.Register(s, TestContent.Content, words);
    }

    [Fact]
    public void Every_stand_in_shows_its_name_and_its_button_goes_back_to_the_menu_at_the_same_category()
    {
        // Runs before the host is built, so the category does not depend on what earlier tests
        // left in the statics.
        GameStatics.Reset();
        var host = new HeadlessHost(MenuAndStandIns);
        host.Load(GameScenes.Menu);
        host.StepSeconds(1.5f);
        // Turned once, outside the loop: a menu reopening at its starting category would fail the
        // "Wild" check below.
        host.Tap("BUT_Next");

        foreach (string game in GameScenes.Games)
        {
            host.Load(game);
            host.StepFrames(2);
            Assert.Equal(game, host.Find("SceneName").Require<TextLabel>().Text);

            host.Tap("BUT_Menu");
            // Gives the scene change time to land before the name is read.
            host.StepSeconds(0.2f);
            Assert.Equal(GameScenes.Menu, host.Scene.Name);
            Assert.Equal("Wild", host.Find("TXT_CatName").Require<TextLabel>().Text);
        }
    }
}
