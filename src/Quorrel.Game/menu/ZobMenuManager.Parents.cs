using Quorrel.Content;
using Quorrel.Engine.Graphics;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Ui;

namespace Quorrel;

// The parents' settings panel: its pages, its switches, the volume, the language, the screen, quitting,
// saving, the rating link and the erase control.
public sealed partial class ZobMenuManager
{
    /// <summary>Index of the settings page with the full-screen switch, the language and quitting.</summary>
    public const int ScreenPage = 2;

    /// <summary>Index of the settings page of the family's own pictures.</summary>
    public const int PicturesPage = 3;

    /// <summary>Seconds the erase notice stays up.</summary>
    public const float ResetNoticeSeconds = 5f;

    /// <summary>Check box of the game-music switch.</summary>
    public ImageWidget? IMG_GameMusicCHK;
    /// <summary>Check box of the switch that says the animals' names.</summary>
    public ImageWidget? IMG_VoiceCHK;
    /// <summary>Check box of the switch that plays the animals' own sounds.</summary>
    public ImageWidget? IMG_AnimalSoundsCHK;
    /// <summary>Check box of the tap-to-place switch.</summary>
    public ImageWidget? IMG_TapToPlaceCHK;
    /// <summary>Check box of the hints switch.</summary>
    public ImageWidget? IMG_HintsCHK;
    /// <summary>Check box of the switch that lets the games grow with the child.</summary>
    public ImageWidget? IMG_GrowCHK;
    /// <summary>The icon of the control that sets every game back to its first step; a check mark once pressed.</summary>
    public ImageWidget? IMG_StartEasiest;
    /// <summary>That control's own icon.</summary>
    public Sprite? SPR_StartEasiest;
    /// <summary>Played when that control is pressed.</summary>
    public Engine.Audio.AudioSource? AS_StartEasiest;
    /// <summary>Check box of the full-screen choice: it shows whether the window fills the screen.</summary>
    public ImageWidget? IMG_FullScreenCHK;
    /// <summary>Says why the full-screen box cannot be changed (a kiosk); hidden otherwise.</summary>
    public SceneObject? GO_FullScreenWhy;
    /// <summary>The volume, 0 to 100.</summary>
    public Slider? SLD_Volume;
    /// <summary>The volume as a number, on the slider's handle.</summary>
    public TextLabel? TXT_Volume;
    /// <summary>The language chosen, by its own name.</summary>
    public TextLabel? TXT_Language;
    /// <summary>The list of languages and the operation that applies a choice.</summary>
    public ParentsLanguageChoice? languageChoice;
    /// <summary>The rating control; shown only when this build has a page to rate the game on.</summary>
    public SceneObject? GO_RateButton;
    /// <summary>The pages of the settings panel, in tab order.</summary>
    public SceneObject[] PNL_SettingsPages = [];
    /// <summary>The tab of each page, tinted while its page is shown.</summary>
    public ImageWidget[] IMG_SettingsTabs = [];
    /// <summary>The short notice shown after an erase.</summary>
    public SceneObject? GO_ResetNotice;
    /// <summary>The notice that changes cannot be saved on this computer, shown once a run when the panel opens.</summary>
    public SceneObject? GO_SavesHeldNotice;

    private static readonly Color s_greyedBox = new(0.7f, 0.7f, 0.7f, 0.55f);
    private static readonly Color s_tabShown = Color.FromBytes(255, 255, 255);
    private static readonly Color s_tabHidden = Color.FromBytes(214, 224, 246);
    private int curSettingsPage;
    private bool fullScreenShown;

    /// <summary>The settings page shown.</summary>
    public int SettingsPage => curSettingsPage;

    /// <summary>Whether the settings panel is open (the gate passed, the area not left).</summary>
    public bool IsSettingsShown => PNL_MainParents is { ActiveInScene: true } && PNL_ParentsSettings is { ActiveInScene: true } &&
        !(ParentsMainPnlTrFade is { IsRunning: true, LastWasIn: false });

    /// <summary>Shows the switches, the volume and the language as the settings object holds them, and the rating control when there is a page to rate on.</summary>
    public void parentsUpdateSettingsGUI()
    {
        if (GO_RateButton != null)
        {
            if (RatingUrl() != null) GO_RateButton.Show();
            else GO_RateButton.Hide();
        }
        GO_ResetNotice?.Hide();
        GO_SavesHeldNotice?.Hide();
        ShowFullScreen();
        if (settingsManager == null) return;
        SetBox(IMG_MusicCHK, settingsManager.musicFlag);
        SetBox(IMG_TapFxCHK, settingsManager.tapFxFlag);
        SetBox(IMG_EndFxCHK, settingsManager.endLevelFxFlag);
        SetBox(IMG_GameMusicCHK, settingsManager.gameMusicFlag);
        SetBox(IMG_VoiceCHK, settingsManager.voiceFlag);
        SetBox(IMG_AnimalSoundsCHK, settingsManager.animalSoundFlag);
        SetBox(IMG_TapToPlaceCHK, settingsManager.tapToPlaceFlag);
        SetBox(IMG_HintsCHK, settingsManager.hintsFlag);
        SetBox(IMG_GrowCHK, settingsManager.growFlag);
        if (IMG_StartEasiest != null) IMG_StartEasiest.Sprite = SPR_StartEasiest;
        ShowVolume();
        ShowLanguage();
    }

    private void SetBox(ImageWidget? box, int flag)
    {
        if (box != null) box.Sprite = flag != 0 ? SPR_ChkOn : SPR_ChkOff;
    }

    /// <summary>Shows one page of the settings panel and hides the others.</summary>
    public void parentsShowSettingsPage(int page)
    {
        if (page < 0 || page >= PNL_SettingsPages.Length) page = 0;
        curSettingsPage = page;
        for (int i = 0; i < PNL_SettingsPages.Length; i++)
        {
            if (i == page) PNL_SettingsPages[i].Show();
            else PNL_SettingsPages[i].Hide();
        }
        for (int i = 0; i < IMG_SettingsTabs.Length; i++) IMG_SettingsTabs[i].Color = i == page ? s_tabShown : s_tabHidden;
    }

    /// <summary>
    /// The window was asked to close and the game decides (a kiosk run). A grown-up already past the
    /// gate is shown the page with quitting; otherwise the gate opens, and passing it leads there.
    /// </summary>
    public void parentsAnswerCloseRequest()
    {
        if (!IsSettingsShown)
        {
            parentsShowValidationPanel();
            return;
        }
        if (settingsManager != null) settingsManager.closeAsked = false;
        parentsShowSettingsPage(ScreenPage);
    }

    // ---- the switches ----

    /// <summary>Flips the music switch; the menu music stops, or starts from its beginning, at once.</summary>
    public void parentsSettingsToggleMusic()
    {
        if (settingsManager == null) return;
        if (settingsManager.toggleMusicFlag() != 0) AS_MenuMusic?.Play();
        else AS_MenuMusic?.Stop();
        SetBox(IMG_MusicCHK, settingsManager.musicFlag);
    }

    /// <summary>Flips the tap-effects switch; the menu's tap fireworks follow at once.</summary>
    public void parentsSettingsToggleTapFx()
    {
        if (settingsManager == null) return;
        settingsManager.toggleTapFxFlag();
        SetBox(IMG_TapFxCHK, settingsManager.tapFxFlag);
        zobTapFireworks?.refreshTapFxFlag();
    }

    /// <summary>Flips the end-of-level effects switch (the games read it when they start).</summary>
    public void parentsSettingsToggleEndLevelFx()
    {
        if (settingsManager == null) return;
        settingsManager.toggleEndFxFlag();
        SetBox(IMG_EndFxCHK, settingsManager.endLevelFxFlag);
    }

    /// <summary>Flips the game-music switch (the games read it when they start).</summary>
    public void parentsSettingsToggleGameMusic()
    {
        if (settingsManager == null) return;
        SetBox(IMG_GameMusicCHK, settingsManager.toggleGameMusicFlag());
    }

    /// <summary>Flips the switch that says the animals' names.</summary>
    public void parentsSettingsToggleVoice()
    {
        if (settingsManager == null) return;
        SetBox(IMG_VoiceCHK, settingsManager.toggleVoiceFlag());
    }

    /// <summary>Flips the switch that plays the animals' own sounds.</summary>
    public void parentsSettingsToggleAnimalSounds()
    {
        if (settingsManager == null) return;
        SetBox(IMG_AnimalSoundsCHK, settingsManager.toggleAnimalSoundFlag());
    }

    /// <summary>Flips the tap-to-place switch.</summary>
    public void parentsSettingsToggleTapToPlace()
    {
        if (settingsManager == null) return;
        SetBox(IMG_TapToPlaceCHK, settingsManager.toggleTapToPlaceFlag());
    }

    /// <summary>Flips the hints switch.</summary>
    public void parentsSettingsToggleHints()
    {
        if (settingsManager == null) return;
        SetBox(IMG_HintsCHK, settingsManager.toggleHintsFlag());
    }

    /// <summary>Flips the switch that lets each game grow with the child (the games read it when they start).</summary>
    public void parentsSettingsToggleGrow()
    {
        if (settingsManager == null) return;
        SetBox(IMG_GrowCHK, settingsManager.toggleGrowFlag());
    }

    /// <summary>
    /// Sets every game back to its first step (kept when the panel is left, as every choice there is);
    /// a check mark in place of the control's icon says it was done.
    /// </summary>
    public void parentsStartEveryGameAgain()
    {
        if (settingsManager == null) return;
        settingsManager.startEveryGameAgain();
        if (IMG_StartEasiest != null) IMG_StartEasiest.Sprite = SPR_ChkOn;
        AS_StartEasiest?.Play();
    }

    /// <summary>
    /// Switches the window between full screen and a window, at once, and takes what it shows as the
    /// parents' choice. A kiosk's window stays full screen: its box stays ticked.
    /// </summary>
    public void parentsSettingsToggleFullScreen()
    {
        var window = Runtime.Window;
        if (!window.KeepsFullScreen)
        {
            window.SetFullScreen(!window.IsFullScreen);
            settingsManager?.setFullScreenFlag(window.IsFullScreen);
        }
        ShowFullScreen();
    }

    // The box shows the window as it is (full screen by the command line, or by F11, too); in a kiosk it
    // is greyed, with a word why it cannot be changed.
    private void ShowFullScreen()
    {
        var window = Runtime.Window;
        fullScreenShown = window.IsFullScreen;
        SetBox(IMG_FullScreenCHK, fullScreenShown ? 1 : 0);
        if (IMG_FullScreenCHK != null) IMG_FullScreenCHK.Color = window.KeepsFullScreen ? s_greyedBox : Color.White;
        if (GO_FullScreenWhy == null) return;
        if (window.KeepsFullScreen) GO_FullScreenWhy.Show();
        else GO_FullScreenWhy.Hide();
    }

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        // F11 while the panel is open: the box follows the window.
        if (fullScreenShown != Runtime.Window.IsFullScreen && IsSettingsShown) ShowFullScreen();
    }

    // ---- the volume ----

    /// <summary>Sets the volume (0 to 100, to the nearest step of 10); everything the game plays follows at once.</summary>
    public void parentsSettingsSetVolume(int volume)
    {
        if (settingsManager == null) return;
        settingsManager.setVolume(volume);
        ShowVolume();
    }

    /// <summary>Moves the volume one step of 10 down (negative) or up.</summary>
    public void parentsSettingsVolumeStep(int steps)
    {
        if (settingsManager == null) return;
        parentsSettingsSetVolume(settingsManager.volume + 10 * steps);
    }

    private void ShowVolume()
    {
        if (settingsManager == null) return;
        if (SLD_Volume != null) SLD_Volume.Value = settingsManager.volume;
        if (TXT_Volume != null) TXT_Volume.Text = settingsManager.volume.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    // ---- the language ----

    /// <summary>
    /// Moves the language choice <paramref name="steps"/> along the list, where following the system
    /// comes before the first language; the words change at once.
    /// </summary>
    public void parentsSettingsLanguageStep(int steps)
    {
        if (languageChoice == null) return;
        int n = languageChoice.Languages.Count;
        // Positions 0..n: 0 follows the system, k is the language at index k - 1.
        int pos = languageChoice.CurrentChoice < 0 ? 0 : languageChoice.CurrentChoice + 1;
        pos = ((pos + steps) % (n + 1) + n + 1) % (n + 1);
        languageChoice.chooseLanguage(pos == 0 ? GameWords.FollowSystem : pos - 1);
        ShowLanguage();
    }

    private void ShowLanguage()
    {
        if (languageChoice == null || TXT_Language == null) return;
        int choice = languageChoice.CurrentChoice, shown = languageChoice.ShownIndex;
        var words = languageChoice.words;
        var languages = languageChoice.Languages;
        // The language the command line asked for, which the run shows whatever the parents chose; a
        // chosen language by its own name; following the system says so, with the system's language.
        if (words is { FromCommandLine: true } && shown >= 0 && shown < languages.Count)
            TXT_Language.Text = $"{languages[shown].NativeName}\n({words["settings.language_command_line"]})";
        else if (choice >= 0 && choice < languages.Count)
            TXT_Language.Text = languages[choice].NativeName;
        else
            TXT_Language.Text = $"{words?["settings.language_system"]}\n({languageChoice.SystemLanguageName})";
    }

    // ---- leaving the panel ----

    /// <summary>Closes the area from the settings panel, keeping what its boxes show.</summary>
    public void parentsCloseFromMenu()
    {
        settingsPersistsIfChanged();
        ParentsMainPnlTrFade?.TransitionOut();
        if (PNL_ParentsSettings != null && PNL_ParentsSettings.ActiveInScene) ParentsSettingsTrMove?.TransitionOut();
    }

    /// <summary>Writes the switches that changed to the preference store.</summary>
    public void settingsPersistsIfChanged() => settingsManager?.settingsPersistIfChanged();

    /// <summary>Keeps what the boxes show and ends the game.</summary>
    public void parentsQuitGame()
    {
        settingsPersistsIfChanged();
        Runtime.Window.Quit();
    }

    // ---- rating and erasing ----

    /// <summary>
    /// The page the rating control opens: the store's page on a phone or tablet build, the game's web
    /// page on a desktop build; null when a desktop build has no web page set.
    /// </summary>
    public string? RatingUrl()
    {
        int env = settingsManager?.storeEnvironment ?? ZOBConstants.ZOB_ENV;
        if (env == ZOBConstants.ZOB_DESKTOP_LIVE)
        {
            string page = settingsManager?.webPageUrl ?? BuildSettings.WebPageUrl;
            return BuildSettings.IsWebPage(page) ? page : null;
        }
        bool apple = settingsManager?.isOnApplePlatform ?? (env == ZOBConstants.ZOB_APPLE_LIVE);
        return apple ? BuildSettings.AppleStoreUrl : BuildSettings.AndroidStoreUrl;
    }

    /// <summary>Opens the game's page for a rating; a page that cannot be opened shows the child nothing.</summary>
    public void zRateTheGame()
    {
        if (RatingUrl() is { } url) Runtime.OpenUrl(url);
    }

    /// <summary>
    /// Erases the preference store; the running menu stays as it is, and a short notice says that the
    /// switches take their first-start values at the next start. Every game forgets its step at once
    /// (the next game of each is at its first step). Switches changed after the erase are kept as usual
    /// when the panel is left.
    /// </summary>
    public void zErasePersistance()
    {
        Runtime.Prefs.DeleteAll();
        // The games' steps go with the rest: every game is played at its first step again.
        settingsManager?.startEveryGameAgain();
        settingsManager?.settingsStoreOriginalValues();
        if (GO_ResetNotice == null) return;
        GO_ResetNotice.Show();
        CancelInvoke(nameof(parentsHideResetNotice));
        Invoke(nameof(parentsHideResetNotice), ResetNoticeSeconds);
    }

    /// <summary>Takes the erase notice away.</summary>
    public void parentsHideResetNotice() => GO_ResetNotice?.Hide();

    /// <summary>
    /// When the settings cannot be saved (no lock beside them, a settings file that cannot be read or is
    /// not a file), tells the parents so once a run as the panel opens: otherwise only the log would,
    /// and their choices would be gone at the next start without a word.
    /// </summary>
    public void parentsTellIfSavesHeld()
    {
        if (GO_SavesHeldNotice == null || !Runtime.Prefs.SavesHeld || settingsManager is not { savesHeldTold: false } settings) return;
        settings.savesHeldTold = true;
        GO_SavesHeldNotice.Show();
    }

    /// <summary>Takes the notice that changes cannot be saved away.</summary>
    public void parentsHideSavesHeldNotice() => GO_SavesHeldNotice?.Hide();
}
