using Quorrel.Engine.Platform;

namespace Quorrel.Desktop.Audio;

/// <summary>
/// A quick look at a sound file at start, before any scene needs it: a regular file that can be
/// read and that begins as an OGG Vorbis or a WAV file does. It does not decode the sound (that is
/// done when a scene loads); a file that passes this and still fails to decode plays silent then.
/// </summary>
public static class SoundFileCheck
{
    /// <summary>What is wrong with the sound file at <paramref name="path"/>, or null when it looks like a sound.</summary>
    public static string? Problem(string path)
    {
        var head = new byte[64];
        int n;
        try
        {
            using var f = FileProbe.OpenRegular(path);
            n = f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        }
        catch (FileNotFoundException)
        {
            return "sound file not found";
        }
        catch (InvalidDataException e)
        {
            // "PATH: cannot read it (why)": the reason without the path, which the caller names.
            int colon = e.Message.IndexOf(": ", StringComparison.Ordinal);
            return colon >= 0 ? e.Message[(colon + 2)..] : e.Message;
        }
        catch (IOException e)
        {
            return $"cannot read it ({FileProbe.Reason(e)})";
        }
        return Problem(head.AsSpan(0, n));
    }

    /// <summary>What is wrong with a sound file that begins with <paramref name="head"/> (its first 64 bytes or all of it), or null.</summary>
    public static string? Problem(ReadOnlySpan<byte> head)
    {
        if (head.Length == 0) return "the file is empty";
        if (head.StartsWith("OggS"u8))
        {
            // The first page holds one packet: the Vorbis identification header, after the segment table.
            if (head.Length < 27) return "cut short (not a whole OGG page)";
            int packet = 27 + head[26];
            if (head.Length < packet + 7) return "cut short (no Vorbis header)";
            return head[packet] == 1 && head.Slice(packet + 1, 6).SequenceEqual("vorbis"u8) ? null : "an OGG file that is not Vorbis";
        }
        if (head.Length >= 12 && head.StartsWith("RIFF"u8) && head.Slice(8, 4).SequenceEqual("WAVE"u8)) return null;
        return "not an OGG Vorbis or WAV sound";
    }
}
