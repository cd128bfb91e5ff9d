/*
 * Lays out the page on which parents see and delete the family's pictures, and connects it to the
 * ParentsPicturesPage component that runs it. The component is added first, because the arrows,
 * the delete controls and the notice all call its methods. What it must change later is stored in
 * its fields: the texts, the arrows, the sounds, and arrays with one entry for each tile. Nothing
 * here reads the album; the thumbnails and the count start empty.
 */
using System.Numerics;
using Quorrel.Content;
using Quorrel.Engine.Graphics;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Ui;

namespace Quorrel;

// The settings panel's page of the family's own pictures: how to add one and how many are kept, with
// arrows when there are more than six; six thumbnails in two rows, each with its delete control; a
// line while there are none; and the notice of a refused file over the whole panel.
internal static partial class MenuSceneBuilder
{
    private static readonly Vector2 s_thumbBox = new(240, 180);
    /// <summary>
    /// A tile is the thumbnail, the gap and the delete control side by side: 240 + 12 + 150 = 402
    /// units.
    /// </summary>
    private const float TileDelete = 150, TileGap = 12;

    private static void BuildPicturesPage(Scene scene, GameContent content, GameWords words, SceneObject page, SceneObject settings, ZobMenuManager menu, FamilyAlbum album)
    {
        var pictures = page.AddComponent<ParentsPicturesPage>();
        pictures.album = album;
        pictures.words = words;
        pictures.menu = menu;

        var how = SceneKit.Words(scene, "TXT_PicturesHow", page, words, "pictures.how", 40, new Vector2(860, 80), 0.5f, 1f, new Vector2(0, -232), s_ink, content.Font);
        how.Alignment = TextAlign.Center;
        pictures.TXT_Count = SceneKit.Label(scene, "TXT_PicturesCount", page, "", 36, new Vector2(860, 50), 0.5f, 1f, new Vector2(0, -302), s_softInk, content.Font);
        // The arrows stand clear of the text between them: the text reaches 430 from the centre,
        // and an arrow's inner edge lies at 545 - 75 = 470.
        var prev = SceneKit.Button(scene, "BUT_PicturesPrev", page, content.Rounded("button"), new Vector2(150, 150), pictures.picturesPrevView, 0.5f, 1f, new Vector2(-545, -270));
        prev.GameObject.GetComponent<ImageWidget>()!.Color = Color.FromBytes(200, 214, 250);
        SceneKit.Image(scene, "Icon", prev.GameObject, content.Picture("left_arrow"), new Vector2(90, 90));
        var next = SceneKit.Button(scene, "BUT_PicturesNext", page, content.Rounded("button"), new Vector2(150, 150), pictures.picturesNextView, 0.5f, 1f, new Vector2(545, -270));
        next.GameObject.GetComponent<ImageWidget>()!.Color = Color.FromBytes(200, 214, 250);
        SceneKit.Image(scene, "Icon", next.GameObject, content.Picture("right_arrow"), new Vector2(90, 90));
        pictures.GO_Prev = prev.GameObject;
        pictures.GO_Next = next.GameObject;

        // This line lies over the same area as the two rows of tiles, so it and the tiles are not
        // meant to be seen together.
        var empty = SceneKit.Words(scene, "TXT_PicturesEmpty", page, words, "pictures.empty", 46, new Vector2(1100, 300), 0.5f, 1f, new Vector2(0, -560), s_softInk, content.Font);
        empty.Alignment = TextAlign.Center;
        pictures.GO_Empty = empty.GameObject;

        // The five arrays run in parallel: index t is the same tile in each. The grid below is
        // three wide, so a larger PerView adds rows downward, and a third would run into the
        // panel's footer.
        int n = ParentsPicturesPage.PerView;
        pictures.GO_Tiles = new SceneObject[n];
        pictures.IMG_Thumbs = new ImageWidget[n];
        pictures.IMG_Deletes = new ImageWidget[n];
        pictures.GO_DeleteCrosses = new SceneObject[n];
        pictures.GO_DeleteAsks = new SceneObject[n];
        float tileWidth = s_thumbBox.X + TileGap + TileDelete;
        for (int t = 0; t < n; t++)
        {
            // The delete handler needs its own copy. The loop variable is shared by the handlers,
            // and each would otherwise pass the value it has after the loop, n.
            int tile = t;
            // Columns come from the remainder and rows from whole-number division. Tile 4 gives
            // column 1 and row 1, so x is 0 and y is -470 - 210 = -680; the columns are 402 + 20 =
            // 422 apart.
            var at = new Vector2((t % 3 - 1) * (tileWidth + 20), -470 - t / 3 * 210);
            var o = SceneKit.Ui(scene, "PictureTile" + (t + 1), page, new Vector2(tileWidth, 190), 0.5f, 1f, at);
            // The centre works out at 254 / 2 - 7 = 120, the same as the thumbnail's, so the card
            // shows as a rim 7 wide on all sides.
            var card = SceneKit.Image(scene, "Card", o, content.Rounded("panel"), s_thumbBox + new Vector2(14, 14), 0f, 0.5f, new Vector2((s_thumbBox.X + 14) / 2 - 7, 0), preserveAspect: false);
            card.Color = Color.FromBytes(236, 241, 252);
            pictures.IMG_Thumbs[t] = SceneKit.Image(scene, "IMG_Thumb", o, null, s_thumbBox, 0f, 0.5f, new Vector2(s_thumbBox.X / 2, 0));
            var delete = SceneKit.Button(scene, "BUT_DeletePicture" + (t + 1), o, content.Rounded("button"), new Vector2(TileDelete, TileDelete),
                () => pictures.picturesDeleteTapped(tile), 1f, 0.5f, new Vector2(-TileDelete / 2, 0));
            pictures.IMG_Deletes[t] = delete.GameObject.GetComponent<ImageWidget>()!;
            // The cross and the question below share the middle of the button, so just one of them
            // can be readable at a time; the component holds both by tile.
            pictures.GO_DeleteCrosses[t] = SceneKit.Image(scene, "Cross", delete.GameObject, content.Picture("cross_mark"), new Vector2(76, 76)).GameObject;
            pictures.GO_DeleteAsks[t] = SceneKit.Words(scene, "TXT_Ask", delete.GameObject, words, "pictures.delete_confirm", 36, new Vector2(136, 110), color: Color.White, font: content.Font).GameObject;
            pictures.GO_Tiles[t] = o;
        }

        var colour = Color.FromBytes(255, 231, 224);
        // The notice hangs on the settings panel and not on the page, which centres it on the
        // whole panel. It is itself a button, so a tap anywhere on it calls hideNotice.
        var notice = SceneKit.Button(scene, "GO_PictureNotice", settings, content.MenuArt.Box(1120, 300, 56, colour, Color.FromBytes(229, 57, 53), 6),
            MenuArt.BoxWidgetSize(1120, 300), pictures.hideNotice, 0.5f, 0.5f, new Vector2(0, 40));
        notice.GameObject.GetComponent<ImageWidget>()!.PreserveAspect = false;
        SceneKit.Image(scene, "Icon", notice.GameObject, content.Picture("cross_mark"), new Vector2(100, 100), 0f, 0.5f, new Vector2(90, 0));
        pictures.TXT_Notice = SceneKit.Label(scene, "TXT_PictureNotice", notice.GameObject, "", 44, new Vector2(880, 240), 0f, 0.5f, new Vector2(630, 0), s_ink, content.Font);
        pictures.TXT_Notice.Alignment = TextAlign.Left;
        notice.GameObject.Hide();
        pictures.GO_Notice = notice.GameObject;

        var sounds = scene.CreateObject("PicturesSounds", page);
        pictures.AS_Added = SceneKit.Sound(scene, "AS_PictureAdded", sounds, content.Sound("success"));
        pictures.AS_Refused = SceneKit.Sound(scene, "AS_PictureRefused", sounds, content.Sound("gate_failed"));
        pictures.AS_Deleted = SceneKit.Sound(scene, "AS_PictureDeleted", sounds, content.Sound("swoosh"));
    }
}
