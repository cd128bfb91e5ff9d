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
            using var f = File.OpenRead(path);
            var img = ImageResult.FromStream(f, ColorComponents.RedGreenBlueAlpha);
            if (img.Width != expectWidth || img.Height != expectHeight)
                throw new InvalidDataException($"{path}: size changed while loading");
            return img.Data;
        }
        catch (Exception e) when (e is not InvalidDataException)
        {
            throw new InvalidDataException($"{path}: cannot decode PNG ({e.Message})", e);
        }
    }
}
