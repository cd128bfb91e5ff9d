using System.Numerics;
using Quorrel.Autoplay;
using Quorrel.Content;
using Quorrel.Engine.Graphics;
using Quorrel.Engine.Testing;
using Quorrel.Engine.Ui;
using Quorrel.Tests.Content;

namespace Quorrel.Tests.Growth;

/// <summary>
/// The picture puzzles cut finer at the steps above the first: the parts and pieces of every picture a
/// step plays hold its visible pixels exactly once and each shows a good bit of the animal, and on the
/// board, every level of every category at 16:9 and 4:3, the placed parts and pieces at their drawn size
/// rebuild the picture where its guide is drawn.
/// </summary>
[Collection(GameStaticCollection.Name)]
public sealed class StepPictureTests
{
    // Within two canvas units: a part's or a piece's crop is a whole number of picture pixels.
    private const float Tolerance = 2f;

    // A part (or piece) showing less than this share of its cell's area in solid pixels is nearly an
    // empty square: a child could not tell where it goes.
    private const double LeastShown = 0.05;

    public StepPictureTests() => GameStatics.Reset();

    public static TheoryData<string, int> PicturesAbove()
    {
        var rows = new TheoryData<string, int>();
        foreach (var c in Enum.GetValues<AnimalCategory>())
            for (int step = 2; step <= GrowthRule.TopStep; step++)
            {
                foreach (var p in AnimalLevels.SixPartAnimals(c, step)) rows.Add("six:" + p, step);
                foreach (var p in AnimalLevels.JigsawAnimals(c, step)) rows.Add("jigsaw:" + p, step);
            }
        return rows;
    }

    /// <summary>
    /// The parts tile the animal's visible area exactly; the pieces, put back at their offsets, hold
    /// every visible pixel of it once and nothing else; and each part and piece shows at least a
    /// twentieth of its cell, so no two of them are empty squares that look alike.
    /// </summary>
    [Theory]
    [MemberData(nameof(PicturesAbove))]
    public void Every_part_and_piece_of_a_finer_cut_rebuilds_its_picture_and_shows_the_animal(string what, int step)
    {
        var content = ContentFolder.Content;
        string picture = what[(what.IndexOf(':') + 1)..];
        var a = Catalogue.AnimalOfPicture(picture)!;
        var source = content.Picture(picture).Texture;
        var area = content.VisibleArea(a);
        int w = source.Width, h = source.Height;
        var cover = new int[w * h];
        if (what.StartsWith("six:", StringComparison.Ordinal))
        {
            var (columns, rows) = AnimalLevels.SixPartGrid(step, area.Width, area.Height);
            var parts = content.Parts(a, columns, rows);
            Assert.Equal(columns * rows, parts.Count);
            Assert.Equal(area, content.VisiblePicture(a).Source);
            foreach (var part in parts)
            {
                var r = part.Source;
                int solid = 0;
                for (int y = r.Y; y < r.Y + r.Height; y++)
                    for (int x = r.X; x < r.X + r.Width; x++)
                    {
                        cover[y * w + x]++;
                        if (source.Pixels[(y * w + x) * 4 + 3] >= JigsawCut.SolidAlpha) solid++;
                    }
                Assert.True(solid >= LeastShown * r.Width * r.Height, $"{part.Name} shows {solid} solid pixels of {r.Width * r.Height}");
            }
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    bool inArea = x >= area.X && x < area.X + area.Width && y >= area.Y && y < area.Y + area.Height;
                    Assert.True(cover[y * w + x] == (inArea ? 1 : 0), $"pixel ({x}, {y}) is in {cover[y * w + x]} parts");
                }
            return;
        }
        var (cols, rws) = AnimalLevels.JigsawGrid(step, area.Width, area.Height);
        var pieces = content.Jigsaw(a, cols, rws);
        Assert.Equal(cols * rws, pieces.Count);
        double cell = area.Width / (double)cols * (area.Height / (double)rws);
        foreach (var piece in pieces)
        {
            var s = piece.Sprite;
            int x0 = (int)MathF.Round(w / 2f + piece.CenterOffset.X - s.Source.Width / 2f);
            int y0 = (int)MathF.Round(h / 2f - piece.CenterOffset.Y - s.Source.Height / 2f);
            int solid = 0;
            for (int y = 0; y < s.Source.Height; y++)
                for (int x = 0; x < s.Source.Width; x++)
                {
                    var px = ContentFolder.Pixel(s, x, y);
                    if (px[3] == 0) continue;
                    if (px[3] >= JigsawCut.SolidAlpha) solid++;
                    int i = (y0 + y) * w + x0 + x;
                    cover[i]++;
                    Assert.True(px.SequenceEqual(source.Pixels.AsSpan(i * 4, 4)), $"{s.Name} at ({x}, {y}) differs from the picture");
                }
            Assert.True(solid >= LeastShown * cell, $"{s.Name} shows {solid} solid pixels, a cell is {cell:0}");
        }
        for (int i = 0; i < cover.Length; i++)
            Assert.True(cover[i] == (source.Pixels[i * 4 + 3] > 0 ? 1 : 0), $"pixel ({i % w}, {i / w}) is held {cover[i]} times");
    }

    public static TheoryData<string, int, float> Boards()
    {
        var rows = new TheoryData<string, int, float>();
        foreach (var game in new[] { "Pzl_2_", "Pzl_3_" })
            foreach (var word in new[] { "Farm", "Wild", "Marine" })
                for (int step = 2; step <= GrowthRule.TopStep; step++)
                    foreach (float aspect in new[] { 16f / 9f, 4f / 3f })
                        rows.Add(game + word, step, aspect);
        return rows;
    }

    [Theory]
    [MemberData(nameof(Boards))]
    public void On_every_level_the_placed_parts_at_their_drawn_size_rebuild_the_picture(string scene, int step, float aspect)
    {
        var host = new HeadlessHost(TestContent.AllScenes, 3, StepRig.At(scene, step), aspect);
        host.Load(scene);
        var bot = new AutoplayBot(host);
        host.StepFrames(2);
        if (scene.StartsWith("Pzl_2_", StringComparison.Ordinal)) PlaySixPart(host, bot, host.Scene.FindComponent<Puzzle2x3Script>()!);
        else PlayJigsaw(host, bot, host.Scene.FindComponent<Puzzle3Script>()!);
    }

    private static void PlaySixPart(HeadlessHost host, AutoplayBot bot, Puzzle2x3Script d)
    {
        host.StepSeconds(0.3f);
        for (int level = 0; level < d.puzzles.Length; level++)
        {
            Assert.Equal(level, d.CurrentIndex);
            host.StepSeconds(0.6f); // the picture has popped in
            var picture = d.imgAll.Sprite!;
            var guide = Drawn(d.imgAll);
            var perPixel = (guide.Max - guide.Min) / new Vector2(picture.Source.Width, picture.Source.Height);
            Assert.Equal(perPixel.X, perPixel.Y, 3);
            ImageWidget[] parts = [d.imgPart1, d.imgPart2, d.imgPart3, d.imgPart4, d.imgPart5, d.imgPart6, .. d.moreParts];
            PlaceAll(host, bot, d.Pieces, picture.Name);
            for (int k = 0; k < parts.Length; k++)
            {
                var part = parts[k].Sprite!.Source;
                var min = new Vector2(guide.Min.X + (part.X - picture.Source.X) * perPixel.X, guide.Max.Y - (part.Y - picture.Source.Y + part.Height) * perPixel.Y);
                AssertNear((min, min + new Vector2(part.Width, part.Height) * perPixel), Drawn(parts[k]), $"{picture.Name}: part {k + 1}");
            }
            for (int f = 0; f < 240 && d.CurrentIndex == level; f++) host.StepFrames(1);
        }
        Assert.True(d.IsFinished);
    }

    private static void PlayJigsaw(HeadlessHost host, AutoplayBot bot, Puzzle3Script d)
    {
        for (int level = 0; level < d.puzzles.Length; level++)
        {
            Assert.Equal(level, d.CurrentPuzzleIndex);
            host.StepSeconds(0.6f); // the guide has popped in
            var l = d.puzzles[level];
            var guideSprite = d.MainImgImage.Sprite!;
            var guide = Drawn(d.MainImgImage);
            var perPixel = (guide.Max - guide.Min) / new Vector2(guideSprite.Source.Width, guideSprite.Source.Height);
            PlaceAll(host, bot, d.diScripts, guideSprite.Name);
            Sprite[] sprites = [l.sprDrag1, l.sprDrag2, l.sprDrag3, l.sprDrag4, .. l.moreDrags];
            Vector3[] offsets = [l.dest1Position, l.dest2Position, l.dest3Position, l.dest4Position, .. l.morePositions];
            Assert.Equal(d.PieceCount, sprites.Length);
            for (int k = 0; k < sprites.Length; k++)
            {
                // The level's offset is in board units; the piece's size is its crop at the picture's scale.
                var centre = (guide.Min + guide.Max) / 2 + new Vector2(offsets[k].X, offsets[k].Y);
                var half = new Vector2(sprites[k].Source.Width, sprites[k].Source.Height) * perPixel / 2;
                AssertNear((centre - half, centre + half), Drawn(d.diImgs[k]), $"{guideSprite.Name}: piece {k + 1}");
            }
            for (int f = 0; f < 240 && d.CurrentPuzzleIndex == level; f++) host.StepFrames(1);
        }
        Assert.True(d.IsFinished);
    }

    private static void PlaceAll(HeadlessHost host, AutoplayBot bot, IReadOnlyList<ZobDragBase> pieces, string picture)
    {
        foreach (var piece in pieces)
        {
            for (int f = 0; f < 120 && piece.TargetPosition == Vector3.Zero; f++) host.StepFrames(1);
            bot.DragTo(piece.GameObject, piece.TargetPosition);
            for (int f = 0; f < 300 && piece.Enabled; f++) host.StepFrames(1);
            Assert.False(piece.Enabled, $"{picture}: {piece.GameObject.Name} was not placed");
        }
    }

    private static (Vector2 Min, Vector2 Max) Drawn(ImageWidget img)
    {
        var (min, max) = StepRig.Bounds(img.GameObject);
        if (img.PreserveAspect && img.Sprite != null)
        {
            var (u0, u1) = Quorrel.Desktop.Rendering.ImageGeometry.Fit(img.GameObject.Rect!.Size, img.Sprite.Aspect);
            (min, max) = (min + (max - min) * u0, min + (max - min) * u1);
        }
        return (min, max);
    }

    private static void AssertNear((Vector2 Min, Vector2 Max) expected, (Vector2 Min, Vector2 Max) drawn, string what)
    {
        bool near = Vector2.Distance(expected.Min, drawn.Min) <= Tolerance && Vector2.Distance(expected.Max, drawn.Max) <= Tolerance;
        Assert.True(near, $"{what} is drawn at {drawn.Min}..{drawn.Max}, its part of the picture is {expected.Min}..{expected.Max}");
    }
}
