using Quorrel.Engine.Pictures;

namespace Quorrel.Fuzz.Targets;

/// <summary>
/// A picture a parent gives the game (PNG, JPEG or BMP, with Exif), taken in as the album takes it:
/// checked, decoded, shrunk and turned upright, then written as the kept PNG and read back. The
/// reader's own error is a refusal. The limits are the game's but for the pixels a header may promise,
/// a few megapixels here, so that one input stays within the memory bound; the check of the promise is
/// the same.
/// </summary>
public sealed class FamilyPictureTarget : FuzzTarget
{
    private static readonly PictureLimits s_limits = PictureLimits.Family with { MaxPixels = 4_000_000, MaxSide = 256 };

    public override string Name => "picture";

    public override string Reads => "a family picture (PNG, JPEG or BMP, with Exif)";

    public override void Run(byte[] input)
    {
        string path = Scratch.Write("photo", input);
        ImportedPicture picture;
        try
        {
            picture = PictureImport.Load(path, s_limits);
        }
        catch (PictureRefusedException e)
        {
            ThrowIfOutOfMemory(e);
            return;
        }
        Expect(picture.Pixels.Length == (long)picture.Width * picture.Height * 4, "pixels of another size than the picture's");
        Expect(Math.Max(picture.Width, picture.Height) <= s_limits.MaxSide, "a kept picture larger than the limit");
        var kept = PngEncoder.Encode(picture.Pixels, picture.Width, picture.Height);
        var again = PictureImport.Decode(kept, s_limits);
        Expect(again.Width == picture.Width && again.Height == picture.Height && again.Orientation == 1, "the kept copy does not read back as kept");
        Expect(again.Pixels.AsSpan().SequenceEqual(picture.Pixels), "the kept copy's pixels differ");
    }
}
