using Quorrel.Content;
using Quorrel.Engine.Platform;
using Quorrel.Engine.Replay;

namespace Quorrel;

/// <summary>
/// The game started again from a recording: a runtime made as the recorded run's was, the game's one
/// start on it with the words and the menu's state the run had, and its first scene loaded, ready to
/// be stepped.
/// </summary>
public static class GameReplay
{
    /// <summary>
    /// A replay of <paramref name="recording"/> (called <paramref name="name"/> in messages) with
    /// <paramref name="content"/>, begun; <paramref name="sceneLoaded"/> hears of every scene load, the
    /// first included (a window prepares its pictures). A run that had the family's own pictures plays
    /// with <paramref name="album"/>, which must hold the same ones (give it a copy: the replay may
    /// remove some, as the run did); one that had none plays with none, whatever this computer keeps.
    /// One from another version of the game, one whose pictures are not here, or one that loads a scene
    /// this game lacks is a <see cref="RecordingException"/>.
    /// </summary>
    public static Replayer Start(Recording recording, string name, GameContent content, IAudioOutput? audio = null, IUrlOpener? urls = null,
        Action<Engine.Scenes.Scene>? sceneLoaded = null, FamilyAlbum? album = null)
    {
        Replayer.CheckVersion(recording, name);
        var s = recording.Start;
        // The family's pictures never leave their computer, and the recording holds none of them: a game
        // that had them to play with plays the same way only with the same ones.
        if (s.FamilyPictures == 0) album = FamilyAlbum.None;
        else if (album?.Identity() != (s.FamilyPictures, s.FamilyPicturesFingerprint))
            throw new RecordingException($"{name} was recorded with {s.FamilyPictures} of the family's own pictures, which are not on this computer; it cannot be replayed here");
        // A fresh start of the game in this process: no settings object is left from another run.
        ZobSettingsManager.Reset();
        var runtime = Replayer.CreateRuntime(s, audio, urls);
        var words = new GameWords(content.Text, s.Language, s.SystemLanguage, s.LanguageChoice);
        GameScenes.Start(runtime, content, words, s.MenuDemo.Length > 0 ? s.MenuDemo : null, album);
        if (s.Options.Contains(ZobGrowth.StepsHeld)) ZobGrowth.HoldSteps(runtime);
        if (s.Options.FirstOrDefault(o => o != ZobGrowth.StepsHeld) is { } unknown)
            throw new RecordingException($"{name} asks the game's start for \"{unknown}\", which this game does not know");
        if (sceneLoaded != null) runtime.Scenes.SceneLoaded += sceneLoaded;
        var replayer = new Replayer(recording, runtime);
        replayer.Begin();
        return replayer;
    }

    /// <summary>Plays <paramref name="replayer"/>'s every record, ends the run as the recorded one ended, and returns the digest of its state.</summary>
    public static ulong PlayToEnd(Replayer replayer)
    {
        while (replayer.Step()) { }
        if (replayer.Recording.End.How == RunEnding.Closed) replayer.Runtime.Close();
        return StateDigest.Of(replayer.Runtime);
    }
}
