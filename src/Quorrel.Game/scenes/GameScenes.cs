using Quorrel.Content;
using Quorrel.Engine;
using Quorrel.Engine.Scenes;

namespace Quorrel;

/// <summary>The thirteen scenes of the game by name, and the one place that registers every builder.</summary>
public static class GameScenes
{
    /// <summary>The scene the game opens with.</summary>
    public const string Menu = "MenuScene";

    /// <summary>The twelve game scenes, in menu order: three per category.</summary>
    public static readonly IReadOnlyList<string> Games =
    [
        "Pzl_1_Farm", "Pzl_2_Farm", "Pzl_3_Farm",
        "Pzl_1_Wild", "Pzl_2_Wild", "Pzl_3_Wild",
        "Pzl_1_Marine", "Pzl_2_Marine", "Pzl_3_Marine",
        "Pzl_WildFarm", "Pzl_LandWater", "Pzl_Matcher",
    ];

    /// <summary>The two games of the family's own pictures, in menu order: the six-part picture, then the four-piece jigsaw.</summary>
    public static readonly IReadOnlyList<string> PhotoGames = [PhotoGameScenes.SixPart, PhotoGameScenes.Jigsaw];

    /// <summary>Index in the menu of the category of the family's own pictures, after the four.</summary>
    public const int FamilyCategory = 4;

    /// <summary>
    /// The menu category that offers the game <paramref name="scene"/>: 0 farm, 1 wild, 2 sea, 3 mixed,
    /// <see cref="FamilyCategory"/> for the family's pictures; -1 for any other scene.
    /// </summary>
    public static int CategoryOf(string scene)
    {
        for (int i = 0; i < Games.Count; i++)
            if (Games[i] == scene) return i / 3;
        return PhotoGames.Contains(scene) ? FamilyCategory : -1;
    }

    /// <summary>
    /// Starts the game on <paramref name="runtime"/>, as every host starts it (the window, the headless
    /// loop, the bot, the monkey, the benchmarks, the tools and the tests): registers every scene with
    /// <paramref name="content"/> and <paramref name="words"/>, applies the stored settings that hold
    /// before any scene (the volume, from the first sound on), and answers the runtime's close request
    /// and its closing, and the keys the game reads. The host then loads the first scene. Without
    /// <paramref name="words"/> the game shows English. A <paramref name="menuDemo"/> opens the menu in a
    /// state for a picture of it (<see cref="MenuDemo"/>). The family's own pictures come from
    /// <paramref name="album"/> (none without one: then the menu has its four categories only). What
    /// the run starts with is noted on the runtime's facts, for a recording of it.
    /// </summary>
    public static void Start(Runtime runtime, GameContent content, GameWords? words = null, string? menuDemo = null, FamilyAlbum? album = null)
    {
        words ??= new GameWords(content.Text, GameText.ReferenceCode);
        RegisterAll(runtime.Scenes, content, words, menuDemo, album ?? FamilyAlbum.None);
        ZobSettingsManager.ApplyVolume(runtime, SettingsTable.Read(runtime.Prefs, ZOBConstants.PP_VOLUME));
        var watch = new GameRunWatch();
        ZobSettingsManager.ListenForClose(runtime, watch);
        ZobSettingsManager.FollowGameCategory(runtime, watch);
        ZobSettingsManager.ListenForKeys(runtime);
        runtime.Lasting = new GameLastingState(runtime, words, watch);
        runtime.Facts.Build = RunFacts.BuildOf(typeof(GameScenes).Assembly, typeof(Runtime).Assembly);
        runtime.Facts.SettingKeys = [.. SettingsTable.Rows.Select(row => row.Key)];
        runtime.Facts.Language = words.Code;
        runtime.Facts.SystemLanguage = words.SystemCode;
        runtime.Facts.LanguageChoice = words.Choice;
        runtime.Facts.MenuDemo = menuDemo ?? "";
        (runtime.Facts.FamilyPictures, runtime.Facts.FamilyPicturesFingerprint) = (album ?? FamilyAlbum.None).Identity();
    }

    /// <summary>The start of the game with <paramref name="content"/>, its words in English, for a host that takes one.</summary>
    public static Action<Runtime> All(GameContent content) => runtime => Start(runtime, content);

    /// <summary>The start of the game with <paramref name="content"/> showing <paramref name="words"/>, for a host that takes one.</summary>
    public static Action<Runtime> All(GameContent content, GameWords words) => runtime => Start(runtime, content, words);

    /// <summary>The start of the game with <paramref name="content"/> and the family's pictures of <paramref name="album"/>, its words in English.</summary>
    public static Action<Runtime> All(GameContent content, FamilyAlbum album) => runtime => Start(runtime, content, album: album);

    /// <summary>
    /// Registers every scene's builder, each building with <paramref name="content"/> (its pictures,
    /// sounds and the pictures made from them); the scenes show <paramref name="words"/>. A later
    /// registration of a name replaces an earlier one. Only the scenes: <see cref="Start"/> is the game.
    /// </summary>
    internal static void RegisterAll(SceneManager scenes, GameContent content, GameWords words, string? menuDemo = null, FamilyAlbum? album = null)
    {
        album ??= FamilyAlbum.None;
        PlaceholderScenes.Register(scenes, content, words);
        MenuSceneBuilder.Register(scenes, content, words, menuDemo, album);
        AnimalGameScenes.Register(scenes, content, words);
        PhotoGameScenes.Register(scenes, content, words, album);
        MixedGameScenes.Register(scenes, content, words);
        ContentSheetScene.Register(scenes, content);
        EngineDemoScene.Register(scenes, content);
        GameFrameDemo.Register(scenes, content);
    }
}
