using System.Numerics;
using Quorrel.Autoplay;
using Quorrel.Content;
using Quorrel.Desktop.Rendering;
using Quorrel.Engine.Graphics;
using Quorrel.Engine.Prefs;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Testing;
using Quorrel.Engine.Ui;
using Quorrel.Tests.Robustness;

namespace Quorrel.Tests.Pictures;

/// <summary>
/// The two games of the family's pictures, played by the bot to their end with a wide, a tall and a
/// square picture: each picture is drawn at its own proportions, and the placed parts and pieces, at
/// their drawn size, rebuild it within two canvas units of where the picture is drawn.
/// </summary>
[Collection(GameStaticCollection.Name)]
public sealed class PhotoGameTests : IDisposable
{
    // A part's or a piece's crop is a whole number of pixels of the play copy, drawn at the board's scale.
    private const float Tolerance = 2f;

    private readonly Scratch _scratch = new();

    public PhotoGameTests() => GameStatics.Reset();

    public void Dispose() => _scratch.Dispose();

    /// <summary>An album of a wide (4:3), a tall (3:4) and a square picture.</summary>
    internal static FamilyAlbum ThreePictures(Scratch scratch)
    {
        var album = FamilyAlbum.Open(scratch["kept"], TextWriter.Null);
        foreach (var (name, w, h) in new[] { ("wide", 400, 300), ("tall", 300, 400), ("square", 320, 320) })
        {
            File.WriteAllBytes(scratch[name + ".png"], PictureFiles.Halves(w, h));
            album.Add(scratch[name + ".png"]);
        }
        return album;
    }

    [Theory]
    [InlineData(16f / 9f)]
    [InlineData(4f / 3f)]
    public void The_six_part_game_rebuilds_each_picture_at_its_own_proportions(float aspect)
    {
        var host = new HeadlessHost(GameScenes.All(TestContent.Content, ThreePictures(_scratch)), 5, PreferenceStore.InMemory(), aspect);
        host.Load("Pzl_2_Photos");
        var d = host.Scene.FindComponent<Puzzle2x3Script>()!;
        var bot = new AutoplayBot(host);
        host.StepSeconds(0.3f);
        var seen = new List<string>();
        Assert.Equal(3, d.puzzles.Length);
        for (int level = 0; level < 3; level++)
        {
            Assert.Equal(level, d.CurrentIndex);
            host.StepSeconds(0.6f);
            var picture = d.imgAll.Sprite!;
            seen.Add(picture.Name);
            var guide = Drawn(d.imgAll);
            AssertAspect(picture, guide);
            var parts = new[] { d.imgPart1, d.imgPart2, d.imgPart3, d.imgPart4, d.imgPart5, d.imgPart6 };
            var pieces = d.Pieces;
            for (int k = 0; k < 6; k++)
            {
                bot.DragTo(pieces[k].GameObject, pieces[k].TargetPosition);
                for (int f = 0; f < 300 && pieces[k].Enabled; f++) host.StepFrames(1);
                Assert.False(pieces[k].Enabled, $"{picture.Name}: part {k + 1} was not placed");
            }
            for (int k = 0; k < 6; k++)
                AssertNear(Expected(guide, picture.Source, parts[k].Sprite!.Source), Drawn(parts[k]), $"{picture.Name}: part {k + 1}");
            for (int f = 0; f < 240 && d.CurrentIndex == level; f++) host.StepFrames(1);
        }
        for (int f = 0; f < 240 && !d.IsFinished; f++) host.StepFrames(1);
        Assert.True(d.IsFinished);
        Assert.Equal(3, seen.Distinct().Count());
        Assert.True(d.zobEndMenu.IsOpen);
    }

    [Theory]
    [InlineData(16f / 9f)]
    [InlineData(4f / 3f)]
    public void The_jigsaw_rebuilds_each_picture_at_its_own_proportions(float aspect)
    {
        var host = new HeadlessHost(GameScenes.All(TestContent.Content, ThreePictures(_scratch)), 5, PreferenceStore.InMemory(), aspect);
        host.Load("Pzl_3_Photos");
        var d = host.Scene.FindComponent<Puzzle3Script>()!;
        var bot = new AutoplayBot(host);
        host.StepFrames(1);
        var seen = new List<string>();
        Assert.Equal(3, d.puzzles.Length);
        for (int level = 0; level < 3; level++)
        {
            Assert.Equal(level, d.CurrentPuzzleIndex);
            host.StepSeconds(0.6f);
            var guideSprite = d.MainImgImage.Sprite!;
            seen.Add(guideSprite.Name);
            var guide = Drawn(d.MainImgImage);
            AssertAspect(guideSprite, guide);
            var perPixel = (guide.Max - guide.Min) / new Vector2(guideSprite.Source.Width, guideSprite.Source.Height);
            for (int k = 0; k < 4; k++)
            {
                var piece = d.diScripts[k];
                bot.DragTo(piece.GameObject, piece.TargetPosition);
                for (int f = 0; f < 300 && piece.Enabled; f++) host.StepFrames(1);
                Assert.False(piece.Enabled, $"{guideSprite.Name}: piece {k + 1} was not placed");
            }
            var level3 = d.puzzles[level];
            Sprite[] sprites = [level3.sprDrag1, level3.sprDrag2, level3.sprDrag3, level3.sprDrag4];
            Vector3[] offsets = [level3.dest1Position, level3.dest2Position, level3.dest3Position, level3.dest4Position];
            for (int k = 0; k < 4; k++)
            {
                // The level's offset is in board units; the piece's size is its crop at the picture's scale.
                var centre = (guide.Min + guide.Max) / 2 + new Vector2(offsets[k].X, offsets[k].Y);
                var half = new Vector2(sprites[k].Source.Width, sprites[k].Source.Height) * perPixel / 2;
                AssertNear((centre - half, centre + half), Drawn(d.diImgs[k]), $"{guideSprite.Name}: piece {k + 1}");
            }
            for (int f = 0; f < 240 && d.CurrentPuzzleIndex == level; f++) host.StepFrames(1);
        }
        Assert.True(d.IsFinished);
        Assert.Equal(3, seen.Distinct().Count());
    }

    /// <summary>The bot plays both games to their popup, as the command line's autoplay does.</summary>
    [Theory]
    [InlineData("Pzl_2_Photos")]
    [InlineData("Pzl_3_Photos")]
    public void The_bot_plays_both_games_to_their_end(string scene)
    {
        var host = new HeadlessHost(GameScenes.All(TestContent.Content, ThreePictures(_scratch)), 2, PreferenceStore.InMemory());
        var result = Quorrel.Autoplay.Autoplay.PlayToEnd(host, scene);
        Assert.True(result.Completed, result.Reason);
    }

    /// <summary>
    /// The progress bar's handle wears what its game is about: in the games of the family's pictures a
    /// star or the heart of their page in the parents' settings, never an animal (it once wore the cow
    /// of the mixed set they are played on); an animal game keeps the animals of its set.
    /// </summary>
    [Theory]
    [InlineData("Pzl_2_Photos", null)]
    [InlineData("Pzl_3_Photos", null)]
    [InlineData("Pzl_3_Farm", AnimalCategory.Farm)]
    public void The_progress_handle_wears_a_picture_of_its_game(string scene, AnimalCategory? animals)
    {
        var host = new HeadlessHost(GameScenes.All(TestContent.Content, ThreePictures(_scratch)), 5, PreferenceStore.InMemory());
        host.Load(scene);
        host.StepFrames(1);
        var bar = host.Scene.FindComponent<ZobProgressScript>()!;
        Assert.Contains(bar.IMG_Handle.Sprite, bar.SPR_HandleArray);

        var worn = bar.SPR_HandleArray.Select(p => p.Name).Except(["star", "glowing_star"]).ToArray();
        var fitting = animals is { } set ? Catalogue.Of(set).Select(a => a.Picture).ToArray() : ["red_heart"];
        Assert.NotEmpty(worn);
        Assert.All(worn, name => Assert.Contains(name, fitting));
    }

    // Where a part cut as `part` of `picture` belongs, drawn where the picture is.
    private static (Vector2 Min, Vector2 Max) Expected((Vector2 Min, Vector2 Max) guide, PixelRect picture, PixelRect part)
    {
        var perPixel = (guide.Max - guide.Min) / new Vector2(picture.Width, picture.Height);
        var min = new Vector2(guide.Min.X + part.X * perPixel.X, guide.Max.Y - (part.Y + part.Height) * perPixel.Y);
        return (min, min + new Vector2(part.Width, part.Height) * perPixel);
    }

    private static void AssertAspect(Sprite picture, (Vector2 Min, Vector2 Max) drawn)
    {
        var size = drawn.Max - drawn.Min;
        Assert.True(MathF.Abs(size.X / size.Y / picture.Aspect - 1) < 0.01f, $"{picture.Name} ({picture.Aspect:0.000}) is drawn at {size.X / size.Y:0.000}");
    }

    private static (Vector2 Min, Vector2 Max) Bounds(SceneObject o)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        o.Rect!.WorldCorners(c);
        return (Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3])), Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3])));
    }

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
