/*
 * Gives FontFileCheck.Problem the game's real font, which must pass with null, and damaged data,
 * which must be refused with words that fit the damage. Damage pairs a name with those words, and
 * the switch in the test turns the name into bytes, so a new row needs a new arm.
 */
using System.Runtime.CompilerServices;
using Quorrel.Desktop.Rendering;

namespace Quorrel.Tests.Desktop;

public class FontFileCheckTests
{
    private static byte[] RealFont([CallerFilePath] string here = "") =>
        File.ReadAllBytes(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "assets", "fonts", "Nunito-Bold.ttf"));

    [Fact]
    public void The_games_font_passes() => Assert.Null(FontFileCheck.Problem(RealFont()));

    public static TheoryData<string, string> Damage => new()
    {
        { "empty", "too short" },
        { "text", "not a TrueType" },
        { "cut at 11 bytes", "too short" },
        { "cut at 100 bytes", "table directory" },
        { "cut in half", "runs past the end" },
        { "last 64 bytes missing", "runs past the end" },
        { "first byte flipped", "not a TrueType" },
        { "collection pointing past its end", "points past its end" },
        { "cmap renamed", "without a cmap table" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_font_is_refused_before_the_rasteriser_reads_it(string damage, string expected)
    {
        var font = RealFont();
        // A font header takes 12 bytes, so 11 are too few; 100 bytes hold the header and five
        // whole 16-byte table records (12 + 5 * 16 = 92).
        byte[] data = damage switch
        {
            "empty" => [],
            "text" => "this is not a font, just some words"u8.ToArray(),
            "cut at 11 bytes" => font[..11],
            "cut at 100 bytes" => font[..100],
            "cut in half" => font[..(font.Length / 2)],
            "last 64 bytes missing" => font[..^64],
            "first byte flipped" => Flip(font, 0),
            "collection pointing past its end" => [.. "ttcf"u8, 0, 1, 0, 0, 0, 0, 0, 1, 0x7F, 0, 0, 0],
            "cmap renamed" => Rename(font, "cmap", "cmaq"),
            _ => throw new ArgumentException(damage),
        };
        var problem = FontFileCheck.Problem(data);
        Assert.NotNull(problem);
        Assert.Contains(expected, problem);
    }

    private static byte[] Flip(byte[] data, int at)
    {
        var copy = (byte[])data.Clone();
        // Turns over all eight bits, so the byte is sure to change.
        copy[at] ^= 0xFF;
        return copy;
    }

    private static byte[] Rename(byte[] data, string from, string to)
    {
        var copy = (byte[])data.Clone();
        // The table count is big-endian in bytes 4 and 5.
        int tables = (copy[4] << 8) | copy[5];
        for (int t = 0; t < tables; t++)
        {
            int at = 12 + t * 16;
            if (System.Text.Encoding.ASCII.GetString(copy, at, 4) != from) continue;
            System.Text.Encoding.ASCII.GetBytes(to).CopyTo(copy, at);
            return copy;
        }
        // Returning the font unharmed would test nothing, so a missing table stops the test.
        throw new InvalidOperationException($"no {from} table");
    }
}
