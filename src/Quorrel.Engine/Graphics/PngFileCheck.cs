using System.Buffers.Binary;
using System.IO.Compression;
using Quorrel.Engine.Platform;

namespace Quorrel.Engine.Graphics;

/// <summary>
/// A look at a whole PNG file, at start, before any scene needs its pixels: a regular file of at most
/// <see cref="PngDecoder.MaxFileBytes"/>, its chunks whole and in order, and its pixel data inflating to exactly the
/// rows its header promises (the zlib checksum at their end matching). A file cut short or damaged
/// inside its body is found here, although its header reads well; a file that passes decodes, since
/// the game's decoder is run on it last. Its pixels are not kept.
/// </summary>
public static class PngFileCheck
{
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
        try
        {
            using (var f = FileProbe.OpenRegular(path))
            {
                if (f.Length > PngDecoder.MaxFileBytes) return $"too large ({f.Length} bytes, at most {PngDecoder.MaxFileBytes})";
                if (Problem(f) is { } problem) return problem;
            }
            // The game's decoder has the last word: it refuses files the look above takes (a chunk it
            // does not know, a palette or transparency of another length, a stream its own inflater
            // will not take), and one it refused when a scene first drew it would end the game in play.
            var (width, height) = PngHeader.ReadSize(path);
            PngDecoder.DecodeRgba(path, width, height);
            return null;
        }
        catch (FileNotFoundException)
        {
            return "picture file not found";
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            // "PATH: cannot read it (why)": the reason without the path, which the caller names.
            int colon = e.Message.IndexOf(": ", StringComparison.Ordinal);
            return e is InvalidDataException && colon >= 0 ? e.Message[(colon + 2)..] : $"cannot read it ({FileProbe.Reason(e)})";
        }
    }

    /// <summary>What is wrong with the PNG file read from <paramref name="file"/>, or null.</summary>
    public static string? Problem(Stream file)
    {
        var chunks = new Chunks(file);
        Span<byte> signature = stackalloc byte[8];
        if (file.ReadAtLeast(signature, 8, throwOnEndOfStream: false) < 8 || !signature.SequenceEqual(s_signature)) return "not a PNG picture";
        if (chunks.Next() is { } notHeader) return notHeader;
        if (chunks.Type != "IHDR" || chunks.Length != 13) return "damaged (no header chunk first)";
        Span<byte> header = stackalloc byte[13];
        if (chunks.Read(header) != 13) return "cut short (a chunk runs past the end of the file)";
        int width = BinaryPrimitives.ReadInt32BigEndian(header), height = BinaryPrimitives.ReadInt32BigEndian(header[4..]);
        int bitDepth = header[8], colourType = header[9], interlace = header[12];
        if (width <= 0 || height <= 0) return "a PNG with no size";
        if (Channels(colourType) == 0 || header[10] != 0 || header[11] != 0 || interlace > 1 || bitDepth is not (1 or 2 or 4 or 8 or 16))
            return "damaged (a header no picture has)";

        // Up to the pixel data; then the data itself, inflated as it is read; then on to the end.
        bool palette = false;
        while (true)
        {
            if (chunks.Next() is { } problem) return problem;
            if (chunks.Type == "IDAT") break;
            if (chunks.Type == "IEND") return "damaged (no pixel data)";
            palette |= chunks.Type == "PLTE";
        }
        if (colourType == 3 && !palette) return "damaged (no palette)";
        if (!Inflates(chunks, RowLengths(width, height, bitDepth * Channels(colourType), interlace)))
            return chunks.Problem ?? "damaged (its pixel data does not unpack)";
        while (chunks.Type != "IEND")
            if (chunks.Next() is { } problem) return problem;
        return null;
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
    private static bool Inflates(Chunks chunks, IEnumerable<long> rows)
    {
        try
        {
            using var z = new ZLibStream(new PixelData(chunks), CompressionMode.Decompress, leaveOpen: true);
            var buffer = new byte[1 << 15];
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
            return used == have && z.Read(buffer) == 0 && chunks.Problem == null;
        }
        catch (InvalidDataException)
        {
            return false;
        }
    }

    // The file's chunks, one after another: the current one's type and length, and its data to read.
    private sealed class Chunks(Stream file)
    {
        private long _left;
        private bool _crcLeft;

        public string Type { get; private set; } = "";
        public long Length { get; private set; }

        // Set when the file ended inside a chunk, or a chunk was malformed, while the pixel data was read.
        public string? Problem { get; set; }

        // Skips what is left of the current chunk and reads the next one's length and type; the problem, or null.
        public string? Next()
        {
            Span<byte> head = stackalloc byte[8];
            if (!Skip(_left + (_crcLeft ? 4 : 0))) return "cut short (a chunk runs past the end of the file)";
            if (file.ReadAtLeast(head, 8, throwOnEndOfStream: false) < 8) return "cut short (a chunk is missing its end)";
            uint length = BinaryPrimitives.ReadUInt32BigEndian(head);
            if (length > int.MaxValue) return "damaged (a chunk of impossible length)";
            foreach (byte b in head[4..])
                if (!char.IsAsciiLetter((char)b)) return "damaged (a chunk with no name)";
            Type = System.Text.Encoding.ASCII.GetString(head[4..]);
            Length = _left = length;
            _crcLeft = true;
            return null;
        }

        // Reads from the current chunk's data only.
        public int Read(Span<byte> into)
        {
            if (_left == 0) return 0;
            int n = file.Read(into[..(int)Math.Min(into.Length, _left)]);
            if (n == 0) Problem = "cut short (a chunk runs past the end of the file)";
            _left -= n;
            return n;
        }

        private bool Skip(long bytes)
        {
            if (bytes == 0) return true;
            if (file.CanSeek)
            {
                if (file.Position + bytes > file.Length) return false;
                file.Seek(bytes, SeekOrigin.Current);
                return true;
            }
            Span<byte> sink = stackalloc byte[4096];
            for (long left = bytes; left > 0;)
            {
                int n = file.Read(sink[..(int)Math.Min(sink.Length, left)]);
                if (n == 0) return false;
                left -= n;
            }
            return true;
        }
    }

    // The data of the pixel chunks, which follow one another, read as one stream.
    private sealed class PixelData(Chunks chunks) : Stream
    {
        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            while (true)
            {
                int n = chunks.Read(buffer);
                if (n > 0 || chunks.Problem != null) return n;
                // This chunk is done: the next one carries on the data only if it is pixel data too.
                if (chunks.Next() is { } problem)
                {
                    chunks.Problem = problem;
                    return 0;
                }
                if (chunks.Type != "IDAT") return 0;
            }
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
