using Quorrel.Engine.Audio;
using Quorrel.Engine.Components;
using Quorrel.Engine.Graphics;
using Quorrel.Engine.Particles;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Transitions;
using Quorrel.Engine.Ui;

namespace Quorrel;

/// <summary>
/// The end-of-level popup. With the end-of-level effects on (or no settings object at all) it
/// celebrates first: a congratulation picture, fireworks with their sound at 0.4 s, a second smaller
/// burst at 3.4 s and the picture scaling out at 6.0 s. With them off it shows its menu and restart
/// buttons and the clock at once, with a short fanfare.
/// </summary>
public class ZobEndMenu : Component
{
    public SceneObject Popup_GO_MainPanel;
    public ImageWidget Popup_Img_Congrats;
    public ScaleTransition Popup_Ts_Congrats;
    public Sprite[] Popup_SPR_Congrats = [];
    public AudioSource AS_fireworks;
    public ParticleEffect[] celebrateAnimations = [];
    public SceneObject GO_ButMenu;
    public SceneObject GO_Restart;
    public SceneObject GO_ImgClock;
    public AudioSource AS_Tada;
    private ZobSettingsManager? settingsManager;
    private bool showFireworks;

    /// <summary>Raised when the popup opens, on either path, before anything of it is shown.</summary>
    public event Action? Opened;

    /// <summary>Whether the popup has been opened.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>Whether the popup celebrates before it shows its controls.</summary>
    public bool CelebratesFirst => showFireworks;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        settingsManager = ZobSettingsManager.For(Runtime);
        showFireworks = settingsManager == null || settingsManager.endLevelFxFlag == 1;
        if (Popup_SPR_Congrats.Length > 0 && Popup_Img_Congrats != null)
            Popup_Img_Congrats.Sprite = Popup_SPR_Congrats[Random.Range(0, Popup_SPR_Congrats.Length)];
        Popup_GO_MainPanel?.Hide();
        Popup_Img_Congrats?.GameObject.Hide();
    }

    /// <summary>Opens the popup: the celebration first, or the controls at once.</summary>
    public void showEndPopupWithCelebration()
    {
        IsOpen = true;
        Opened?.Invoke();
        if (!showFireworks)
        {
            showDirectlyClockAndButtons();
            return;
        }
        playFireworksAfterDelay(0.4f);
        Popup_GO_MainPanel?.Show();
        Popup_Img_Congrats?.GameObject.Show();
        Invoke(nameof(swOutCongrats), 6.0f);
    }

    private void playFireworksAfterDelay(float delay)
    {
        Invoke(nameof(playParticleFireworks), delay);
        Invoke(nameof(playParticleFireworksPartial), delay + 3.0f);
    }

    private void playParticleFireworks()
    {
        AS_fireworks?.Play();
        foreach (var p in celebrateAnimations) p?.Play();
    }

    private void playParticleFireworksPartial()
    {
        for (int i = 0; i < celebrateAnimations.Length - 1; i++) celebrateAnimations[i]?.Play();
    }

    private void swOutCongrats() => Popup_Ts_Congrats?.TransitionOut();

    private void showDirectlyClockAndButtons()
    {
        Popup_GO_MainPanel?.Show();
        GO_ButMenu?.Show();
        GO_Restart?.Show();
        GO_ImgClock?.Show();
        AS_Tada?.Play();
    }
}
