using System.Buffers.Binary;

namespace Quorrel.Engine.Pictures;

/// <summary>
/// The little of a TIFF structure (the form of Exif data, in a JPEG's APP1 segment, a PNG's eXIf chunk
/// and a JPEG's multi-picture APP2 segment) that the game reads: the orientation of the first picture,
/// and whether a multi-picture index lists frames of a set. Every offset is checked against the data,
/// so damaged or hostile data reads as "upright" and "one picture" rather than failing.
/// </summary>
internal static class Exif
{
    private const ushort OrientationTag = 0x0112, MpEntryTag = 0xB002;

    /// <summary>The orientation (1 to 8) that the first directory of <paramref name="tiff"/> gives; 1 when it gives none that is valid.</summary>
    public static int Orientation(ReadOnlySpan<byte> tiff)
    {
        if (Find(tiff, OrientationTag) is not { } entry || entry.Type != 3 || entry.Count < 1) return 1;
        int value = entry.Little ? BinaryPrimitives.ReadUInt16LittleEndian(tiff[(entry.At + 8)..]) : BinaryPrimitives.ReadUInt16BigEndian(tiff[(entry.At + 8)..]);
        return value is >= 1 and <= 8 ? value : 1;
    }

    /// <summary>
    /// Whether the multi-picture index <paramref name="tiff"/> lists a frame of a multi-frame set (a
    /// panorama, a stereo pair, several angles). Large thumbnails and images of undefined kind (such as
    /// the gain map of a phone's high-dynamic-range photo) ride along with one picture and do not count.
    /// </summary>
    public static bool HoldsSeveralFrames(ReadOnlySpan<byte> tiff)
    {
        if (Find(tiff, MpEntryTag) is not { } entry || entry.Type != 7) return false;
        long size = entry.Count, at = entry.Count <= 4 ? entry.At + 8 : Read32(tiff, entry.At + 8, entry.Little);
        if (size % 16 != 0 || at < 0 || at + size > tiff.Length) return false;
        for (long e = at; e < at + size; e += 16)
        {
            uint attribute = (uint)Read32(tiff, (int)e, entry.Little);
            if ((attribute & 0xFF0000) == 0x020000) return true;
        }
        return false;
    }

    private readonly record struct Entry(int At, ushort Type, uint Count, bool Little);

    // The entry of `tag` in the first directory, when the header, the directory and the entry lie within the data.
    private static Entry? Find(ReadOnlySpan<byte> tiff, ushort tag)
    {
        if (tiff.Length < 8) return null;
        bool little;
        if (tiff[0] == (byte)'I' && tiff[1] == (byte)'I') little = true;
        else if (tiff[0] == (byte)'M' && tiff[1] == (byte)'M') little = false;
        else return null;
        long dir = Read32(tiff, 4, little);
        if (dir < 8 || dir + 2 > tiff.Length) return null;
        int count = little ? BinaryPrimitives.ReadUInt16LittleEndian(tiff[(int)dir..]) : BinaryPrimitives.ReadUInt16BigEndian(tiff[(int)dir..]);
        for (int i = 0; i < count; i++)
        {
            long at = dir + 2 + 12L * i;
            if (at + 12 > tiff.Length) return null;
            var e = tiff[(int)at..];
            ushort t = little ? BinaryPrimitives.ReadUInt16LittleEndian(e) : BinaryPrimitives.ReadUInt16BigEndian(e);
            if (t != tag) continue;
            ushort type = little ? BinaryPrimitives.ReadUInt16LittleEndian(e[2..]) : BinaryPrimitives.ReadUInt16BigEndian(e[2..]);
            return new Entry((int)at, type, (uint)Read32(tiff, (int)at + 4, little), little);
        }
        return null;
    }

    private static long Read32(ReadOnlySpan<byte> data, int at, bool little) =>
        little ? BinaryPrimitives.ReadUInt32LittleEndian(data[at..]) : BinaryPrimitives.ReadUInt32BigEndian(data[at..]);
}
