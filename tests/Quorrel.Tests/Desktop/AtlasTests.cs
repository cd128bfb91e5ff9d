using Quorrel.Desktop.Rendering;
using Quorrel.Engine.Graphics;

namespace Quorrel.Tests.Desktop;

public class AtlasTests
{
    private static (int X0, int Y0, int X1, int Y1) Padded(AtlasSlot s, int pad) => (s.X - pad, s.Y - pad, s.X + s.Width + pad, s.Y + s.Height + pad);

    [Fact]
    public void Packed_pictures_never_overlap_and_stay_on_their_page_with_their_border()
    {
        const int page = 1024, pad = 4;
        var packer = new ShelfPacker(page, pad);
        var rnd = new Random(7);
        var slots = new List<AtlasSlot>();
        for (int i = 0; i < 400; i++)
        {
            // Mostly small (glyphs, shapes), some large (pictures), a few long and thin (bars).
            int w = rnd.Next(4) == 0 ? rnd.Next(200, 520) : rnd.Next(1, 140);
            int h = rnd.Next(6) == 0 ? rnd.Next(4, 40) : rnd.Next(1, 300);
            slots.Add(packer.Place(w, h));
        }
        foreach (var s in slots)
        {
            var (x0, y0, x1, y1) = Padded(s, pad);
            var (pw, ph) = packer.PageDimensions(s.Page);
            Assert.True(x0 >= 0 && y0 >= 0 && x1 <= pw && y1 <= ph, $"{s} leaves its {pw}x{ph} page");
        }
        for (int i = 0; i < slots.Count; i++)
            for (int j = i + 1; j < slots.Count; j++)
            {
                if (slots[i].Page != slots[j].Page) continue;
                var a = Padded(slots[i], pad);
                var b = Padded(slots[j], pad);
                bool overlap = a.X0 < b.X1 && b.X0 < a.X1 && a.Y0 < b.Y1 && b.Y0 < a.Y1;
                Assert.False(overlap, $"{slots[i]} overlaps {slots[j]}");
            }
    }

    [Fact]
    public void The_games_pictures_pack_densely_onto_few_pages()
    {
        // 110 pictures of 512x512 with 4 px borders: 7 by 7 fit on a 4096 page, so three pages.
        var packer = new ShelfPacker(TextureAtlas.PageSize, TextureAtlas.Padding);
        for (int i = 0; i < 110; i++) packer.Place(512, 512);
        Assert.Equal(3, packer.PageCount);
    }

    [Fact]
    public void A_picture_larger_than_a_page_gets_a_page_of_its_own_that_nothing_else_joins()
    {
        var packer = new ShelfPacker(256, 2);
        var small = packer.Place(10, 10);
        var huge = packer.Place(600, 100);
        var after = packer.Place(10, 10);
        Assert.NotEqual(small.Page, huge.Page);
        Assert.Equal((604, 104), packer.PageDimensions(huge.Page));
        Assert.Equal(small.Page, after.Page);
    }

    [Fact]
    public void Sprites_sample_their_own_pixels_from_the_packed_page()
    {
        // Pack pictures of distinct colours onto a page in memory, as the atlas does on the GPU, then
        // read each sprite's texture coordinates back: the centre and the inner corners of every
        // sprite, and a half texel beyond its edge (what filtering reads), show the picture's colour.
        const int page = 256, pad = 2;
        var packer = new ShelfPacker(page, pad);
        var pixels = new byte[page * page * 4];
        var textures = new List<(Texture Tex, AtlasSlot Slot, byte Shade)>();
        int[][] sizes = [[40, 30], [64, 64], [17, 90], [120, 12], [33, 33], [90, 40]];
        for (int i = 0; i < sizes.Length; i++)
        {
            int w = sizes[i][0], h = sizes[i][1];
            byte shade = (byte)(40 * (i + 1));
            var px = new byte[w * h * 4];
            for (int k = 0; k < px.Length; k += 4) { px[k] = shade; px[k + 1] = (byte)i; px[k + 2] = 0; px[k + 3] = 255; }
            var tex = new Texture($"t{i}", w, h, px);
            var slot = packer.Place(w, h);
            Assert.Equal(0, slot.Page);
            var staging = new byte[(w + 2 * pad) * (h + 2 * pad) * 4];
            TextureAtlas.FillPadded(px, w, h, pad, staging);
            for (int y = 0; y < h + 2 * pad; y++)
                Array.Copy(staging, y * (w + 2 * pad) * 4, pixels, ((slot.Y - pad + y) * page + slot.X - pad) * 4, (w + 2 * pad) * 4);
            textures.Add((tex, slot, shade));
        }

        foreach (var (tex, slot, shade) in textures)
        {
            // A sprite of the right half of the picture.
            var source = new PixelRect(tex.Width / 2, 0, tex.Width - tex.Width / 2, tex.Height);
            var uv = AtlasUv.Of(slot, source, page, page);
            (float U, float V)[] probes =
            [
                ((uv.U0 + uv.U1) / 2, (uv.V0 + uv.V1) / 2),
                (uv.U0 + 0.5f / page, uv.V0 + 0.5f / page),
                (uv.U1 - 0.5f / page, uv.V1 - 0.5f / page),
                (uv.U1 + 0.5f / page, uv.V1 + 0.5f / page),
            ];
            foreach (var (u, v) in probes)
            {
                int x = (int)MathF.Floor(u * page), y = (int)MathF.Floor(v * page);
                x = Math.Min(x, page - 1);
                y = Math.Min(y, page - 1);
                Assert.Equal(shade, pixels[(y * page + x) * 4]);
            }
            Assert.Equal((float)(slot.X + source.X) / page, uv.U0, 5);
            Assert.Equal((float)(slot.Y + source.Y + source.Height) / page, uv.V1, 5);
        }
    }

    [Fact]
    public void Upload_pixels_are_premultiplied_and_framed_by_their_edge_pixels()
    {
        // 2x1 picture: half-transparent red, then opaque blue.
        byte[] src = [255, 0, 0, 128, 0, 0, 255, 255];
        var dst = new byte[(2 + 2) * (1 + 2) * 4];
        TextureAtlas.FillPadded(src, 2, 1, 1, dst);
        byte[] Px(int x, int y) => dst.AsSpan((y * 4 + x) * 4, 4).ToArray();
        Assert.Equal(new byte[] { 128, 0, 0, 128 }, Px(1, 1)); // red, times half alpha
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, Px(2, 1));
        Assert.Equal(Px(1, 1), Px(0, 0)); // corner border repeats the corner pixel
        Assert.Equal(Px(1, 1), Px(1, 2)); // bottom border repeats the bottom row
        Assert.Equal(Px(2, 1), Px(3, 0));
    }

    [Fact]
    public void Premultiplying_rounds_every_channel_and_alpha_pair_to_the_nearest_value()
    {
        // One picture of 256x256: x is the colour value, y the alpha; red, green and blue each carry it
        // in a different arrangement, so a channel read from the wrong byte shows.
        const int n = 256;
        var src = new byte[n * n * 4];
        for (int a = 0; a < n; a++)
            for (int c = 0; c < n; c++)
            {
                int i = (a * n + c) * 4;
                src[i] = (byte)c;
                src[i + 1] = (byte)(255 - c);
                src[i + 2] = (byte)(c * 7);
                src[i + 3] = (byte)a;
            }
        var dst = new byte[(n + 2) * (n + 2) * 4];
        TextureAtlas.FillPadded(src, n, n, 1, dst);
        static byte Times(int c, int a) => (byte)Math.Round(c * a / 255.0, MidpointRounding.AwayFromZero);
        for (int a = 0; a < n; a++)
            for (int c = 0; c < n; c++)
            {
                int d = ((a + 1) * (n + 2) + c + 1) * 4;
                Assert.Equal(Times(c, a), dst[d]);
                Assert.Equal(Times(255 - c, a), dst[d + 1]);
                Assert.Equal(Times((byte)(c * 7), a), dst[d + 2]);
                Assert.Equal((byte)a, dst[d + 3]);
            }
    }

    [Fact]
    public void Pixels_let_go_after_upload_are_made_again_when_asked_for_unless_they_must_stay()
    {
        // Once a picture is on the GPU its pixels go; a picture whose shape is read while the game
        // runs keeps them, and one made from pixels in memory has nothing to make them again from.
        int made = 0;
        var decoded = new Texture("decoded", 2, 2, () => { made++; return new byte[16]; });
        var hitTested = new Texture("hit", 2, 2, () => new byte[16]) { KeepPixels = true };
        var inMemory = new Texture("memory", 2, 2, new byte[16]);
        _ = decoded.Pixels;
        _ = hitTested.Pixels;

        foreach (var t in new[] { decoded, hitTested, inMemory }) t.ReleasePixels();

        Assert.Equal((false, true, true), (decoded.IsLoaded, hitTested.IsLoaded, inMemory.IsLoaded));
        Assert.True(decoded.WasProduced);
        _ = decoded.Pixels;
        Assert.Equal(2, made);
    }

    [Fact]
    public void Pixels_asked_for_on_many_threads_at_once_are_made_once()
    {
        // The renderer makes a scene's pictures in parallel, and two pictures may share a source
        // (a silhouette and a guide of one animal): the source is decoded once and all see it.
        int made = 0, asking = 0;
        var source = new Texture("source", 16, 16, () =>
        {
            Interlocked.Increment(ref made);
            // Still making while every other thread asks too.
            SpinWait.SpinUntil(() => Volatile.Read(ref asking) == 8);
            return new byte[16 * 16 * 4];
        });
        var seen = new byte[8][];
        var threads = Enumerable.Range(0, 8).Select(i => new Thread(() =>
        {
            Interlocked.Increment(ref asking);
            seen[i] = source.Pixels;
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        Assert.Equal(1, made);
        Assert.All(seen, p => Assert.Same(seen[0], p));
    }

    [Fact]
    public void Each_pictures_own_mipmap_levels_are_the_pages_levels_over_its_block()
    {
        // The atlas sends each picture's first levels into its own rectangle instead of making them
        // from the whole page: with blocks aligned to the level's factor, every texel of those levels
        // covers the picture's block alone, so the two agree texel for texel, neighbours and all.
        const int page = 256, pad = 4, align = TextureAtlas.MipAlign, levels = TextureAtlas.OwnLevels;
        var packer = new ShelfPacker(page, pad, align);
        var rnd = new Random(5);
        var whole = new byte[page * page * 4];
        var blocks = new List<(AtlasSlot Slot, byte[][] Levels)>();
        foreach (var (w, h) in new[] { (40, 30), (17, 90), (64, 64), (5, 3), (120, 12), (33, 47) })
        {
            var px = new byte[w * h * 4];
            rnd.NextBytes(px);
            var slot = packer.Place(w, h);
            Assert.Equal(0, slot.Page);
            var (bw, bh) = packer.BlockOf(w, h);
            Assert.True((slot.X - pad) % align == 0 && (slot.Y - pad) % align == 0 && bw % align == 0 && bh % align == 0, $"{slot} is not aligned");
            var chain = new byte[levels + 1][];
            chain[0] = new byte[bw * bh * 4];
            TextureAtlas.FillPadded(px, w, h, pad, chain[0], bw);
            for (int l = 1; l <= levels; l++) chain[l] = TextureAtlas.HalfLevel(chain[l - 1], bw >> (l - 1), bh >> (l - 1));
            for (int y = 0; y < bh; y++)
                Array.Copy(chain[0], y * bw * 4, whole, ((slot.Y - pad + y) * page + slot.X - pad) * 4, bw * 4);
            blocks.Add((slot, chain));
        }
        var pageLevel = whole;
        for (int l = 1; l <= levels; l++)
        {
            pageLevel = TextureAtlas.HalfLevel(pageLevel, page >> (l - 1), page >> (l - 1));
            int side = page >> l;
            foreach (var (slot, chain) in blocks)
            {
                var (bw, bh) = packer.BlockOf(slot.Width, slot.Height);
                int x0 = (slot.X - pad) >> l, y0 = (slot.Y - pad) >> l;
                for (int y = 0; y < bh >> l; y++)
                    Assert.True(chain[l].AsSpan(y * (bw >> l) * 4, (bw >> l) * 4).SequenceEqual(pageLevel.AsSpan(((y0 + y) * side + x0) * 4, (bw >> l) * 4)),
                        $"level {l} of {slot} differs from the page's in row {y}");
            }
        }
    }
}
