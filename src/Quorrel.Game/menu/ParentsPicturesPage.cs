using Quorrel.Content;
using Quorrel.Engine.Audio;
using Quorrel.Engine.Components;
using Quorrel.Engine.Graphics;
using Quorrel.Engine.Pictures;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Ui;

namespace Quorrel;

/// <summary>
/// The parents' page of the family's own pictures: the kept pictures as thumbnails, six at a time, each
/// with a delete control that a second tap confirms (the first only asks, for a few seconds). A picture
/// file dropped onto the window while the page is open is taken in (a checked copy is kept); a file
/// refused shows a short notice saying why, with a sound, and nothing is added. The menu's category of
/// the family's pictures follows every change at once.
/// </summary>
public sealed class ParentsPicturesPage : Component
{
    /// <summary>Thumbnails a view of the page shows.</summary>
    public const int PerView = 6;

    /// <summary>Seconds a delete control waits for its second tap.</summary>
    public const float ConfirmSeconds = 4f;

    /// <summary>Seconds a refusal's notice stays up.</summary>
    public const float NoticeSeconds = 6f;

    /// <summary>The family's pictures.</summary>
    public FamilyAlbum album = FamilyAlbum.None;
    /// <summary>The run's words (the refusals and the counts).</summary>
    public GameWords? words;
    /// <summary>The menu, whose carousel follows the pictures.</summary>
    public ZobMenuManager? menu;
    /// <summary>The six places of a view, each a thumbnail and its delete control.</summary>
    public SceneObject[] GO_Tiles = [];
    /// <summary>The thumbnails.</summary>
    public ImageWidget[] IMG_Thumbs = [];
    /// <summary>The delete controls' faces, red while they wait for the second tap.</summary>
    public ImageWidget[] IMG_Deletes = [];
    /// <summary>The delete controls' crosses, shown until the first tap.</summary>
    public SceneObject[] GO_DeleteCrosses = [];
    /// <summary>The words a waiting delete control shows.</summary>
    public SceneObject[] GO_DeleteAsks = [];
    /// <summary>The controls that show the view before and after.</summary>
    public SceneObject? GO_Prev, GO_Next;
    /// <summary>How many pictures are kept.</summary>
    public TextLabel? TXT_Count;
    /// <summary>Shown while no picture is kept.</summary>
    public SceneObject? GO_Empty;
    /// <summary>The notice of a refused file, and its words.</summary>
    public SceneObject? GO_Notice;
    /// <summary>The notice's words: why, and the file's name.</summary>
    public TextLabel? TXT_Notice;
    /// <summary>A picture taken in.</summary>
    public AudioSource? AS_Added;
    /// <summary>A file refused.</summary>
    public AudioSource? AS_Refused;
    /// <summary>A picture deleted.</summary>
    public AudioSource? AS_Deleted;

    private static readonly Color s_deleteAtRest = Color.FromBytes(255, 235, 238);
    private static readonly Color s_deleteAsking = Color.FromBytes(229, 57, 53);

    private IReadOnlyList<KeptPicture> shown = [];
    private int view;
    private int asking = -1;

    /// <summary>The kept pictures the page knows of, in its order.</summary>
    public IReadOnlyList<KeptPicture> Pictures => shown;

    /// <summary>The view shown (0 for the first six).</summary>
    public int View => view;

    /// <summary>The tile whose delete control waits for its second tap, or -1.</summary>
    public int AskingTile => asking;

    /// <summary>The last refusal shown, while its notice is up.</summary>
    public PictureRefusal? ShownRefusal { get; private set; }

    /// <inheritdoc/>
    protected override void OnActivated() => showPictures();

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        var dropped = Runtime.Input.DroppedFiles;
        if (dropped.Count > 0) addFiles(dropped);
    }

    /// <summary>Reads the album again and shows the current view, no delete control waiting.</summary>
    public void showPictures()
    {
        CancelInvoke(nameof(stopAsking));
        asking = -1;
        shown = album.Pictures();
        int views = Math.Max(1, (shown.Count + PerView - 1) / PerView);
        view = Math.Clamp(view, 0, views - 1);
        for (int t = 0; t < GO_Tiles.Length; t++)
        {
            int i = view * PerView + t;
            if (i >= shown.Count)
            {
                GO_Tiles[t].Hide();
                continue;
            }
            GO_Tiles[t].Show();
            IMG_Thumbs[t].Sprite = album.Show(shown[i]).Thumbnail;
            ShowAsking(t, false);
        }
        if (GO_Prev != null) SetShown(GO_Prev, views > 1);
        if (GO_Next != null) SetShown(GO_Next, views > 1);
        if (GO_Empty != null) SetShown(GO_Empty, shown.Count == 0);
        if (TXT_Count != null) TXT_Count.Text = words?.Count("pictures.count", shown.Count) ?? $"{shown.Count} / {FamilyAlbum.MaxPictures}";
    }

    /// <summary>Shows the next six (after the last, the first).</summary>
    public void picturesNextView() => Turn(1);

    /// <summary>Shows the six before (before the first, the last).</summary>
    public void picturesPrevView() => Turn(-1);

    private void Turn(int by)
    {
        int views = Math.Max(1, (shown.Count + PerView - 1) / PerView);
        view = ((view + by) % views + views) % views;
        showPictures();
    }

    /// <summary>
    /// A tap on the delete control of tile <paramref name="tile"/>: the first asks (the control turns red
    /// for <see cref="ConfirmSeconds"/>), the second deletes the picture.
    /// </summary>
    public void picturesDeleteTapped(int tile)
    {
        int i = view * PerView + tile;
        if (tile < 0 || tile >= GO_Tiles.Length || i >= shown.Count) return;
        if (asking != tile)
        {
            if (asking >= 0) ShowAsking(asking, false);
            asking = tile;
            ShowAsking(tile, true);
            CancelInvoke(nameof(stopAsking));
            Invoke(nameof(stopAsking), ConfirmSeconds);
            return;
        }
        album.Remove(shown[i].Name);
        AS_Deleted?.Play();
        showPictures();
        menu?.refreshFamilyCategory();
    }

    /// <summary>The waiting delete control gives up: its picture stays.</summary>
    public void stopAsking()
    {
        if (asking >= 0 && asking < GO_Tiles.Length) ShowAsking(asking, false);
        asking = -1;
    }

    /// <summary>
    /// Takes in the picture files at <paramref name="paths"/>, one by one; the first refused shows its
    /// notice (a later one replaces it) with a sound, and is not added.
    /// </summary>
    public void addFiles(IEnumerable<string> paths)
    {
        KeptPicture? last = null;
        foreach (var path in paths)
        {
            try
            {
                last = album.Add(path);
                AS_Added?.Play();
            }
            catch (PictureRefusedException e)
            {
                ShowNotice(e.Refusal, Path.GetFileName(path));
            }
        }
        if (last != null)
        {
            var all = album.Pictures();
            int at = all.ToList().FindIndex(p => p.Name == last.Name);
            if (at >= 0) view = at / PerView;
        }
        showPictures();
        menu?.refreshFamilyCategory();
    }

    private void ShowNotice(PictureRefusal why, string file)
    {
        ShownRefusal = why;
        AS_Refused?.Play();
        if (GO_Notice == null) return;
        string key = "pictures.refused_" + why switch
        {
            PictureRefusal.NotAPicture => "not_picture",
            PictureRefusal.Damaged => "damaged",
            PictureRefusal.TooLarge => "too_large",
            PictureRefusal.Animated => "animated",
            PictureRefusal.NotAFile => "not_file",
            PictureRefusal.Full => "full",
            _ => "cannot_keep",
        };
        if (TXT_Notice != null) TXT_Notice.Text = (words?[key] ?? key) + "\n" + file;
        GO_Notice.Show();
        CancelInvoke(nameof(hideNotice));
        Invoke(nameof(hideNotice), NoticeSeconds);
    }

    /// <summary>Takes the notice away.</summary>
    public void hideNotice()
    {
        ShownRefusal = null;
        GO_Notice?.Hide();
    }

    private void ShowAsking(int tile, bool on)
    {
        if (tile < IMG_Deletes.Length) IMG_Deletes[tile].Color = on ? s_deleteAsking : s_deleteAtRest;
        if (tile < GO_DeleteCrosses.Length) SetShown(GO_DeleteCrosses[tile], !on);
        if (tile < GO_DeleteAsks.Length) SetShown(GO_DeleteAsks[tile], on);
    }

    private static void SetShown(SceneObject o, bool on)
    {
        if (on) o.Show();
        else o.Hide();
    }
}
