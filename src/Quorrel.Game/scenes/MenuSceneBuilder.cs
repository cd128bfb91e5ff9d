using System.Numerics;
using Quorrel.Content;
using Quorrel.Engine.Audio;
using Quorrel.Engine.Graphics;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Transitions;
using Quorrel.Engine.Ui;

namespace Quorrel;

/// <summary>
/// "MenuScene": the category banner with three big game buttons and the arrows that turn the
/// carousel, balloons, confetti and music, a tap-fireworks layer behind the controls, and the
/// parents' area (birth-year gate, then the settings panel) behind a small lock in the corner.
/// The layout holds from 16:9 (1920 wide) down to 4:3 (1440 wide). The carousel is here; the
/// decorations and effects are in MenuSceneBuilder.Effects.cs, the parents' area in
/// MenuSceneBuilder.Parents.cs.
/// </summary>
internal static partial class MenuSceneBuilder
{
    private static readonly Color s_ink = Color.FromBytes(52, 64, 110);
    private static readonly Color s_softInk = Color.FromBytes(96, 110, 150);
    private static readonly Color s_bannerInk = Color.FromBytes(128, 72, 24);

    // The emoji pictures leave about a sixteenth of their box clear on each side: a control drawn
    // with one shows it in a box this much larger than the control, so that what is seen of it is
    // what takes the press.
    private const float EmojiFill = 0.873f;

    /// <summary>Side of the carousel's arrows as seen and as pressed.</summary>
    public const float ArrowSize = 160;

    /// <summary>Side of a game card's play mark as seen and as pressed at the small end of its pulse.</summary>
    public const float PlayMarkSize = 150;

    private const float PlayMarkPulse = 0.07f;

    /// <summary>Registers the menu; a <paramref name="demo"/> opens it in a state for a picture of it (<see cref="MenuDemo"/>).</summary>
    public static void Register(SceneManager scenes, GameContent content, GameWords words, string? demo = null, FamilyAlbum? album = null) =>
        scenes.Register(GameScenes.Menu, s => Build(s, content, words, demo, album ?? FamilyAlbum.None));

    // Each part is built in the order it stacks on screen: later objects draw over earlier ones.
    private static void Build(Scene scene, GameContent content, GameWords words, string? demo, FamilyAlbum album)
    {
        var menu = scene.CreateObject("MenuManager").AddComponent<ZobMenuManager>();

        BuildBackground(scene, content);
        var balloons = BuildBalloons(scene, content);
        var tapFx = BuildTapLayer(scene);
        var banner = BuildBanner(scene, content);
        var intro = new List<Transition> { banner.Drop };
        var cards = BuildGameButtons(scene, content, menu, intro);
        BuildArrows(scene, content, menu, intro);
        BuildParentsButton(scene, content, menu);
        var effects = BuildEffects(scene, content, tapFx);
        BuildParentsArea(scene, content, words, menu, album);
        var sounds = BuildSounds(scene, content);
        var loader = scene.CreateObject("SceneLoader").AddComponent<SceneLoader>();
        var carousel = BuildCategories(content);
        menu.familyCategory = () => FamilyCategory(content, album, scene.Runtime, carousel.Captions);

        // ---- the menu's authored fields ----
        menu.PS_Water1 = effects.Water[0];
        menu.PS_Water2 = effects.Water[1];
        menu.PS_Water3 = effects.Water[2];
        menu.AS_Water = sounds.Splash;
        menu.PS_Stars = effects.Stars;
        menu.AS_NextPrev = sounds.Click;
        menu.AS_MenuMusic = sounds.Music;
        menu.GuiBallons = balloons.Images;
        menu.sceneLoader = loader;
        menu.Confetties = effects.Confetti;
        menu.IMG_Pzl_Bkg_1 = cards[0].Bkg;
        menu.IMG_Pzl_Bkg_2 = cards[1].Bkg;
        menu.IMG_Pzl_Bkg_3 = cards[2].Bkg;
        menu.IMG_Pzl_Fg_1 = cards[0].Fg;
        menu.IMG_Pzl_Fg_2 = cards[1].Fg;
        menu.IMG_Pzl_Fg_3 = cards[2].Fg;
        menu.BallonsParticles = effects.Balloons;
        menu.catArray = carousel.Categories;
        menu.catImgLabel = banner.CatImage;
        menu.zobTapFireworks = tapFx;

        // The confetti flies once the banner has landed.
        banner.Drop.InCompleted += menu.startConfetii;
        banner.Drop.InCompleted += sounds.Confetti.Play;

        var bannerWords = scene.CreateObject("BannerCaption").AddComponent<MenuBannerCaption>();
        bannerWords.IMG_Source = banner.CatImage;
        bannerWords.TXT_Caption = banner.Caption;
        bannerWords.hopTr = banner.Hop;
        bannerWords.captions = carousel.Captions;
        bannerWords.words = words;

        var opening = scene.CreateObject("Intro").AddComponent<MenuIntro>();
        opening.introTransitions = [.. intro];
        opening.balloons = balloons.Bounce;

        if (!string.IsNullOrWhiteSpace(demo))
        {
            var d = scene.CreateObject("Demo").AddComponent<MenuDemo>();
            d.menu = menu;
            d.demo = demo.Trim();
        }

        // The settings object: the first becomes the instance kept across loads.
        scene.CreateObject("SettingsManager").AddComponent<ZobSettingsManager>();
    }

    private sealed record Banner(ImageWidget CatImage, TextLabel Caption, MoveTransition Drop, ScaleTransition Hop);

    private static Banner BuildBanner(Scene scene, GameContent content)
    {
        var banner = SceneKit.Image(scene, "Banner", null,
            content.MenuArt.Box(760, 210, 70, Color.FromBytes(255, 250, 235), Color.FromBytes(255, 214, 120), 14, shadow: true),
            MenuArt.BoxWidgetSize(760, 210, shadow: true), 0.5f, 1f, new Vector2(0, -165), preserveAspect: false);
        var catImage = SceneKit.Image(scene, "IMG_CatName", banner.GameObject, null, new Vector2(190, 190), 0f, 0.5f, new Vector2(130, 8));
        var caption = SceneKit.Label(scene, "TXT_CatName", banner.GameObject, "", 112, new Vector2(500, 170), 0.5f, 0.5f, new Vector2(95, 0), s_bannerInk, content.Font);
        caption.Outline = Color.White;
        var drop = banner.GameObject.AddComponent<MoveTransition>();
        drop.InOffset = new Vector2(0, 420);
        drop.Delay = 0.15f;
        drop.Duration = 0.7f;
        drop.InCurve = Easing.BackOut;
        var hop = banner.GameObject.AddComponent<ScaleTransition>();
        hop.AwayScale = new Vector3(0.86f, 0.86f, 1);
        hop.Duration = 0.35f;
        hop.InCurve = Easing.BackOut;
        return new Banner(catImage, caption, drop, hop);
    }

    /// <summary>The three game buttons, popping in one after another; their pop-ins join <paramref name="intro"/>.</summary>
    private static (ImageWidget Bkg, ImageWidget Fg)[] BuildGameButtons(Scene scene, GameContent content, ZobMenuManager menu, List<Transition> intro)
    {
        var buttonImages = new (ImageWidget Bkg, ImageWidget Fg)[3];
        var badges = new List<SceneObject>();
        Action[] launches = [menu.loadLevel1, menu.loadLevel2, menu.loadLevel3];
        var slots = menu.GO_GameSlots = new SceneObject[3];
        menu.gameSlotsOfThree = [new(-370, 470), new(0, 470), new(370, 470)];
        menu.gameSlotsOfTwo = [new(-185, 470), new(185, 470)];
        for (int k = 0; k < 3; k++)
        {
            // The card pops in by its own transition; its slot is what a category of two games hides and moves.
            var size = MenuArt.BoxWidgetSize(340, 340, shadow: true);
            slots[k] = SceneKit.Ui(scene, "GameSlot" + (k + 1), null, size, 0.5f, 0f, menu.gameSlotsOfThree[k]);
            var card = SceneKit.Button(scene, "BUT_Game" + (k + 1), slots[k],
                content.MenuArt.Box(340, 340, 60, Color.FromBytes(255, 214, 102), Color.White, 12, shadow: true),
                size, launches[k], 0.5f, 0.5f, Vector2.Zero);
            var bkg = SceneKit.Image(scene, "IMG_Pzl_Bkg_" + (k + 1), card.GameObject, null, new Vector2(290, 290), preserveAspect: false);
            var fg = SceneKit.Image(scene, "IMG_Pzl_Fg_" + (k + 1), card.GameObject, null, new Vector2(280, 280));
            // The play mark is a control of its own, launching the card's game; it hangs from the
            // card's bottom edge, clear of the arrows and the other cards even at the top of its pulse.
            float mark = PlayMarkSize / (1 - PlayMarkPulse);
            var badge = PictureButton(scene, "BUT_Play" + (k + 1), card.GameObject, content.Picture("play_button"), mark, launches[k], 0.5f, 0f, new Vector2(0, -20));
            badges.Add(badge.GameObject);
            buttonImages[k] = (bkg, fg);
            var pop = card.GameObject.AddComponent<ScaleTransition>();
            pop.Delay = 0.35f + 0.12f * k;
            pop.Duration = 0.45f;
            pop.InCurve = Easing.BackOut;
            intro.Add(pop);
        }
        var pulse = scene.CreateObject("BadgePulse").AddComponent<ZoomSinLoop>();
        pulse.trArray = [.. badges];
        pulse.zoomFactor = PlayMarkPulse;
        return buttonImages;
    }

    /// <summary>The arrows that turn the carousel; their grow-ins join <paramref name="intro"/>.</summary>
    private static void BuildArrows(Scene scene, GameContent content, ZobMenuManager menu, List<Transition> intro)
    {
        var prev = PictureButton(scene, "BUT_Prev", null, content.Picture("left_arrow"), ArrowSize, menu.gotoPrevMenuCategory, 0f, 0f, new Vector2(84, 470));
        var next = PictureButton(scene, "BUT_Next", null, content.Picture("right_arrow"), ArrowSize, menu.gotoNextMenuCategory, 1f, 0f, new Vector2(-84, 470));
        foreach (var arrow in new[] { prev, next })
        {
            var grow = arrow.GameObject.AddComponent<ScaleTransition>();
            grow.Delay = 0.8f;
            grow.Duration = 0.4f;
            grow.InCurve = Easing.BackOut;
            intro.Add(grow);
        }
    }

    /// <summary>
    /// A square control <paramref name="side"/> across that shows an emoji picture: the control takes
    /// the press and its picture, in a box larger by the picture's clear margin, is seen just as large.
    /// </summary>
    private static Button PictureButton(Scene scene, string name, SceneObject? parent, Sprite picture, float side, Action onClick,
        float ax, float ay, Vector2 pos)
    {
        var button = SceneKit.Button(scene, name, parent, null, new Vector2(side, side), onClick, ax, ay, pos);
        SceneKit.Image(scene, name + "_Picture", button.GameObject, picture, new Vector2(side, side) / EmojiFill);
        return button;
    }

    private sealed record MenuSounds(AudioSource Music, AudioSource Click, AudioSource Splash, AudioSource Confetti);

    private static MenuSounds BuildSounds(Scene scene, GameContent content)
    {
        var sounds = scene.CreateObject("Sounds");
        return new MenuSounds(
            SceneKit.Music(scene, "AS_MenuMusic", sounds, content.Music("menu_music"), 0.7f),
            SceneKit.Sound(scene, "AS_NextPrev", sounds, content.Sound("click")),
            SceneKit.Sound(scene, "AS_Water", sounds, content.Sound("splash"), 0.9f),
            SceneKit.Sound(scene, "AS_Confetti", sounds, content.Sound("confetti"), 0.8f));
    }

    /// <summary>The carousel's categories, and the banner's caption for each category's name picture.</summary>
    private static (ZobMenuManager.ZobMenuCategory[] Categories, Dictionary<Sprite, string> Captions) BuildCategories(GameContent content)
    {
        var farmName = content.Picture("rooster");
        var wildName = content.Picture("lion");
        var seaName = content.Picture("whale");
        var mixedName = content.MenuArt.Trio("cow", "monkey", "tropical_fish");
        ZobMenuManager.ZobMenuCategory[] categories =
        [
            new(farmName,
                content.MenuArt.BackgroundCrop("farm"), content.MenuArt.ShapeMatch("cow"),
                content.MenuArt.BackgroundCrop("farm", 0.3f), content.MenuArt.SixPart("pig"),
                content.MenuArt.BackgroundCrop("farm", 0.7f), content.MenuArt.Jigsaw("horse")),
            new(wildName,
                content.MenuArt.BackgroundCrop("wild"), content.MenuArt.ShapeMatch("elephant"),
                content.MenuArt.BackgroundCrop("wild", 0.3f), content.MenuArt.SixPart("giraffe"),
                content.MenuArt.BackgroundCrop("wild", 0.7f), content.MenuArt.Jigsaw("tiger")),
            new(seaName,
                content.MenuArt.BackgroundCrop("sea"), content.MenuArt.ShapeMatch("dolphin"),
                content.MenuArt.BackgroundCrop("sea", 0.3f), content.MenuArt.SixPart("octopus"),
                content.MenuArt.BackgroundCrop("sea", 0.7f), content.MenuArt.Jigsaw("tropical_fish")),
            new(mixedName,
                content.MenuArt.BackgroundCrop("wildfarm"), content.MenuArt.Pair("zebra", "pig"),
                content.MenuArt.BackgroundCrop("landwater"), content.MenuArt.Pair("rabbit", "fish"),
                content.MenuArt.BackgroundCrop("mixed"), content.MenuArt.MemoryCards("panda")),
        ];
        var captions = new Dictionary<Sprite, string>
        {
            [farmName] = "category.farm",
            [wildName] = "category.wild",
            [seaName] = "category.sea",
            [mixedName] = "category.mixed",
        };
        return (categories, captions);
    }

    /// <summary>
    /// The category of the family's own pictures, after the four, while the album holds one or more: one
    /// of them on its banner, and two games, the six-part picture and the four-piece jigsaw, each shown
    /// with one of them; null while it holds none.
    /// </summary>
    private static ZobMenuManager.ZobMenuCategory? FamilyCategory(GameContent content, FamilyAlbum album, Quorrel.Engine.Runtime runtime, Dictionary<Sprite, string> captions)
    {
        var kept = album.Pictures();
        if (kept.Count == 0) return null;
        // Which of them the menu shows only looks random: the game's own random order stays as it was.
        FamilyPicture Any() => album.Show(kept[runtime.EffectsRandom.Range(0, kept.Count)]);
        var banner = Any();
        captions[banner.Thumbnail] = "category.family";
        return new(banner.Thumbnail,
            content.MenuArt.BackgroundCrop("mixed", 0.3f), content.MenuArt.SixPart(Any()),
            content.MenuArt.BackgroundCrop("mixed", 0.7f), content.MenuArt.Jigsaw(Any()),
            null, null);
    }
}
