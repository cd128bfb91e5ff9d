using System.Numerics;
using Quorrel.Engine.Audio;
using Quorrel.Engine.Components;
using Quorrel.Engine.Graphics;
using Quorrel.Engine.Particles;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Transitions;
using Quorrel.Engine.Ui;

namespace Quorrel;

/// <summary>
/// The menu: a carousel of four picture categories (farm, wild, sea, mixed), each with three game
/// buttons, and the parents' area behind a birth-year gate with the three switches, the rating link
/// and the erase control. Every public operation is bound to a control of the menu scene.
/// </summary>
public sealed partial class ZobMenuManager : Component
{
    /// <summary>The pictures of one category: its name picture and the background and foreground of its three game buttons.</summary>
    public sealed record ZobMenuCategory(
        Sprite SprCatName,
        Sprite Pzl1BkgImg,
        Sprite Pzl1FgImg,
        Sprite Pzl2BkgImg,
        Sprite Pzl2FgImg,
        Sprite? Pzl3BkgImg,
        Sprite? Pzl3FgImg)
    {
        /// <summary>Whether the category offers a third game (the family's pictures offer two).</summary>
        public bool HasThirdGame => Pzl3FgImg != null;
    }

    /// <summary>Index of the category of the family's own pictures, after the four, when there is one.</summary>
    public const int FamilyCategory = 4;

    private static readonly Color s_passedColour = new(0f, 1f, 0f, 1f);
    private static readonly Color s_refusedColour = new(1f, 0f, 0f, 1f);

    // ---- the carousel ----

    /// <summary>Water effects played on arriving at the sea category.</summary>
    public ParticleEffect? PS_Water1;
    /// <summary>Water effects played on arriving at the sea category.</summary>
    public ParticleEffect? PS_Water2;
    /// <summary>Water effects played on arriving at the sea category.</summary>
    public ParticleEffect? PS_Water3;
    /// <summary>Splash played on arriving at the sea category.</summary>
    public AudioSource? AS_Water;
    /// <summary>Stars played on arriving at the mixed category.</summary>
    public ParticleEffect? PS_Stars;
    /// <summary>The carousel's click.</summary>
    public AudioSource? AS_NextPrev;
    /// <summary>The menu music.</summary>
    public AudioSource? AS_MenuMusic;
    /// <summary>The floating balloons.</summary>
    public ImageWidget[] GuiBallons = [];
    /// <summary>The menu scene's loader.</summary>
    public SceneLoader? sceneLoader;
    /// <summary>Confetti played by <see cref="startConfetii"/>.</summary>
    public ParticleEffect[] Confetties = [];
    /// <summary>Background of the first game button.</summary>
    public ImageWidget? IMG_Pzl_Bkg_1;
    /// <summary>Background of the second game button.</summary>
    public ImageWidget? IMG_Pzl_Bkg_2;
    /// <summary>Background of the third game button.</summary>
    public ImageWidget? IMG_Pzl_Bkg_3;
    /// <summary>Foreground of the first game button.</summary>
    public ImageWidget? IMG_Pzl_Fg_1;
    /// <summary>Foreground of the second game button.</summary>
    public ImageWidget? IMG_Pzl_Fg_2;
    /// <summary>Foreground of the third game button.</summary>
    public ImageWidget? IMG_Pzl_Fg_3;
    /// <summary>Balloon bursts played at every turn of the carousel.</summary>
    public ParticleEffect[] BallonsParticles = [];
    /// <summary>The four categories: farm, wild, sea, mixed.</summary>
    public ZobMenuCategory[] catArray = [];
    /// <summary>Shows the current category's name picture.</summary>
    public ImageWidget? catImgLabel;
    /// <summary>The places of the three game buttons; a category of two games hides the third and moves the two.</summary>
    public SceneObject[] GO_GameSlots = [];
    /// <summary>Where the slots stand with three games, and (the first two) with two.</summary>
    public Vector2[] gameSlotsOfThree = [], gameSlotsOfTwo = [];
    /// <summary>Makes the category of the family's own pictures as the album holds them now; null while it holds none.</summary>
    public Func<ZobMenuCategory?>? familyCategory;
    private ZobMenuCategory[] animalCategories = [];
    private ZobSettingsManager? settingsManager;
    private int curTmpCatIdx;

    // ---- the parents' area ----

    /// <summary>The menu scene's tap fireworks.</summary>
    public ZobTapFireworks? zobTapFireworks;
    /// <summary>Backdrop of the whole parents' area.</summary>
    public SceneObject? PNL_MainParents;
    /// <summary>The birth-year gate.</summary>
    public SceneObject? PNL_ParentsValidation;
    /// <summary>The settings panel.</summary>
    public SceneObject? PNL_ParentsSettings;
    /// <summary>The four digits of the year, in typing order.</summary>
    public TextLabel[] TXT_YearParts = [];
    /// <summary>One scale transition per digit label.</summary>
    public ScaleTransition[] TXT_YearTransitions = [];
    /// <summary>Fades the backdrop.</summary>
    public FadeTransition? ParentsMainPnlTrFade;
    /// <summary>Moves the gate.</summary>
    public MoveTransition? ParentsValidationTrMove;
    /// <summary>Moves the settings panel.</summary>
    public MoveTransition? ParentsSettingsTrMove;
    /// <summary>Scales the year display of the gate.</summary>
    public ScaleTransition? ParentsYearTrScale;
    /// <summary>A digit typed or deleted.</summary>
    public AudioSource? AS_YearTap;
    /// <summary>The gate passed.</summary>
    public AudioSource? AS_BaloonPickup;
    /// <summary>The gate failed.</summary>
    public AudioSource? AS_Wrong;
    /// <summary>Played when the gate is passed.</summary>
    public ParticleEffect[] parentsValidationParticles = [];
    private int curYearIdx;
    /// <summary>Check box of the music switch.</summary>
    public ImageWidget? IMG_MusicCHK;
    /// <summary>Check box of the tap-effects switch.</summary>
    public ImageWidget? IMG_TapFxCHK;
    /// <summary>Check box of the end-of-level effects switch.</summary>
    public ImageWidget? IMG_EndFxCHK;
    /// <summary>A box showing on.</summary>
    public Sprite? SPR_ChkOn;
    /// <summary>A box showing off.</summary>
    public Sprite? SPR_ChkOff;

    /// <summary>Number of year digits typed (0 to 4).</summary>
    public int YearDigitsTyped => curYearIdx;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        settingsManager = ZobSettingsManager.For(Runtime);
        animalCategories = catArray;
        refreshFamilyCategory();
        updateBalloonTints();
        if (settingsManager != null && settingsManager.musicFlag == 1) AS_MenuMusic?.Play();
        // The window was asked to close in a game scene of a kiosk run: the gate opens here, or, passed
        // already over the game, the settings page that offers quitting.
        if (settingsManager is not { closeAsked: true }) return;
        bool passed = settingsManager.closeGatePassed;
        settingsManager.closeGatePassed = false;
        if (!passed)
        {
            parentsShowValidationPanel();
            return;
        }
        ShowWith(PNL_MainParents, ParentsMainPnlTrFade);
        parentsMoveToSettingsPanel();
    }

    private int CurrentCategory
    {
        get => settingsManager?.curMenuCatIdx ?? 0;
        set
        {
            if (settingsManager != null) settingsManager.curMenuCatIdx = value;
        }
    }

    /// <summary>
    /// Gives the carousel the category of the family's pictures as the album holds them now: after the
    /// four when it holds one or more, absent when it holds none (a child on it is taken to the first).
    /// </summary>
    public void refreshFamilyCategory()
    {
        if (animalCategories.Length == 0) animalCategories = catArray;
        var family = familyCategory?.Invoke();
        catArray = family != null ? [.. animalCategories, family] : animalCategories;
        if (CurrentCategory < 0 || CurrentCategory >= catArray.Length) CurrentCategory = 0;
        updateMenuCategoryData();
    }

    // ---- carousel ----

    /// <summary>Turns the carousel forward (after the last category comes the first).</summary>
    public void gotoNextMenuCategory()
    {
        int idx = CurrentCategory + 1;
        if (idx >= catArray.Length) idx = 0;
        Turn(idx);
    }

    /// <summary>Turns the carousel back (before the first category comes the last).</summary>
    public void gotoPrevMenuCategory()
    {
        int idx = CurrentCategory - 1;
        if (idx < 0) idx = catArray.Length - 1;
        Turn(idx);
    }

    private void Turn(int idx)
    {
        CurrentCategory = idx;
        curTmpCatIdx = CurrentCategory;
        if (AS_NextPrev != null)
        {
            AS_NextPrev.Pitch = Random.Range(0.7f, 1.2f);
            AS_NextPrev.Play();
        }
        if (curTmpCatIdx == 3)
            PS_Stars?.Play();
        else if (curTmpCatIdx == 2)
        {
            AS_Water?.Play();
            PS_Water1?.Play();
            PS_Water2?.Play();
            PS_Water3?.Play();
        }
        foreach (var p in BallonsParticles) p?.Play();
        updateMenuCategoryData();
        updateBalloonTints();
    }

    /// <summary>Starts the first game of the current category.</summary>
    public void loadLevel1()
    {
        if (sceneLoader == null) return;
        switch (CurrentCategory)
        {
            case 0: sceneLoader.Load_Puzzle_1_Farm(); break;
            case 1: sceneLoader.Load_Puzzle_1_Wild(); break;
            case 2: sceneLoader.Load_Puzzle_1_Marine(); break;
            case 3: sceneLoader.Load_Puzzle_WildFarm(); break;
            case FamilyCategory: sceneLoader.Load_Puzzle_2_Photos(); break;
        }
    }

    /// <summary>Starts the second game of the current category.</summary>
    public void loadLevel2()
    {
        if (sceneLoader == null) return;
        switch (CurrentCategory)
        {
            case 0: sceneLoader.Load_Puzzle_2_Farm(); break;
            case 1: sceneLoader.Load_Puzzle_2_Wild(); break;
            case 2: sceneLoader.Load_Puzzle_2_Marine(); break;
            case 3: sceneLoader.Load_Puzzle_LandWater(); break;
            case FamilyCategory: sceneLoader.Load_Puzzle_3_Photos(); break;
        }
    }

    /// <summary>Starts the third game of the current category.</summary>
    public void loadLevel3()
    {
        if (sceneLoader == null) return;
        switch (CurrentCategory)
        {
            case 0: sceneLoader.Load_Puzzle_3_Farm(); break;
            case 1: sceneLoader.Load_Puzzle_3_Wild(); break;
            case 2: sceneLoader.Load_Puzzle_3_Marine(); break;
            case 3: sceneLoader.Load_Puzzle_Matcher(); break;
        }
    }

    /// <summary>Plays every confetti effect.</summary>
    public void startConfetii()
    {
        foreach (var p in Confetties) p?.Play();
    }

    private void updateMenuCategoryData()
    {
        int idx = CurrentCategory;
        if (idx < 0 || idx >= catArray.Length) return;
        var cat = catArray[idx];
        SetSprite(catImgLabel, cat.SprCatName);
        SetSprite(IMG_Pzl_Bkg_1, cat.Pzl1BkgImg);
        SetSprite(IMG_Pzl_Bkg_2, cat.Pzl2BkgImg);
        SetSprite(IMG_Pzl_Bkg_3, cat.Pzl3BkgImg);
        SetSprite(IMG_Pzl_Fg_1, cat.Pzl1FgImg);
        SetSprite(IMG_Pzl_Fg_2, cat.Pzl2FgImg);
        SetSprite(IMG_Pzl_Fg_3, cat.Pzl3FgImg);
        var places = cat.HasThirdGame ? gameSlotsOfThree : gameSlotsOfTwo;
        for (int k = 0; k < GO_GameSlots.Length; k++)
        {
            if (k < places.Length) GO_GameSlots[k].Rect!.AnchoredPosition = places[k];
            if (k == 2 && !cat.HasThirdGame) GO_GameSlots[k].Hide();
            else GO_GameSlots[k].Show();
        }
    }

    private static void SetSprite(ImageWidget? img, Sprite? sprite)
    {
        if (img != null) img.Sprite = sprite;
    }

    private void updateBalloonTints()
    {
        foreach (var b in GuiBallons)
            if (b != null) b.Color = ZOBConstants.WHITE;
    }

    // ---- parents' area: the gate ----

    /// <summary>Opens the parents' area at the gate, with no digit typed.</summary>
    public void parentsShowValidationPanel()
    {
        CancelInvoke(nameof(parentsMoveToSettingsPanel));
        CancelInvoke(nameof(parentsCloseFromValidation));
        ShowWith(PNL_MainParents, ParentsMainPnlTrFade);
        PNL_ParentsSettings?.Hide();
        ShowWith(PNL_ParentsValidation, ParentsValidationTrMove);
        foreach (var t in TXT_YearParts) t.Text = "";
        foreach (var t in TXT_YearParts) t.GameObject.Hide();
        foreach (var t in TXT_YearParts) t.Color = ZOBConstants.BLUE;
        if (ParentsYearTrScale != null) ParentsYearTrScale.GameObject.LocalScale = ParentsYearTrScale.Rest;
        curYearIdx = 0;
    }

    /// <summary>Types one digit of the year; the fourth decides the gate.</summary>
    public void parentsInputYearDigit(string digitStr)
    {
        if (curYearIdx > 3 || curYearIdx >= TXT_YearParts.Length) return;
        var label = TXT_YearParts[curYearIdx];
        label.Text = digitStr;
        ShowWith(label.GameObject, curYearIdx < TXT_YearTransitions.Length ? TXT_YearTransitions[curYearIdx] : null);
        curYearIdx++;
        if (curYearIdx < 4)
        {
            AS_YearTap?.Play();
            return;
        }

        int year = 0;
        foreach (var t in TXT_YearParts) year = year * 10 + DigitOf(t.Text);
        if (BuildSettings.GateAccepts(year, Runtime.WallClock.Now.Year))
        {
            ParentsYearTrScale?.TransitionOut();
            foreach (var p in parentsValidationParticles) p?.Play();
            foreach (var t in TXT_YearParts) t.Color = s_passedColour;
            Invoke(nameof(parentsMoveToSettingsPanel), 0.75f);
            AS_BaloonPickup?.Play();
        }
        else
        {
            ParentsYearTrScale?.TransitionIn();
            foreach (var t in TXT_YearParts) t.Color = s_refusedColour;
            Invoke(nameof(parentsCloseFromValidation), 0.75f);
            AS_Wrong?.Play();
        }
    }

    // A digit control passes one digit; anything else counts as 0 rather than stopping the game.
    private static int DigitOf(string s) => int.TryParse(s, out int d) ? d : 0;

    /// <summary>Removes the last digit typed; the label leaves by its transition.</summary>
    public void parentsDeleteYear()
    {
        if (curYearIdx == 0) return;
        curYearIdx--;
        if (curYearIdx < TXT_YearTransitions.Length) TXT_YearTransitions[curYearIdx]?.TransitionOut();
        AS_YearTap?.Play();
    }

    /// <summary>Closes the area from the gate; a passed gate's move to the settings panel, still to come, is called off.</summary>
    public void parentsCloseFromValidation()
    {
        CancelInvoke(nameof(parentsMoveToSettingsPanel));
        if (settingsManager != null) settingsManager.closeAsked = false;
        ParentsMainPnlTrFade?.TransitionOut();
        ParentsValidationTrMove?.TransitionOut();
    }

    private void parentsMoveToSettingsPanel()
    {
        ParentsValidationTrMove?.TransitionOut();
        settingsManager?.settingsStoreOriginalValues();
        // A gate opened by closing the window leads to the page that offers quitting.
        bool toQuit = settingsManager?.closeAsked ?? false;
        if (settingsManager != null) settingsManager.closeAsked = false;
        parentsShowSettingsPage(toQuit ? ScreenPage : 0);
        parentsUpdateSettingsGUI();
        parentsTellIfSavesHeld();
        ShowWith(PNL_ParentsSettings, ParentsSettingsTrMove);
    }

    // "Shown" brings a panel or a digit back by its transition in, since an earlier transition out
    // left it faded, moved or shrunk away.
    private static void ShowWith(SceneObject? o, Transition? transition)
    {
        o?.Show();
        if (transition != null && transition.GameObject == o) transition.TransitionIn();
    }
}
