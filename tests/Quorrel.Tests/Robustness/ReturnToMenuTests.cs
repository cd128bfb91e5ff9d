using Quorrel.Engine.Graphics;
using Quorrel.Engine.Testing;
using Quorrel.Engine.Ui;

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
        var host = new HeadlessHost(GameScenes.RegisterAll);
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
}
