/*
 * Checks what `GameContent` hands out: pictures decoded only when their pixels are read, results
 * shared between callers, errors for unknown names, and the look of backgrounds, shapes and the
 * card back. The two loading tests go through `ContentFolder.FreshRoot`, because they depend on
 * content no other test has touched; the others share `ContentFolder.Content`. The look tests read
 * single pixels through `ContentFolder.Pixel`, and the sorting backgrounds pass through
 * `MeanColour` and then `Hue` to turn an area into a colour word.
 */
using Quorrel.Content;
using Quorrel.Engine.Graphics;

namespace Quorrel.Tests.Content;

public sealed class GameContentTests
{
    /// <summary>
    /// The same keys stand in the `InlineData` rows of the background and shape tests below, so a
    /// new key has to be added in both places.
    /// </summary>
    private static readonly string[] s_backgrounds = ["menu", "farm", "wild", "sea", "mixed", "wildfarm", "landwater"];
    private static readonly string[] s_shapes = ["panel", "button", "bar_track", "bar_fill", "frame", "spark", "square"];

    [Fact]
    public void Loading_and_asking_for_every_derived_picture_decodes_nothing_until_pixels_are_read()
    {
        // Whether a texture is loaded is state kept on the texture, so with the shared content
        // another test could already have decoded the cow.
        using var root = ContentFolder.FreshRoot();
        var content = GameContent.Read(root.Path);
        var cow = Catalogue.Animals.First(a => a.Picture == "cow");

        var sprites = new List<Sprite> { content.Picture("cow"), content.Silhouette(cow), content.Whitened(cow), content.CardBack };
        sprites.AddRange(content.SixParts(cow));
        sprites.AddRange(content.Jigsaw(cow).Select(p => p.Sprite));
        sprites.AddRange(s_backgrounds.Select(content.Background));
        sprites.AddRange(s_shapes.Select(content.Rounded));

        // This has to run before any `Pixels` is read below, as that read changes what is asserted
        // here.
        Assert.All(sprites, s => Assert.False(s.Texture.IsLoaded, $"{s.Name} was made before it was drawn"));
        Assert.Equal((512, 512), (content.Picture("cow").Texture.Width, content.Picture("cow").Texture.Height));

        // Reading the silhouette's pixels also loads the cow picture it is made from, but leaves
        // the whitened one, made from the same animal, alone.
        _ = content.Silhouette(cow).Texture.Pixels;

        Assert.True(content.Picture("cow").Texture.IsLoaded);
        Assert.False(content.Whitened(cow).Texture.IsLoaded);
    }

    /// <summary>
    /// A loader reads each folder once, however many threads ask at once, with the cache it was made
    /// with; the content is its own, so another loader (another host) reads the folder again.
    /// </summary>
    [Fact]
    public void Content_is_loaded_once_per_folder_even_when_asked_for_from_many_threads()
    {
        using var link = ContentFolder.FreshRoot();
        string root = link.Path;
        var cache = new PictureCache(Path.Combine(Path.GetTempPath(), "quorrel-loader-" + Guid.NewGuid().ToString("N")), () => "v1");
        // Records each call for a cache, one per folder really read; it is a concurrent bag
        // because the loader may call from several threads.
        var asked = new System.Collections.Concurrent.ConcurrentBag<string>();
        var loader = new ContentLoader(r =>
        {
            asked.Add(r);
            return cache;
        });

        var loaded = Enumerable.Range(0, 16).AsParallel().WithDegreeOfParallelism(8)
            .Select(_ => loader.Load(root)).ToList();

        Assert.All(loaded, c => Assert.Same(loaded[0], c));
        // A trailing separator must lead to the same content, so folders are told apart by their
        // normalised path, not by the text passed in.
        Assert.Same(loaded[0], loader.Load(root + Path.DirectorySeparatorChar));
        Assert.Equal(Path.GetFullPath(root), loaded[0].Root);
        // The link and the real folder hold the same files but count as two roots: the link is not
        // resolved.
        Assert.NotSame(loader.Load(ContentFolder.Root), loaded[0]);
        Assert.Same(cache, loaded[0].Cache);
        // Two reads in all, the link and the real root; the 16 parallel calls and the one with the
        // separator share the first. The loaders made below have no part in this count.
        Assert.Equal(2, asked.Count);
        Assert.NotSame(new ContentLoader().Load(root), loaded[0]);
        Assert.Null(new ContentLoader().Load(root).Cache);
    }

    [Fact]
    public void Derived_pictures_are_made_once_so_scenes_share_their_textures()
    {
        var content = ContentFolder.Content;
        var pig = Catalogue.Animals.First(a => a.Picture == "pig");

        Assert.Same(content.Silhouette(pig), content.Silhouette(pig));
        Assert.Same(content.SixParts(pig), content.SixParts(pig));
        // `Equal` compares piece by piece, so unlike its neighbours this allows a new collection
        // around equal pieces.
        Assert.Equal(content.Jigsaw(pig), content.Jigsaw(pig));
        Assert.Same(content.Background("farm"), content.Background("farm"));
    }

    /// <summary>
    /// Each row holds the lookup as an action, so that it runs, and throws, inside `Assert.Throws`;
    /// the name is also the text expected in the message.
    /// </summary>
    public static TheoryData<string, Action<GameContent>> UnknownNames => new()
    {
        { "unicorn", c => c.Picture("unicorn") },
        { "kazoo", c => c.Sound("kazoo") },
        { "disco", c => c.Music("disco") },
        { "moon", c => c.Background("moon") },
        { "hexagon", c => c.Rounded("hexagon") },
    };

    [Theory]
    [MemberData(nameof(UnknownNames))]
    public void An_unknown_name_fails_with_that_name(string name, Action<GameContent> ask)
    {
        var e = Assert.Throws<KeyNotFoundException>(() => ask(ContentFolder.Content));

        Assert.Contains(name, e.Message);
    }

    [Fact]
    public void Sounds_music_and_font_point_at_their_files()
    {
        var content = ContentFolder.Content;

        Assert.All(Catalogue.Sounds, s =>
        {
            var clip = content.Sound(s.Name);
            Assert.True(File.Exists(clip.Path), clip.Path);
            // Exact equality: the clip must carry the catalogue's length itself, not one measured
            // from the file.
            Assert.Equal(s.LengthSeconds, clip.LengthSeconds);
        });
        Assert.All(Catalogue.Music, m => Assert.True(File.Exists(content.Music(m.Name).Path)));

        byte[] head = File.ReadAllBytes(content.Font.Path)[..4];
        Assert.Equal(new byte[] { 0, 1, 0, 0 }, head); // a TrueType outline font
    }

    [Theory]
    [InlineData("menu")]
    [InlineData("farm")]
    [InlineData("wild")]
    [InlineData("sea")]
    [InlineData("mixed")]
    [InlineData("wildfarm")]
    [InlineData("landwater")]
    public void Backgrounds_are_opaque_wide_pictures(string key)
    {
        var bg = ContentFolder.Content.Background(key);
        var px = bg.Texture.Pixels;

        // Compared after rounding to two decimals: 16/9 = 1.7778 counts as 1.78.
        Assert.Equal(16f / 9f, bg.Aspect, 2);
        // Starts at 3 and steps by 4 to visit only the alpha bytes; `i / 4` is then the pixel's
        // index.
        for (int i = 3; i < px.Length; i += 4)
            Assert.True(px[i] == 255, $"{key}: pixel {i / 4} is not opaque");
    }

    [Theory]
    // Left area x in [0.05, 0.40], right area x in [0.60, 0.95] of the whole height.
    [InlineData("wildfarm", "golden", "green")]
    [InlineData("landwater", "green", "blue")]
    public void The_sorting_backgrounds_show_their_two_areas_left_and_right(string key, string left, string right)
    {
        var bg = ContentFolder.Content.Background(key);

        Assert.Equal(left, Hue(MeanColour(bg, 0.05f, 0.40f)));
        Assert.Equal(right, Hue(MeanColour(bg, 0.60f, 0.95f)));
    }

    [Theory]
    // key, alpha at the centre, alpha at the top-left corner, alpha 4 px below the middle of the top edge
    [InlineData("panel", 255, 0, 255)]
    [InlineData("button", 255, 0, 255)]
    [InlineData("bar_track", 255, 0, 255)]
    [InlineData("bar_fill", 255, 0, 255)]
    [InlineData("frame", 0, 0, 255)]
    [InlineData("spark", 255, 0, 0)]
    [InlineData("square", 255, 255, 255)]
    public void Ui_shapes_have_their_shape(string key, int centre, int corner, int topEdge)
    {
        var s = ContentFolder.Content.Rounded(key);
        int w = s.Source.Width, h = s.Source.Height;

        // Index 3 is alpha. The margin of 10 leaves room for soft edges, and a range such as 245
        // to 265 simply ends at 255 for a byte.
        Assert.InRange(ContentFolder.Pixel(s, w / 2, h / 2)[3], centre - 10, centre + 10);
        Assert.InRange(ContentFolder.Pixel(s, 0, 0)[3], corner - 10, corner + 10);
        // `Math.Min` keeps the row inside a low shape: at a height of 6 it reads row 3, not 4.
        Assert.InRange(ContentFolder.Pixel(s, w / 2, Math.Min(4, h / 2))[3], topEdge - 10, topEdge + 10);
    }

    [Fact]
    public void The_card_back_is_a_rounded_opaque_card()
    {
        var back = ContentFolder.Content.CardBack;
        int w = back.Source.Width, h = back.Source.Height;

        Assert.Equal(0, ContentFolder.Pixel(back, 0, 0)[3]);
        Assert.Equal(255, ContentFolder.Pixel(back, w / 2, h / 2)[3]);
        // A quarter across and an eighth down is already opaque, so the rounding must stay close
        // to the corners.
        Assert.Equal(255, ContentFolder.Pixel(back, w / 4, h / 8)[3]);
    }

    /// <summary>
    /// Averages red, green and blue over the full height between two fractions of the width, the
    /// end excluded: at 1000 wide, 0.05 to 0.40 takes columns 50 to 399. Alpha is left out.
    /// </summary>
    private static (float R, float G, float B) MeanColour(Sprite s, float from, float to)
    {
        double r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = 0; y < s.Source.Height; y++)
            for (int x = (int)(from * s.Source.Width); x < (int)(to * s.Source.Width); x++)
            {
                var p = ContentFolder.Pixel(s, x, y);
                r += p[0];
                g += p[1];
                b += p[2];
                n++;
            }
        return ((float)(r / n), (float)(g / n), (float)(b / n));
    }

    /// <summary>
    /// Names a colour only when a channel leads by a clear margin: (60, 120, 180) is blue, (90,
    /// 160, 80) green, (220, 180, 90) golden. No colour meets two of the conditions, so their order
    /// does not matter. Anything else, such as an even grey, returns its numbers, which then show
    /// in the failed assertion.
    /// </summary>
    private static string Hue((float R, float G, float B) c) =>
        c.B > c.R + 30 && c.B > c.G + 10 ? "blue"
        : c.G > c.R + 30 && c.G > c.B + 30 ? "green"
        : c.R > c.G + 15 && c.G > c.B + 40 ? "golden"
        : $"unclear ({c.R:0}, {c.G:0}, {c.B:0})";
}
