using Quorrel.Engine.Graphics;
using Quorrel.Engine.Testing;
using Quorrel.Engine.Ui;
using Quorrel.Tests.Content;

namespace Quorrel.Tests.Robustness;

/// <summary>A child goes back to the menu again and again: each visit shows the pictures made the first time.</summary>
[Collection(GameStaticCollection.Name)]
public sealed class ReturnToMenuTests
{
    private static HashSet<Texture> TexturesShown(HeadlessHost host)
    {
        var set = new HashSet<Texture>(ReferenceEqualityComparer.Instance);
        foreach (var img in host.Scene.FindComponents<ImageWidget>())
            if (img.Sprite != null) set.Add(img.Sprite.Texture);
        return set;
    }

    [Fact]
    public void Every_visit_to_the_menu_shows_the_pictures_of_the_first()
    {
        GameStatics.Reset();
        var host = new HeadlessHost(TestContent.AllScenes);
        host.Load(GameScenes.Menu);
        host.StepSeconds(1f);
        var first = TexturesShown(host);
        for (int visit = 0; visit < 3; visit++)
        {
            host.Load("Pzl_1_Farm");
            host.StepFrames(2);
            host.Load(GameScenes.Menu);
            host.StepSeconds(1f);
            var again = TexturesShown(host);
            again.ExceptWith(first);
            Assert.True(again.Count == 0, $"visit {visit + 2} made new pictures: {string.Join(", ", again.Select(t => t.Name))}");
        }
    }

    /// <summary>
    /// The first frame after the menu loads (the one drawn next) is the first frame of its entrance,
    /// however the child comes back (the home button, the popup's menu button, the popup's clock
    /// running out): the category's picture and caption and the three game buttons' pictures are
    /// there, and every entrance animation has begun, the banner still at its way in. Never the bare
    /// build: an empty label box and three empty tiles.
    /// </summary>
    [Theory]
    [InlineData("Pzl_1_Farm", "home", 0)]
    [InlineData("Pzl_2_Wild", "home", 1)]
    [InlineData("Pzl_Matcher", "popup", 3)]
    [InlineData("Pzl_WildFarm", "clock", 3)]
    public void The_first_frame_after_a_return_to_the_menu_is_its_entrance_first_frame(string game, string how, int category)
    {
        GameStatics.Reset();
        var prefs = Quorrel.Engine.Prefs.PreferenceStore.InMemory();
        prefs.SetInt(ZOBConstants.PP_END_LEVEL_FX, 0);
        var host = new HeadlessHost(TestContent.AllScenes, 1, prefs);
        host.Load(GameScenes.Menu);
        host.StepSeconds(2f);
        for (int i = 0; i < category; i++) host.Scene.FindComponent<ZobMenuManager>()!.gotoNextMenuCategory();
        host.StepSeconds(1f);
        host.Load(game);
        host.StepSeconds(1f);
        var inGame = host.Scene;
        if (how == "home") host.Tap("HomeCorner");
        else
        {
            inGame.FindComponent<ZobEndMenu>()!.showEndPopupWithCelebration();
            host.StepSeconds(0.5f);
            if (how == "popup") host.Tap("PopupMenuButton");
        }
        for (int i = 0; i < 60 * 12 && host.Scene == inGame; i++) host.StepFrames(1);
        Assert.Equal(GameScenes.Menu, host.Scene.Name);

        var menu = host.Scene.FindComponent<ZobMenuManager>()!;
        Assert.Equal(category, ZobSettingsManager.instance!.curMenuCatIdx);
        Assert.NotNull(menu.catImgLabel!.Sprite);
        Assert.NotEqual("", host.Find("TXT_CatName").Require<TextLabel>().Text);
        Assert.All(new[] { menu.IMG_Pzl_Bkg_1, menu.IMG_Pzl_Bkg_2, menu.IMG_Pzl_Bkg_3, menu.IMG_Pzl_Fg_1, menu.IMG_Pzl_Fg_2, menu.IMG_Pzl_Fg_3 },
            img => Assert.NotNull(img!.Sprite));
        var intro = host.Scene.FindComponent<MenuIntro>()!.introTransitions;
        Assert.NotEmpty(intro);
        Assert.All(intro, t => Assert.True(t.IsRunning && t.LastWasIn, $"{t.GameObject.Name}'s entrance has not begun"));
        var drop = (Quorrel.Engine.Transitions.MoveTransition)intro[0];
        Assert.Equal(drop.Rest + drop.InOffset, drop.GameObject.Rect!.AnchoredPosition);
    }

    /// <summary>
    /// Two games in one process, each with the content of its own assets folder: neither shows a
    /// picture the other made, the menu's composed button pictures included.
    /// </summary>
    [Fact]
    public void Two_games_side_by_side_show_only_pictures_of_their_own_content()
    {
        using var rootA = ContentFolder.FreshRoot();
        using var rootB = ContentFolder.FreshRoot();
        GameStatics.Reset();
        var a = new HeadlessHost(GameScenes.All(Quorrel.Content.GameContent.Read(rootA.Path)));
        a.Load(GameScenes.Menu);
        a.StepSeconds(1f);
        GameStatics.Reset();
        var b = new HeadlessHost(GameScenes.All(Quorrel.Content.GameContent.Read(rootB.Path)));
        b.Load(GameScenes.Menu);
        b.StepSeconds(1f);

        var shared = TexturesShown(a);
        Assert.Contains(shared, t => t.Name.StartsWith("menu_", StringComparison.Ordinal));
        shared.IntersectWith(TexturesShown(b));
        Assert.True(shared.Count == 0, $"both show: {string.Join(", ", shared.Select(t => t.Name))}");
    }
}
