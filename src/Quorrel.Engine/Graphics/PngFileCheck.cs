using System.Buffers.Binary;
using System.IO.Compression;
using Quorrel.Engine.Platform;

namespace Quorrel.Engine.Graphics;

/// <summary>
/// A look at a whole PNG file, at start, before any scene needs its pixels: a regular file of at most
/// <see cref="MaxFileBytes"/>, its chunks whole and in order, and its pixel data inflating to exactly the
/// rows its header promises (the zlib checksum at their end matching). A file cut short or damaged
/// inside its body is found here, although its header reads well; a file that passes decodes.
/// </summary>
public static class PngFileCheck
{
    /// <summary>The largest picture file the game reads.</summary>
    public const long MaxFileBytes = 64 << 20;

    private static readonly byte[] s_signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>
    /// Looks at every file of <paramref name="paths"/> (on several cores: it is done at every start) and
    /// throws an <see cref="InvalidDataException"/> naming the first one, in their order, that is not a
    /// PNG picture that decodes.
    /// </summary>
    public static void CheckAll(IReadOnlyList<string> paths)
    {
        var problems = new string?[paths.Count];
        Parallel.For(0, paths.Count, i => problems[i] = Problem(paths[i]));
        int first = Array.FindIndex(problems, p => p != null);
        if (first < 0) return;
        int more = problems.Count(p => p != null) - 1;
        throw new InvalidDataException($"{paths[first]}: {problems[first]}" + (more > 0 ? $", and {more} more of the game's pictures" : "") +
            "; the game's files are damaged (installing the game again mends them)");
    }

    /// <summary>What is wrong with the picture file at <paramref name="path"/>, or null when it is a PNG picture that decodes.</summary>
    public static string? Problem(string path)
    {
        byte[] file;
        try
        {
            file = FileProbe.ReadRegularFile(path, MaxFileBytes);
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            // "PATH: cannot read it (why)": the reason without the path, which the caller names.
            int colon = e.Message.IndexOf(": ", StringComparison.Ordinal);
            return e is FileNotFoundException ? "picture file not found" : colon >= 0 ? e.Message[(colon + 2)..] : e.Message;
        }
        return Problem(file);
    }

    /// <summary>What is wrong with the PNG file whose bytes are <paramref name="file"/>, or null.</summary>
    public static string? Problem(byte[] file)
    {
        if (file.Length < s_signature.Length || !file.AsSpan(0, s_signature.Length).SequenceEqual(s_signature)) return "not a PNG picture";
        int at = s_signature.Length;
        int width = 0, height = 0, bitDepth = 0, colourType = 0, interlace = 0;
        bool header = false, palette = false, ended = false;
        var data = new List<(int Start, int Length)>();
        while (!ended)
        {
            if (file.Length - at < 12) return "cut short (a chunk is missing its end)";
            uint length = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at));
            if (length > int.MaxValue || length > file.Length - at - 12) return "cut short (a chunk runs past the end of the file)";
            var type = file.AsSpan(at + 4, 4);
            foreach (byte b in type)
                if (!char.IsAsciiLetter((char)b)) return "damaged (a chunk with no name)";
            var body = file.AsSpan(at + 8, (int)length);
            if (!header)
            {
                if (!type.SequenceEqual("IHDR"u8) || length != 13) return "damaged (no header chunk first)";
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                (bitDepth, colourType, interlace) = (body[8], body[9], body[12]);
                if (width <= 0 || height <= 0) return "a PNG with no size";
                if (Channels(colourType) == 0 || body[10] != 0 || body[11] != 0 || interlace > 1 || bitDepth is not (1 or 2 or 4 or 8 or 16))
                    return "damaged (a header no picture has)";
                header = true;
            }
            else if (type.SequenceEqual("PLTE"u8)) palette = true;
            else if (type.SequenceEqual("IDAT"u8)) data.Add((at + 8, (int)length));
            else if (type.SequenceEqual("IEND"u8)) ended = true;
            at += 12 + (int)length;
        }
        if (data.Count == 0) return "damaged (no pixel data)";
        if (colourType == 3 && !palette) return "damaged (no palette)";
        return Inflates(file, data, RowLengths(width, height, bitDepth * Channels(colourType), interlace)) ? null : "damaged (its pixel data does not unpack)";
    }

    private static int Channels(int colourType) => colourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };

    // The bytes of each filtered row in the order they come: one pass of the whole picture, or Adam7's seven.
    private static IEnumerable<long> RowLengths(int width, int height, int bitsPerPixel, int interlace)
    {
        (int X, int Y, int Dx, int Dy)[] passes = interlace == 0 ? [(0, 0, 1, 1)]
            : [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];
        foreach (var (x, y, dx, dy) in passes)
        {
            long columns = (width - x + dx - 1) / dx, rows = (height - y + dy - 1) / dy;
            if (columns <= 0) continue;
            for (long r = 0; r < rows; r++) yield return 1 + (columns * bitsPerPixel + 7) / 8;
        }
    }

    // Inflates the pixel data without keeping it: every row must begin with a known filter, the rows
    // must fill the data exactly, and zlib's own checksum must hold.
    private static bool Inflates(byte[] file, List<(int Start, int Length)> data, IEnumerable<long> rows)
    {
        try
        {
            using var z = new ZLibStream(new ChunkStream(file, data), CompressionMode.Decompress);
            var buffer = new byte[1 << 16];
            int have = 0, used = 0;
            foreach (long row in rows)
            {
                long left = row;
                bool first = true;
                while (left > 0)
                {
                    if (used == have)
                    {
                        have = z.Read(buffer);
                        used = 0;
                        if (have == 0) return false;
                    }
                    if (first && buffer[used] > 4) return false;
                    first = false;
                    int take = (int)Math.Min(left, have - used);
                    used += take;
                    left -= take;
                }
            }
            // Nothing may follow the last row, and reading to the end checks the checksum.
            return used == have && z.Read(buffer) == 0;
        }
        catch (InvalidDataException)
        {
            return false;
        }
    }

    // The pixel data of several chunks read as one stream, without copying it together.
    private sealed class ChunkStream(byte[] file, List<(int Start, int Length)> chunks) : Stream
    {
        private int _chunk, _offset;

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            while (_chunk < chunks.Count && _offset == chunks[_chunk].Length)
            {
                _chunk++;
                _offset = 0;
            }
            if (_chunk == chunks.Count) return 0;
            var (start, length) = chunks[_chunk];
            int n = Math.Min(buffer.Length, length - _offset);
            file.AsSpan(start + _offset, n).CopyTo(buffer);
            _offset += n;
            return n;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
