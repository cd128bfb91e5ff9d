using System.Buffers.Binary;
using Quorrel.Engine.Graphics;

namespace Quorrel.Fuzz.Targets;

/// <summary>
/// A file of the picture cache, found where the game looks for a picture it made in an earlier run.
/// The game asks for the size it draws; here that is the size the file's own header gives when it is a
/// small one (so seeds made by the cache are read whole), else 8 by 4 (so a file of another size is
/// met too). The cache never fails: a damaged file counts as absent, the picture is made again and
/// kept, and what it keeps must read back as made.
/// </summary>
public sealed class PictureCacheTarget : FuzzTarget
{
    private const string Picture = "menu_box_a";
    private PictureCache _cache = null!;

    public override string Name => "cache";

    public override string Reads => "a picture-cache file (.qpx)";

    public override void Prepare(ScratchFolder scratch)
    {
        base.Prepare(scratch);
        _cache = new PictureCache(scratch["pictures"], () => "fuzz");
    }

    public override void Run(byte[] input)
    {
        var (width, height) = SizeAsked(input);
        byte[] made = Drawn(width, height);
        // The cache's own writer puts the file where the game looks, then the input takes its place.
        Scratch.Clear();
        _cache.Get(Picture, width, height, () => made);
        _cache.WaitForWrites();
        string file = Directory.GetFiles(Path.Combine(_cache.Root, "fuzz")).Single();
        Scratch.Write(file, input);

        bool wasMade = false;
        var pixels = _cache.Get(Picture, width, height, () =>
        {
            wasMade = true;
            return made;
        });
        _cache.WaitForWrites();
        Expect(pixels.Length == width * height * 4, $"{pixels.Length} bytes for {width}x{height}");
        if (!wasMade) return;
        Expect(ReferenceEquals(pixels, made), "a picture made again is not the one the game gets");
        Expect(PictureCache.TryRead(file, width, height)?.AsSpan().SequenceEqual(made) == true, "a picture made again is not kept as made");
    }

    private static (int Width, int Height) SizeAsked(byte[] input)
    {
        if (input.Length < 12) return (8, 4);
        int w = BinaryPrimitives.ReadInt32LittleEndian(input.AsSpan(4)), h = BinaryPrimitives.ReadInt32LittleEndian(input.AsSpan(8));
        return w is >= 1 and <= 64 && h is >= 1 and <= 64 ? (w, h) : (8, 4);
    }

    // Pixels unlike any the input could hold by chance.
    private static byte[] Drawn(int width, int height)
    {
        var pixels = new byte[width * height * 4];
        for (int i = 0; i < pixels.Length; i++) pixels[i] = (byte)(i * 7 + 3);
        return pixels;
    }
}
