using System.Buffers.Binary;
using System.IO.Compression;

namespace Quorrel.Engine.Pictures;

/// <summary>
/// Writes RGBA pixels as a PNG file holding nothing but the picture: a header, the compressed rows and
/// the end (no text, no time, no colour profile, no Exif). A picture with no transparent pixel is
/// written without its alpha channel. Each row takes the filter that leaves the smallest sum of
/// differences, as most encoders do, which roughly halves a photo's size against no filter.
/// </summary>
public static class PngEncoder
{
    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>The PNG file of <paramref name="rgba"/> (<paramref name="width"/> by <paramref name="height"/>, rows from the top).</summary>
    public static byte[] Encode(byte[] rgba, int width, int height)
    {
        if (width <= 0 || height <= 0 || rgba.Length != (long)width * height * 4)
            throw new ArgumentException($"{width}x{height} RGBA needs {(long)width * height * 4} bytes, got {rgba.Length}", nameof(rgba));
        bool opaque = true;
        for (int i = 3; i < rgba.Length && opaque; i += 4) opaque = rgba[i] == 255;
        int channels = opaque ? 3 : 4, stride = width * channels;

        var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            var previous = new byte[stride];
            var row = new byte[stride];
            var best = new byte[stride + 1];
            var trial = new byte[stride + 1];
            for (int y = 0; y < height; y++)
            {
                for (int x = 0, s = y * width * 4; x < width; x++, s += 4)
                    for (int c = 0; c < channels; c++) row[x * channels + c] = rgba[s + c];
                long bestSum = long.MaxValue;
                for (byte filter = 0; filter <= 4; filter++)
                {
                    long sum = Filter(filter, row, previous, channels, trial);
                    if (sum < bestSum)
                    {
                        bestSum = sum;
                        (best, trial) = (trial, best);
                    }
                }
                z.Write(best);
                (previous, row) = (row, previous);
            }
        }

        var png = new MemoryStream();
        png.Write(Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;                       // bits per channel
        header[9] = (byte)(opaque ? 2 : 6);  // RGB or RGBA
        // header[10..12]: deflate, adaptive filters, no interlace (all 0)
        Chunk(png, "IHDR"u8, header);
        Chunk(png, "IDAT"u8, packed.GetBuffer().AsSpan(0, (int)packed.Length));
        Chunk(png, "IEND"u8, []);
        return png.ToArray();
    }

    // Writes `filter` of `row` (above it `previous`) into `output` with the filter's byte first; returns the sum of the filtered bytes as signed values.
    private static long Filter(byte filter, byte[] row, byte[] previous, int bpp, byte[] output)
    {
        output[0] = filter;
        long sum = 0;
        for (int i = 0; i < row.Length; i++)
        {
            int a = i >= bpp ? row[i - bpp] : 0, b = previous[i], c = i >= bpp ? previous[i - bpp] : 0;
            int predicted = filter switch
            {
                0 => 0,
                1 => a,
                2 => b,
                3 => (a + b) >> 1,
                _ => Paeth(a, b, c),
            };
            byte v = (byte)(row[i] - predicted);
            output[i + 1] = v;
            sum += v < 128 ? v : 256 - v;
        }
        return sum;
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream png, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        png.Write(type);
        png.Write(data);
        uint crc = ~Crc32.Update(Crc32.Update(0xFFFFFFFF, type), data);
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        png.Write(word);
    }
}
