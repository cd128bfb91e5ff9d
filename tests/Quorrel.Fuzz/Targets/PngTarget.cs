using Quorrel.Engine.Graphics;

namespace Quorrel.Fuzz.Targets;

/// <summary>
/// A PNG picture, loaded as the game loads its pictures: the size from the header at start, the
/// pixels when first drawn. The reader's own error is a file it names as not a PNG or not decodable.
/// </summary>
public sealed class PngTarget : FuzzTarget
{
    public override string Name => "png";

    public override string Reads => "a PNG picture (pictures/NAME.png)";

    public override void Run(byte[] input)
    {
        string path = Scratch.Write("picture.png", input);
        try
        {
            var texture = Texture.FromPng(path);
            Expect(texture.Pixels.Length == texture.Width * texture.Height * 4, "pixels of another size than the header's");
        }
        catch (InvalidDataException e)
        {
            ThrowIfOutOfMemory(e);
        }
    }
}
