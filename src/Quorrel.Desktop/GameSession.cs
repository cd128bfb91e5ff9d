using Quorrel.Content;
using Quorrel.Engine;
using Quorrel.Engine.Platform;
using Quorrel.Engine.Prefs;

namespace Quorrel.Desktop;

/// <summary>What the window and the headless loop share: the runtime, the game's start and the first scene.</summary>
public static class GameSession
{
    /// <summary>
    /// Makes the runtime with <paramref name="prefs"/> and the given ports, starts the game on it with
    /// <paramref name="content"/> (<see cref="GameScenes.Start"/>) and loads <paramref name="scene"/>. The
    /// scenes show <paramref name="language"/> when given, else the parents' choice, else the system's; a
    /// <paramref name="menuDemo"/> opens the menu in a state for a picture of it. <paramref name="prepare"/>
    /// is given the runtime just before the first scene loads (its window, its recorder). An unknown scene
    /// name is a <see cref="UsageException"/>.
    /// </summary>
    public static Runtime Start(string scene, int seed, GameContent content, PreferenceStore prefs, IAudioOutput audio, IUrlOpener urls,
        Action<Quorrel.Engine.Scenes.Scene>? sceneLoaded = null, float aspect = 16f / 9f, string? language = null, string? menuDemo = null,
        FamilyAlbum? album = null, Action<Runtime>? prepare = null)
    {
        var runtime = new Runtime(seed, prefs, audio, urls);
        runtime.SetAspect(aspect);
        GameScenes.Start(runtime, content, GameWords.ForRun(content.Text, prefs, language, LanguageChoice.System()), menuDemo, album);
        CheckScene(runtime.Scenes, scene);
        if (GameScenes.PhotoGames.Contains(scene) && (album ?? FamilyAlbum.None).Pictures().Count == 0)
            throw new UsageException(NoPictures(scene, album));
        if (sceneLoaded != null) runtime.Scenes.SceneLoaded += sceneLoaded;
        prepare?.Invoke(runtime);
        runtime.Scenes.LoadNow(scene);
        return runtime;
    }

    /// <summary>
    /// Finds <paramref name="scene"/> among the scenes of <paramref name="content"/> before anything
    /// opens (no scene is built); an unknown name is a <see cref="UsageException"/> listing the known ones.
    /// </summary>
    public static void CheckScene(GameContent content, string scene)
    {
        var runtime = new Runtime(0, PreferenceStore.InMemory());
        GameScenes.Start(runtime, content);
        CheckScene(runtime.Scenes, scene);
    }

    private static void CheckScene(Quorrel.Engine.Scenes.SceneManager scenes, string scene)
    {
        if (scenes.Has(scene)) return;
        var names = new List<string>(scenes.Names);
        names.Sort(StringComparer.Ordinal);
        throw new UsageException($"no scene named \"{scene}\" (known: {string.Join(", ", names)})");
    }

    /// <summary>The one line of a game of the family's pictures asked for with none kept.</summary>
    public static string NoPictures(string scene, FamilyAlbum? album) =>
        $"{scene} plays the family's own pictures, and none are kept{(album?.Folder is { } f ? " in " + f : "")}; add one with --add-picture FILE";

    /// <summary>Fixed step of scripted runs: one frame at 60 frames a second.</summary>
    public const float FixedStep = 1f / 60f;
}
