using Quorrel.Engine.Audio;
using Quorrel.Engine.Components;
using Quorrel.Engine.Graphics;
using Quorrel.Engine.Particles;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Transitions;
using Quorrel.Engine.Ui;

namespace Quorrel;

/// <summary>
/// The parents' gate over a game scene. A kiosk's window asked to close during a game opens it over
/// the game, which stays as it is underneath: a grown-up who passes it is taken to the menu's
/// settings page that offers quitting; a wrong year, or the cross, closes it and the child plays on
/// where the game was. It asks what the menu's gate asks, by the same rule, with the same keypad.
/// </summary>
public sealed class ZobGameGate : Component
{
    /// <summary>Seconds the verdict shows before the gate leads on or closes.</summary>
    public const float VerdictSeconds = 0.75f;

    /// <summary>The backdrop over the whole game: it dims it and keeps every tap off it while the gate is open.</summary>
    public SceneObject PNL_Backdrop;
    /// <summary>Fades the backdrop.</summary>
    public FadeTransition backdropTrFade;
    /// <summary>The gate's panel.</summary>
    public SceneObject PNL_Gate;
    /// <summary>Moves the gate's panel in and out.</summary>
    public MoveTransition gateTrMove;
    /// <summary>The four digits of the year, in typing order.</summary>
    public TextLabel[] TXT_YearParts = [];
    /// <summary>One per digit label, same order.</summary>
    public ScaleTransition[] TXT_YearTransitions = [];
    /// <summary>Scales the year display at the verdict.</summary>
    public ScaleTransition yearTrScale;
    /// <summary>Played when the gate is passed.</summary>
    public ParticleEffect[] passedParticles = [];
    /// <summary>A digit typed or deleted.</summary>
    public AudioSource AS_YearTap;
    /// <summary>The gate passed.</summary>
    public AudioSource AS_Passed;
    /// <summary>The gate failed.</summary>
    public AudioSource AS_Wrong;

    private static readonly Color s_passed = new(0f, 1f, 0f, 1f);
    private static readonly Color s_refused = new(1f, 0f, 0f, 1f);
    private int typed;

    /// <summary>Whether the gate is over the game (opened and not leaving).</summary>
    public bool IsOpen => PNL_Backdrop is { ActiveInScene: true } && !(backdropTrFade is { IsRunning: true, LastWasIn: false });

    /// <summary>Digits typed so far (0 to 4).</summary>
    public int DigitsTyped => typed;

    /// <summary>Opens the gate over the game with no digit typed (again, if it is open).</summary>
    public void open()
    {
        CancelInvoke(nameof(leadToQuitting));
        CancelInvoke(nameof(close));
        PNL_Backdrop.Show();
        backdropTrFade?.TransitionIn();
        PNL_Gate.Show();
        gateTrMove?.TransitionIn();
        foreach (var t in TXT_YearParts)
        {
            t.Text = "";
            t.Color = ZOBConstants.BLUE;
            t.GameObject.Hide();
        }
        if (yearTrScale != null) yearTrScale.GameObject.LocalScale = yearTrScale.Rest;
        typed = 0;
    }

    /// <summary>Types one digit; the fourth decides.</summary>
    public void inputDigit(string digit)
    {
        if (typed > 3 || typed >= TXT_YearParts.Length || !IsOpen) return;
        var label = TXT_YearParts[typed];
        label.Text = digit;
        label.GameObject.Show();
        if (typed < TXT_YearTransitions.Length) TXT_YearTransitions[typed]?.TransitionIn();
        typed++;
        if (typed < 4)
        {
            AS_YearTap?.Play();
            return;
        }
        int year = 0;
        foreach (var t in TXT_YearParts) year = year * 10 + (int.TryParse(t.Text, out int d) ? d : 0);
        bool passed = BuildSettings.GateAccepts(year, Runtime.WallClock.Now.Year);
        foreach (var t in TXT_YearParts) t.Color = passed ? s_passed : s_refused;
        if (passed)
        {
            yearTrScale?.TransitionOut();
            foreach (var p in passedParticles) p?.Play();
            AS_Passed?.Play();
            Invoke(nameof(leadToQuitting), VerdictSeconds);
        }
        else
        {
            yearTrScale?.TransitionIn();
            AS_Wrong?.Play();
            Invoke(nameof(close), VerdictSeconds);
        }
    }

    /// <summary>Removes the last digit typed.</summary>
    public void deleteDigit()
    {
        if (typed == 0 || !IsOpen) return;
        typed--;
        if (typed < TXT_YearTransitions.Length) TXT_YearTransitions[typed]?.TransitionOut();
        AS_YearTap?.Play();
    }

    /// <summary>Closes the gate; the game goes on where it was.</summary>
    public void close()
    {
        CancelInvoke(nameof(leadToQuitting));
        backdropTrFade?.TransitionOut();
        gateTrMove?.TransitionOut();
    }

    private void leadToQuitting() => ZobSettingsManager.openMenuToQuit(Runtime);
}
