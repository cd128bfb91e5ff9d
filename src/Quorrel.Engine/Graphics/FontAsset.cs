namespace Quorrel.Engine.Graphics;

/// <summary>A TrueType font file; the backend loads it at the sizes that text labels ask for.</summary>
public sealed class FontAsset
{
    /// <summary>Creates a font for the TTF file at <paramref name="path"/>.</summary>
    public FontAsset(string name, string path)
    {
        Name = name;
        Path = path;
    }

    /// <summary>Name used in messages.</summary>
    public string Name { get; }

    /// <summary>Full path of the TTF file.</summary>
    public string Path { get; }

    /// <summary>Backend's handle for the loaded font; the engine never reads it.</summary>
    public object? BackendHandle { get; set; }
}
