using System.Buffers.Binary;
using Quorrel.Engine.Platform;
using StbImageSharp;

namespace Quorrel.Engine.Graphics;

/// <summary>Decodes PNG files to RGBA pixels with a managed decoder (no native library).</summary>
public static class PngDecoder
{
    /// <summary>The largest picture file read: far above any the game ships (a few hundred kilobytes).</summary>
    public const long MaxFileBytes = 64 << 20;

    /// <summary>Decodes <paramref name="path"/>; throws <see cref="InvalidDataException"/> naming the file when it cannot.</summary>
    public static byte[] DecodeRgba(string path, int expectWidth, int expectHeight)
    {
        try
        {
            var file = FileProbe.ReadRegularFile(path, MaxFileBytes);
            if (ChunkPastTheEnd(file)) throw new InvalidDataException($"{path}: cannot decode PNG (cut short: a chunk runs past the end of the file)");
            var img = ImageResult.FromMemory(file, ColorComponents.RedGreenBlueAlpha);
            if (img.Width != expectWidth || img.Height != expectHeight)
                throw new InvalidDataException($"{path}: size changed while loading");
            return img.Data;
        }
        catch (Exception e) when (e is not InvalidDataException)
        {
            // The decoder's own exceptions often carry no message, or one of stray control characters.
            string said = new string(e.Message.Where(c => !char.IsControl(c)).ToArray()).Trim();
            string why = e is IOException or UnauthorizedAccessException ? FileProbe.Reason(e)
                : said.Any(char.IsLetter) ? said : "damaged, or not a PNG picture";
            throw new InvalidDataException($"{path}: cannot decode PNG ({why})", e);
        }
    }

    /// <summary>
    /// Whether a chunk of <paramref name="file"/> claims more bytes than the file has left: the decoder
    /// sets aside the memory a chunk claims before it reads it, so 41 bytes could make it take gigabytes.
    /// </summary>
    private static bool ChunkPastTheEnd(byte[] file)
    {
        // Signature, then chunks of a length, a name, the data and a checksum, up to the end chunk,
        // whose data the decoder never reads (so its length may be anything, as the start's look takes it).
        for (long at = 8; file.Length - at >= 8; )
        {
            if (file.AsSpan((int)at + 4, 4).SequenceEqual("IEND"u8)) return false;
            long length = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan((int)at));
            if (length > file.Length - at - 12) return true;
            at += 12 + length;
        }
        return false;
    }
}
