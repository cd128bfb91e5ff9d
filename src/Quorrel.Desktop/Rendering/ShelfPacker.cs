namespace Quorrel.Desktop.Rendering;

/// <summary>Where a picture went: the page and the top-left corner of its pixels (inside its padding).</summary>
public readonly record struct AtlasSlot(int Page, int X, int Y, int Width, int Height);

/// <summary>
/// Packs rectangles into square pages, shelf by shelf: a shelf is a row as tall as the first picture
/// put on it, and later pictures no taller than it go beside each other along it. Every picture gets
/// <see cref="Padding"/> pixels of border on each side, so filtering never reads a neighbour's pixels.
/// A picture too big for a page gets a page of its own, of its own size.
/// </summary>
public sealed class ShelfPacker
{
    private sealed class Shelf
    {
        public int Y;
        public int Height;
        public int X;
    }

    private sealed class Page
    {
        public readonly List<Shelf> Shelves = [];
        public int Width;
        public int Height;
        public int NextShelfY;
        public bool Oversize;
    }

    private readonly List<Page> _pages = [];

    /// <summary>
    /// Creates a packer of <paramref name="pageSize"/>-pixel square pages whose pictures, border
    /// included, take blocks that start and end on multiples of <paramref name="align"/> pixels (so a
    /// picture's mipmap levels down to that factor cover its own block and nothing else).
    /// </summary>
    public ShelfPacker(int pageSize, int padding, int align = 1)
    {
        if (pageSize <= 0) throw new ArgumentOutOfRangeException(nameof(pageSize));
        if (padding < 0) throw new ArgumentOutOfRangeException(nameof(padding));
        if (align <= 0 || pageSize % align != 0) throw new ArgumentOutOfRangeException(nameof(align));
        PageSize = pageSize;
        Padding = padding;
        Align = align;
    }

    /// <summary>What every block's corners and size are multiples of, on normal pages.</summary>
    public int Align { get; }

    /// <summary>Width and height of the block a picture of <paramref name="width"/> by <paramref name="height"/> takes, border included.</summary>
    public (int Width, int Height) BlockOf(int width, int height) =>
        (RoundUp(width + 2 * Padding), RoundUp(height + 2 * Padding));

    private int RoundUp(int n) => (n + Align - 1) / Align * Align;

    /// <summary>Side of a normal page in pixels.</summary>
    public int PageSize { get; }

    /// <summary>Border kept around every picture, in pixels.</summary>
    public int Padding { get; }

    /// <summary>Number of pages opened so far.</summary>
    public int PageCount => _pages.Count;

    /// <summary>Size of page <paramref name="page"/> in pixels (a picture's own page may be larger than a normal one).</summary>
    public (int Width, int Height) PageDimensions(int page) => (_pages[page].Width, _pages[page].Height);

    /// <summary>Rows of page <paramref name="page"/> taken by its shelves so far, from the top (all of a picture's own page).</summary>
    public int UsedHeight(int page) => _pages[page].Oversize ? _pages[page].Height : _pages[page].NextShelfY;

    /// <summary>Forgets every placement.</summary>
    public void Clear() => _pages.Clear();

    /// <summary>Finds room for a picture of <paramref name="width"/> by <paramref name="height"/> pixels.</summary>
    public AtlasSlot Place(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"nothing to pack ({width}x{height})");
        int w = RoundUp(width + 2 * Padding), h = RoundUp(height + 2 * Padding);
        if (w > PageSize || h > PageSize)
        {
            w = width + 2 * Padding;
            h = height + 2 * Padding;
            _pages.Add(new Page { Width = w, Height = h, Oversize = true });
            return new AtlasSlot(_pages.Count - 1, Padding, Padding, width, height);
        }
        for (int p = 0; p < _pages.Count; p++)
        {
            if (_pages[p].Oversize) continue;
            if (TryPlace(_pages[p], w, h, out int x, out int y))
                return new AtlasSlot(p, x + Padding, y + Padding, width, height);
        }
        var page = new Page { Width = PageSize, Height = PageSize };
        _pages.Add(page);
        TryPlace(page, w, h, out int nx, out int ny);
        return new AtlasSlot(_pages.Count - 1, nx + Padding, ny + Padding, width, height);
    }

    private bool TryPlace(Page page, int w, int h, out int x, out int y)
    {
        // The lowest shelf that is tall enough and has room; a shelf much taller than the picture
        // is passed over while a new shelf can still be opened, so small pictures do not waste tall rows.
        Shelf? best = null;
        foreach (var s in page.Shelves)
        {
            if (s.Height < h || s.X + w > page.Width) continue;
            if (best == null || s.Height < best.Height) best = s;
        }
        bool canOpen = page.NextShelfY + h <= page.Height;
        if (best != null && (best.Height <= h * 2 || !canOpen))
        {
            x = best.X;
            y = best.Y;
            best.X += w;
            return true;
        }
        if (canOpen)
        {
            var s = new Shelf { Y = page.NextShelfY, Height = h, X = w };
            page.Shelves.Add(s);
            page.NextShelfY += h;
            x = 0;
            y = s.Y;
            return true;
        }
        x = y = 0;
        return false;
    }
}

/// <summary>Texture coordinates of a sprite inside an atlas page, 0 to 1, v down from the page's top row.</summary>
public readonly record struct AtlasUv(float U0, float V0, float U1, float V1)
{
    /// <summary>The coordinates of the <paramref name="source"/> rectangle of a picture placed at <paramref name="slot"/> on a page of the given size.</summary>
    public static AtlasUv Of(AtlasSlot slot, Quorrel.Engine.Graphics.PixelRect source, int pageWidth, int pageHeight) => new(
        (float)(slot.X + source.X) / pageWidth,
        (float)(slot.Y + source.Y) / pageHeight,
        (float)(slot.X + source.X + source.Width) / pageWidth,
        (float)(slot.Y + source.Y + source.Height) / pageHeight);
}
