using System.Buffers.Binary;
using Quorrel.Engine.Graphics;
using Quorrel.Tests.Robustness;

namespace Quorrel.Tests.Engine;

/// <summary>
/// PNG files of a few bytes that claim far more than they hold: the decoder sets memory aside for what
/// the header and each chunk claim before it reads a byte of them, so the claims are refused first.
/// </summary>
public sealed class PngLoadTests : IDisposable
{
    private readonly Scratch _scratch = new();

    public void Dispose() => _scratch.Dispose();

    // A signature, a header of 16-bit grey pixels, and a pixel-data chunk that claims idatLength bytes and has none.
    private string Claiming(int width, int height, uint idatLength)
    {
        var file = new byte[8 + 25 + 8];
        ((byte[])[137, 80, 78, 71, 13, 10, 26, 10]).CopyTo(file, 0);
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(8), 13);
        "IHDR"u8.CopyTo(file.AsSpan(12));
        BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(20), height);
        file[24] = 16;
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(33), idatLength);
        "IDAT"u8.CopyTo(file.AsSpan(37));
        var path = _scratch["claim.png"];
        File.WriteAllBytes(path, file);
        return path;
    }

    [Theory]
    [InlineData(PngHeader.MaxSide + 1, 16, true)]
    [InlineData(48, 3_158_064, true)] // 600 MB of pixels claimed by 41 bytes
    [InlineData(PngHeader.MaxSide, PngHeader.MaxSide, false)]
    public void A_picture_larger_than_the_game_loads_is_refused_at_its_header_naming_the_file(int width, int height, bool refused)
    {
        var path = Claiming(width, height, 16);

        var e = Record.Exception(() => PngHeader.ReadSize(path));

        if (!refused)
        {
            Assert.Null(e);
            return;
        }
        var fault = Assert.IsType<InvalidDataException>(e);
        Assert.Contains(path, fault.Message);
        Assert.Contains($"{width}x{height}", fault.Message);
    }

    [Fact]
    public void A_chunk_claiming_more_than_the_file_holds_is_damage_found_without_memory_for_the_claim()
    {
        var path = Claiming(48, 48, 0x3030_3030); // 800 MB claimed

        long before = GC.GetAllocatedBytesForCurrentThread();
        var e = Record.Exception(() => Texture.FromPng(path).Pixels);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Contains(path, Assert.IsType<InvalidDataException>(e).Message);
        Assert.True(allocated < 1 << 20, $"{allocated / 1e6:0} MB allocated to find a 41-byte file damaged");
    }
}
