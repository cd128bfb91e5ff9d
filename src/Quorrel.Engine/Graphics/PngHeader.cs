using Quorrel.Engine.Platform;

namespace Quorrel.Engine.Graphics;

/// <summary>Reads a PNG file's size from its header without decoding it.</summary>
public static class PngHeader
{
    /// <summary>
    /// The widest and tallest picture the game loads (a page of the desktop's picture atlas). The
    /// decoder sets aside memory for the size the header gives before it reads a pixel, so a file of a
    /// few bytes claiming a larger picture is refused here.
    /// </summary>
    public const int MaxSide = 4096;

    private static readonly byte[] s_signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>
    /// Width and height from the IHDR chunk; throws <see cref="InvalidDataException"/> naming the file if
    /// it is not a PNG, or is larger than <see cref="MaxSide"/> on a side.
    /// </summary>
    public static (int Width, int Height) ReadSize(string path)
    {
        Span<byte> head = stackalloc byte[24];
        // Only a regular file is opened: a FIFO in a picture's place would wait for ever.
        using (var f = FileProbe.OpenRegular(path))
        {
            int n;
            try
            {
                n = f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            }
            catch (IOException e)
            {
                throw new InvalidDataException($"{path}: cannot read it ({FileProbe.Reason(e)})", e);
            }
            if (n < head.Length) throw new InvalidDataException($"{path}: not a PNG picture (file too short)");
        }
        if (!head[..8].SequenceEqual(s_signature) || head[12] != (byte)'I' || head[13] != (byte)'H')
            throw new InvalidDataException($"{path}: not a PNG picture");
        int w = (head[16] << 24) | (head[17] << 16) | (head[18] << 8) | head[19];
        int h = (head[20] << 24) | (head[21] << 16) | (head[22] << 8) | head[23];
        if (w <= 0 || h <= 0) throw new InvalidDataException($"{path}: PNG with no size");
        if (w > MaxSide || h > MaxSide) throw new InvalidDataException($"{path}: picture too large ({w}x{h}, at most {MaxSide} a side)");
        return (w, h);
    }
}
