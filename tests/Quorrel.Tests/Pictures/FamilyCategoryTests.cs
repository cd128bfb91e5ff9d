using Quorrel.Content;
using Quorrel.Engine.Pictures;
using Quorrel.Engine.Ui;
using Quorrel.Tests.Menu;
using Quorrel.Tests.Robustness;

namespace Quorrel.Tests.Pictures;

/// <summary>
/// The carousel has the fifth category "My pictures" exactly while the family has pictures kept: four
/// categories with none, five with one, and deleting the last on the parents' page takes the fifth away.
/// The page takes a picture dropped onto the window, and refuses a bad one with a notice and a sound.
/// </summary>
[Collection(GameStaticCollection.Name)]
public sealed class FamilyCategoryTests : IDisposable
{
    private readonly Scratch _scratch = new();

    public void Dispose() => _scratch.Dispose();

    private FamilyAlbum Album(int pictures)
    {
        var album = FamilyAlbum.Open(_scratch["kept"], TextWriter.Null);
        File.WriteAllBytes(_scratch["photo.png"], PictureFiles.Halves(60, 40));
        for (int i = 0; i < pictures; i++) album.Add(_scratch["photo.png"]);
        return album;
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(1, 5)]
    [InlineData(3, 5)]
    public void The_carousel_has_the_fifth_category_only_with_pictures_kept(int pictures, int categories)
    {
        var rig = new MenuRig(album: Album(pictures));
        Assert.Equal(categories, rig.Menu.catArray.Length);
        // Turning back from the first reaches the last there is.
        rig.Tap("BUT_Prev");
        Assert.Equal(categories - 1, MenuRig.Settings.curMenuCatIdx);
        Assert.Equal(categories == 5 ? "My pictures" : "Mixed", rig.Caption);
    }

    /// <summary>The fifth category shows one of the family's pictures and offers two games, the six-part picture and the jigsaw.</summary>
    [Fact]
    public void The_fifth_category_offers_the_two_picture_games()
    {
        var rig = new MenuRig(album: Album(1));
        rig.Tap("BUT_Prev");
        var cat = rig.Menu.catArray[ZobMenuManager.FamilyCategory];
        Assert.StartsWith("family_thumb_", cat.SprCatName.Name, StringComparison.Ordinal);
        Assert.False(rig.Obj("GameSlot3").ActiveInScene);
        Assert.True(rig.Obj("BUT_Game1").ActiveInScene && rig.Obj("BUT_Game2").ActiveInScene);

        rig.Tap("BUT_Game1");
        rig.Host.StepSeconds(0.3f);
        Assert.Equal("Pzl_2_Photos", rig.Scene.Name);
        rig.Host.Load(GameScenes.Menu);
        rig.Host.StepSeconds(1.5f);
        Assert.Equal(ZobMenuManager.FamilyCategory, MenuRig.Settings.curMenuCatIdx);
        rig.Tap("BUT_Game2");
        rig.Host.StepSeconds(0.3f);
        Assert.Equal("Pzl_3_Photos", rig.Scene.Name);
    }

    [Fact]
    public void Deleting_the_last_picture_on_the_page_takes_the_fifth_category_away()
    {
        var album = Album(1);
        var rig = new MenuRig(album: album);
        rig.Tap("BUT_Prev");
        Assert.Equal(ZobMenuManager.FamilyCategory, MenuRig.Settings.curMenuCatIdx);
        rig.OpenSettingsPanel();
        rig.Tap("BUT_Tab4");
        var page = rig.Scene.FindComponent<ParentsPicturesPage>()!;
        Assert.Single(page.Pictures);

        rig.Tap("BUT_DeletePicture1");
        Assert.Equal(0, page.AskingTile);
        Assert.Single(album.Pictures());
        rig.Tap("BUT_DeletePicture1");

        Assert.Empty(album.Pictures());
        Assert.Equal(4, rig.Menu.catArray.Length);
        Assert.Equal(0, MenuRig.Settings.curMenuCatIdx);
        Assert.True(rig.Obj("GameSlot3").ActiveInScene);
    }

    /// <summary>A first tap only asks; left alone, the control gives up and the picture stays.</summary>
    [Fact]
    public void A_single_tap_on_delete_deletes_nothing()
    {
        var album = Album(2);
        var rig = new MenuRig(album: album);
        rig.OpenSettingsPanel();
        rig.Tap("BUT_Tab4");
        rig.Tap("BUT_DeletePicture2");
        rig.Host.StepSeconds(ParentsPicturesPage.ConfirmSeconds + 0.2f);
        var page = rig.Scene.FindComponent<ParentsPicturesPage>()!;
        Assert.Equal(-1, page.AskingTile);
        rig.Tap("BUT_DeletePicture2");
        Assert.Equal(2, album.Pictures().Count);
        rig.Tap("BUT_DeletePicture1");
        Assert.Equal(2, album.Pictures().Count);
    }

    [Fact]
    public void A_file_dropped_on_the_page_is_added_and_a_bad_one_shows_why_with_a_sound()
    {
        var album = Album(0);
        var rig = new MenuRig(album: album);
        rig.OpenSettingsPanel();
        rig.Tap("BUT_Tab4");
        var page = rig.Scene.FindComponent<ParentsPicturesPage>()!;
        File.WriteAllText(_scratch["notes.txt"], "not a picture");

        rig.Host.Log.Sounds.Clear();
        rig.Host.DropFiles(_scratch["notes.txt"]);
        rig.Host.StepFrames(1);
        Assert.Equal(PictureRefusal.NotAPicture, page.ShownRefusal);
        Assert.True(rig.Obj("GO_PictureNotice").ActiveInScene);
        Assert.Contains("gate_failed", rig.Sounds());
        Assert.Equal(4, rig.Menu.catArray.Length);

        rig.Host.DropFiles(_scratch["photo.png"]);
        rig.Host.StepFrames(1);
        Assert.Single(page.Pictures);
        Assert.True(rig.Obj("PictureTile1").ActiveInScene);
        Assert.Equal(5, rig.Menu.catArray.Length);
    }

    /// <summary>A file dropped while another page is shown is not taken.</summary>
    [Fact]
    public void A_file_dropped_elsewhere_is_not_taken()
    {
        var album = Album(0);
        var rig = new MenuRig(album: album);
        rig.OpenSettingsPanel();
        rig.Host.DropFiles(_scratch["photo.png"]);
        rig.Host.StepFrames(1);
        Assert.Empty(album.Pictures());
    }
}
