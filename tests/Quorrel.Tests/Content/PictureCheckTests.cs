using System.Buffers.Binary;
using Quorrel.Content;
using Quorrel.Desktop;
using Quorrel.Engine.Graphics;
using Quorrel.Tests.Robustness;

namespace Quorrel.Tests.Content;

/// <summary>
/// Every picture is looked at whole when the game starts: one damaged in its body (its header reads
/// well) stops the start in one line naming it, instead of closing the game when a child opens the
/// scene that first draws it.
/// </summary>
public sealed class PictureCheckTests : IDisposable
{
    private readonly Scratch _scratch = new();

    public void Dispose() => _scratch.Dispose();

    private static byte[] Dog => File.ReadAllBytes(Path.Combine(ContentFolder.Root, "pictures", "dog.png"));

    // The offset of the first byte of the first IDAT chunk's data.
    private static int FirstPixelData(byte[] png)
    {
        for (int at = 8; ; at += 12 + BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at)))
            if (png.AsSpan(at + 4, 4).SequenceEqual("IDAT"u8)) return at + 8;
    }

    // The picture with a chunk of that type and length (its data zeros) put in after its header.
    private static byte[] AfterHeader(byte[] png, string type, int length)
    {
        byte[] chunk = new byte[12 + length];
        BinaryPrimitives.WriteInt32BigEndian(chunk, length);
        System.Text.Encoding.ASCII.GetBytes(type).CopyTo(chunk, 4);
        return [.. png[..33], .. chunk, .. png[33..]];
    }

    public static TheoryData<string, string?> Pictures => new()
    {
        { "whole", null },
        { "cut to half its length", "cut short" },
        { "cut just before its end chunk", "cut short" },
        { "its header over a body of zeros", "damaged" },
        { "one byte changed in its pixel data", "does not unpack" },
        { "its pixel data cut short inside a whole chunk", "does not unpack" },
        // The check's look takes these; the decoder that draws them does not, so the decoder is asked too.
        { "a transparency chunk beside its alpha", "cannot decode" },
        { "a chunk of a kind no decoder knows", "cannot decode" },
        { "a FIFO", "it is a FIFO, not a file" },
        { "a folder", "it is a folder, not a file" },
        { "another kind of file", "not a PNG picture" },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void A_picture_is_found_whole_or_damaged_from_all_of_it_not_its_header_alone(string kind, string? problem)
    {
        var path = _scratch["dog.png"];
        var dog = Dog;
        switch (kind)
        {
            case "whole": File.WriteAllBytes(path, dog); break;
            case "cut to half its length": File.WriteAllBytes(path, dog[..(dog.Length / 2)]); break;
            case "cut just before its end chunk": File.WriteAllBytes(path, dog[..^12]); break;
            case "its header over a body of zeros": File.WriteAllBytes(path, [.. dog[..33], .. new byte[dog.Length - 33]]); break;
            case "one byte changed in its pixel data":
                dog[FirstPixelData(dog) + 40] ^= 0x5A;
                File.WriteAllBytes(path, dog);
                break;
            case "its pixel data cut short inside a whole chunk":
            {
                // A chunk that says it is 40 bytes long and is: the zlib stream in it simply stops.
                int data = FirstPixelData(dog);
                byte[] chunk = [0, 0, 0, 40, .. "IDAT"u8, .. dog.AsSpan(data, 40), 0, 0, 0, 0];
                byte[] end = [0, 0, 0, 0, .. "IEND"u8, 0xAE, 0x42, 0x60, 0x82];
                File.WriteAllBytes(path, [.. dog[..(data - 8)], .. chunk, .. end]);
                break;
            }
            case "a transparency chunk beside its alpha": File.WriteAllBytes(path, AfterHeader(dog, "tRNS", 6)); break;
            case "a chunk of a kind no decoder knows": File.WriteAllBytes(path, AfterHeader(dog, "QUUX", 4)); break;
            case "a FIFO": Scratch.MakeFifo(path); break;
            case "a folder": Directory.CreateDirectory(path); break;
            default: File.WriteAllText(path, "{\"MUSC\":1}"); break;
        }

        var found = Scratch.Within(() => PngFileCheck.Problem(path));

        if (problem == null) Assert.Null(found);
        else Assert.Contains(problem, found);
        var (width, height) = PngHeader.ReadSize(Path.Combine(ContentFolder.Root, "pictures", "dog.png"));
        if (problem == null) Assert.Equal(width * height * 4, PngDecoder.DecodeRgba(path, width, height).Length);
    }

    [Fact]
    public void A_damaged_picture_among_the_games_stops_the_start_in_one_line_naming_it()
    {
        // The game's assets through links, with dog.png cut to half: its header reads well.
        var assets = Directory.CreateDirectory(_scratch["assets"]).FullName;
        foreach (var folder in new[] { "audio", "fonts", "lang", "voices" })
            Directory.CreateSymbolicLink(Path.Combine(assets, folder), Path.Combine(ContentFolder.Root, folder));
        var pictures = Directory.CreateDirectory(Path.Combine(assets, "pictures")).FullName;
        foreach (var file in Directory.GetFiles(Path.Combine(ContentFolder.Root, "pictures")))
            File.CreateSymbolicLink(Path.Combine(pictures, Path.GetFileName(file)), file);
        var dog = Path.Combine(pictures, "dog.png");
        File.Delete(dog);
        File.WriteAllBytes(dog, Dog[..(Dog.Length / 2)]);

        var e = Record.Exception(() => GameContent.Read(assets));

        var fault = Program.AssetOrUsageFault(Assert.IsType<InvalidDataException>(e));
        Assert.NotNull(fault);
        Assert.StartsWith($"{dog}: cut short", fault.Message);
        Assert.DoesNotContain("\n", fault.Message);
    }
}
