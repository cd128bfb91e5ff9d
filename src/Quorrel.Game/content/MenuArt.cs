using Quorrel.Engine.Graphics;

namespace Quorrel.Content;

/// <summary>
/// The menu's own pictures, put together in code from the game's pictures: the foregrounds of the
/// game buttons (an animal beside its outline, a picture cut in six, a picture in four jigsaw
/// pieces, two animals of a sorting game, a pair of memory cards), the crops of the backgrounds
/// behind them, balloons in several colours and the empty check box. Pixels are made the first
/// time a picture is drawn, so a headless run never pays for them. Each picture is made once per
/// <see cref="GameContent"/>, which owns this (<see cref="GameContent.MenuArt"/>).
/// </summary>
internal sealed class MenuArt
{
    private const int Size = 384;

    /// <summary>One picture placed on a composite: its rectangle in pixels from the top-left, and a tint.</summary>
    private readonly record struct Layer(Sprite Source, float X, float Y, float W, float H, Color Tint);

    private readonly GameContent _content;
    private readonly Dictionary<string, Sprite> _made = new(StringComparer.Ordinal);

    internal MenuArt(GameContent content) => _content = content;

    private static Animal AnimalOf(string picture) => Catalogue.Animals.First(a => a.Picture == picture);

    // ---- game button foregrounds ----

    /// <summary>An animal beside its dark outline: the shape-matching game.</summary>
    public Sprite ShapeMatch(string picture)
    {
        var a = AnimalOf(picture);
        return Composite("menu_match_" + picture,
            new Layer(_content.Silhouette(a), 14, 128, 240, 240, new Color(1, 1, 1, 0.85f)),
            new Layer(_content.Picture(picture), 130, 14, 240, 240, Color.White));
    }

    /// <summary>A picture in its six parts, set slightly apart on white tiles: the six-part puzzle.</summary>
    public Sprite SixPart(string picture)
    {
        return Composite("menu_six_" + picture, SixTiles(_content.SixParts(AnimalOf(picture)), 110, 165));
    }

    /// <summary>A picture in its four jigsaw pieces, pulled a little apart: the four-piece puzzle.</summary>
    public Sprite Jigsaw(string picture)
    {
        var full = _content.Picture(picture);
        return Composite("menu_jigsaw_" + picture, PulledApart(_content.Jigsaw(AnimalOf(picture)), 300f / full.Source.Width, 1.22f));
    }

    /// <summary>
    /// One of the family's pictures in its six parts, set slightly apart on white tiles, at its own
    /// proportions. Never kept in the picture cache: the file behind a name may change.
    /// </summary>
    public Sprite SixPart(FamilyPicture picture)
    {
        var thumbnail = picture.Thumbnail;
        float k = (Size - 40 - 2 * TileGap) / Math.Max(thumbnail.Source.Width, thumbnail.Source.Height);
        return Uncached(FamilyName("menu_six_", picture), SixTiles(PictureCuts.SixParts(thumbnail), thumbnail.Source.Width * k / 3, thumbnail.Source.Height * k / 2));
    }

    /// <summary>One of the family's pictures in its four jigsaw pieces, pulled a little apart. Never kept in the picture cache.</summary>
    public Sprite Jigsaw(FamilyPicture picture)
    {
        var thumbnail = picture.Thumbnail;
        var pieces = PictureCuts.Jigsaw(thumbnail, 0.5f, 0.5f, PictureCuts.Uncached);
        return Uncached(FamilyName("menu_jigsaw_", picture), PulledApart(pieces, 300f / Math.Max(thumbnail.Source.Width, thumbnail.Source.Height), 1.12f));
    }

    private const float TileGap = 12;

    // Six parts in two rows of three, centred, each on a white tile a little larger than itself.
    private Layer[] SixTiles(IReadOnlyList<Sprite> parts, float cellW, float cellH)
    {
        float left = (Size - 3 * cellW - 2 * TileGap) / 2, top = (Size - 2 * cellH - TileGap) / 2;
        var tile = _content.Rounded("panel");
        var layers = new Layer[12];
        for (int i = 0; i < 6; i++)
        {
            float x = left + (i % 3) * (cellW + TileGap), y = top + (i / 3) * (cellH + TileGap);
            layers[2 * i] = new Layer(tile, x - 4, y - 4, cellW + 8, cellH + 8, new Color(1, 1, 1, 0.9f));
            layers[2 * i + 1] = new Layer(parts[i], x, y, cellW, cellH, Color.White);
        }
        return layers;
    }

    // Jigsaw pieces at <scale>, each moved out from the centre by <spread> times its offset.
    private static Layer[] PulledApart(IReadOnlyList<JigsawPiece> pieces, float scale, float spread)
    {
        var layers = new Layer[pieces.Count];
        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            float w = p.Sprite.Source.Width * scale, h = p.Sprite.Source.Height * scale;
            float cx = Size / 2f + p.CenterOffset.X * scale * spread;
            float cy = Size / 2f - p.CenterOffset.Y * scale * spread;
            layers[i] = new Layer(p.Sprite, cx - w / 2, cy - h / 2, w, h, Color.White);
        }
        return layers;
    }

    // A name of the kept file as it is now, so that a picture written again under its name is drawn anew.
    private static string FamilyName(string prefix, FamilyPicture p) => $"{prefix}family_{p.Kept.Name}_{p.Kept.Length}_{p.Kept.Written.Ticks}";

    private Sprite Uncached(string name, Layer[] layers) =>
        Made(name, () => new Sprite(name, new Texture(name, Size, Size, () => Draw(layers))));

    /// <summary>Two animals side by side, the first higher: a sorting game.</summary>
    public Sprite Pair(string first, string second) => Composite("menu_pair_" + first + "_" + second,
        new Layer(_content.Picture(first), 6, 30, 230, 230, Color.White),
        new Layer(_content.Picture(second), 148, 140, 230, 230, Color.White));

    /// <summary>A memory card face down beside one face up.</summary>
    public Sprite MemoryCards(string picture) => Composite("menu_cards_" + picture,
        new Layer(_content.CardBack, 18, 40, 210, 210, Color.White),
        new Layer(_content.Rounded("panel"), 156, 134, 210, 210, Color.FromBytes(214, 223, 234)),
        new Layer(_content.Rounded("panel"), 162, 138, 198, 198, Color.White),
        new Layer(_content.Picture(picture), 180, 156, 162, 162, Color.White));

    /// <summary>Three animals in a row, one of each category: the mixed category's emblem.</summary>
    public Sprite Trio(string a, string b, string c) => Composite("menu_trio_" + a + "_" + b + "_" + c,
        new Layer(_content.Picture(a), 0, 124, 250, 250, Color.White),
        new Layer(_content.Picture(c), 134, 124, 250, 250, Color.White),
        new Layer(_content.Picture(b), 62, 0, 260, 260, Color.White));

    /// <summary>A square crop of a background, centred at <paramref name="centreX"/> (0..1 of its width).</summary>
    public Sprite BackgroundCrop(string key, float centreX = 0.5f)
    {
        var bg = _content.Background(key);
        int side = Math.Min(bg.Source.Width, bg.Source.Height);
        int x = Math.Clamp((int)MathF.Round(bg.Source.Width * centreX - side / 2f), 0, bg.Source.Width - side);
        int y = (bg.Source.Height - side) / 2;
        return new Sprite("menu_crop_" + key, bg.Texture, new PixelRect(bg.Source.X + x, bg.Source.Y + y, side, side));
    }

    // ---- balloons and the check box ----

    /// <summary>The balloon in the colour of hue shift <paramref name="hueDegrees"/> (0 is the picture's own red).</summary>
    public Sprite Balloon(float hueDegrees)
    {
        var src = _content.Picture("balloon");
        if (hueDegrees == 0) return src;
        string name = $"menu_balloon_{hueDegrees:0}";
        lock (_made)
        {
            if (_made.TryGetValue(name, out var made)) return made;
            var t = src.Texture;
            var sprite = new Sprite(name, new Texture(name, t.Width, t.Height, _content.Kept(name, t.Width, t.Height, () => HueShift(t.Pixels, hueDegrees))));
            _made[name] = sprite;
            return sprite;
        }
    }

    /// <summary>An empty check box: a white rounded square with a grey rim.</summary>
    public Sprite CheckOff()
    {
        const int n = 256;
        return Made("menu_check_off", () => new Sprite("menu_check_off", new Texture("menu_check_off", n, n, _content.Kept("menu_check_off", n, n, () =>
        {
            var c = new PixelPainter(n, n);
            c.FillRoundedRect(20, 20, n - 40, n - 40, 46, Color.FromBytes(150, 162, 190));
            c.FillRoundedRect(38, 38, n - 76, n - 76, 30, Color.White);
            return c.ToBytes();
        }))));
    }

    /// <summary>
    /// A rounded box drawn for its size (<paramref name="w"/> by <paramref name="h"/> canvas units), so
    /// that its corners stay round however wide it is: <paramref name="fill"/> inside a rim of
    /// <paramref name="rimWidth"/> units in <paramref name="rim"/>, and a soft shadow below when asked.
    /// </summary>
    public Sprite Box(float w, float h, float radius, Color fill, Color rim, float rimWidth = 0, bool shadow = false)
    {
        string name = $"menu_box_{w:0}x{h:0}_{radius:0}_{fill.GetHashCode():x}_{rim.GetHashCode():x}_{rimWidth:0}_{shadow}";
        lock (_made)
        {
            if (_made.TryGetValue(name, out var made)) return made;
            // Half the canvas resolution is plenty for flat shapes; the margin holds the shadow.
            const float k = 0.5f;
            float margin = shadow ? 14 : 2;
            int pw = (int)MathF.Ceiling((w + 2 * margin) * k), ph = (int)MathF.Ceiling((h + 2 * margin) * k);
            var sprite = new Sprite(name, new Texture(name, pw, ph, _content.Kept(name, pw, ph, () =>
            {
                var c = new PixelPainter(pw, ph);
                float x = margin * k, y = margin * k, bw = w * k, bh = h * k, r = radius * k;
                if (shadow)
                    for (int i = 4; i >= 1; i--)
                        c.FillRoundedRect(x - i, y + 3 + i, bw + 2 * i, bh + 2 * i - 3, r + i, new Color(0.05f, 0.08f, 0.2f, 0.05f));
                if (rimWidth > 0)
                {
                    c.FillRoundedRect(x, y, bw, bh, r, rim);
                    float rw = rimWidth * k;
                    c.FillRoundedRect(x + rw, y + rw, bw - 2 * rw, bh - 2 * rw, MathF.Max(1, r - rw), fill);
                }
                else
                    c.FillRoundedRect(x, y, bw, bh, r, fill);
                return c.ToBytes();
            })));
            _made[name] = sprite;
            return sprite;
        }
    }

    /// <summary>The size a widget showing a <see cref="Box"/> of <paramref name="w"/> by <paramref name="h"/> takes, margin included.</summary>
    public static System.Numerics.Vector2 BoxWidgetSize(float w, float h, bool shadow = false)
    {
        float margin = shadow ? 14 : 2;
        return new(w + 2 * margin, h + 2 * margin);
    }

    // ---- drawing ----

    // Each picture is made once per content and kept, so a child coming back to the menu again and
    // again does not put a new copy of every button's picture on the atlas each time.
    private Sprite Composite(string name, params Layer[] layers) =>
        Made(name, () => new Sprite(name, new Texture(name, Size, Size, _content.Kept(name, Size, Size, () => Draw(layers)))));

    private Sprite Made(string name, Func<Sprite> make)
    {
        lock (_made)
        {
            if (_made.TryGetValue(name, out var made)) return made;
            var sprite = make();
            _made[name] = sprite;
            return sprite;
        }
    }

    private static byte[] Draw(Layer[] layers)
    {
        // Premultiplied floats while painting, straight 8-bit RGBA at the end.
        var acc = new float[Size * Size * 4];
        foreach (var l in layers) Paint(acc, l);
        var bytes = new byte[Size * Size * 4];
        for (int i = 0; i < Size * Size; i++)
        {
            float a = acc[i * 4 + 3];
            if (a <= 0) continue;
            for (int ch = 0; ch < 3; ch++) bytes[i * 4 + ch] = ToByte(acc[i * 4 + ch] / a);
            bytes[i * 4 + 3] = ToByte(a);
        }
        return bytes;
    }

    private static void Paint(float[] acc, Layer l)
    {
        var src = l.Source.Texture.Pixels;
        var r = l.Source.Source;
        int tw = l.Source.Texture.Width;
        int x0 = Math.Max(0, (int)MathF.Floor(l.X)), x1 = Math.Min(Size, (int)MathF.Ceiling(l.X + l.W));
        int y0 = Math.Max(0, (int)MathF.Floor(l.Y)), y1 = Math.Min(Size, (int)MathF.Ceiling(l.Y + l.H));
        // Several samples per destination pixel when shrinking a lot, so edges stay smooth.
        int ss = Math.Clamp((int)MathF.Ceiling(r.Width / l.W), 1, 4);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                float pr = 0, pg = 0, pb = 0, pa = 0;
                for (int sy = 0; sy < ss; sy++)
                    for (int sx = 0; sx < ss; sx++)
                    {
                        float u = (x + (sx + 0.5f) / ss - l.X) / l.W, v = (y + (sy + 0.5f) / ss - l.Y) / l.H;
                        if (u < 0 || u >= 1 || v < 0 || v >= 1) continue;
                        Sample(src, tw, r, u * r.Width - 0.5f, v * r.Height - 0.5f, out float cr, out float cg, out float cb, out float ca);
                        pr += cr; pg += cg; pb += cb; pa += ca;
                    }
                float k = 1f / (ss * ss);
                pr *= k * l.Tint.R; pg *= k * l.Tint.G; pb *= k * l.Tint.B; pa *= k * l.Tint.A;
                if (l.Tint.A < 1) { pr *= l.Tint.A; pg *= l.Tint.A; pb *= l.Tint.A; }
                if (pa <= 0) continue;
                int i = (y * Size + x) * 4;
                float keep = 1 - pa;
                acc[i] = pr + acc[i] * keep;
                acc[i + 1] = pg + acc[i + 1] * keep;
                acc[i + 2] = pb + acc[i + 2] * keep;
                acc[i + 3] = pa + acc[i + 3] * keep;
            }
    }

    // Bilinear sample of the source rectangle, premultiplied, 0..1.
    private static void Sample(byte[] px, int tw, PixelRect r, float fx, float fy, out float cr, out float cg, out float cb, out float ca)
    {
        fx = Math.Clamp(fx, 0, r.Width - 1);
        fy = Math.Clamp(fy, 0, r.Height - 1);
        int ix = (int)fx, iy = (int)fy;
        int jx = Math.Min(ix + 1, r.Width - 1), jy = Math.Min(iy + 1, r.Height - 1);
        float tx = fx - ix, ty = fy - iy;
        cr = cg = cb = ca = 0;
        Accumulate(px, tw, r.X + ix, r.Y + iy, (1 - tx) * (1 - ty), ref cr, ref cg, ref cb, ref ca);
        Accumulate(px, tw, r.X + jx, r.Y + iy, tx * (1 - ty), ref cr, ref cg, ref cb, ref ca);
        Accumulate(px, tw, r.X + ix, r.Y + jy, (1 - tx) * ty, ref cr, ref cg, ref cb, ref ca);
        Accumulate(px, tw, r.X + jx, r.Y + jy, tx * ty, ref cr, ref cg, ref cb, ref ca);
    }

    private static void Accumulate(byte[] px, int tw, int x, int y, float w, ref float r, ref float g, ref float b, ref float a)
    {
        int i = (y * tw + x) * 4;
        float al = px[i + 3] / 255f * w;
        r += px[i] / 255f * al;
        g += px[i + 1] / 255f * al;
        b += px[i + 2] / 255f * al;
        a += al;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static byte[] HueShift(byte[] src, float degrees)
    {
        var dst = new byte[src.Length];
        float shift = degrees / 360f;
        for (int i = 0; i < src.Length; i += 4)
        {
            RgbToHsv(src[i] / 255f, src[i + 1] / 255f, src[i + 2] / 255f, out float h, out float s, out float v);
            // The string and the knot are blue or dark: only the reddish body changes colour.
            bool body = s > 0.25f && (h < 0.1f || h > 0.85f);
            if (body) h = (h + shift) % 1f;
            HsvToRgb(h, s, v, out float r, out float g, out float b);
            dst[i] = ToByte(r);
            dst[i + 1] = ToByte(g);
            dst[i + 2] = ToByte(b);
            dst[i + 3] = src[i + 3];
        }
        return dst;
    }

    private static void RgbToHsv(float r, float g, float b, out float h, out float s, out float v)
    {
        float max = MathF.Max(r, MathF.Max(g, b)), min = MathF.Min(r, MathF.Min(g, b)), d = max - min;
        v = max;
        s = max > 0 ? d / max : 0;
        if (d <= 0) { h = 0; return; }
        if (max == r) h = (g - b) / d / 6f;
        else if (max == g) h = ((b - r) / d + 2) / 6f;
        else h = ((r - g) / d + 4) / 6f;
        if (h < 0) h += 1;
    }

    private static void HsvToRgb(float h, float s, float v, out float r, out float g, out float b)
    {
        float i = MathF.Floor(h * 6), f = h * 6 - i;
        float p = v * (1 - s), q = v * (1 - f * s), t = v * (1 - (1 - f) * s);
        switch (((int)i % 6 + 6) % 6)
        {
            case 0: r = v; g = t; b = p; break;
            case 1: r = q; g = v; b = p; break;
            case 2: r = p; g = v; b = t; break;
            case 3: r = p; g = q; b = v; break;
            case 4: r = t; g = p; b = v; break;
            default: r = v; g = p; b = q; break;
        }
    }
}
