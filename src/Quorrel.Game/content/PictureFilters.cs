namespace Quorrel.Content;

/// <summary>Pictures derived pixel by pixel from an animal's picture (RGBA, straight alpha).</summary>
internal static class PictureFilters
{
    // A deep blue-grey rather than black: dark enough to read as "the shape to fill", soft on the eye.
    private const byte ShadowR = 46, ShadowG = 52, ShadowB = 84;

    // How much of the picture's own colour the guide keeps; the rest goes to white.
    private const float GuideColour = 0.28f;

    /// <summary>The dark shape: one colour, the source's alpha unchanged.</summary>
    public static byte[] Silhouette(byte[] source)
    {
        var result = new byte[source.Length];
        for (int i = 0; i < source.Length; i += 4)
        {
            result[i] = ShadowR;
            result[i + 1] = ShadowG;
            result[i + 2] = ShadowB;
            result[i + 3] = source[i + 3];
        }
        return result;
    }

    /// <summary>The pale guide: every colour pulled most of the way to white, alpha unchanged.</summary>
    public static byte[] Whitened(byte[] source)
    {
        var result = new byte[source.Length];
        for (int i = 0; i < source.Length; i += 4)
        {
            for (int c = 0; c < 3; c++)
                result[i + c] = (byte)(255 - (int)MathF.Round((255 - source[i + c]) * GuideColour));
            result[i + 3] = source[i + 3];
        }
        return result;
    }
}
