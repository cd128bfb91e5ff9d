using System.Numerics;
using Quorrel.Content;
using Quorrel.Engine.Audio;
using Quorrel.Engine.Graphics;
using Quorrel.Engine.Particles;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Transitions;
using Quorrel.Engine.Ui;

namespace Quorrel;

/// <summary>
/// "MenuScene": the category banner with three big game buttons and the arrows that turn the
/// carousel, balloons, confetti and music, a tap-fireworks layer behind the controls, and the
/// parents' area (birth-year gate, then the settings panel) behind a small lock in the corner.
/// The layout holds from 16:9 (1920 wide) down to 4:3 (1440 wide).
/// </summary>
internal static class MenuSceneBuilder
{
    /// <summary>Names the demo environment variable may take: "cat:N", "gate", "gate:DIGITS", "settings".</summary>
    public const string DemoVariable = "QUORREL_MENU_DEMO";

    private static readonly Color s_ink = Color.FromBytes(52, 64, 110);
    private static readonly Color s_softInk = Color.FromBytes(96, 110, 150);
    private static readonly Color s_bannerInk = Color.FromBytes(128, 72, 24);

    public static void Register(SceneManager scenes) => scenes.Register(GameScenes.Menu, Build);

    private static void Build(Scene scene)
    {
        var content = GameContent.Default;
        var menuObject = scene.CreateObject("MenuManager");
        var menu = menuObject.AddComponent<ZobMenuManager>();

        // ---- background and decorations ----
        var bg = SceneKit.Image(scene, "Background", null, content.Background("menu"), Vector2.Zero, preserveAspect: false);
        bg.GameObject.Rect!.Stretch();
        var decor = SceneKit.Fill(scene, "Decorations", null);
        Decoration(scene, decor, "tulip", 130, 0f, 0f, new Vector2(80, 70));
        Decoration(scene, decor, "sunflower", 170, 0f, 0f, new Vector2(190, 95));
        Decoration(scene, decor, "four_leaf_clover", 90, 0f, 0f, new Vector2(300, 50));
        Decoration(scene, decor, "blossom", 110, 1f, 0f, new Vector2(-300, 60));
        Decoration(scene, decor, "tulip", 150, 1f, 0f, new Vector2(-190, 85));
        Decoration(scene, decor, "herb", 120, 1f, 0f, new Vector2(-80, 65));

        // ---- balloons, bobbing ----
        var balloonLayer = SceneKit.Fill(scene, "Balloons", null);
        var bounce = balloonLayer.AddComponent<BounceObject>();
        (float hue, float size, float ax, Vector2 pos, float range, float speed)[] balloonSpots =
        [
            (0, 230, 0f, new Vector2(130, 860), 26, 1.1f),
            (200, 185, 0f, new Vector2(270, 760), 20, 1.5f),
            (50, 160, 0f, new Vector2(105, 665), 16, 1.3f),
            (120, 215, 1f, new Vector2(-150, 790), 24, 1.2f),
            (280, 175, 1f, new Vector2(-300, 880), 18, 1.6f),
        ];
        var balloonImages = new List<ImageWidget>();
        var moving = new List<MovingObject>();
        for (int i = 0; i < balloonSpots.Length; i++)
        {
            var b = balloonSpots[i];
            var img = SceneKit.Image(scene, "Balloon" + (i + 1), balloonLayer, MenuArt.Balloon(b.hue), new Vector2(b.size, b.size), b.ax, 0f, b.pos);
            balloonImages.Add(img);
            moving.Add(new MovingObject { direction = new Vector3(0, 1, 0), MoveRange = b.range, MoveSpeed = b.speed, objTransform = img.GameObject });
        }
        bounce.objArray = [.. moving];

        // ---- tap fireworks: behind the controls, over the whole menu ----
        var tapLayer = SceneKit.Fill(scene, "TapFireworks", null);
        tapLayer.Rect!.TakesPointer = true;
        var tapFx = tapLayer.AddComponent<ZobTapFireworks>();

        // ---- the banner ----
        var banner = SceneKit.Image(scene, "Banner", null,
            MenuArt.Box(760, 210, 70, Color.FromBytes(255, 250, 235), Color.FromBytes(255, 214, 120), 14, shadow: true),
            MenuArt.BoxWidgetSize(760, 210, shadow: true), 0.5f, 1f, new Vector2(0, -165), preserveAspect: false);
        var catImage = SceneKit.Image(scene, "IMG_CatName", banner.GameObject, null, new Vector2(190, 190), 0f, 0.5f, new Vector2(130, 8));
        var caption = SceneKit.Label(scene, "TXT_CatName", banner.GameObject, "", 112, new Vector2(500, 170), 0.5f, 0.5f, new Vector2(95, 0), s_bannerInk, content.Font);
        caption.Outline = Color.White;
        var bannerDrop = banner.GameObject.AddComponent<MoveTransition>();
        bannerDrop.InOffset = new Vector2(0, 420);
        bannerDrop.Delay = 0.15f;
        bannerDrop.Duration = 0.7f;
        bannerDrop.InCurve = Easing.BackOut;
        var bannerHop = banner.GameObject.AddComponent<ScaleTransition>();
        bannerHop.AwayScale = new Vector3(0.86f, 0.86f, 1);
        bannerHop.Duration = 0.35f;
        bannerHop.InCurve = Easing.BackOut;

        // ---- the three game buttons ----
        var intro = new List<Transition> { bannerDrop };
        var buttonImages = new (ImageWidget Bkg, ImageWidget Fg)[3];
        var badges = new List<SceneObject>();
        Action[] launches = [menu.loadLevel1, menu.loadLevel2, menu.loadLevel3];
        for (int k = 0; k < 3; k++)
        {
            var card = SceneKit.Button(scene, "BUT_Game" + (k + 1), null,
                MenuArt.Box(340, 340, 60, Color.FromBytes(255, 214, 102), Color.White, 12, shadow: true),
                MenuArt.BoxWidgetSize(340, 340, shadow: true), launches[k], 0.5f, 0f, new Vector2((k - 1) * 370, 470));
            var bkg = SceneKit.Image(scene, "IMG_Pzl_Bkg_" + (k + 1), card.GameObject, null, new Vector2(290, 290), preserveAspect: false);
            var fg = SceneKit.Image(scene, "IMG_Pzl_Fg_" + (k + 1), card.GameObject, null, new Vector2(280, 280));
            var badge = SceneKit.Image(scene, "Play", card.GameObject, content.Picture("play_button"), new Vector2(96, 96), 1f, 0f, new Vector2(-30, 30));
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
        pulse.zoomFactor = 0.07f;

        // ---- carousel arrows ----
        var prev = SceneKit.Button(scene, "BUT_Prev", null, content.Picture("left_arrow"), new Vector2(150, 150), menu.gotoPrevMenuCategory, 0f, 0f, new Vector2(85, 470));
        var next = SceneKit.Button(scene, "BUT_Next", null, content.Picture("right_arrow"), new Vector2(150, 150), menu.gotoNextMenuCategory, 1f, 0f, new Vector2(-85, 470));
        foreach (var arrow in new[] { prev, next })
        {
            var grow = arrow.GameObject.AddComponent<ScaleTransition>();
            grow.Delay = 0.8f;
            grow.Duration = 0.4f;
            grow.InCurve = Easing.BackOut;
            intro.Add(grow);
        }

        // ---- the parents' control, small, in the top-right corner ----
        var parentsButton = SceneKit.Button(scene, "BUT_Parents", null, content.Rounded("button"), new Vector2(150, 150), menu.parentsShowValidationPanel, 1f, 1f, new Vector2(-85, -85));
        var parentsImage = parentsButton.GameObject.GetComponent<ImageWidget>()!;
        parentsImage.Color = new Color(1, 1, 1, 0.55f);
        SceneKit.Image(scene, "Lock", parentsButton.GameObject, content.Picture("locked"), new Vector2(84, 84), 0.5f, 0.5f, new Vector2(0, 3));

        // ---- effects over the menu ----
        var fx = SceneKit.Fill(scene, "Effects", null);
        var balloonBursts = new[]
        {
            Burst(scene, "PS_Ballons1", fx, 0.15f, 0f, new Vector2(0, -40), EffectPresets.Balloons),
            Burst(scene, "PS_Ballons2", fx, 0.85f, 0f, new Vector2(0, -40), EffectPresets.Balloons),
        };
        var water = new[]
        {
            Burst(scene, "PS_Water1", fx, 0.2f, 0f, new Vector2(0, 60), EffectPresets.WaterSplash),
            Burst(scene, "PS_Water2", fx, 0.5f, 0f, new Vector2(0, 40), EffectPresets.WaterSplash),
            Burst(scene, "PS_Water3", fx, 0.8f, 0f, new Vector2(0, 60), EffectPresets.WaterSplash),
        };
        var stars = Burst(scene, "PS_Stars", fx, 0.5f, 1f, new Vector2(0, -165), EffectPresets.Stars);
        var confettiLeft = Burst(scene, "PS_Confetti1", fx, 0f, 0f, new Vector2(80, -20), EffectPresets.Confetti);
        confettiLeft.Direction = 68;
        var confettiRight = Burst(scene, "PS_Confetti2", fx, 1f, 0f, new Vector2(-80, -20), EffectPresets.Confetti);
        confettiRight.Direction = 112;

        // Tap bursts: four colour sets in turn, now and then a burst of stars instead.
        var firstPool = new List<ParticleObj>();
        for (int i = 0; i < 6; i++)
            firstPool.Add(TapEffect(scene, fx, "TapBurst" + (i + 1), EffectPresets.TapBurstSet(i), content.Sound("pop"), 1f + 0.06f * (i % 3)));
        var secondPool = new List<ParticleObj>();
        for (int i = 0; i < 3; i++)
            secondPool.Add(TapEffect(scene, fx, "TapStars" + (i + 1), EffectPresets.TapStars, content.Sound("twinkle"), 1.2f, 0.6f));
        tapFx.particleArray = [.. firstPool];
        tapFx.secondArray = true;
        tapFx.rate = 2;
        tapFx.particle2Array = [.. secondPool];

        // ---- the parents' area ----
        var parents = BuildParentsArea(scene, content, menu);

        // ---- sounds ----
        var sounds = scene.CreateObject("Sounds");
        var music = SceneKit.Sound(scene, "AS_MenuMusic", sounds, content.Music("menu_music"), 0.7f, loop: true);
        var click = SceneKit.Sound(scene, "AS_NextPrev", sounds, content.Sound("click"));
        var splash = SceneKit.Sound(scene, "AS_Water", sounds, content.Sound("splash"), 0.9f);
        var confettiSound = SceneKit.Sound(scene, "AS_Confetti", sounds, content.Sound("confetti"), 0.8f);

        var loader = scene.CreateObject("SceneLoader").AddComponent<SceneLoader>();

        // ---- the categories ----
        var farmName = content.Picture("rooster");
        var wildName = content.Picture("lion");
        var seaName = content.Picture("whale");
        var mixedName = MenuArt.Trio("cow", "monkey", "tropical_fish");
        ZobMenuManager.ZobMenuCategory[] categories =
        [
            new(farmName,
                MenuArt.BackgroundCrop("farm"), MenuArt.ShapeMatch("cow"),
                MenuArt.BackgroundCrop("farm", 0.3f), MenuArt.SixPart("pig"),
                MenuArt.BackgroundCrop("farm", 0.7f), MenuArt.Jigsaw("horse")),
            new(wildName,
                MenuArt.BackgroundCrop("wild"), MenuArt.ShapeMatch("elephant"),
                MenuArt.BackgroundCrop("wild", 0.3f), MenuArt.SixPart("giraffe"),
                MenuArt.BackgroundCrop("wild", 0.7f), MenuArt.Jigsaw("tiger")),
            new(seaName,
                MenuArt.BackgroundCrop("sea"), MenuArt.ShapeMatch("dolphin"),
                MenuArt.BackgroundCrop("sea", 0.3f), MenuArt.SixPart("octopus"),
                MenuArt.BackgroundCrop("sea", 0.7f), MenuArt.Jigsaw("tropical_fish")),
            new(mixedName,
                MenuArt.BackgroundCrop("wildfarm"), MenuArt.Pair("zebra", "pig"),
                MenuArt.BackgroundCrop("landwater"), MenuArt.Pair("rabbit", "fish"),
                MenuArt.BackgroundCrop("mixed"), MenuArt.MemoryCards("panda")),
        ];

        // ---- the menu's authored fields ----
        menu.PS_Water1 = water[0];
        menu.PS_Water2 = water[1];
        menu.PS_Water3 = water[2];
        menu.AS_Water = splash;
        menu.PS_Stars = stars;
        menu.AS_NextPrev = click;
        menu.AS_MenuMusic = music;
        menu.GuiBallons = [.. balloonImages];
        menu.sceneLoader = loader;
        menu.Confetties = [confettiLeft, confettiRight];
        menu.IMG_Pzl_Bkg_1 = buttonImages[0].Bkg;
        menu.IMG_Pzl_Bkg_2 = buttonImages[1].Bkg;
        menu.IMG_Pzl_Bkg_3 = buttonImages[2].Bkg;
        menu.IMG_Pzl_Fg_1 = buttonImages[0].Fg;
        menu.IMG_Pzl_Fg_2 = buttonImages[1].Fg;
        menu.IMG_Pzl_Fg_3 = buttonImages[2].Fg;
        menu.BallonsParticles = balloonBursts;
        menu.catArray = categories;
        menu.catImgLabel = catImage;
        menu.zobTapFireworks = tapFx;
        parents.Apply(menu);

        // The confetti flies once the banner has landed.
        bannerDrop.InCompleted += menu.startConfetii;
        bannerDrop.InCompleted += confettiSound.Play;

        var words = scene.CreateObject("BannerCaption").AddComponent<MenuBannerCaption>();
        words.IMG_Source = catImage;
        words.TXT_Caption = caption;
        words.hopTr = bannerHop;
        words.captions = new Dictionary<Sprite, string>
        {
            [farmName] = "Farm",
            [wildName] = "Wild",
            [seaName] = "Sea",
            [mixedName] = "Mixed",
        };

        var opening = scene.CreateObject("Intro").AddComponent<MenuIntro>();
        opening.introTransitions = [.. intro];
        opening.balloons = bounce;

        string? demo = Environment.GetEnvironmentVariable(DemoVariable);
        if (!string.IsNullOrEmpty(demo))
        {
            var d = scene.CreateObject("Demo").AddComponent<MenuDemo>();
            d.menu = menu;
            d.demo = demo.Trim();
        }

        // The settings object: the first becomes the instance kept across loads.
        scene.CreateObject("SettingsManager").AddComponent<ZobSettingsManager>();
    }

    private static void Decoration(Scene scene, SceneObject parent, string picture, float size, float ax, float ay, Vector2 pos) =>
        SceneKit.Image(scene, picture, parent, GameContent.Default.Picture(picture), new Vector2(size, size), ax, ay, pos);

    private static ParticleEffect Burst(Scene scene, string name, SceneObject parent, float ax, float ay, Vector2 pos, Action<ParticleEffect> setup) =>
        SceneKit.Burst(scene, name, parent, pos, ax, ay, setup);

    private static ParticleObj TapEffect(Scene scene, SceneObject parent, string name, Action<ParticleEffect> setup, AudioClip clip, float pitch, float volume = 0.8f)
    {
        var ps = SceneKit.Burst(scene, name, parent, Vector2.Zero, 0f, 0f, setup);
        var sound = SceneKit.Sound(scene, "Sound", ps.GameObject, clip, volume);
        sound.Pitch = pitch;
        return new ParticleObj { GO = ps.GameObject, PS = ps, AS = sound };
    }

    // ---- the parents' area: backdrop, gate and settings panel ----

    private sealed class ParentsArea
    {
        public SceneObject Backdrop = null!, Gate = null!, Settings = null!;
        public FadeTransition Fade = null!;
        public MoveTransition GateMove = null!, SettingsMove = null!;
        public ScaleTransition YearScale = null!;
        public TextLabel[] Digits = [];
        public ScaleTransition[] DigitTransitions = [];
        public AudioSource YearTap = null!, Passed = null!, Failed = null!;
        public ParticleEffect[] PassedParticles = [];
        public ImageWidget Music = null!, TapFx = null!, EndFx = null!;
        public Sprite On = null!, Off = null!;

        public void Apply(ZobMenuManager m)
        {
            m.PNL_MainParents = Backdrop;
            m.PNL_ParentsValidation = Gate;
            m.PNL_ParentsSettings = Settings;
            m.TXT_YearParts = Digits;
            m.TXT_YearTransitions = DigitTransitions;
            m.ParentsMainPnlTrFade = Fade;
            m.ParentsValidationTrMove = GateMove;
            m.ParentsSettingsTrMove = SettingsMove;
            m.ParentsYearTrScale = YearScale;
            m.AS_YearTap = YearTap;
            m.AS_BaloonPickup = Passed;
            m.AS_Wrong = Failed;
            m.parentsValidationParticles = PassedParticles;
            m.IMG_MusicCHK = Music;
            m.IMG_TapFxCHK = TapFx;
            m.IMG_EndFxCHK = EndFx;
            m.SPR_ChkOn = On;
            m.SPR_ChkOff = Off;
        }
    }

    private static ParentsArea BuildParentsArea(Scene scene, GameContent content, ZobMenuManager menu)
    {
        var area = new ParentsArea();

        // The backdrop dims the menu and keeps taps away from it while the area is open.
        var backdrop = SceneKit.Solid(scene, "PNL_MainParents", null, new Color(0.06f, 0.08f, 0.18f, 0.62f), takesPointer: true);
        area.Backdrop = backdrop.GameObject;
        area.Fade = area.Backdrop.AddComponent<FadeTransition>();
        area.Fade.Duration = 0.3f;

        // ---- the gate ----
        var gate = Panel(scene, content, "PNL_ParentsValidation", area.Backdrop, new Vector2(1300, 860));
        area.Gate = gate;
        area.GateMove = gate.AddComponent<MoveTransition>();
        area.GateMove.InOffset = new Vector2(0, -1100);
        area.GateMove.OutOffset = new Vector2(-2400, 0);
        area.GateMove.Duration = 0.3f;
        area.GateMove.InCurve = Easing.BackOut;

        var question = SceneKit.Ui(scene, "Question", gate, new Vector2(600, 720), 0.5f, 0.5f, new Vector2(-320, 0));
        SceneKit.Image(scene, "Lock", question, content.Picture("locked"), new Vector2(130, 130), 0.5f, 1f, new Vector2(0, -50));
        SceneKit.Label(scene, "TXT_Title", question, "Parents only", 68, new Vector2(600, 90), 0.5f, 1f, new Vector2(0, -185), s_ink, content.Font);
        SceneKit.Label(scene, "TXT_Question", question, "Type your year of birth", 44, new Vector2(600, 70), 0.5f, 1f, new Vector2(0, -270), s_softInk, content.Font);

        var year = SceneKit.Ui(scene, "YearDisplay", question, new Vector2(560, 160), 0.5f, 0f, new Vector2(0, 190));
        area.YearScale = year.AddComponent<ScaleTransition>();
        area.YearScale.AwayScale = new Vector3(1.18f, 1.18f, 1);
        area.YearScale.HideAfterOut = false;
        area.YearScale.Duration = 0.35f;
        area.YearScale.InCurve = Easing.ElasticOut;
        area.YearScale.OutCurve = Easing.BackOut;
        var digits = new TextLabel[4];
        var digitTransitions = new ScaleTransition[4];
        for (int i = 0; i < 4; i++)
        {
            var slot = SceneKit.Image(scene, "YearSlot" + (i + 1), year, MenuArt.Box(120, 150, 26, s_ink, s_ink), MenuArt.BoxWidgetSize(120, 150),
                0.5f, 0.5f, new Vector2((i - 1.5f) * 138, 0), preserveAspect: false);
            var label = SceneKit.Label(scene, "TXT_Year" + (i + 1), slot.GameObject, "", 104, new Vector2(120, 150), color: ZOBConstants.BLUE, font: content.Font);
            label.GameObject.Hide();
            digits[i] = label;
            var t = label.GameObject.AddComponent<ScaleTransition>();
            t.Duration = 0.18f;
            t.InCurve = Easing.BackOut;
            digitTransitions[i] = t;
        }
        area.Digits = digits;
        area.DigitTransitions = digitTransitions;
        area.PassedParticles =
        [
            SceneKit.Burst(scene, "PS_GatePassed1", year, new Vector2(-160, 0), 0.5f, 0.5f, EffectPresets.Sparkles),
            SceneKit.Burst(scene, "PS_GatePassed2", year, new Vector2(160, 0), 0.5f, 0.5f, EffectPresets.Sparkles),
        ];

        // Keys as big as every other button, on a pitch of 162, kept below the corner's close control.
        var keypad = SceneKit.Ui(scene, "Keypad", gate, new Vector2(474, 636), 0.5f, 0.5f, new Vector2(275, -45));
        for (int d = 0; d <= 9; d++)
        {
            string digit = d.ToString(System.Globalization.CultureInfo.InvariantCulture);
            int col = d == 0 ? 1 : (d - 1) % 3, row = d == 0 ? 3 : (d - 1) / 3;
            var key = Key(scene, content, "BUT_Digit" + digit, keypad, new Vector2((col - 1) * 162, 243 - row * 162), () => menu.parentsInputYearDigit(digit));
            SceneKit.Label(scene, "Digit", key, digit, 72, new Vector2(140, 140), color: s_ink, font: content.Font);
        }
        var delete = Key(scene, content, "BUT_Delete", keypad, new Vector2(-162, -243), menu.parentsDeleteYear);
        SceneKit.Label(scene, "Delete", delete, "Delete", 36, new Vector2(140, 140), color: s_softInk, font: content.Font);
        CloseControl(scene, content, "BUT_CloseGate", gate, menu.parentsCloseFromValidation);

        // ---- the settings panel ----
        var settings = Panel(scene, content, "PNL_ParentsSettings", area.Backdrop, new Vector2(1240, 800));
        settings.Hide();
        area.Settings = settings;
        area.SettingsMove = settings.AddComponent<MoveTransition>();
        area.SettingsMove.InOffset = new Vector2(2400, 0);
        area.SettingsMove.OutOffset = new Vector2(0, -1200);
        area.SettingsMove.Duration = 0.35f;
        area.SettingsMove.InCurve = Easing.BackOut;
        SceneKit.Label(scene, "TXT_Title", settings, "Settings", 70, new Vector2(800, 100), 0.5f, 1f, new Vector2(0, -85), s_ink, content.Font);

        area.On = content.Picture("check_mark_button");
        area.Off = MenuArt.CheckOff();
        area.Music = SwitchRow(scene, content, settings, "BUT_Music", 175, "musical_notes", "Menu music", menu.parentsSettingsToggleMusic);
        area.TapFx = SwitchRow(scene, content, settings, "BUT_TapFx", 35, "sparkles", "Fireworks on every tap", menu.parentsSettingsToggleTapFx);
        area.EndFx = SwitchRow(scene, content, settings, "BUT_EndFx", -105, "party_popper", "Celebrations after a game", menu.parentsSettingsToggleEndLevelFx);

        var save = ActionButton(scene, content, settings, "BUT_Save", -360, "Save", Color.FromBytes(67, 160, 71), "check_mark");
        save.OnClick(menu.settingsPersistsIfChanged);
        save.OnClick(menu.parentsCloseFromMenu);
        var rate = ActionButton(scene, content, settings, "BUT_Rate", 0, "Rate us", Color.FromBytes(255, 160, 0), "star");
        rate.OnClick(menu.zRateTheGame);
        var erase = ActionButton(scene, content, settings, "BUT_Erase", 360, "Reset", Color.FromBytes(120, 132, 160), "counterclockwise");
        erase.OnClick(menu.zErasePersistance);
        erase.OnClick(SceneKit.Sound(scene, "AS_Erased", settings, content.Sound("swoosh")).Play);
        CloseControl(scene, content, "BUT_CloseSettings", settings, menu.parentsCloseFromMenu);

        var sounds = scene.CreateObject("ParentsSounds");
        area.YearTap = SceneKit.Sound(scene, "AS_YearTap", sounds, content.Sound("year_tap"));
        area.Passed = SceneKit.Sound(scene, "AS_BaloonPickup", sounds, content.Sound("gate_passed"));
        area.Failed = SceneKit.Sound(scene, "AS_Wrong", sounds, content.Sound("gate_failed"));

        area.Backdrop.Hide();
        return area;
    }

    private static SceneObject Panel(Scene scene, GameContent content, string name, SceneObject parent, Vector2 size)
    {
        var panel = SceneKit.Image(scene, name, parent,
            MenuArt.Box(size.X, size.Y, 72, Color.FromBytes(250, 251, 255), Color.FromBytes(190, 205, 240), 9, shadow: true),
            MenuArt.BoxWidgetSize(size.X, size.Y, shadow: true), preserveAspect: false);
        // The panel catches taps so that a tap between the controls does not reach the menu.
        panel.GameObject.Rect!.TakesPointer = true;
        return panel.GameObject;
    }

    private static SceneObject Key(Scene scene, GameContent content, string name, SceneObject parent, Vector2 pos, Action onClick)
    {
        var b = SceneKit.Button(scene, name, parent, content.Rounded("button"), new Vector2(150, 150), onClick, 0.5f, 0.5f, pos);
        b.GameObject.GetComponent<ImageWidget>()!.Color = Color.FromBytes(225, 233, 255);
        return b.GameObject;
    }

    private static void CloseControl(Scene scene, GameContent content, string name, SceneObject panel, Action onClick)
    {
        var b = SceneKit.Button(scene, name, panel, content.Rounded("button"), new Vector2(150, 150), onClick, 1f, 1f, new Vector2(-80, -80));
        b.GameObject.GetComponent<ImageWidget>()!.Color = Color.FromBytes(255, 235, 238);
        SceneKit.Image(scene, "Cross", b.GameObject, content.Picture("cross_mark"), new Vector2(76, 76));
    }

    private static ImageWidget SwitchRow(Scene scene, GameContent content, SceneObject panel, string name, float y, string icon, string text, Action onToggle)
    {
        var rowColour = Color.FromBytes(236, 241, 252);
        var row = SceneKit.Button(scene, name, panel, MenuArt.Box(980, 124, 40, rowColour, rowColour), MenuArt.BoxWidgetSize(980, 124), onToggle, 0.5f, 0.5f, new Vector2(0, y));
        row.PressedScale = 0.97f;
        row.GameObject.GetComponent<ImageWidget>()!.PreserveAspect = false;
        var box = SceneKit.Image(scene, "IMG_Check", row.GameObject, null, new Vector2(104, 104), 0f, 0.5f, new Vector2(80, 0));
        SceneKit.Image(scene, "Icon", row.GameObject, content.Picture(icon), new Vector2(88, 88), 0f, 0.5f, new Vector2(200, 0));
        var label = SceneKit.Label(scene, "TXT_Switch", row.GameObject, text, 48, new Vector2(700, 100), 0f, 0.5f, new Vector2(610, 0), s_ink, content.Font);
        label.Alignment = TextAlign.Left;
        return box;
    }

    private static Button ActionButton(Scene scene, GameContent content, SceneObject panel, string name, float x, string text, Color colour, string icon)
    {
        var b = SceneKit.Button(scene, name, panel, MenuArt.Box(320, 116, 44, colour, colour), MenuArt.BoxWidgetSize(320, 116), () => { }, 0.5f, 0f, new Vector2(x, 105));
        b.GameObject.GetComponent<ImageWidget>()!.PreserveAspect = false;
        SceneKit.Image(scene, "Icon", b.GameObject, content.Picture(icon), new Vector2(64, 64), 0f, 0.5f, new Vector2(62, 0));
        SceneKit.Label(scene, "Text", b.GameObject, text, 46, new Vector2(220, 100), 0f, 0.5f, new Vector2(200, 0), Color.White, content.Font);
        return b;
    }
}
