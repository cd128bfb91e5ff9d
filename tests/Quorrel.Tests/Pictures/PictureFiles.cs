using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.CompilerServices;
using Quorrel.Engine.Pictures;

namespace Quorrel.Tests.Pictures;

/// <summary>
/// Small picture files for the import's tests: the committed JPEG fixtures (Fixtures/, made once by
/// make-fixtures.sh), with an Exif orientation or a multi-picture index written into them here, and
/// PNG files put together chunk by chunk, so that a damaged or hostile one is one call.
/// </summary>
internal static class PictureFiles
{
    /// <summary>The bytes of a committed fixture.</summary>
    public static byte[] Fixture(string name, [CallerFilePath] string here = "") =>
        File.ReadAllBytes(Path.Combine(Path.GetDirectoryName(here)!, "Fixtures", name));

    /// <summary>The quadrants' picture as a camera stores it for <paramref name="orientation"/>, with the Exif tag saying so.</summary>
    public static byte[] StoredJpeg(int orientation, bool bigEndian = false) => WithSegment(Fixture($"stored-{orientation}.jpg"), 0xE1, [.. "Exif\0\0"u8, .. Tiff(0x0112, 3, 1, (uint)orientation, bigEndian)]);

    /// <summary><paramref name="jpeg"/> with a segment of <paramref name="marker"/> holding <paramref name="data"/> right after its start.</summary>
    public static byte[] WithSegment(byte[] jpeg, byte marker, byte[] data)
    {
        var segment = new byte[4 + data.Length];
        segment[0] = 0xFF;
        segment[1] = marker;
        BinaryPrimitives.WriteUInt16BigEndian(segment.AsSpan(2), (ushort)(data.Length + 2));
        data.CopyTo(segment, 4);
        return [.. jpeg[..2], .. segment, .. jpeg[2..]];
    }

    /// <summary>A TIFF structure whose first directory holds one entry: <paramref name="tag"/> of <paramref name="type"/>, with its value in place.</summary>
    public static byte[] Tiff(ushort tag, ushort type, uint count, uint value, bool bigEndian = false, byte[]? extra = null)
    {
        var t = new byte[8 + 2 + 12 + 4 + (extra?.Length ?? 0)];
        void U16(int at, ushort v) { if (bigEndian) BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(at), v); else BinaryPrimitives.WriteUInt16LittleEndian(t.AsSpan(at), v); }
        void U32(int at, uint v) { if (bigEndian) BinaryPrimitives.WriteUInt32BigEndian(t.AsSpan(at), v); else BinaryPrimitives.WriteUInt32LittleEndian(t.AsSpan(at), v); }
        t[0] = t[1] = (byte)(bigEndian ? 'M' : 'I');
        U16(2, 42);
        U32(4, 8);
        U16(8, 1);
        U16(10, tag);
        U16(12, type);
        U32(14, count);
        if (type == 3) U16(18, (ushort)value); else U32(18, value);
        extra?.CopyTo(t, 26);
        return t;
    }

    /// <summary>A multi-picture index of two entries of the given kinds (0x030000 primary, 0x020002 a stereo frame, 0 undefined).</summary>
    public static byte[] MultiPicture(uint first, uint second)
    {
        var entries = new byte[32];
        BinaryPrimitives.WriteUInt32LittleEndian(entries, first);
        BinaryPrimitives.WriteUInt32LittleEndian(entries.AsSpan(16), second);
        return [.. "MPF\0"u8, .. Tiff(0xB002, 7, 32, 26, extra: entries)];
    }

    /// <summary>A PNG file of its chunks as given, each with its right checksum.</summary>
    public static byte[] Png(params (string Type, byte[] Data)[] chunks)
    {
        var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        foreach (var (type, data) in chunks)
        {
            var word = new byte[4];
            BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
            png.Write(word);
            var name = System.Text.Encoding.ASCII.GetBytes(type);
            png.Write(name);
            png.Write(data);
            BinaryPrimitives.WriteUInt32BigEndian(word, Crc(name, data));
            png.Write(word);
        }
        return png.ToArray();
    }

    /// <summary>The header of a PNG of <paramref name="w"/> by <paramref name="h"/>, 8-bit RGBA.</summary>
    public static byte[] Header(int w, int h)
    {
        var d = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(d, w);
        BinaryPrimitives.WriteInt32BigEndian(d.AsSpan(4), h);
        d[8] = 8;
        d[9] = 6;
        return d;
    }

    /// <summary>Compressed rows of a <paramref name="w"/> by <paramref name="h"/> RGBA picture, all one colour.</summary>
    public static byte[] Rows(int w, int h, byte r = 200, byte g = 100, byte b = 50)
    {
        var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            var row = new byte[1 + w * 4];
            for (int x = 0; x < w; x++) { row[1 + x * 4] = r; row[2 + x * 4] = g; row[3 + x * 4] = b; row[4 + x * 4] = 255; }
            for (int y = 0; y < h; y++) z.Write(row);
        }
        return packed.ToArray();
    }

    /// <summary>A picture of <paramref name="w"/> by <paramref name="h"/> whose left half is red and right half blue, as PNG.</summary>
    public static byte[] Halves(int w, int h)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                bool left = x < w / 2;
                px[i] = (byte)(left ? 220 : 30);
                px[i + 1] = 40;
                px[i + 2] = (byte)(left ? 30 : 220);
                px[i + 3] = 255;
            }
        return PngEncoder.Encode(px, w, h);
    }

    private static uint Crc(byte[] name, byte[] data)
    {
        var all = new byte[name.Length + data.Length];
        name.CopyTo(all, 0);
        data.CopyTo(all, name.Length);
        uint c = 0xFFFFFFFF;
        foreach (byte b in all)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }
}
