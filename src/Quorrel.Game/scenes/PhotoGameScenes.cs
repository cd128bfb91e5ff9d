using Quorrel.Content;
using Quorrel.Engine;
using Quorrel.Engine.Scenes;

namespace Quorrel;

/// <summary>
/// The two games of the family's own pictures: the six-part picture (<c>Pzl_2_Photos</c>) and the
/// four-piece jigsaw (<c>Pzl_3_Photos</c>), played as the animal games are, on the mixed set's
/// background. Each game takes the kept pictures in a new order, as many as an animal game has levels
/// (each once when there are fewer), leaves out any that cannot be read any more, and cheers at each
/// finished picture where an animal game says its name. They do not grow with the child: a wide or a
/// tall photograph cut finer than the first step's could not keep every part and its place a child's target
/// beside its frames on a 4:3 screen, so both are always played at the first step.
/// </summary>
internal static class PhotoGameScenes
{
    /// <summary>The six-part game of the family's pictures.</summary>
    public const string SixPart = "Pzl_2_Photos";

    /// <summary>The four-piece jigsaw of the family's pictures.</summary>
    public const string Jigsaw = "Pzl_3_Photos";

    /// <summary>The picture that stands for the family's pictures: their page's tab in the parents' settings and the games' progress handle.</summary>
    public const string Emblem = "red_heart";

    private const string Background = "mixed";

    public static void Register(SceneManager scenes, GameContent content, GameWords words, FamilyAlbum album)
    {
        scenes.Register(SixPart, s =>
        {
            var pictures = Pick(album, s.Runtime, AnimalLevels.SixPartAnimals(AnimalCategory.Farm).Count);
            if (pictures.Count == 0) BuildEmpty(s, content, SixPart, words);
            else SixPartScene.Build(s, content, new FrameStyle(Background, SixPart), _ => [.. pictures.Select(p => new SixPartScene.SixPartPicture(p.ForPlay()!, p.SixParts))], words, sayNames: false);
        });
        scenes.Register(Jigsaw, s =>
        {
            var pictures = Pick(album, s.Runtime, AnimalLevels.JigsawAnimals(AnimalCategory.Farm).Count);
            if (pictures.Count == 0) BuildEmpty(s, content, Jigsaw, words);
            else JigsawScene.Build(s, content, new FrameStyle(Background, Jigsaw), _ => [.. pictures.Select(p => new JigsawScene.JigsawPicture(p.ForPlay()!, p.Jigsaw, p.Whitened))], words, sayNames: false);
        });
    }

    /// <summary>
    /// Up to <paramref name="levels"/> of the kept pictures in a new order, each read for play now; a
    /// picture that cannot be read is left out (told once) and the next one taken in its place.
    /// </summary>
    internal static List<FamilyPicture> Pick(FamilyAlbum album, Runtime runtime, int levels)
    {
        var kept = album.Pictures().ToArray();
        runtime.Random.Shuffle(kept.AsSpan());
        var picked = new List<FamilyPicture>();
        foreach (var k in kept)
        {
            if (picked.Count == levels) break;
            var shown = album.Show(k);
            if (shown.ForPlay() != null) picked.Add(shown);
        }
        return picked;
    }

    // No picture could be played (they went while the menu showed them): the frame, and back to the menu.
    private static void BuildEmpty(Scene scene, GameContent content, string name, GameWords words)
    {
        var frame = GameFrame.Build(scene, content, new FrameStyle(Background, name), words);
        scene.CreateObject("BackToMenu").AddComponent<SceneCue>().AtStart(frame.Loader.LoadMenu);
    }
}
