using Quorrel.Desktop.Rendering;
using Quorrel.Engine.Platform;

namespace Quorrel.Fuzz.Targets;

/// <summary>
/// The game's font, as the window looks it over before the native rasteriser (which trusts every
/// offset in it) is let near it: the look never fails, it says what is wrong or lets the file through.
/// </summary>
public sealed class FontCheckTarget : FuzzTarget
{
    public override string Name => "font";

    public override string Reads => "the font's tables (fonts/NAME.ttf)";

    public override void Run(byte[] input)
    {
        string path = Scratch.Write("font.ttf", input);
        string? problem = FontFileCheck.Problem(FileProbe.ReadRegularFile(path, FontFileCheck.MaxFileBytes));
        Expect(problem == null || problem.Length > 0, "an empty reason");
    }
}
