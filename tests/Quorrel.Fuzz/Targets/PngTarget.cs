using Quorrel.Engine.Graphics;

namespace Quorrel.Fuzz.Targets;

/// <summary>
/// A PNG picture, loaded as the game loads its pictures: looked at whole at start, its size read from
/// its header, and its pixels decoded when a scene first draws it. The look and the header may refuse a
/// file (one line at start); a file they let through must decode, since a picture that fails then
/// ends the game in the middle of play.
/// </summary>
public sealed class PngTarget : FuzzTarget
{
    public override string Name => "png";

    public override string Reads => "a PNG picture (pictures/NAME.png)";

    public override void Run(byte[] input)
    {
        string path = Scratch.Write("picture.png", input);
        if (PngFileCheck.Problem(path) != null) return;
        Texture texture;
        try
        {
            texture = Texture.FromPng(path);
        }
        catch (InvalidDataException e)
        {
            ThrowIfOutOfMemory(e);
            return;
        }
        byte[] pixels;
        try
        {
            pixels = texture.Pixels;
        }
        catch (InvalidDataException e)
        {
            ThrowIfOutOfMemory(e);
            throw new FuzzFinding($"a picture the start let through does not decode: {e.Message}", e);
        }
        Expect(pixels.Length == texture.Width * texture.Height * 4, "pixels of another size than the header's");
    }
}
