/*
 * Walks the ContentSheet scene on a headless host and gathers the names of the sprites its image
 * widgets show, page by page. The gathered set is then held against the catalogue: each animal's
 * picture and derived forms, and each decoration. Matching goes by sprite name only, so pixels
 * play no part here.
 */
using Quorrel.Engine.Testing;
using Quorrel.Engine.Ui;

namespace Quorrel.Tests.Content;

public sealed class ContentSheetTests
{
    [Fact]
    public void The_sheet_shows_every_picture_and_every_derived_form_across_its_pages()
    {
        var host = new HeadlessHost(TestContent.AllScenes);
        var shown = new HashSet<string>();
        host.Load("ContentSheet");
        // The frame is stepped before the widgets are read, so a pass sees the page the previous
        // tap led to. The eighth tap comes after the last read and only matters for the scene
        // check below.
        for (int page = 0; page < 8; page++)
        {
            host.StepFrames(1);
            foreach (var img in host.Scene.FindComponents<ImageWidget>())
                if (img.Sprite != null) shown.Add(img.Sprite.Name);
            host.Tap("Next");
        }
        Assert.Equal("ContentSheet", host.Scene.Name); // the pages go round
        var content = TestContent.Content;
        foreach (var a in Quorrel.Content.Catalogue.Animals)
        {
            Assert.Contains(content.Picture(a.Picture).Name, shown);
            Assert.Contains(content.Silhouette(a).Name, shown);
            Assert.Contains(content.Whitened(a).Name, shown);
            Assert.All(content.SixParts(a), p => Assert.Contains(p.Name, shown));
            Assert.All(content.Jigsaw(a), p => Assert.Contains(p.Sprite.Name, shown));
        }
        Assert.All(Quorrel.Content.Catalogue.Decorations, d => Assert.Contains(content.Picture(d).Name, shown));
    }
}
