using Raylib_cs;
using EngineTexture = Quorrel.Engine.Graphics.Texture;

namespace Quorrel.Desktop.Rendering;

/// <summary>
/// Keeps the game's pictures on a few large GPU textures ("pages"), so that a frame of many
/// pictures switches texture, and so starts a new draw call, only rarely. A picture goes on a page
/// the first time it is drawn: its pixels are premultiplied by their alpha (so filtering leaves no
/// dark fringes), framed by a border that repeats its edge pixels, and copied into its place.
/// When the pages are full the atlas starts over and refills with what is drawn next.
/// </summary>
public sealed class TextureAtlas : IDisposable
{
    /// <summary>Side of a page in pixels.</summary>
    public const int PageSize = 4096;

    /// <summary>Border around each picture, in pixels (edge pixels repeated).</summary>
    public const int Padding = 4;

    /// <summary>Pages kept at most before the atlas starts over.</summary>
    public const int MaxPages = 6;

    private sealed class Page
    {
        public Texture2D Texture;
        public bool Dirty;
        public bool Filtered;
    }

    /// <summary>Where one engine texture sits.</summary>
    public sealed class Entry
    {
        internal Entry(int generation, AtlasSlot slot, uint textureId, int pageWidth, int pageHeight)
        {
            Generation = generation;
            Slot = slot;
            TextureId = textureId;
            PageWidth = pageWidth;
            PageHeight = pageHeight;
        }

        internal int Generation { get; }

        /// <summary>Its place on its page.</summary>
        public AtlasSlot Slot { get; }

        /// <summary>The GPU texture of its page.</summary>
        public uint TextureId { get; }

        /// <summary>Page width in pixels.</summary>
        public int PageWidth { get; }

        /// <summary>Page height in pixels.</summary>
        public int PageHeight { get; }
    }

    private readonly ShelfPacker _packer = new(PageSize, Padding);
    private readonly List<Page> _pages = [];
    private readonly List<EngineTexture> _placed = [];
    private byte[] _staging = [];
    private int _generation = 1;

    /// <summary>Pictures uploaded since the atlas started (a refill counts again).</summary>
    public int Uploads { get; private set; }

    /// <summary>Times the atlas filled up and started over.</summary>
    public int Restarts { get; private set; }

    /// <summary>Pages in use.</summary>
    public int PageCount => _pages.Count;

    /// <summary>Where <paramref name="texture"/> is, putting it on a page first if it is not there yet.</summary>
    public Entry Resolve(EngineTexture texture)
    {
        if (texture.BackendHandle is Entry e && e.Generation == _generation) return e;
        var slot = _packer.Place(texture.Width, texture.Height);
        if (slot.Page >= MaxPages)
        {
            StartOver();
            slot = _packer.Place(texture.Width, texture.Height);
        }
        while (_pages.Count <= slot.Page) _pages.Add(CreatePage(_pages.Count));
        var page = _pages[slot.Page];
        Upload(page, slot, texture);
        var entry = new Entry(_generation, slot, page.Texture.Id, page.Texture.Width, page.Texture.Height);
        texture.BackendHandle = entry;
        _placed.Add(texture);
        return entry;
    }

    /// <summary>Rebuilds the mipmaps of pages that changed; call after drawing and before the frame is shown.</summary>
    public void FinishFrame()
    {
        foreach (var p in _pages)
        {
            if (!p.Dirty) continue;
            Raylib.GenTextureMipmaps(ref p.Texture);
            if (!p.Filtered)
            {
                Raylib.SetTextureFilter(p.Texture, p.Texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
                Raylib.SetTextureWrap(p.Texture, TextureWrap.Clamp);
                p.Filtered = true;
            }
            p.Dirty = false;
        }
    }

    private void StartOver()
    {
        // Quads already queued this frame point into the old pages: draw them before the pages are reused.
        Rlgl.DrawRenderBatchActive();
        foreach (var t in _placed) t.BackendHandle = null;
        _placed.Clear();
        _packer.Clear();
        foreach (var p in _pages) Raylib.UnloadTexture(p.Texture);
        _pages.Clear();
        _generation++;
        Restarts++;
    }

    private unsafe Page CreatePage(int index)
    {
        var (w, h) = _packer.PageDimensions(index);
        var zeros = new byte[w * h * 4];
        uint id;
        fixed (byte* p = zeros) id = Rlgl.LoadTexture(p, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0) throw new InvalidOperationException($"the graphics driver refused a {w}x{h} texture");
        var tex = new Texture2D { Id = id, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        return new Page { Texture = tex, Dirty = true };
    }

    private unsafe void Upload(Page page, AtlasSlot slot, EngineTexture texture)
    {
        byte[] src = texture.Pixels;
        int w = slot.Width, h = slot.Height, pad = Padding;
        int pw = w + 2 * pad, ph = h + 2 * pad;
        int need = pw * ph * 4;
        if (_staging.Length < need) _staging = new byte[need];
        FillPadded(src, w, h, pad, _staging);
        var rect = new Rectangle(slot.X - pad, slot.Y - pad, pw, ph);
        // An oversize page is exactly its picture plus border.
        fixed (byte* p = _staging) Raylib.UpdateTextureRec(page.Texture, rect, p);
        page.Dirty = true;
        Uploads++;
    }

    /// <summary>
    /// Writes <paramref name="src"/> (RGBA, w by h) premultiplied by alpha into <paramref name="dst"/>
    /// with a border of <paramref name="pad"/> pixels that repeats the nearest edge pixel.
    /// </summary>
    public static void FillPadded(byte[] src, int w, int h, int pad, byte[] dst)
    {
        int pw = w + 2 * pad, ph = h + 2 * pad;
        for (int y = 0; y < ph; y++)
        {
            int sy = Math.Clamp(y - pad, 0, h - 1);
            int srow = sy * w * 4;
            int drow = y * pw * 4;
            for (int x = 0; x < pw; x++)
            {
                int sx = Math.Clamp(x - pad, 0, w - 1);
                int s = srow + sx * 4, d = drow + x * 4;
                int a = src[s + 3];
                dst[d] = (byte)((src[s] * a + 127) / 255);
                dst[d + 1] = (byte)((src[s + 1] * a + 127) / 255);
                dst[d + 2] = (byte)((src[s + 2] * a + 127) / 255);
                dst[d + 3] = (byte)a;
            }
        }
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        foreach (var t in _placed) t.BackendHandle = null;
        _placed.Clear();
        foreach (var p in _pages) Raylib.UnloadTexture(p.Texture);
        _pages.Clear();
    }
}
