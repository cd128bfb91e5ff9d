using System.Buffers.Binary;

namespace Quorrel.Engine.Pictures;

/// <summary>The kinds of picture file the game takes from outside.</summary>
public enum PictureFormat
{
    /// <summary>PNG.</summary>
    Png,

    /// <summary>JPEG (JFIF or Exif).</summary>
    Jpeg,

    /// <summary>Windows bitmap.</summary>
    Bmp,
}

/// <summary>
/// What a picture file says of itself before a pixel is decoded: its format (by its content, never its
/// name), its size, and how a camera turned it (its Exif orientation, 1 to 8). Reading the facts also
/// walks the whole file's structure, so a file that is not one of the three formats, that is cut short
/// or damaged, that is animated or holds several pictures, is refused here with one line that says why
/// (a <see cref="PictureRefusedException"/>), before the decoder sets aside memory for what it promises.
/// </summary>
public readonly record struct PictureFacts(PictureFormat Format, int Width, int Height, int Orientation)
{
    private static ReadOnlySpan<byte> PngSignature => [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>The facts of the picture file <paramref name="file"/>; a refusal is a <see cref="PictureRefusedException"/> whose message is the reason.</summary>
    public static PictureFacts Of(ReadOnlySpan<byte> file)
    {
        if (file.Length >= 8 && file[..8].SequenceEqual(PngSignature)) return Png(file);
        if (file.Length >= 3 && file[0] == 0xFF && file[1] == 0xD8 && file[2] == 0xFF) return Jpeg(file);
        if (file.Length >= 2 && file[0] == (byte)'B' && file[1] == (byte)'M') return Bmp(file);
        throw Refused(PictureRefusal.NotAPicture, OtherKind(file) is { } kind
            ? $"it is a {kind} picture; the game takes PNG, JPEG and BMP pictures"
            : "not a picture (the game takes PNG, JPEG and BMP pictures)");
    }

    private static string? OtherKind(ReadOnlySpan<byte> f)
    {
        if (f.StartsWith("GIF8"u8)) return "GIF";
        if (f.Length >= 12 && f.StartsWith("RIFF"u8) && f[8..12].SequenceEqual("WEBP"u8)) return "WebP";
        if (f.StartsWith("II*\0"u8) || f.StartsWith("MM\0*"u8)) return "TIFF";
        if (f.Length >= 12 && f[4..8].SequenceEqual("ftyp"u8))
            return f[8..12].SequenceEqual("avif"u8) || f[8..12].SequenceEqual("avis"u8) ? "AVIF" : "HEIC";
        return null;
    }

    internal static PictureRefusedException Refused(PictureRefusal kind, string why) => new(kind, why);

    // ---- PNG: chunks of a length, a name, the data and a checksum, from IHDR to IEND ----

    private static PictureFacts Png(ReadOnlySpan<byte> file)
    {
        int width = 0, height = 0, orientation = 1;
        bool sawData = false;
        for (int at = 8, n = 0; ; n++)
        {
            if (file.Length - at < 12) throw Refused(PictureRefusal.Damaged, "the PNG picture is cut short");
            uint length = BinaryPrimitives.ReadUInt32BigEndian(file[at..]);
            if (length > (uint)(file.Length - at - 12)) throw Refused(PictureRefusal.Damaged, "the PNG picture is cut short");
            var type = file.Slice(at + 4, 4);
            var data = file.Slice(at + 8, (int)length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(file[(at + 8 + (int)length)..]);
            if (Crc32.Of(file.Slice(at + 4, 4 + (int)length)) != crc) throw Refused(PictureRefusal.Damaged, "the PNG picture is damaged (a checksum does not match)");
            if (n == 0)
            {
                if (!type.SequenceEqual("IHDR"u8) || length != 13) throw Refused(PictureRefusal.Damaged, "the PNG picture is damaged (no header)");
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (width <= 0 || height <= 0) throw Refused(PictureRefusal.Damaged, "the PNG picture is damaged (no size)");
            }
            else if (type.SequenceEqual("acTL"u8)) throw Refused(PictureRefusal.Animated, "the PNG picture is animated; the game takes still pictures");
            else if (type.SequenceEqual("IDAT"u8)) sawData = true;
            else if (type.SequenceEqual("eXIf"u8)) orientation = Exif.Orientation(data);
            else if (type.SequenceEqual("IEND"u8))
            {
                if (!sawData) throw Refused(PictureRefusal.Damaged, "the PNG picture is damaged (no pixels)");
                return new PictureFacts(PictureFormat.Png, width, height, orientation);
            }
            at += 12 + (int)length;
        }
    }

    // ---- JPEG: marker segments up to the first scan, then scans of coded data, up to the end marker ----

    private static PictureFacts Jpeg(ReadOnlySpan<byte> file)
    {
        int width = 0, height = 0, orientation = 1;
        bool sawFrame = false, sawScan = false, sawExif = false;
        int at = 2;
        while (true)
        {
            // Between segments only a marker may stand (a run of 0xFF fill bytes before it).
            if (at >= file.Length || file[at] != 0xFF) throw Refused(PictureRefusal.Damaged, at >= file.Length ? "the JPEG picture is cut short" : "the JPEG picture is damaged");
            while (at < file.Length && file[at] == 0xFF) at++;
            if (at >= file.Length) throw Refused(PictureRefusal.Damaged, "the JPEG picture is cut short");
            byte marker = file[at++];
            if (marker == 0xD9)
            {
                if (!sawScan) throw Refused(PictureRefusal.Damaged, "the JPEG picture is damaged (no pixels)");
                return new PictureFacts(PictureFormat.Jpeg, width, height, orientation);
            }
            if (marker is >= 0xD0 and <= 0xD7 or 0x01) continue;
            if (file.Length - at < 2) throw Refused(PictureRefusal.Damaged, "the JPEG picture is cut short");
            int length = BinaryPrimitives.ReadUInt16BigEndian(file[at..]);
            if (length < 2) throw Refused(PictureRefusal.Damaged, "the JPEG picture is damaged");
            if (file.Length - at < length) throw Refused(PictureRefusal.Damaged, "the JPEG picture is cut short");
            var data = file.Slice(at + 2, length - 2);
            if (IsFrame(marker))
            {
                // One frame a picture: the decoder sizes its pixels by the first, so a second must not vouch for it.
                if (sawFrame) throw Refused(PictureRefusal.Damaged, "the JPEG picture is damaged (a second frame header)");
                if (data.Length < 6) throw Refused(PictureRefusal.Damaged, "the JPEG picture is damaged (no header)");
                height = BinaryPrimitives.ReadUInt16BigEndian(data[1..]);
                width = BinaryPrimitives.ReadUInt16BigEndian(data[3..]);
                if (width == 0 || height == 0) throw Refused(PictureRefusal.Damaged, "the JPEG picture gives no size of its own");
                sawFrame = true;
            }
            else if (marker == 0xE1 && data.StartsWith("Exif\0\0"u8) && !sawExif)
            {
                orientation = Exif.Orientation(data[6..]);
                sawExif = true;
            }
            else if (marker == 0xE2 && data.StartsWith("MPF\0"u8) && Exif.HoldsSeveralFrames(data[4..]))
                throw Refused(PictureRefusal.Animated, "the JPEG file holds several pictures (a stereo or panorama set); the game takes single pictures");
            at += length;
            if (marker == 0xDA)
            {
                if (!sawFrame) throw Refused(PictureRefusal.Damaged, "the JPEG picture is damaged (pixels before the header)");
                sawScan = true;
                at = EndOfScan(file, at);
            }
        }
    }

    // Start-of-frame markers: C0 to CF but for C4 (tables), C8 (reserved) and CC (arithmetic tables).
    private static bool IsFrame(byte m) => m is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC;

    // The coded data of a scan runs to the next marker: 0xFF followed by anything but 0 (a stuffed
    // byte) or a restart marker.
    private static int EndOfScan(ReadOnlySpan<byte> file, int at)
    {
        while (true)
        {
            int ff = file[at..].IndexOf((byte)0xFF);
            if (ff < 0 || at + ff + 1 >= file.Length) throw Refused(PictureRefusal.Damaged, "the JPEG picture is cut short");
            at += ff;
            byte next = file[at + 1];
            if (next == 0x00 || next is >= 0xD0 and <= 0xD7 || next == 0xFF)
            {
                at += next == 0xFF ? 1 : 2;
                continue;
            }
            return at;
        }
    }

    // ---- BMP: a file header, an information header, maybe a palette, then the rows ----

    private static PictureFacts Bmp(ReadOnlySpan<byte> file)
    {
        if (file.Length < 26) throw Refused(PictureRefusal.Damaged, "the BMP picture is cut short");
        uint pixelsAt = BinaryPrimitives.ReadUInt32LittleEndian(file[10..]);
        uint infoSize = BinaryPrimitives.ReadUInt32LittleEndian(file[14..]);
        long width, height;
        int bits, compression = 0;
        if (infoSize == 12)
        {
            width = BinaryPrimitives.ReadUInt16LittleEndian(file[18..]);
            height = BinaryPrimitives.ReadUInt16LittleEndian(file[20..]);
            bits = BinaryPrimitives.ReadUInt16LittleEndian(file[24..]);
        }
        else if (infoSize is 40 or 52 or 56 or 64 or 108 or 124)
        {
            if (file.Length < 34) throw Refused(PictureRefusal.Damaged, "the BMP picture is cut short");
            width = BinaryPrimitives.ReadInt32LittleEndian(file[18..]);
            // A negative height keeps its rows from the top down.
            height = Math.Abs((long)BinaryPrimitives.ReadInt32LittleEndian(file[22..]));
            bits = BinaryPrimitives.ReadUInt16LittleEndian(file[28..]);
            compression = (int)BinaryPrimitives.ReadUInt32LittleEndian(file[30..]);
        }
        else throw Refused(PictureRefusal.Damaged, "the BMP picture is damaged, or of a kind the game cannot read");
        if (width <= 0 || height <= 0 || width > int.MaxValue || height > int.MaxValue) throw Refused(PictureRefusal.Damaged, "the BMP picture is damaged (no size)");
        if (bits is not (1 or 4 or 8 or 16 or 24 or 32)) throw Refused(PictureRefusal.Damaged, "the BMP picture is damaged");
        if (compression is not (0 or 3 or 6)) throw Refused(PictureRefusal.NotAPicture, "the BMP picture is compressed in a way the game cannot read");
        long rowBytes = (bits * width + 31) / 32 * 4;
        // Divided rather than multiplied: a header's width and height may be as large as it likes.
        if (pixelsAt > file.Length || (file.Length - pixelsAt) / rowBytes < height) throw Refused(PictureRefusal.Damaged, "the BMP picture is cut short");
        return new PictureFacts(PictureFormat.Bmp, (int)width, (int)height, 1);
    }
}
