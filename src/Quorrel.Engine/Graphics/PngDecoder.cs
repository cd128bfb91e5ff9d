using Quorrel.Engine.Platform;
using StbImageSharp;

namespace Quorrel.Engine.Graphics;

/// <summary>Decodes PNG files to RGBA pixels with a managed decoder (no native library).</summary>
public static class PngDecoder
{
    /// <summary>Decodes <paramref name="path"/>; throws <see cref="InvalidDataException"/> naming the file when it cannot.</summary>
    public static byte[] DecodeRgba(string path, int expectWidth, int expectHeight)
    {
        try
        {
            using var f = FileProbe.OpenRegular(path);
            var img = ImageResult.FromStream(f, ColorComponents.RedGreenBlueAlpha);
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
}
