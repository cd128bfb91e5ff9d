using Quorrel.Engine.Graphics;
using Quorrel.Engine.Platform;
using Raylib_cs;
using EngineTexture = Quorrel.Engine.Graphics.Texture;

namespace Quorrel.Desktop.Rendering;

/// <summary>One glyph of a loaded font, in pixels at the font's base size.</summary>
public readonly record struct Glyph(EngineTexture? Picture, float OffsetX, float OffsetY, float Advance, int Width, int Height);

/// <summary>
/// A TrueType font rasterised once at a large size. Its glyph pictures become ordinary engine
/// textures, so they share the atlas pages with the game's pictures and text costs no texture switch.
/// </summary>
public sealed class LoadedFont : IGlyphMetrics
{
    private readonly Glyph[] _glyphs;
    private readonly int[] _low = new int[256];
    private readonly Dictionary<int, int> _high = [];
    private readonly int _fallback;

    internal LoadedFont(string name, int baseSize, Glyph[] glyphs, int[] codepoints)
    {
        Name = name;
        BaseSize = baseSize;
        _glyphs = glyphs;
        Array.Fill(_low, -1);
        for (int i = 0; i < codepoints.Length; i++)
        {
            int cp = codepoints[i];
            if (cp < 256) _low[cp] = i;
            else _high[cp] = i;
        }
        _fallback = _low['?'] >= 0 ? _low['?'] : 0;
    }

    /// <summary>The file's name, for messages.</summary>
    public string Name { get; }

    /// <inheritdoc/>
    public int BaseSize { get; }

    /// <summary>The glyph drawn for <paramref name="codepoint"/> ('?' when the font was not loaded with it).</summary>
    public ref readonly Glyph GlyphOf(int codepoint)
    {
        int i = -1;
        if (codepoint >= 0 && codepoint < 256) i = _low[codepoint];
        else if (_high.TryGetValue(codepoint, out int h)) i = h;
        if (i < 0) i = _fallback;
        return ref _glyphs[i];
    }

    /// <inheritdoc/>
    public float Advance(int codepoint) => GlyphOf(codepoint).Advance;

    /// <summary>Every glyph the font was loaded with.</summary>
    public ReadOnlySpan<Glyph> Glyphs => _glyphs;

    /// <summary>Whether its glyph pictures have been put on the atlas.</summary>
    internal bool OnAtlas { get; set; }

    /// <summary>One of its glyph pictures: while the atlas holds it, it holds them all (an atlas that started over holds none).</summary>
    internal Quorrel.Engine.Graphics.Texture? AtlasMark { get; set; }
}

/// <summary>Loads the fonts that text labels name (and the game's default font) once each.</summary>
public sealed class FontLibrary
{
    /// <summary>Pixel size fonts are rasterised at; labels scale it to their font size.</summary>
    public const int BaseSize = 128;

    private readonly int[] _codepoints;
    private readonly Dictionary<string, LoadedFont> _byPath = new(StringComparer.Ordinal);

    /// <summary>
    /// Loads the default font from <paramref name="defaultFontPath"/>, with glyphs for the usual Latin
    /// and Cyrillic letters and for every character of <paramref name="words"/> (the game's words in
    /// all its languages).
    /// </summary>
    public FontLibrary(string defaultFontPath, IEnumerable<int>? words = null)
    {
        _codepoints = Codepoints(words ?? []);
        Default = Load(defaultFontPath);
    }

    /// <summary>The font of labels that name none.</summary>
    public LoadedFont Default { get; }

    /// <summary>The font for <paramref name="asset"/> (the default when null).</summary>
    public LoadedFont Get(FontAsset? asset)
    {
        if (asset == null) return Default;
        if (asset.BackendHandle is LoadedFont f) return f;
        f = Load(asset.Path);
        asset.BackendHandle = f;
        return f;
    }

    /// <summary>The first TrueType font in the assets' fonts folder: the game's default.</summary>
    public static string FindDefaultFont(string assetsRoot)
    {
        var dir = Path.Combine(assetsRoot, "fonts");
        if (!Directory.Exists(dir)) throw new DirectoryNotFoundException($"{dir}: fonts folder not found");
        var files = Directory.GetFiles(dir, "*.ttf");
        if (files.Length == 0) throw new FileNotFoundException($"{dir}: no .ttf font in the fonts folder");
        Array.Sort(files, StringComparer.Ordinal);
        return files[0];
    }

    private unsafe LoadedFont Load(string path)
    {
        var full = Path.GetFullPath(path);
        if (_byPath.TryGetValue(full, out var known)) return known;
        // Missing, unreadable or not a regular file: one line naming the file and why.
        if (FontFileCheck.Problem(FileProbe.ReadRegularFile(full, FontFileCheck.MaxFileBytes)) is { } problem) throw new InvalidDataException($"{full}: cannot read this font ({problem})");

        var font = Raylib.LoadFontEx(full, BaseSize, _codepoints, _codepoints.Length);
        var builtIn = Raylib.GetFontDefault();
        if (font.Glyphs == null || font.GlyphCount != _codepoints.Length || font.Texture.Id == 0 || font.Texture.Id == builtIn.Texture.Id)
            throw new InvalidDataException($"{full}: cannot read this font (not a TrueType file?)");

        var glyphs = new Glyph[font.GlyphCount];
        string name = Path.GetFileNameWithoutExtension(full);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            var rec = font.Recs[i];
            int w = g.Image.Width, h = g.Image.Height;
            EngineTexture? picture = null;
            if (w > 0 && h > 0 && g.Image.Data != null)
            {
                var colors = Raylib.LoadImageColors(g.Image);
                var bytes = new byte[w * h * 4];
                fixed (byte* dst = bytes) Buffer.MemoryCopy(colors, dst, bytes.Length, bytes.Length);
                Raylib.UnloadImageColors(colors);
                picture = new EngineTexture($"{name} U+{g.Value:X4}", w, h, bytes);
            }
            float advance = g.AdvanceX != 0 ? g.AdvanceX : rec.Width;
            glyphs[i] = new Glyph(picture, g.OffsetX, g.OffsetY, advance, w, h);
        }
        // The glyph pictures now live in the atlas; raylib's own copy of the font is not needed.
        Raylib.UnloadFont(font);
        var loaded = new LoadedFont(name, BaseSize, glyphs, _codepoints);
        _byPath[full] = loaded;
        return loaded;
    }

    /// <summary>
    /// The characters fonts are loaded with: ASCII, Latin-1, Latin Extended-A, typographic punctuation,
    /// and every character of <paramref name="words"/> (so the Cyrillic letters the Russian and
    /// Ukrainian words use, and whatever a translator writes next, without rasterising whole blocks
    /// nobody reads).
    /// </summary>
    public static int[] Codepoints(IEnumerable<int> words)
    {
        var set = new SortedSet<int>();
        for (int c = 32; c <= 126; c++) set.Add(c);
        for (int c = 160; c <= 383; c++) set.Add(c);
        set.UnionWith([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x20AC, 0x2122]);
        foreach (int c in words)
            if (c >= 32) set.Add(c);
        return [.. set];
    }
}
