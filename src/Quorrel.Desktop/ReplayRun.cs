using System.Numerics;
using Quorrel.Content;
using Quorrel.Desktop.Rendering;
using Quorrel.Engine.Platform;
using Quorrel.Engine.Replay;
using Raylib_cs;

namespace Quorrel.Desktop;

/// <summary>
/// <c>--replay FILE</c>: plays a recording back, headless as fast as it goes or in a window at the pace
/// it was played, and says whether it went as the recorded run went: the same state at its end, the
/// same fault at the same frame. It ends with the state line, as every run does.
/// </summary>
public static class ReplayRun
{
    /// <summary>Plays the recording <c>--replay</c> names; 0 when it went as recorded (or was stopped early), 1 when it did not.</summary>
    public static int Run(Options o, string assets, TextWriter output, TextWriter errors)
    {
        using var signals = EndSignals.Listen();
        string name = o.Replay!;
        string? shotPath = o.Screenshot != null ? ScreenshotTarget.Check(o.Screenshot) : null;
        // A damaged, cut or foreign file, or one of another version, stops here in one line.
        var recording = Recording.Load(name);
        Replayer.CheckVersion(recording, name);
        using var pictures = new PicturesCopy(recording, Program.PicturesFolder(o));
        int code = o.Headless ? Headless(recording, name, o, assets, pictures.Album, signals, output)
            : Window(recording, name, o, assets, pictures.Album, shotPath, signals, output, errors);
        signals.Closed();
        return code;
    }

    /// <summary>
    /// The family's pictures a replay plays with: none for a run that had none; for one that had them, a
    /// copy of those this computer keeps, in a folder of the replay's own that goes with it, so that a
    /// picture the recorded run removed is removed from the copy only.
    /// </summary>
    private sealed class PicturesCopy : IDisposable
    {
        private readonly string? _folder;

        public PicturesCopy(Recording recording, string keptIn)
        {
            if (recording.Start.FamilyPictures == 0) return;
            var kept = FamilyAlbum.Open(keptIn, TextWriter.Null).Pictures();
            if (kept.Count == 0) return;
            _folder = Directory.CreateTempSubdirectory("quorrel-replay-pictures-").FullName;
            foreach (var picture in kept) File.Copy(picture.Path, Path.Combine(_folder, Path.GetFileName(picture.Path)));
            Album = FamilyAlbum.Open(_folder, TextWriter.Null);
        }

        public FamilyAlbum Album { get; } = FamilyAlbum.None;

        public void Dispose()
        {
            if (_folder != null) Directory.Delete(_folder, recursive: true);
        }
    }

    private static int Headless(Recording recording, string name, Options o, string assets, FamilyAlbum album, EndSignals signals, TextWriter output)
    {
        var replayer = GameReplay.Start(recording, name, GameContent.Read(assets), new SilentAudio(), new ReportingUrlOpener(output), album: album);
        var played = new Playing(replayer, o.Frames, output);
        while (!signals.Requested && played.Next()) { }
        return played.Report(output);
    }

    private static int Window(Recording recording, string name, Options o, string assets, FamilyAlbum album, string? shotPath, EndSignals signals, TextWriter output, TextWriter errors)
    {
        var s = recording.Start;
        string fontPath = FontLibrary.FindDefaultFont(assets);
        var content = GameContent.Read(assets, PictureCaching.Open(assets, Environment.GetEnvironmentVariable));
        // The window the run had; a run without one is shown at its canvas's shape, 720 pixels high.
        var size = s.WindowWidth > 0 && s.WindowHeight > 0 ? (s.WindowWidth, s.WindowHeight) : ((int)MathF.Round(720 * s.Canvas.X / s.Canvas.Y), 720);
        if (!DesktopWindow.OpenWindow(size, errors)) return 2;
        var session = new WindowSession();
        try
        {
            session.Open(assets, content, fontPath, errors);
            var replayer = GameReplay.Start(recording, name, content, session.Sound, new DesktopUrlOpener(errors), session.SceneLoaded, album);
            var played = new Playing(replayer, o.Frames, output);
            bool saved = false;
            while (!signals.Requested && !Raylib.WindowShouldClose() && played.Next())
            {
                session.Audio?.Update();
                var map = new CanvasMapping(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), replayer.Runtime.CanvasSize.X);
                var frame = replayer.Last;
                bool last = played.Reached;
                if (!session.Draw(replayer.Runtime, map, last ? shotPath : null, errors, () => ShowPointers(frame, map))) return 2;
                saved |= last && shotPath != null;
            }
            if (o.Stats) output.WriteLine(session.Stats.Summary(session.Atlas!));
            int code = played.Report(output);
            if (shotPath == null || saved) return code;
            errors.WriteLine($"quorrel: the replay ended after {replayer.FramesPlayed} of {o.Frames} frames; no screenshot saved");
            return 1;
        }
        finally
        {
            session.Close();
        }
    }

    // Where the recorded pointers were: a ring at the mouse, filled while its button is down, and one for each finger.
    private static void ShowPointers(RecordedFrame frame, CanvasMapping map)
    {
        var ink = new Color(40, 40, 40, 200);
        var at = map.ToPixels(frame.Mouse);
        float r = 14 * Math.Max(0.5f, map.Scale * 1.5f);
        if (frame.MouseDown) Raylib.DrawCircleV(at, r, new Color(255, 255, 255, 160));
        Raylib.DrawRing(at, r, r + 3, 0, 360, 32, ink);
        foreach (var t in frame.Touches) Raylib.DrawCircleV(map.ToPixels(t.Position), r, new Color(255, 220, 80, 180));
    }

    /// <summary>A replay under way: its records stepped one at a time, the fault it met, and what to say when it ends.</summary>
    private sealed class Playing
    {
        private readonly Replayer _replayer;
        private readonly int? _frames;
        private Exception? _fault;

        public Playing(Replayer replayer, int? frames, TextWriter output)
        {
            _replayer = replayer;
            _frames = frames;
            // A window's ring starts at a scene load of a longer run.
            if (replayer.Recording.Start.Resume is { } resume)
                output.WriteLine($"replay: the recording starts at frame {resume.FrameCount + 1} of its run, as {replayer.Recording.Start.Scene} loaded");
            if (!replayer.SameBuild)
                output.WriteLine($"replay: warning: recorded by another build of Quorrel {replayer.Recording.Start.GameVersion} ({replayer.Recording.Start.Build}; this is {replayer.Runtime.Facts.Build}); it may go another way");
            if (!replayer.ResumedAsRecorded)
                output.WriteLine("replay: warning: the run was not taken up there exactly as it was; what follows may go another way");
        }

        /// <summary>Whether the frames asked for (<c>--frames</c>) have been played.</summary>
        public bool Reached => _frames is int n && _replayer.FramesPlayed >= n;

        /// <summary>Plays the next frame (with the host's actions before it); false once there is nothing more to play.</summary>
        public bool Next()
        {
            if (_fault != null || Reached) return false;
            try
            {
                // Records of host actions alone come with the frame after them.
                while (_replayer.Step())
                    if (!_replayer.Last.ActionsOnly) return true;
                return false;
            }
            catch (Exception e)
            {
                _fault = e;
                return false;
            }
        }

        public int Report(TextWriter output)
        {
            var rec = _replayer.Recording;
            var end = rec.End;
            bool whole = _replayer.Done;
            if (whole && _fault == null && end.How == RunEnding.Closed) _replayer.Runtime.Close();
            ulong digest = StateDigest.Of(_replayer.Runtime);
            int played = _replayer.FramesPlayed + (_fault != null ? 1 : 0);
            int code = 0;
            if (_replayer.FilesDroppedAt is int dropped)
                output.WriteLine($"replay: files were dropped onto the window for frame {dropped}; a recording does not keep them, so the replay went on without");
            if (_fault != null && !(whole && end.How == RunEnding.Fault && end.Fault == _fault.GetType().Name))
            {
                output.WriteLine($"replay: frame {played} stopped on {_fault.GetType().Name}: {_fault.Message}, which the recorded run did not");
                output.WriteLine(_fault.ToString());
                code = 1;
            }
            else if (!whole)
                output.WriteLine($"replay: stopped after {played} of {rec.FrameCount} frames");
            else
            {
                output.WriteLine(end.How == RunEnding.Fault
                    ? _fault != null
                        ? $"replay: frame {played} stopped on {end.Fault}, as the recorded run did"
                        : $"replay: the recorded run stopped on {end.Fault} after its frame {played}; the replay stops there"
                    : $"replay: {played} frames played");
                if (digest != end.Digest)
                {
                    output.WriteLine($"replay: the state differs from the recorded run's (state {StateDigest.Hex(end.Digest)})");
                    code = 1;
                }
                else output.WriteLine("replay: the state is the recorded run's");
            }
            output.WriteLine("state " + StateDigest.Hex(digest));
            return code;
        }
    }
}
