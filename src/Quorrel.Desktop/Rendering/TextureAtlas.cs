using System.Runtime.InteropServices;
using Raylib_cs;
using EngineTexture = Quorrel.Engine.Graphics.Texture;

namespace Quorrel.Desktop.Rendering;

/// <summary>
/// Keeps the game's pictures on a few large GPU textures ("pages"), so that a frame of many
/// pictures switches texture, and so starts a new draw call, only rarely. A picture goes on a page
/// the first time it is drawn: its pixels are premultiplied by their alpha (so filtering leaves no
/// dark fringes), framed by a border that repeats its edge pixels, and copied into its place.
/// When the pages are full the atlas starts over and refills with what is drawn next. A batch of
/// pictures (a scene being prepared) has its pixels made and framed on all cores before the pictures
/// are copied onto their pages one by one.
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
    private readonly List<EngineTexture> _batch = [];
    private readonly HashSet<EngineTexture> _inBatch = new(ReferenceEqualityComparer.Instance);
    private int _generation = 1;

    /// <summary>Pictures uploaded since the atlas started (a refill counts again).</summary>
    public int Uploads { get; private set; }

    /// <summary>Times the atlas filled up and started over.</summary>
    public int Restarts { get; private set; }

    /// <summary>Pages in use.</summary>
    public int PageCount => _pages.Count;

    /// <summary>Where <paramref name="texture"/> is, putting it on a page first if it is not there yet.</summary>
    public Entry Resolve(EngineTexture texture) => Resolve(texture, null);

    /// <summary>
    /// Puts every one of <paramref name="textures"/> that is not on a page yet onto one, in the order
    /// given (so they pack as if resolved one after another). Their pixels are made, premultiplied
    /// and framed in parallel first; a picture whose pixels cannot be made is left to
    /// <see cref="Resolve(EngineTexture)"/>, which reports the fault as it would alone.
    /// </summary>
    public void ResolveAll(IReadOnlyList<EngineTexture> textures)
    {
        _batch.Clear();
        _inBatch.Clear();
        foreach (var t in textures)
        {
            if (t.BackendHandle is Entry e && e.Generation == _generation) continue;
            if (_inBatch.Add(t)) _batch.Add(t);
        }
        if (_batch.Count == 0) return;
        var framed = new byte[]?[_batch.Count];
        var batch = _batch;
        var making = Task.Run(() => Parallel.For(0, batch.Count, i => framed[i] = Framed(batch[i])));
        // The first page is made (a large texture for the driver to clear) while the pixels are.
        AtlasSlot? first = null;
        var t0 = _batch[0];
        try
        {
            if (_pages.Count == 0 && t0.Width + 2 * Padding <= PageSize && t0.Height + 2 * Padding <= PageSize)
            {
                first = _packer.Place(t0.Width, t0.Height);
                _pages.Add(CreatePage(0));
            }
        }
        finally
        {
            making.GetAwaiter().GetResult();
        }
        for (int i = 0; i < _batch.Count; i++)
        {
            if (i == 0 && first is { } slot) Put(t0, slot, framed[0]);
            else Resolve(_batch[i], framed[i]);
            framed[i] = null;
        }
        _batch.Clear();
        _inBatch.Clear();
    }

    // The picture premultiplied inside its border, ready to copy; null when its pixels cannot be made.
    private static byte[]? Framed(EngineTexture t)
    {
        try
        {
            var src = t.Pixels;
            var dst = new byte[(t.Width + 2 * Padding) * (t.Height + 2 * Padding) * 4];
            FillPadded(src, t.Width, t.Height, Padding, dst);
            return dst;
        }
        catch (Exception)
        {
            return null;
        }
    }

    private Entry Resolve(EngineTexture texture, byte[]? framed)
    {
        if (texture.BackendHandle is Entry e && e.Generation == _generation) return e;
        var slot = _packer.Place(texture.Width, texture.Height);
        if (slot.Page >= MaxPages)
        {
            StartOver();
            slot = _packer.Place(texture.Width, texture.Height);
        }
        return Put(texture, slot, framed);
    }

    private Entry Put(EngineTexture texture, AtlasSlot slot, byte[]? framed)
    {
        while (_pages.Count <= slot.Page) _pages.Add(CreatePage(_pages.Count));
        var page = _pages[slot.Page];
        Upload(page, slot, texture, framed);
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
        // The driver makes room for the mipmap levels now, while pictures are still being made, so that
        // rebuilding them once the pictures are on only fills them.
        Raylib.GenTextureMipmaps(ref tex);
        return new Page { Texture = tex, Dirty = true };
    }

    private unsafe void Upload(Page page, AtlasSlot slot, EngineTexture texture, byte[]? framed)
    {
        int w = slot.Width, h = slot.Height, pad = Padding;
        int pw = w + 2 * pad, ph = h + 2 * pad;
        if (framed == null)
        {
            byte[] src = texture.Pixels;
            int need = pw * ph * 4;
            if (_staging.Length < need) _staging = new byte[need];
            FillPadded(src, w, h, pad, _staging);
            framed = _staging;
        }
        var rect = new Rectangle(slot.X - pad, slot.Y - pad, pw, ph);
        // An oversize page is exactly its picture plus border.
        fixed (byte* p = framed) Raylib.UpdateTextureRec(page.Texture, rect, p);
        page.Dirty = true;
        Uploads++;
    }

    /// <summary>
    /// Writes <paramref name="src"/> (RGBA, w by h) premultiplied by alpha into <paramref name="dst"/>
    /// with a border of <paramref name="pad"/> pixels that repeats the nearest edge pixel.
    /// </summary>
    public static void FillPadded(byte[] src, int w, int h, int pad, byte[] dst)
    {
        int rowBytes = (w + 2 * pad) * 4;
        var from = MemoryMarshal.Cast<byte, uint>(src.AsSpan(0, w * h * 4));
        var to = MemoryMarshal.Cast<byte, uint>(dst.AsSpan(0, rowBytes * (h + 2 * pad)));
        int pw = w + 2 * pad;
        for (int y = 0; y < h; y++)
        {
            var row = to.Slice((y + pad) * pw, pw);
            Premultiplied(from.Slice(y * w, w), row.Slice(pad, w));
            row.Slice(0, pad).Fill(row[pad]);
            row.Slice(pad + w, pad).Fill(row[pad + w - 1]);
        }
        var first = to.Slice(pad * pw, pw);
        var last = to.Slice((pad + h - 1) * pw, pw);
        for (int y = 0; y < pad; y++)
        {
            first.CopyTo(to.Slice(y * pw, pw));
            last.CopyTo(to.Slice((pad + h + y) * pw, pw));
        }
    }

    // RGBA pixels (read as little-endian words: red lowest, alpha highest) multiplied by their alpha.
    private static void Premultiplied(ReadOnlySpan<uint> src, Span<uint> dst)
    {
        for (int i = 0; i < src.Length; i++)
        {
            uint p = src[i];
            uint a = p >> 24;
            if (a == 255) dst[i] = p;
            else if (a == 0) dst[i] = 0;
            else
            {
                uint r = ((p & 0xff) * a + 127) / 255;
                uint g = (((p >> 8) & 0xff) * a + 127) / 255;
                uint b = (((p >> 16) & 0xff) * a + 127) / 255;
                dst[i] = r | (g << 8) | (b << 16) | (a << 24);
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
