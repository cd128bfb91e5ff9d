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
