/*
 * Registers one scene per page and lays each out from the animal catalogue and the game's content.
 * Register gives the scene manager a builder for each page, and Build draws the shared title and
 * arrows, then hands a scaled board to PicturesPage or AnimalsPage. Both place things by their
 * centres, from the board's top left corner with y going down as negative numbers. An arrow loads
 * another page by name, so its builder must be registered first.
 */
using System.Numerics;
using Quorrel.Content;
using Quorrel.Engine.Graphics;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Ui;

namespace Quorrel;

/// <summary>
/// The contact sheet: every picture, and for every animal its silhouette, whitened guide, six parts
/// and four jigsaw pieces (apart and put together), each with its name, so a person can check them
/// at a glance. "ContentSheet" shows the pictures; "ContentSheet2" onwards show the animals, six to
/// a page. The arrows at the bottom turn the pages.
/// </summary>
internal static class ContentSheetScene
{
    private const string Name = "ContentSheet";
    private const int AnimalsPerPage = 6;

    /// <summary>
    /// Page 0 has no number and page 1 is "ContentSheet2". Registration and both arrows take names
    /// from here, so they agree.
    /// </summary>
    private static string PageName(int page) => page == 0 ? Name : $"{Name}{page + 1}";

    /// <summary>
    /// One picture page plus the animal pages rounded up: 13 animals give 1 + 18 / 6 = 4 pages, 12
    /// give 1 + 17 / 6 = 3.
    /// </summary>
    public static int PageCount => 1 + (Catalogue.Animals.Count + AnimalsPerPage - 1) / AnimalsPerPage;

    public static void Register(SceneManager scenes, GameContent content)
    {
        for (int page = 0; page < PageCount; page++)
        {
            // A for loop has one variable for all its turns, so a builder capturing it would see
            // its final value, PageCount, when run later.
            int p = page;
            scenes.Register(PageName(p), s => Build(s, content, p));
        }
    }

    private static void Build(Scene scene, GameContent content, int page)
    {
        SceneKit.Solid(scene, "Paper", null, new Color(0.97f, 0.96f, 0.93f));
        // The sheet is laid out on a 1920-wide board and scaled to fit narrower windows.
        var board = SceneKit.Ui(scene, "Sheet", null, new Vector2(1920, 1080));
        // Only width counts: a 1280-wide canvas gives about 0.67, and anything over 1920 stays at
        // 1. The title and arrows are not on the board, so they keep their size.
        float fit = MathF.Min(1f, scene.Runtime.CanvasSize.X / 1920f);
        board.LocalScale = new Vector3(fit, fit, 1);
        if (page == 0) PicturesPage(scene, board, content);
        else AnimalsPage(scene, board, content, page - 1);

        string title = page == 0 ? "Pictures" : $"Animals, page {page} of {PageCount - 1}";
        SceneKit.Label(scene, "Title", null, $"{title}  ({page + 1}/{PageCount})", 30, new Vector2(900, 44), 0.5f, 0f,
            new Vector2(0, 26), new Color(0.25f, 0.25f, 0.35f), content.Font);
        var arrow = content.Picture("left_arrow");
        // Adding PageCount - 1 rather than subtracting 1 keeps the remainder from going negative:
        // with 4 pages, page 0 goes back to page 3.
        SceneKit.Button(scene, "Previous", null, arrow, new Vector2(70, 70),
            () => scene.Runtime.Scenes.Load(PageName((page + PageCount - 1) % PageCount)), 0f, 0f, new Vector2(50, 40));
        SceneKit.Button(scene, "Next", null, content.Picture("right_arrow"), new Vector2(70, 70),
            () => scene.Runtime.Scenes.Load(PageName((page + 1) % PageCount)), 1f, 0f, new Vector2(-50, 40));
    }

    private static void Cell(Scene scene, SceneObject board, string name, Sprite sprite, Vector2 centre, Vector2 size, FontAsset font, bool label = true)
    {
        SceneKit.Image(scene, name, board, sprite, size, 0f, 1f, centre);
        if (label)
            SceneKit.Label(scene, name + " name", board, name, 15, new Vector2(size.X + 20, 20), 0f, 1f,
                centre + new Vector2(0, -size.Y / 2 - 8), new Color(0.2f, 0.2f, 0.25f), font);
    }

    private static void PicturesPage(Scene scene, SceneObject board, GameContent content)
    {
        var names = Catalogue.Animals.Select(a => a.Picture).Concat(Catalogue.Decorations).ToList();
        const int columns = 14;
        int rows = (names.Count + columns - 1) / columns;
        float cw = 1880f / columns, ch = 1000f / rows;
        // The picture is square, so the tighter side decides; the 30 taken from the height leaves
        // room for the name below. With 100 names there are 8 rows of 125, and the size is 95.
        float size = MathF.Min(cw - 24, ch - 30);
        for (int i = 0; i < names.Count; i++)
        {
            var centre = new Vector2(20 + cw * (i % columns + 0.5f), -(10 + ch * (i / columns) + size / 2 + 4));
            Cell(scene, board, names[i], content.Picture(names[i]), centre, new Vector2(size, size), content.Font);
        }
    }

    private static void AnimalsPage(Scene scene, SceneObject board, GameContent content, int animalPage)
    {
        var animals = Catalogue.Animals.Skip(animalPage * AnimalsPerPage).Take(AnimalsPerPage).ToList();
        const float rowHeight = 168, size = 120;
        for (int r = 0; r < animals.Count; r++)
        {
            var a = animals[r];
            // The centre of row r: -80 for the first and -920 for the sixth, so a full page stays
            // within the board's 1080.
            float y = -(20 + rowHeight * r + size / 2);
            float x = 20;
            SceneKit.Label(scene, a.Name, board, $"{a.Name}\n{a.Category}, {(a.IsFarm ? "farm" : "wild")}, {(a.OnLand ? "land" : "water")}",
                20, new Vector2(170, 90), 0f, 1f, new Vector2(x + 85, y), new Color(0.2f, 0.2f, 0.3f), content.Font);
            x += 190;
            Cell(scene, board, "picture", content.Picture(a.Picture), new Vector2(x + size / 2, y), new Vector2(size, size), content.Font);
            x += size + 20;
            Cell(scene, board, "silhouette", content.Silhouette(a), new Vector2(x + size / 2, y), new Vector2(size, size), content.Font);
            x += size + 20;
            Cell(scene, board, "guide", content.Whitened(a), new Vector2(x + size / 2, y), new Vector2(size, size), content.Font);
            x += size + 40;

            // The six parts apart, in their grid order, with a small gap between them.
            var parts = content.SixParts(a);
            float pw = size / 3, ph = size / 2;
            for (int k = 0; k < parts.Count; k++)
            {
                // Three columns by two rows: k = 4 is column 1, row 1, centred at x + 68, y - 38.
                var c = new Vector2(x + (k % 3) * (pw + 8) + pw / 2, y + size / 4 - (k / 3) * (ph + 8));
                SceneKit.Image(scene, $"part {k + 1}", board, parts[k], new Vector2(pw, ph), 0f, 1f, c, preserveAspect: false);
            }
            // The gaps make the block 136 wide and 128 high, hence the extra 8 across and down
            // compared with a plain cell's name.
            SceneKit.Label(scene, "parts name", board, "six parts", 15, new Vector2(140, 20), 0f, 1f,
                new Vector2(x + size / 2 + 8, y - size / 2 - 16), new Color(0.2f, 0.2f, 0.25f), content.Font);
            x += size + 16 + 40;

            // The four jigsaw pieces apart, then put together at their offsets.
            var pieces = content.Jigsaw(a);
            var picture = content.Picture(a.Picture);
            // Canvas units per source pixel, taken from the whole picture so that all its pieces
            // keep their relative sizes.
            float scale = size / picture.Source.Height;
            for (int k = 0; k < pieces.Count; k++)
            {
                var piece = pieces[k];
                var s = new Vector2(piece.Sprite.Source.Width, piece.Sprite.Source.Height) * scale * 0.8f;
                Cell(scene, board, $"piece {k + 1}", piece.Sprite, new Vector2(x + 60 + k * 125, y), s, content.Font);
            }
            x += 4 * 125 + 30;
            var whole = new Vector2(x + size / 2, y);
            foreach (var piece in pieces)
            {
                var s = new Vector2(piece.Sprite.Source.Width, piece.Sprite.Source.Height) * scale;
                // Size and offset must share the same scale, without the 0.8 used above, or the
                // pieces would overlap or gape.
                SceneKit.Image(scene, "assembled", board, piece.Sprite, s, 0f, 1f, whole + piece.CenterOffset * scale, preserveAspect: false);
            }
            SceneKit.Label(scene, "assembled name", board, "put together", 15, new Vector2(140, 20), 0f, 1f,
                whole + new Vector2(0, -size / 2 - 8), new Color(0.2f, 0.2f, 0.25f), content.Font);
        }
    }
}
