using System.Text;
using Quorrel.Content;
using Quorrel.Desktop;
using Quorrel.Engine.Replay;
using Quorrel.Engine.Testing;
using Quorrel.Tests.Pictures;
using Quorrel.Tests.Robustness;

namespace Quorrel.Tests.Recordings;

/// <summary>
/// A recording never holds the family's pictures, nor which files were dropped: a run that had pictures
/// to play with replays only with the same ones, from a copy, so a replay never changes the pictures
/// kept; a run that had none replays with none, whatever the computer keeps; files dropped onto the
/// window are noted as such and the replay goes on without them.
/// </summary>
[Collection(GameStaticCollection.Name)]
public sealed class FamilyPicturesTests : IDisposable
{
    private readonly Scratch _scratch = new();

    public void Dispose() => _scratch.Dispose();

    private FamilyAlbum Album(string folder, params (int W, int H)[] pictures)
    {
        var album = FamilyAlbum.Open(_scratch[folder], TextWriter.Null);
        foreach (var (w, h) in pictures)
        {
            File.WriteAllBytes(_scratch[$"photo-{w}x{h}.png"], PictureFiles.Halves(w, h));
            album.Add(_scratch[$"photo-{w}x{h}.png"]);
        }
        return album;
    }

    private static Recording Record(FamilyAlbum album, Action<HeadlessHost> play)
    {
        GameStatics.Reset();
        var recorder = Recorder.Whole();
        var host = new HeadlessHost(runtime => GameScenes.Start(runtime, TestContent.Content, album: album), seed: 6);
        recorder.Attach(host.Runtime);
        host.Load(GameScenes.Menu);
        host.StepSeconds(1.5f);
        play(host);
        host.Runtime.Close();
        return Recording.Parse(recorder.Take(RunEnding.Closed)!.ToBytes(), "photos.qrec");
    }

    // The family's category, its six-part picture played to its popup, the menu again, and the parents'
    // page of pictures, where the first picture is deleted (two taps).
    private static void PlayAndDelete(HeadlessHost host)
    {
        host.Tap("BUT_Prev");
        host.StepSeconds(1f);
        host.Tap("BUT_Game1");
        host.StepSeconds(0.5f);
        var result = Autoplay.Autoplay.PlayToEnd(host, "Pzl_2_Photos", seed: 6);
        Assert.True(result.Completed, result.Reason);
        host.Load(GameScenes.Menu);
        host.StepSeconds(1.5f);
        host.Tap("BUT_Parents");
        host.StepSeconds(0.5f);
        foreach (char c in "1984") host.Tap("BUT_Digit" + c);
        host.StepSeconds(1.4f);
        host.Tap("BUT_Tab4");
        host.Tap("BUT_DeletePicture1");
        host.Tap("BUT_DeletePicture1");
        host.StepSeconds(1f);
    }

    private void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(_scratch[to]);
        foreach (var f in Directory.GetFiles(_scratch[from])) File.Copy(f, Path.Combine(_scratch[to], Path.GetFileName(f)));
    }

    [Fact]
    public void A_run_of_the_familys_pictures_replays_from_a_copy_of_the_same_pictures_and_never_changes_the_kept_ones()
    {
        var album = Album("played", (90, 60), (60, 90));
        CopyFolder("played", "kept");
        var recording = Record(album, PlayAndDelete);
        Assert.Single(album.Pictures());
        Assert.Equal(2, recording.Start.FamilyPictures);
        recording.Save(_scratch["photos.qrec"]);

        var output = new StringWriter { NewLine = "\n" };
        int code = Program.Run(["--replay", _scratch["photos.qrec"], "--headless", "--pictures", _scratch["kept"]], output, new StringWriter());

        Assert.Equal(0, code);
        Assert.Equal($"state {StateDigest.Hex(recording.End.Digest)}", output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1]);
        Assert.Equal(2, FamilyAlbum.Open(_scratch["kept"], TextWriter.Null).Pictures().Count);
    }

    [Fact]
    public void A_recording_with_the_familys_pictures_refuses_without_the_same_ones_and_one_without_plays_with_none()
    {
        var recording = Record(Album("kept", (90, 60)), host => host.StepSeconds(2f));
        var cases = new (FamilyAlbum? Album, bool Plays)[]
        {
            (null, false),
            (FamilyAlbum.None, false),
            (Album("others", (80, 60)), false),
            (FamilyAlbum.Open(_scratch["kept"], TextWriter.Null), true),
        };
        foreach (var (album, plays) in cases)
        {
            if (plays)
            {
                Assert.Equal(recording.End.Digest, GameReplay.PlayToEnd(GameReplay.Start(recording, "photos.qrec", TestContent.Content, album: album)));
                continue;
            }
            var e = Assert.Throws<RecordingException>(() => GameReplay.Start(recording, "photos.qrec", TestContent.Content, album: album));
            Assert.Equal("photos.qrec was recorded with 1 of the family's own pictures, which are not on this computer; it cannot be replayed here", e.Message);
        }

        var without = Record(FamilyAlbum.None, host => host.StepSeconds(2f));
        var replayer = GameReplay.Start(without, "none.qrec", TestContent.Content, album: Album("many", (70, 50), (50, 70)));
        Assert.Equal(without.End.Digest, GameReplay.PlayToEnd(replayer));
        Assert.Equal(4, replayer.Runtime.Scenes.Current!.FindComponent<ZobMenuManager>()!.catArray.Length);
    }

    /// <summary>
    /// A picture dropped onto the page is added in the run; the recording keeps that files came, never
    /// which (no path, no name, no bytes of them), and the replay goes on without, so it differs, and says why.
    /// </summary>
    [Fact]
    public void Files_dropped_onto_the_window_are_noted_but_never_kept_and_the_replay_says_it_went_on_without()
    {
        string dropped = _scratch["Grandma at the beach.png"];
        File.WriteAllBytes(dropped, PictureFiles.Halves(90, 60));
        var recording = Record(Album("kept"), host =>
        {
            host.Tap("BUT_Parents");
            host.StepSeconds(0.5f);
            foreach (char c in "1984") host.Tap("BUT_Digit" + c);
            host.StepSeconds(1.4f);
            host.Tap("BUT_Tab4");
            host.DropFiles(dropped);
            host.StepFrames(2);
        });
        var bytes = recording.ToBytes();
        foreach (var secret in new[] { "Grandma", "beach", _scratch.Dir, Environment.UserName })
            Assert.True(bytes.AsSpan().IndexOf(Encoding.UTF8.GetBytes(secret)) < 0, $"the recording holds \"{secret}\"");
        File.WriteAllBytes(_scratch["dropped.qrec"], bytes);

        var output = new StringWriter { NewLine = "\n" };
        int code = Program.Run(["--replay", _scratch["dropped.qrec"], "--headless", "--pictures", _scratch["elsewhere"]], output, new StringWriter());

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(1, code);
        Assert.Matches(@"^replay: files were dropped onto the window for frame \d+; a recording does not keep them, so the replay went on without$", lines[0]);
        Assert.StartsWith("replay: the state differs from the recorded run's", lines[^2]);
    }
}
