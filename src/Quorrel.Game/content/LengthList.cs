using System.Globalization;
using System.Text;
using Quorrel.Engine.Platform;

namespace Quorrel.Content;

/// <summary>
/// Reads a list of sound files with their lengths (the spoken names' and the animals' lengths.txt):
/// one file a line, its words then its length in seconds, with <c>#</c> comments and blank lines
/// passed over. A line of another shape stops the reading with its file and line number. The file is
/// read through the probe; one that is there but cannot be used (not a regular file, larger than
/// <see cref="MaxBytes"/>, a line of another shape) counts as missing, with the one line that says why.
/// </summary>
public static class LengthList
{
    /// <summary>The largest list read: far above a real one (a few kilobytes).</summary>
    public const long MaxBytes = 1 << 20;

    /// <summary>
    /// What <paramref name="make"/> makes of the lines of the list at <paramref name="path"/>; else what
    /// <paramref name="none"/> makes with the problem (null when the list is simply not there), so that
    /// the game plays on without those sounds.
    /// </summary>
    public static T Load<T>(string path, Func<string[], T> make, Func<string?, T> none)
    {
        try
        {
            return make(Encoding.UTF8.GetString(FileProbe.ReadRegularFile(path, MaxBytes)).Split('\n'));
        }
        catch (FileNotFoundException)
        {
            return none(null);
        }
        catch (InvalidDataException e)
        {
            return none(e.Message);
        }
    }

    /// <summary>The longest a listed sound may last, in seconds: far above any real one (a few seconds).</summary>
    public const float MaxSeconds = 30;

    /// <summary>The lines of <paramref name="lines"/> as their <paramref name="words"/> leading words and their length.</summary>
    public static IEnumerable<(string[] Words, float Seconds)> Read(string path, IEnumerable<string> lines, int words, string shape)
    {
        int number = 0;
        foreach (string raw in lines)
        {
            number++;
            string line = raw.Split('#')[0].Trim();
            if (line.Length == 0) continue;
            string[] w = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // A word names a file in the list's folder, and a sound is heard for a moment: a length of
            // "Infinity" (or 1e39, which reads as it) would keep the music lowered for good.
            if (w.Length != words + 1 || !w[..words].All(IsPlainName)
                || !float.TryParse(w[words], NumberStyles.Float, CultureInfo.InvariantCulture, out float seconds) || !(seconds > 0 && seconds <= MaxSeconds))
                throw new InvalidDataException($"{path}:{number}: expected \"{shape}\", found \"{line}\"");
            yield return (w[..words], seconds);
        }
    }

    private static bool IsPlainName(string name) =>
        name is not ("." or "..") && name.IndexOfAny(['/', '\\', '\0']) < 0;
}
