using Quorrel.Engine.Platform;

namespace Quorrel.Desktop;

/// <summary>
/// How a second start asks the running copy to come to the front: it leaves a small file beside the
/// settings, and the running window, which looks for it a few times a second, takes it away and
/// focuses itself. A file works the same on every system and needs no port or service.
/// </summary>
public sealed class FrontRequest
{
    /// <summary>The request's file name in the settings folder.</summary>
    public const string FileName = "quorrel.front";

    /// <summary>Frames between two looks for a request: about a fifth of a second at 60 frames a second.</summary>
    public const int FramesBetweenLooks = 12;

    private readonly string _path;
    private int _framesToNextLook;

    /// <summary>Watches for requests in <paramref name="settingsFolder"/>, dropping one left over from an earlier run.</summary>
    public FrontRequest(string settingsFolder)
    {
        _path = Path.Combine(settingsFolder, FileName);
        TryDelete(_path);
    }

    /// <summary>Asks the copy running with the settings in <paramref name="settingsFolder"/> to come to the front; false when the request could not be left.</summary>
    public static bool Send(string settingsFolder)
    {
        string path = Path.Combine(settingsFolder, FileName);
        try
        {
            // A new file only, never written through a link of that name; one already there is a request waiting.
            using var f = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
            f.Write(System.Text.Encoding.ASCII.GetBytes(DateTime.UtcNow.ToString("O")));
            return true;
        }
        catch (IOException) when (FileProbe.Look(path, followLinks: false).Kind == FileKind.Regular)
        {
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Called once a frame; true on the frame a waiting request is taken.</summary>
    public bool Take()
    {
        if (--_framesToNextLook > 0) return false;
        _framesToNextLook = FramesBetweenLooks;
        return File.Exists(_path) && TryDelete(_path);
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
