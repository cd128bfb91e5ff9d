using Quorrel.Engine.Audio;
using Quorrel.Engine.Components;
using Quorrel.Engine.Transitions;
using Quorrel.Engine.Ui;

namespace Quorrel;

/// <summary>
/// The countdown clock of the end-of-level popup: every 0.1 s its face loses 0.02 of a turn, with its
/// ticking started on the first step; when the face is empty the whole screen fades out.
/// </summary>
public class ZobClock : Component
{
    public AudioSource AS_Clock;
    private bool startedClock;
    public ImageWidget IMG_Clock;
    public ScreenFadeTransition fadeScreenTr;

    /// <summary>Whether the clock has started ticking.</summary>
    public bool HasStarted => startedClock;

    /// <inheritdoc/>
    protected override void OnStart() => startedClock = false;

    /// <summary>One step of the countdown; the scene runs the first once the clock is on screen.</summary>
    public void clockCountDown()
    {
        if (!startedClock)
        {
            AS_Clock?.Play();
            startedClock = true;
        }
        float fill = IMG_Clock.FillAmount;
        if (fill > 0f)
        {
            IMG_Clock.FillAmount = fill - 0.02f;
            Invoke(nameof(clockCountDown), 0.1f);
        }
        else
        {
            fadeScreenTr?.TransitionOut();
        }
    }
}
