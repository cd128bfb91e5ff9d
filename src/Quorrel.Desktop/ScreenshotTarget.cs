using Quorrel.Engine.Graphics;
using Quorrel.Engine.Platform;

namespace Quorrel.Desktop;

/// <summary>
/// The <c>--screenshot</c> file (and the <c>--record</c> file), checked before the run starts rather than
/// found unwritable after its last frame.
/// </summary>
public static class ScreenshotTarget
{
    /// <summary>
    /// Makes the folder of <paramref name="path"/> and finds that the file can be written there;
    /// throws a <see cref="UsageException"/> saying what is wrong otherwise. An existing file is left as
    /// it is; a file made for the check is removed again.
    /// </summary>
    public static string Check(string path, string what = "the screenshot")
    {
        string full = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(full)!;
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"cannot save {what}: cannot make the folder {dir} ({FileProbe.Reason(e)})");
        }
        var facts = FileProbe.Look(full);
        if (facts.Kind is FileKind.Directory or FileKind.Special)
            throw new UsageException($"cannot save {what} at {full}: it is {facts.What}");
        bool existed = facts.Kind == FileKind.Regular;
        try
        {
            using (new FileStream(full, existed ? FileMode.Open : FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite)) { }
            if (!existed) File.Delete(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"cannot save {what} at {full} ({FileProbe.Reason(e)})");
        }
        return full;
    }

    /// <summary>
    /// Looks at the screenshot just written at <paramref name="path"/>: the window library says it saved
    /// a file even when the disk was full. A file that is not a whole PNG picture is removed, and what is
    /// wrong returned; null when the screenshot is there whole.
    /// </summary>
    public static string? Confirm(string path)
    {
        if (PngFileCheck.Problem(path) is not { } problem) return null;
        if (FileProbe.Look(path, followLinks: false).Kind == FileKind.Regular)
        {
            try
            {
                File.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"{problem}, and it cannot be removed ({FileProbe.Reason(e)})";
            }
        }
        return problem;
    }
}
