using System.Numerics;
using Quorrel.Autoplay;
using Quorrel.Content;
using Quorrel.Desktop.Rendering;
using Quorrel.Engine.Prefs;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Testing;
using Quorrel.Engine.Ui;

namespace Quorrel.Tests.AnimalGames;

/// <summary>
/// The four-piece puzzle as the child sees it: every level of the three scenes played by the bot,
/// and the rectangles the places and the placed pieces are drawn in held against the picture they
/// were cut from.
/// </summary>
[Collection(GameStaticCollection.Name)]
public sealed class JigsawPictureTests
{
    public JigsawPictureTests() => GameStatics.Reset();

    // Within two canvas units: a piece's crop is a whole number of picture pixels, drawn at 600/512.
    private const float Tolerance = 2f;

    /// <summary>
    /// Each piece's drawn rectangle, on its place and once placed, must be its crop of the picture
    /// mapped onto where the guide picture is drawn: then the four rebuild the picture, seam for
    /// seam. Sizing every level's pieces from one picture's pieces stretches them (the squid's are
    /// far too tall) and opens gaps between them. Before that, the resting pieces lie whole on their
    /// start slots, and the slots on the screen.
    /// </summary>
    [Theory]
    [InlineData("Farm", 16f / 9f)]
    [InlineData("Wild", 16f / 9f)]
    [InlineData("Marine", 16f / 9f)]
    [InlineData("Farm", 4f / 3f)]
    [InlineData("Wild", 4f / 3f)]
    [InlineData("Marine", 4f / 3f)]
    public void On_every_level_the_four_pieces_on_their_places_at_their_drawn_size_rebuild_the_picture(string word, float aspect)
    {
        var host = new HeadlessHost(TestContent.AllScenes, 3, PreferenceStore.InMemory(), aspect);
        var canvas = host.Runtime.CanvasSize;
        host.Load("Pzl_3_" + word);
        var d = host.Scene.FindComponent<Puzzle3Script>()!;
        var bot = new AutoplayBot(host);
        host.StepFrames(1);
        var seen = new List<string>();
        for (int level = 0; level < d.puzzles.Length; level++)
        {
            Assert.Equal(level, d.CurrentPuzzleIndex);
            var l = d.puzzles[level];
            var animal = Catalogue.Animals.Single(a => a.Picture + "_white" == l.sprImgWhite.Name);
            seen.Add(animal.Picture);
            var cut = TestContent.Content.Jigsaw(animal);
            var picture = TestContent.Content.Picture(animal.Picture).Source;
            host.StepSeconds(0.6f); // the guide has popped in
            var guide = Drawn(d.MainImgImage);
            var perPixel = (guide.Max - guide.Min) / new Vector2(picture.Width, picture.Height);
            Assert.Equal(perPixel.X, perPixel.Y, 3);

            (Vector2 Min, Vector2 Max) Expected(int k)
            {
                var centre = (guide.Min + guide.Max) / 2 + cut[k].CenterOffset * perPixel;
                var half = new Vector2(cut[k].Sprite.Source.Width, cut[k].Sprite.Source.Height) * perPixel / 2;
                return (centre - half, centre + half);
            }

            for (int k = 0; k < 4; k++)
            {
                var resting = Drawn(d.diImgs[k]);
                var slot = Bounds(d.diScripts[k].GameObject.Parent!);
                Assert.True(Within(resting, slot), $"{animal.Picture}: piece {k + 1} at {resting.Min}..{resting.Max} sticks out of its slot {slot.Min}..{slot.Max}");
                Assert.True(Within(slot, (Vector2.Zero, new Vector2(canvas.X, canvas.Y))), $"{animal.Picture}: slot at {slot.Min}..{slot.Max} leaves the screen");
            }
            for (int k = 0; k < 4; k++)
            {
                AssertNear(Expected(k), Drawn(d.destImages[k]), $"{animal.Picture}: place {k + 1}");
                var piece = d.diScripts[k];
                bot.DragTo(piece.GameObject, piece.TargetPosition);
                for (int f = 0; f < 300 && piece.Enabled; f++) host.StepFrames(1);
                Assert.False(piece.Enabled, $"{animal.Picture}: piece {k + 1} was not placed");
            }
            for (int k = 0; k < 4; k++)
                AssertNear(Expected(k), Drawn(d.diImgs[k]), $"{animal.Picture}: placed piece {k + 1}");

            for (int f = 0; f < 240 && d.CurrentPuzzleIndex == level; f++) host.StepFrames(1);
        }
        Assert.Equal(d.puzzles.Length, seen.Distinct().Count());
    }

    private static (Vector2 Min, Vector2 Max) Bounds(SceneObject o)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        o.Rect!.WorldCorners(c);
        return (Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3])), Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3])));
    }

    private static bool Within((Vector2 Min, Vector2 Max) inner, (Vector2 Min, Vector2 Max) outer) =>
        inner.Min.X >= outer.Min.X - 0.5f && inner.Min.Y >= outer.Min.Y - 0.5f && inner.Max.X <= outer.Max.X + 0.5f && inner.Max.Y <= outer.Max.Y + 0.5f;

    /// <summary>Where an image widget's picture is drawn, in canvas units, as the renderer fits it.</summary>
    private static (Vector2 Min, Vector2 Max) Drawn(ImageWidget img)
    {
        var (min, max) = Bounds(img.GameObject);
        if (img.PreserveAspect && img.Sprite != null)
        {
            var (u0, u1) = ImageGeometry.Fit(img.GameObject.Rect!.Size, img.Sprite.Aspect);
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
