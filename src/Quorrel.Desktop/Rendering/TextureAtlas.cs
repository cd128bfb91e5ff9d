using System.Runtime.InteropServices;
using Raylib_cs;
using Quorrel.Engine.Graphics;
using EngineTexture = Quorrel.Engine.Graphics.Texture;

namespace Quorrel.Desktop.Rendering;

/// <summary>What a picture holds: the rectangle of its pixels that are not fully clear, and whether all are opaque.</summary>
public readonly record struct PictureLook(PixelRect Content, bool Opaque);

/// <summary>
/// Keeps the game's pictures on a few large GPU textures ("pages"), so that a frame of many
/// pictures switches texture, and so starts a new draw call, only rarely. A picture goes on a page
/// the first time it is drawn: its pixels are premultiplied by their alpha (so filtering leaves no
/// dark fringes), framed by a border that repeats its edge pixels, and copied into its place.
/// When the pages are full the atlas starts over and refills with what is drawn next. A batch of
/// pictures (a scene being prepared) has its pixels made and framed on all cores before the pictures
/// are copied onto their pages one by one.
/// </summary>
public sealed partial class TextureAtlas : IDisposable
{
    /// <summary>Side of a page in pixels.</summary>
    public const int PageSize = 4096;

    /// <summary>Border around each picture, in pixels (edge pixels repeated).</summary>
    public const int Padding = 4;

    /// <summary>Pages kept at most before the atlas starts over.</summary>
    public const int MaxPages = 6;

    /// <summary>Rows a normal page grows by, up to <see cref="PageSize"/>, as pictures fill it.</summary>
    public const int PageHeightStep = 512;

    /// <summary>
    /// Blocks on normal pages start and end on multiples of this many pixels, so each picture's first
    /// <see cref="OwnLevels"/> mipmap levels are made with its pixels and sent into its own rectangle.
    /// </summary>
    public const int MipAlign = 16;

    /// <summary>Mipmap levels each picture brings for its own block; the driver makes the levels below from the last of them.</summary>
    public const int OwnLevels = 4;

    internal sealed class Page
    {
        public Texture2D Texture;
        public bool Dirty;
        public bool Filtered;
        // Pictures bring their own first levels; only the small levels below are made from the page.
        public bool OwnMips;
    }

    /// <summary>Where one engine texture sits.</summary>
    public sealed class Entry
    {
        private readonly Page _page;

        internal Entry(int generation, AtlasSlot slot, Page page, PictureLook look)
        {
            Generation = generation;
            Slot = slot;
            _page = page;
            Opaque = look.Opaque;
            Content = look.Content;
        }

        /// <summary>Whether every pixel of the picture, and so of its border, is fully opaque.</summary>
        public bool Opaque { get; }

        /// <summary>The part of the picture that is not fully clear, in its pixels (empty when none is).</summary>
        public PixelRect Content { get; }

        internal int Generation { get; }

        /// <summary>Its place on its page.</summary>
        public AtlasSlot Slot { get; }

        /// <summary>The GPU texture of its page (a page that grows gets a new one).</summary>
        public uint TextureId => _page.Texture.Id;

        /// <summary>Page width in pixels.</summary>
        public int PageWidth => _page.Texture.Width;

        /// <summary>Page height in pixels.</summary>
        public int PageHeight => _page.Texture.Height;
    }

    private readonly ShelfPacker _packer = new(PageSize, Padding, MipAlign);
    private readonly bool _ownMips = TextureStorage.CanUploadLevels;
    private readonly List<Page> _pages = [];
    private readonly List<EngineTexture> _placed = [];
    private byte[] _staging = [];
    private readonly List<EngineTexture> _batch = [];
    private readonly HashSet<EngineTexture> _inBatch = new(ReferenceEqualityComparer.Instance);
    private int _generation = 1;
    private Task? _laterMaking;
    private List<EngineTexture>? _later;
    private readonly Dictionary<EngineTexture, AtlasSlot> _reserved = new(ReferenceEqualityComparer.Instance);
    private Framing?[]? _laterFramed;

    /// <summary>Pictures uploaded since the atlas started (a refill counts again).</summary>
    public int Uploads { get; private set; }

    /// <summary>Times the atlas filled up and started over.</summary>
    public int Restarts { get; private set; }

    /// <summary>Pages in use.</summary>
    public int PageCount => _pages.Count;

    /// <summary>Where <paramref name="texture"/> is, putting it on a page first if it is not there yet.</summary>
    public Entry Resolve(EngineTexture texture) => Resolve(texture, null);

    /// <summary>Whether <paramref name="texture"/> is on a page now.</summary>
    public bool Holds(EngineTexture texture) => texture.BackendHandle is Entry e && e.Generation == _generation;

    /// <summary>
    /// Starts making the pixels of those of <paramref name="textures"/> that are not on a page yet, on
    /// other cores; <see cref="FinishLater"/> puts them on once they are made. One drawn before then is
    /// put on as it is drawn (waiting for its pixels if they are being made).
    /// </summary>
    public void ResolveLater(IReadOnlyList<EngineTexture> textures)
    {
        FinishLater(wait: true);
        var list = new List<EngineTexture>(textures.Count);
        var seen = new HashSet<EngineTexture>(ReferenceEqualityComparer.Instance);
        foreach (var t in textures)
            if (!Holds(t) && seen.Add(t)) list.Add(t);
        if (list.Count == 0) return;
        // Their places are taken now, in this order, so the pages come out the same however soon the
        // pixels are ready (and a run repeats to the pixel).
        foreach (var t in list)
        {
            var slot = _packer.Place(t.Width, t.Height);
            if (slot.Page >= MaxPages) break;
            _reserved[t] = slot;
        }
        var framed = new Framing?[list.Count];
        _later = list;
        _laterFramed = framed;
        _laterMaking = Task.Run(() => Parallel.For(0, list.Count, i => framed[i] = Frame(list[i])));
    }

    /// <summary>
    /// Puts the pictures <see cref="ResolveLater"/> was making onto their pages, if they are all made
    /// (or, with <paramref name="wait"/>, once they are); call outside a frame's quads.
    /// </summary>
    public void FinishLater(bool wait)
    {
        if (_laterMaking == null || (!wait && !_laterMaking.IsCompleted)) return;
        _laterMaking.GetAwaiter().GetResult();
        var list = _later!;
        var framed = _laterFramed!;
        _laterMaking = null;
        _later = null;
        _laterFramed = null;
        for (int i = 0; i < list.Count; i++)
        {
            if (!Holds(list[i])) Resolve(list[i], framed[i]);
            framed[i] = null;
        }
        foreach (var t in list) t.ReleasePixels();
    }

    /// <summary>
    /// Empties the atlas when it holds <paramref name="pages"/> pages or more, so that a game played for
    /// hours keeps no more pages than a short one: called as a scene loads, before its pictures go on,
    /// when everything the new scene shows is about to be put on anyway.
    /// </summary>
    public void StartOverWhenFull(int pages)
    {
        if (_pages.Count >= pages) StartOver();
    }

    /// <summary>
    /// Puts every one of <paramref name="textures"/> that is not on a page yet onto one, in the order
    /// given (so they pack as if resolved one after another). Their pixels are made, premultiplied
    /// and framed in parallel first, while their pages are given room; a picture whose pixels cannot
    /// be made is left to <see cref="Resolve(EngineTexture)"/>, which reports the fault as it would
    /// alone. Once on the GPU, the pictures' pixels are let go (they are made again if ever needed).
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
        long batchBytes = 0;
        foreach (var t in _batch) batchBytes += (long)t.Width * t.Height * 4;
        var framed = new Framing?[_batch.Count];
        var batch = _batch;
        var making = Task.Run(() => Parallel.For(0, batch.Count, i => framed[i] = Frame(batch[i])));
        AtlasSlot[]? slots = null;
        try
        {
            // The pages are made or grown (large textures for the driver to clear) while the pixels are.
            slots = PlaceAll(_batch);
            if (slots != null)
                foreach (var slot in slots) MakeRoom(slot.Page);
        }
        finally
        {
            making.GetAwaiter().GetResult();
        }
        for (int i = 0; i < _batch.Count; i++)
        {
            if (slots != null) Put(_batch[i], slots[i], framed[i]);
            else Resolve(_batch[i], framed[i]);
            framed[i] = null;
        }
        _batch.Clear();
        _inBatch.Clear();
        // Pictures on the pages whose pixels were made again for this batch (the sources of derived
        // pictures) are let go too.
        foreach (var t in _placed) t.ReleasePixels();
        // A large batch leaves its decoded and framed copies behind as garbage; collected now, before
        // the next batch (the scene's late and hidden pictures) makes its own, they never add up.
        if (batchBytes >= CollectAfterBytes) GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
    }

    /// <summary>Pixels made in one batch, in bytes, from which the batch's garbage is collected as soon as it is on the pages.</summary>
    public const long CollectAfterBytes = 16L << 20;

    // Places the whole batch on the pages there are room for, starting over once when they are full;
    // null when the batch alone is more than the pages hold (then each picture goes on as drawn).
    private AtlasSlot[]? PlaceAll(List<EngineTexture> batch)
    {
        var slots = new AtlasSlot[batch.Count];
        for (int attempt = 0; attempt < 2; attempt++)
        {
            bool fits = true;
            for (int i = 0; i < batch.Count && fits; i++)
            {
                slots[i] = _reserved.Remove(batch[i], out var kept) ? kept : _packer.Place(batch[i].Width, batch[i].Height);
                fits = slots[i].Page < MaxPages;
            }
            if (fits) return slots;
            StartOver();
        }
        return null;
    }

    // The picture framed as its page takes it: in its aligned block with its first levels, or alone on a picture's own page.
    private Framing? Frame(EngineTexture t)
    {
        var block = _packer.BlockOf(t.Width, t.Height);
        bool own = _ownMips && block.Width <= PageSize && block.Height <= PageSize;
        return own ? Framed(t, block, OwnLevels) : Framed(t);
    }

    private Entry Resolve(EngineTexture texture, Framing? framed)
    {
        if (texture.BackendHandle is Entry e && e.Generation == _generation) return e;
        if (!_reserved.Remove(texture, out var slot))
        {
            slot = _packer.Place(texture.Width, texture.Height);
            if (slot.Page >= MaxPages)
            {
                StartOver();
                slot = _packer.Place(texture.Width, texture.Height);
            }
        }
        var entry = Put(texture, slot, framed);
        texture.ReleasePixels();
        return entry;
    }

    private Entry Put(EngineTexture texture, AtlasSlot slot, Framing? framed)
    {
        MakeRoom(slot.Page);
        var page = _pages[slot.Page];
        var look = Upload(page, slot, texture, framed);
        var entry = new Entry(_generation, slot, page, look);
        texture.BackendHandle = entry;
        _placed.Add(texture);
        return entry;
    }

    // Page `index` exists and is tall enough for everything placed on it.
    private void MakeRoom(int index)
    {
        while (_pages.Count <= index) _pages.Add(CreatePage(_pages.Count));
        var page = _pages[index];
        int need = HeightFor(index);
        if (page.Texture.Height < need) Grow(page, need);
    }

    // A normal page is as tall as the steps that hold its shelves; a picture's own page is its size.
    private int HeightFor(int index)
    {
        var (_, full) = _packer.PageDimensions(index);
        int used = _packer.UsedHeight(index);
        if (full != PageSize) return full;
        int steps = Math.Max(1, (used + PageHeightStep - 1) / PageHeightStep);
        return Math.Min(PageSize, steps * PageHeightStep);
    }

    /// <summary>Rebuilds the mipmaps of pages that changed; call after drawing and before the frame is shown.</summary>
    public void FinishFrame()
    {
        foreach (var p in _pages)
        {
            if (!p.Dirty) continue;
            if (p.OwnMips) TextureStorage.GenerateAbove(p.Texture.Id, OwnLevels);
            else Raylib.GenTextureMipmaps(ref p.Texture);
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
        _reserved.Clear();
        _packer.Clear();
        foreach (var p in _pages) Raylib.UnloadTexture(p.Texture);
        _pages.Clear();
        _generation++;
        Restarts++;
    }

    private unsafe PictureLook Upload(Page page, AtlasSlot slot, EngineTexture texture, Framing? framing)
    {
        int w = slot.Width, h = slot.Height, pad = Padding;
        page.Dirty = true;
        Uploads++;
        if (page.OwnMips)
        {
            if (framing?.Levels == null) framing = Framed(texture, _packer.BlockOf(w, h), OwnLevels) ?? throw Unmade(texture);
            var (bw, bh) = framing.Block;
            int bx = slot.X - pad, by = slot.Y - pad;
            for (int l = 0; l <= OwnLevels; l++)
                TextureStorage.UploadLevel(page.Texture.Id, l, bx >> l, by >> l, bw >> l, bh >> l, framing.Levels![l]);
            return framing.Look;
        }
        int pw = w + 2 * pad, ph = h + 2 * pad;
        byte[] framed;
        PictureLook look;
        if (framing == null || framing.Levels != null)
        {
            byte[] src = texture.Pixels;
            int need = pw * ph * 4;
            if (_staging.Length < need) _staging = new byte[need];
            FillPadded(src, w, h, pad, _staging);
            framed = _staging;
            look = Look(src, w, h);
        }
        else (framed, look) = (framing.Pixels, framing.Look);
        var rect = new Rectangle(slot.X - pad, slot.Y - pad, pw, ph);
        // An oversize page is exactly its picture plus border.
        fixed (byte* p = framed) Raylib.UpdateTextureRec(page.Texture, rect, p);
        return look;
    }

    // The fault of a picture whose pixels cannot be made, as asking for them reports it.
    private static Exception Unmade(EngineTexture texture)
    {
        _ = texture.Pixels;
        return new InvalidDataException($"texture '{texture.Name}' could not be framed");
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        try
        {
            _laterMaking?.Wait();
        }
        catch (AggregateException)
        {
            // Pictures that could not be made are reported when drawn; nothing is drawn any more.
        }
        _laterMaking = null;
        foreach (var t in _placed) t.BackendHandle = null;
        _placed.Clear();
        foreach (var p in _pages) Raylib.UnloadTexture(p.Texture);
        _pages.Clear();
    }
}
