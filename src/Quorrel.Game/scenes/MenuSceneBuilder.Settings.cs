/*
 * Builds the parents' settings panel and stores in ZobMenuManager the parts it has to update: the
 * check boxes, the texts, the slider, the tabs and the pages. Control runs the other way through
 * handlers, as each switch, stepper and button calls a method of that manager. BuildSettingsPanel
 * makes the panel, then the tabs and pages, then fills each page with rows, and last adds the
 * footer, the close control and the notices. Rows are set by number through RowCentre, and a row's
 * inner parts are measured from its left edge. No setting is read here, so the boxes and most
 * value texts wait for the manager.
 */
using System.Numerics;
using Quorrel.Content;
using Quorrel.Engine.Graphics;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Transitions;
using Quorrel.Engine.Ui;

namespace Quorrel;

// The parents' settings panel: three pages behind tabs (sound, play, screen and language), the
// panel's save, reset and rating buttons, the version in small print, and the notice after a reset.
// Every control is at least 150 units across; the panel fits a 4:3 canvas (1440 x 1080) with its shadow.
internal static partial class MenuSceneBuilder
{
    private static readonly Vector2 s_settingsSize = new(1380, 1040);
    /// <summary>
    /// A pitch of 160 leaves 10 between rows. The fourth row has its centre at -270 - 480 = -750
    /// and ends 825 below the top; on a height of 1040 the footer's buttons begin at 830, so there
    /// is no room to enlarge the pitch.
    /// </summary>
    private const float RowWidth = 1240, RowHeight = 150, RowPitch = 160, FirstRowCentre = -270, HalfGap = 20;

    // Four tabs in the row left of the close control.
    private const float TabWidth = 280, TabPitch = 295, TabFirstCentre = -530;

    /// <summary>
    /// Called once the backdrop exists, as the panel is its child. The handlers are bound to the
    /// menu passed in, so the fields set here and the methods called belong to the same object.
    /// </summary>
    private static void BuildSettingsPanel(Scene scene, GameContent content, GameWords words, ZobMenuManager menu, SceneObject backdrop, FamilyAlbum album)
    {
        var settings = menu.PNL_ParentsSettings = Panel(scene, content, "PNL_ParentsSettings", backdrop, s_settingsSize);
        settings.Hide();
        var move = menu.ParentsSettingsTrMove = settings.AddComponent<MoveTransition>();
        // The gate leaves by -2400 on x and this panel comes in from 2400, so both travel the same
        // way when one gives place to the other. On closing, the panel goes down instead.
        move.InOffset = new Vector2(2400, 0);
        move.OutOffset = new Vector2(0, -1200);
        move.Duration = 0.35f;
        move.InCurve = Easing.BackOut;
        // SwitchRow makes its check boxes without a picture; these are the two the menu has for
        // them.
        menu.SPR_ChkOn = content.Picture("check_mark_button");
        menu.SPR_ChkOff = content.MenuArt.CheckOff();

        // The two arrays are matched by index, and that index is also the page number given to
        // parentsShowSettingsPage. The pages are filled by fixed index below, so reordering the
        // tabs means changing those too.
        string[] tabKeys = ["settings.page_sound", "settings.page_play", "settings.page_screen", "settings.page_pictures"];
        string[] tabIcons = ["musical_notes", "sparkles", "mountain", PhotoGameScenes.Emblem];
        var pages = menu.PNL_SettingsPages = new SceneObject[tabKeys.Length];
        var tabs = menu.IMG_SettingsTabs = new ImageWidget[tabKeys.Length];
        for (int i = 0; i < tabKeys.Length; i++)
        {
            // A copy for the handler: the loop variable itself would have moved on to 4 by the
            // time a tab is tapped.
            int page = i;
            // Every page fills the whole panel, so the pages lie on top of one another and one at
            // a time has to be shown.
            pages[i] = SceneKit.Fill(scene, "PNL_SettingsPage" + (i + 1), settings);
            // The tab centres are -530, -235, 60 and 355. The last ends at 355 + 140 = 495, while
            // the close control begins near 690 - 80 - 75 = 535, so a fifth tab would not fit at
            // this width.
            tabs[i] = Tab(scene, content, words, settings, "BUT_Tab" + (i + 1), TabFirstCentre + TabPitch * i, tabKeys[i], tabIcons[i], () => menu.parentsShowSettingsPage(page));
        }

        // Four rows fit a page: the two music switches share the first, half a row each.
        var sound = pages[0];
        // Both calls name row 0 and differ in the half, -1 for the left and 1 for the right. The
        // icon names have no effect on half rows, which draw none.
        menu.IMG_MusicCHK = SwitchRow(scene, content, words, sound, "BUT_Music", 0, "musical_notes", "settings.menu_music", menu.parentsSettingsToggleMusic, half: -1);
        menu.IMG_GameMusicCHK = SwitchRow(scene, content, words, sound, "BUT_GameMusic", 0, "speaker", "settings.game_music", menu.parentsSettingsToggleGameMusic, half: 1);
        BuildVolumeRow(scene, content, words, sound, 1, menu);
        menu.IMG_VoiceCHK = SwitchRow(scene, content, words, sound, "BUT_Voice", 2, "cow", "settings.say_names", menu.parentsSettingsToggleVoice);
        menu.IMG_AnimalSoundsCHK = SwitchRow(scene, content, words, sound, "BUT_AnimalSounds", 3, "rooster", "settings.animal_sounds", menu.parentsSettingsToggleAnimalSounds);

        var play = pages[1];
        menu.IMG_TapFxCHK = SwitchRow(scene, content, words, play, "BUT_TapFx", 0, "sparkles", "settings.tap_fireworks", menu.parentsSettingsToggleTapFx);
        menu.IMG_EndFxCHK = SwitchRow(scene, content, words, play, "BUT_EndFx", 1, "party_popper", "settings.celebrations", menu.parentsSettingsToggleEndLevelFx);
        // The two aids share the third row; the fourth holds the games' growing and, beside it, the
        // control that sets every game back to its first step, its icon in place of a box.
        menu.IMG_TapToPlaceCHK = SwitchRow(scene, content, words, play, "BUT_TapToPlace", 2, "sparkle", "settings.tap_to_place", menu.parentsSettingsToggleTapToPlace, half: -1);
        menu.IMG_HintsCHK = SwitchRow(scene, content, words, play, "BUT_Hints", 2, "glowing_star", "settings.hints", menu.parentsSettingsToggleHints, half: 1);
        menu.IMG_GrowCHK = SwitchRow(scene, content, words, play, "BUT_Grow", 3, "seedling", "settings.grow", menu.parentsSettingsToggleGrow, half: -1);
        menu.SPR_StartEasiest = content.Picture("reverse_button");
        menu.IMG_StartEasiest = SwitchRow(scene, content, words, play, "BUT_StartEasiest", 3, "reverse_button", "settings.start_easiest", menu.parentsStartEveryGameAgain, half: 1);
        // This is an action and not a switch, so its box gets a fixed picture here. It has to be
        // set by hand, since SwitchRow leaves the box empty and ignores the icon of a half row.
        menu.IMG_StartEasiest.Sprite = menu.SPR_StartEasiest;
        menu.AS_StartEasiest = SceneKit.Sound(scene, "AS_StartEasiest", play, content.Sound("swoosh"));

        var screen = pages[2];
        menu.IMG_FullScreenCHK = SwitchRow(scene, content, words, screen, "BUT_FullScreen", 0, "mountain", "settings.full_screen", menu.parentsSettingsToggleFullScreen);
        // SwitchRow returns the check box, so its parent is the row's button, and the text is
        // placed on that. It spans 300 to 1200 from the row's left edge, which lines it up with
        // the switch's own words, and sits 46 below the middle.
        var why = SceneKit.Words(scene, "TXT_FullScreenWhy", menu.IMG_FullScreenCHK.GameObject.Parent, words, "settings.full_screen_kiosk", 36,
            new Vector2(900, 46), 0f, 0.5f, new Vector2(750, -46), s_softInk, content.Font);
        why.Alignment = TextAlign.Left;
        menu.GO_FullScreenWhy = why.GameObject;
        // Hidden from the start; the menu holds the object so that it can show the reason.
        why.GameObject.Hide();
        BuildLanguageRow(scene, content, words, screen, 1, menu);
        // Row 3 is used and row 2 left empty, which keeps 170 units between the language controls
        // and the button that quits the game.
        var quit = SceneKit.Button(scene, "BUT_Quit", screen, content.MenuArt.Box(RowWidth, RowHeight, 44, Color.FromBytes(229, 57, 53), Color.FromBytes(229, 57, 53)),
            MenuArt.BoxWidgetSize(RowWidth, RowHeight), menu.parentsQuitGame, 0.5f, 1f, new Vector2(0, RowCentre(3)));
        quit.PressedScale = 0.97f;
        quit.GameObject.GetComponent<ImageWidget>()!.PreserveAspect = false;
        // The cross on a white disc, or its red would vanish into the row's.
        var disc = SceneKit.Image(scene, "Disc", quit.GameObject, content.Rounded("button"), new Vector2(116, 116), 0f, 0.5f, new Vector2(85, 0), preserveAspect: false);
        SceneKit.Image(scene, "Icon", disc.GameObject, content.Picture("cross_mark"), new Vector2(70, 70));
        SceneKit.Words(scene, "Text", quit.GameObject, words, "settings.quit", 54, new Vector2(900, 110), 0f, 0.5f, new Vector2(620, 0), Color.White, content.Font)
            .Alignment = TextAlign.Left;

        // The index comes from the menu's constant, which must match the place of
        // settings.page_pictures in tabKeys; otherwise the pictures would be built on another
        // tab's page.
        BuildPicturesPage(scene, content, words, pages[ZobMenuManager.PicturesPage], settings, menu, album);

        BuildSettingsFooter(scene, content, words, settings, menu);
        CloseControl(scene, content, "BUT_CloseSettings", settings, menu.parentsCloseFromMenu);
        // Both notices take the same place in the middle of the panel and differ in icon, words
        // and the method that hides them.
        menu.GO_ResetNotice = Notice(scene, content, words, settings, "GO_ResetNotice", "counterclockwise", "settings.reset_done", menu.parentsHideResetNotice);
        menu.GO_SavesHeldNotice = Notice(scene, content, words, settings, "GO_SavesHeldNotice", "locked", "settings.not_saved", menu.parentsHideSavesHeldNotice);
    }

    // Positions are of centres: the first row starts 195 below the top, under the tabs.
    private static float RowCentre(int row) => FirstRowCentre - row * RowPitch;

    /// <summary>
    /// The three buttons are 380 wide with centres 420 apart, which leaves 40 between them. They
    /// stand 60 to 210 above the bottom edge, and the version text fits beneath, from 12 to 52.
    /// </summary>
    private static void BuildSettingsFooter(Scene scene, GameContent content, GameWords words, SceneObject settings, ZobMenuManager menu)
    {
        // Save and the cross both keep what the boxes show; Save says so in its name.
        var save = ActionButton(scene, content, words, settings, "BUT_Save", -420, "settings.save", Color.FromBytes(67, 160, 71), "check_mark");
        save.OnClick(menu.parentsCloseFromMenu);
        var erase = ActionButton(scene, content, words, settings, "BUT_Erase", 0, "settings.reset", Color.FromBytes(120, 132, 160), "counterclockwise");
        erase.OnClick(menu.zErasePersistance);
        // A second handler on the same button: this relies on OnClick adding to the earlier ones,
        // so that a tap both erases and plays the sound.
        erase.OnClick(SceneKit.Sound(scene, "AS_Erased", settings, content.Sound("swoosh")).Play);
        // Last in the row, so that a build with no page to rate on leaves no gap between the others.
        var rate = ActionButton(scene, content, words, settings, "BUT_Rate", 420, "settings.rate", Color.FromBytes(255, 160, 0), "star");
        rate.OnClick(menu.zRateTheGame);
        // Kept by the menu so that the button can be hidden where there is nothing to rate.
        menu.GO_RateButton = rate.GameObject;
        SceneKit.Label(scene, "TXT_Version", settings, "Quorrel " + BuildSettings.Version, 28, new Vector2(600, 40), 0.5f, 0f, new Vector2(0, 32), s_softInk, content.Font);
    }

    // A notice over the middle of the panel, hidden until the menu shows it; a tap takes it away.
    private static SceneObject Notice(Scene scene, GameContent content, GameWords words, SceneObject settings, string name, string icon, string key, Action hide)
    {
        var colour = Color.FromBytes(255, 243, 196);
        // The icon takes 35 to 145 from the left edge and the words 190 to 1070, so on a box 1120
        // wide the text keeps 50 free at its right.
        var notice = SceneKit.Button(scene, name, settings, content.MenuArt.Box(1120, 300, 56, colour, Color.FromBytes(255, 196, 0), 6),
            MenuArt.BoxWidgetSize(1120, 300), hide, 0.5f, 0.5f, new Vector2(0, 40));
        notice.GameObject.GetComponent<ImageWidget>()!.PreserveAspect = false;
        SceneKit.Image(scene, "Icon", notice.GameObject, content.Picture(icon), new Vector2(110, 110), 0f, 0.5f, new Vector2(90, 0));
        SceneKit.Words(scene, "TXT_Notice", notice.GameObject, words, key, 46, new Vector2(880, 240), 0f, 0.5f, new Vector2(630, 0), s_ink, content.Font)
            .Alignment = TextAlign.Left;
        // The children are in place before the notice is hidden, and the caller gets the object
        // itself to show it by.
        notice.GameObject.Hide();
        return notice.GameObject;
    }

    /// <summary>
    /// Returns the button's image rather than the button, because the image is what the menu keeps
    /// for each tab. The tab reaches 180 below the top, 15 short of the first row. Its words run
    /// from 89 to 279 of the 280 units, so a wider box for them would leave the tab.
    /// </summary>
    private static ImageWidget Tab(Scene scene, GameContent content, GameWords words, SceneObject panel, string name, float x, string key, string icon, Action onClick)
    {
        var b = SceneKit.Button(scene, name, panel, content.MenuArt.Box(TabWidth, 150, 44, Color.White, Color.FromBytes(190, 205, 240), 5),
            MenuArt.BoxWidgetSize(TabWidth, 150), onClick, 0.5f, 1f, new Vector2(x, -105));
        var img = b.GameObject.GetComponent<ImageWidget>()!;
        img.PreserveAspect = false;
        SceneKit.Image(scene, "Icon", b.GameObject, content.Picture(icon), new Vector2(66, 66), 0f, 0.5f, new Vector2(52, 0));
        SceneKit.Words(scene, "Text", b.GameObject, words, key, 40, new Vector2(190, 110), 0f, 0.5f, new Vector2(184, 0), s_ink, content.Font);
        return img;
    }

    /// <summary>
    /// The background of a stepper row. It is a plain image with no handler, so only the controls
    /// placed on it answer. The art and the widget size must be made from the same width and
    /// height, or the box would be stretched.
    /// </summary>
    private static SceneObject RowBox(Scene scene, GameContent content, SceneObject page, string name, int row)
    {
        var rowColour = Color.FromBytes(236, 241, 252);
        var box = SceneKit.Image(scene, name, page, content.MenuArt.Box(RowWidth, RowHeight, 40, rowColour, rowColour), MenuArt.BoxWidgetSize(RowWidth, RowHeight),
            0.5f, 1f, new Vector2(0, RowCentre(row)), preserveAspect: false);
        return box.GameObject;
    }

    // A whole row, or with half -1 or 1 the left or right half of one (a small gap between the halves).
    private static ImageWidget SwitchRow(Scene scene, GameContent content, GameWords words, SceneObject page, string name, int row, string icon, string key, Action onToggle,
        int half = 0)
    {
        var rowColour = Color.FromBytes(236, 241, 252);
        // A half is (1240 - 20) / 2 = 610 wide, and its centre lies 630 / 2 = 315 to the side. The
        // left half thus spans -620 to -10 and the right 10 to 620, together as wide as a whole
        // row. With half 0 the x is 0.
        float width = half == 0 ? RowWidth : (RowWidth - HalfGap) / 2, x = half * (width + HalfGap) / 2;
        var button = SceneKit.Button(scene, name, page, content.MenuArt.Box(width, RowHeight, 40, rowColour, rowColour), MenuArt.BoxWidgetSize(width, RowHeight),
            onToggle, 0.5f, 1f, new Vector2(x, RowCentre(row)));
        button.PressedScale = 0.97f;
        // The box art must fill the widget exactly, since the row's inner offsets are counted from
        // the widget's edge.
        button.GameObject.GetComponent<ImageWidget>()!.PreserveAspect = false;
        // Made without a picture and returned, so that whoever holds it can set the one that fits
        // the setting.
        var box = SceneKit.Image(scene, "IMG_Check", button.GameObject, null, new Vector2(120, 120), 0f, 0.5f, new Vector2(85, 0));
        // A half row gives its icon's room to the words, which take the rest of it and shrink to fit.
        if (half == 0) SceneKit.Image(scene, "Icon", button.GameObject, content.Picture(icon), new Vector2(96, 96), 0f, 0.5f, new Vector2(215, 0));
        // The words begin after the box and, on a whole row, the icon, and stop 40 before the
        // right edge. A whole row gives 1240 - 300 - 40 = 900 units, a half 610 - 170 - 40 = 400.
        // The label is placed by its centre, hence the added half width.
        float words0 = half == 0 ? 300 : 170, wordsWidth = width - words0 - 40;
        var label = SceneKit.Words(scene, "TXT_Switch", button.GameObject, words, key, 52, new Vector2(wordsWidth, 110), 0f, 0.5f,
            new Vector2(words0 + wordsWidth / 2, 0), s_ink, content.Font);
        label.Alignment = TextAlign.Left;
        return box;
    }

    // A label on the left, then a round control, the middle part and another round control.
    private static SceneObject StepperRow(Scene scene, GameContent content, GameWords words, SceneObject page, string name, int row, string key,
        string lessName, string lessIcon, Action less, string moreName, string moreIcon, Action more)
    {
        // The round controls cover 525 to 675 and 1085 to 1235, which leaves 410 units between
        // them, centred on 880. The caller puts its middle part there on the returned box, and it
        // has to be narrower than that.
        var box = RowBox(scene, content, page, name, row);
        SceneKit.Words(scene, "TXT_Name", box, words, key, 52, new Vector2(420, 110), 0f, 0.5f, new Vector2(275, 0), s_ink, content.Font).Alignment = TextAlign.Left;
        RoundKey(scene, content, box, lessName, 600, lessIcon, less);
        RoundKey(scene, content, box, moreName, 1160, moreIcon, more);
        return box;
    }

    /// <summary>
    /// x is the control's centre, measured from the left edge of the row.
    /// </summary>
    private static void RoundKey(Scene scene, GameContent content, SceneObject row, string name, float x, string icon, Action onClick)
    {
        var b = SceneKit.Button(scene, name, row, content.Rounded("button"), new Vector2(150, 150), onClick, 0f, 0.5f, new Vector2(x, 0));
        b.GameObject.GetComponent<ImageWidget>()!.Color = Color.FromBytes(200, 214, 250);
        SceneKit.Image(scene, "Icon", b.GameObject, content.Picture(icon), new Vector2(90, 90));
    }

    private static void BuildVolumeRow(Scene scene, GameContent content, GameWords words, SceneObject page, int row, ZobMenuManager menu)
    {
        // The buttons pass only a direction, -1 or 1; the size of a step is left to the menu.
        var box = StepperRow(scene, content, words, page, "ROW_Volume", row, "settings.volume",
            "BUT_VolumeDown", "muted_speaker", () => menu.parentsSettingsVolumeStep(-1), "BUT_VolumeUp", "speaker", () => menu.parentsSettingsVolumeStep(1));
        // The bar takes the whole height of the row: a finger anywhere on it sets the volume.
        var bar = SceneKit.Ui(scene, "SLD_Volume", box, new Vector2(300, 150), 0f, 0.5f, new Vector2(880, 0));
        // The pointer is taken by the bar, 150 high, and not by the track, which is only 44.
        bar.Rect!.TakesPointer = true;
        var track = SceneKit.Image(scene, "Track", bar, content.Rounded("bar_track"), new Vector2(300, 44), preserveAspect: false);
        // The zero size does not matter, as Stretch on the next line ties the fill to the track
        // with a margin of 5 on each side.
        var fill = SceneKit.Image(scene, "Fill", track.GameObject, content.Rounded("bar_fill"), Vector2.Zero, preserveAspect: false);
        fill.GameObject.Rect!.Stretch(5, 5, 5, 5);
        fill.Color = Color.FromBytes(66, 133, 244);
        var handle = SceneKit.Ui(scene, "Handle", bar, new Vector2(110, 110), 0f, 0.5f);
        SceneKit.Image(scene, "Knob", handle, content.Rounded("button"), new Vector2(110, 110), preserveAspect: false).Color = Color.FromBytes(255, 255, 255);
        // The number is a child of the handle and so travels with it. Its first text, 100, agrees
        // with the value the slider starts from below.
        menu.TXT_Volume = SceneKit.Label(scene, "TXT_Volume", handle, "100", 40, new Vector2(100, 100), color: s_ink, font: content.Font);
        var slider = bar.AddComponent<Slider>();
        // The range is set before the value, which has to lie within it.
        slider.MinValue = 0;
        slider.MaxValue = 100;
        slider.FillImage = fill;
        slider.Handle = handle;
        slider.Value = 100;
        menu.SLD_Volume = slider;
        // The slider holds no reference to the menu; this second component on the same object is
        // given one.
        bar.AddComponent<ParentsVolumeSlider>().menu = menu;
    }

    private static void BuildLanguageRow(Scene scene, GameContent content, GameWords words, SceneObject page, int row, ZobMenuManager menu)
    {
        var box = StepperRow(scene, content, words, page, "ROW_Language", row, "settings.language",
            "BUT_LanguagePrev", "left_arrow", () => menu.parentsSettingsLanguageStep(-1), "BUT_LanguageNext", "right_arrow", () => menu.parentsSettingsLanguageStep(1));
        // Empty until the menu writes the language's name. At 360 wide it fits the 410 units
        // between the two arrows.
        menu.TXT_Language = SceneKit.Label(scene, "TXT_Language", box, "", 50, new Vector2(360, 110), 0f, 0.5f, new Vector2(880, 0), s_ink, content.Font);
    }

    private static Button ActionButton(Scene scene, GameContent content, GameWords words, SceneObject panel, string name, float x, string key, Color colour, string icon)
    {
        // Made with a handler that does nothing, because each caller adds its own through OnClick
        // on the returned button.
        var b = SceneKit.Button(scene, name, panel, content.MenuArt.Box(380, 150, 48, colour, colour), MenuArt.BoxWidgetSize(380, 150), () => { }, 0.5f, 0f, new Vector2(x, 135));
        b.GameObject.GetComponent<ImageWidget>()!.PreserveAspect = false;
        // The icon sits on a white disc: a coloured picture on the button's own colour (the purple tick
        // on green, the yellow star on orange) does not read from arm's length.
        var badge = SceneKit.Image(scene, "IconBadge", b.GameObject, content.Rounded("button"), new Vector2(100, 100), 0f, 0.5f, new Vector2(66, 0), preserveAspect: false);
        badge.Color = Color.White;
        SceneKit.Image(scene, "Icon", badge.GameObject, content.Picture(icon), new Vector2(74, 74));
        // The words run from 126 to 366, between the disc's edge at 116 and the button's at 380.
        SceneKit.Words(scene, "Text", b.GameObject, words, key, 48, new Vector2(240, 110), 0f, 0.5f, new Vector2(246, 0), Color.White, content.Font);
        return b;
    }
}
