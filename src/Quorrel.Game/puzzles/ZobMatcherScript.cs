using System.Numerics;
using Quorrel.Engine.Audio;
using Quorrel.Engine.Components;
using Quorrel.Engine.Particles;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Transitions;
using Quorrel.Engine.Ui;

namespace Quorrel;

/// <summary>
/// The memory game: six cards on a panel, three pictures each on two cards (or, when the game has
/// grown with the child, eight or twelve cards and as many pairs as they hold). A panel opens with every
/// card face up, then the cards turn face down one after another. The child turns two cards up; a
/// pair stays up and sparkles, two different cards turn back down after a short pause. When the
/// third pair is found the panel shrinks away with a celebration and the next panel comes in. The
/// panels are played in a random order, each once; after the last one the progress bar is full and
/// the end-of-level popup opens.
///
/// Card states: 0 face down (or turning, or about to turn, down), 1 face up and not yet paired,
/// 2 matched. A card is turned in two halves, each a rotate transition: the side shown turns away,
/// then the other side turns in.
/// </summary>
public class ZobMatcherScript : Component
{
    /// <summary>Face down, turning down, or about to turn down.</summary>
    public const int Hidden = 0;
    /// <summary>Face up and not yet paired.</summary>
    public const int Revealed = 1;
    /// <summary>Face up for the rest of the panel.</summary>
    public const int Matched = 2;

    public ZobProgressScript zobProgressScript;
    public ZobEndMenu zobEndMenu;
    public ParticleEffect celebrationParticles;
    public AudioSource[] AS_cardsFlip = [];
    public AudioSource AS_successMatch;
    public AudioSource AS_successFinalMatch;
    public AudioSource AS_matchWrong;
    public AudioSource AS_SwOut;
    public ScaleTransition mainPanelTrScale;
    public SceneObject mainPanelGo;
    public SceneObject[] BgGOs = [];
    public SceneObject[] FgGOs = [];
    public ImageWidget[] FgIMGs = [];
    public RotateTransition[] BgRotates = [];
    public RotateTransition[] FgRotates = [];
    public ParticleEffect[] FgParticles = [];
    private Vector3 Q_0 = Vector3.Zero;
    private Vector3 Q_180 = new(0, 180, 0);
    private int[] imgRevealedArray = [];
    // The cards still face up from the deal: the child has not turned them, so they are no part of
    // a pair check until they have turned down once.
    private bool[] dealtFaceUp = [];
    public MatcherObj2x3[] matcherPanels = [];
    /// <summary>Says the name of the animal of each matched pair.</summary>
    public ZobNameVoice nameVoice;
    private int nrMatches;
    private int tmpSelCard;
    private int curPanelIdx = -1;
    private int tmpRevIdx = -1;
    private int wrongPairs;

    /// <summary>Index in <see cref="matcherPanels"/> of the panel on screen; -1 before the first.</summary>
    public int CurrentPanel => curPanelIdx;

    /// <summary>Pairs found on the current panel.</summary>
    public int MatchesThisPanel => nrMatches;

    /// <summary>Two cards turned up that were not a pair, since the game started.</summary>
    public int WrongPairs => wrongPairs;

    /// <summary>Pairs on a panel: one for each picture of the panel on screen (three at the first step).</summary>
    public int PairsPerPanel => curPanelIdx >= 0 && curPanelIdx < matcherPanels.Length ? matcherPanels[curPanelIdx].sprHalfs.Length : 3;

    /// <summary>Panels still to come after the one on screen.</summary>
    public int PanelsLeft => Math.Max(0, matcherPanels.Length - 1 - curPanelIdx);

    /// <summary>Whether the last panel is done and the popup has been opened.</summary>
    public bool IsFinished => matcherPanels.Length > 0 && curPanelIdx >= matcherPanels.Length;

    /// <summary>The state of card <paramref name="idx"/>: <see cref="Hidden"/>, <see cref="Revealed"/> or <see cref="Matched"/> (hidden before the game has started).</summary>
    public int CardState(int idx) => idx >= 0 && idx < imgRevealedArray.Length ? imgRevealedArray[idx] : Hidden;

    /// <summary>
    /// Whether card <paramref name="idx"/> has a turn down due that has not yet begun: its place in the
    /// hiding sequence, or the pause after a wrong pair.
    /// </summary>
    public bool IsTurningDown(int idx) => idx >= 0 && idx < s_hideCalls.Length && IsInvoking(s_hideCalls[idx]);

    /// <summary>Whether the next panel is due to be dealt (the last one has shrunk away, the next is not yet there).</summary>
    public bool IsNextPanelDue => IsInvoking(nameof(showNextPanel));

    // The delayed turn down of each card, by card index.
    private static readonly string[] s_hideCalls =
        [nameof(hideCard0), nameof(hideCard1), nameof(hideCard2), nameof(hideCard3), nameof(hideCard4), nameof(hideCard5),
         nameof(hideCard6), nameof(hideCard7), nameof(hideCard8), nameof(hideCard9), nameof(hideCard10), nameof(hideCard11)];

    /// <inheritdoc/>
    protected override void OnStart()
    {
        curPanelIdx = -1;
        nrMatches = 0;
        imgRevealedArray = new int[FgGOs.Length];
        dealtFaceUp = new bool[FgGOs.Length];
        shuffleMatcherPanels();
        showNextPanel();
    }

    private void shuffleMatcherPanels() => Random.Shuffle(matcherPanels);

    /// <summary>Deals the next panel face up, or, past the last one, ends the game.</summary>
    public void showNextPanel()
    {
        // A game that has ended stays ended: the popup opens once.
        if (IsFinished) return;
        nrMatches = 0;
        curPanelIdx += 1;
        zobProgressScript.moveSliderTo((float)curPanelIdx / matcherPanels.Length);
        if (curPanelIdx >= matcherPanels.Length)
        {
            zobEndMenu.showEndPopupWithCelebration();
            return;
        }
        var panel = matcherPanels[curPanelIdx];
        panel.shuffleImages(Random);
        for (int i = 0; i < FgGOs.Length; i++)
        {
            imgRevealedArray[i] = Revealed;
            dealtFaceUp[i] = true;
        }
        for (int j = 0; j < panel.sprImages.Length; j++) FgIMGs[j].Sprite = panel.sprImages[j];
        mainPanelGo.Show();
        foreach (var b in BgGOs) b.Hide();
        foreach (var f in FgGOs) f.Show();
    }

    /// <summary>First half of turning card <paramref name="idx"/> face up: its back turns away.</summary>
    public void showCard(int idx)
    {
        BgGOs[idx].Show();
        FgGOs[idx].Hide();
        BgGOs[idx].LocalRotation = Q_0;
        BgRotates[idx].TransitionOut();
    }

    /// <summary>
    /// Second half of turning card <paramref name="idx"/> face up: its face turns in and the pair is
    /// checked. A matched card is left alone.
    /// </summary>
    public void showCardPart2(int idx)
    {
        if (imgRevealedArray[idx] == Matched) return;
        BgGOs[idx].Hide();
        FgGOs[idx].LocalRotation = Q_180;
        FgGOs[idx].Show();
        FgRotates[idx].TransitionIn();
        imgRevealedArray[idx] = Revealed;
        dealtFaceUp[idx] = false;
        validateMatch();
    }

    /// <summary>First half of turning card <paramref name="idx"/> face down: its face turns away.</summary>
    public void hideCard(int idx) => FgRotates[idx].TransitionOut();

    /// <summary>Second half of turning card <paramref name="idx"/> face down: its back turns in.</summary>
    public void hideCardPart2(int idx)
    {
        imgRevealedArray[idx] = Hidden;
        dealtFaceUp[idx] = false;
        FgGOs[idx].Hide();
        BgGOs[idx].LocalRotation = Q_0;
        BgGOs[idx].Show();
        BgRotates[idx].TransitionIn();
    }

    /// <summary>Turns the cards face down one after another, from 0.75 s on, one every 0.2 s; matched cards stay up.</summary>
    public void hideAllCardsWithDelay()
    {
        for (int i = 0; i < FgGOs.Length; i++) Invoke(s_hideCalls[i], 0.75f + 0.2f * i);
    }

    /// <summary>Deals the next panel 0.15 s from now.</summary>
    public void showNextPanelWithDelay() => Invoke(nameof(showNextPanel), 0.15f);

    /// <summary>Plays one of the card-turning sounds, drawn at random, at a random pitch.</summary>
    public void playCardFlip()
    {
        tmpSelCard = Random.Range(0, AS_cardsFlip.Length);
        var s = AS_cardsFlip[tmpSelCard];
        s.Pitch = Random.Range(0.85f, 1.1f);
        s.Play();
    }

    /// <summary>Plays the panel's swoosh one second from now.</summary>
    public void playSwOutWithDelay() => Invoke(nameof(playSwOut), 1.0f);

    /// <summary>
    /// Checks the cards the child has turned face up and not yet paired, in card order: the first is
    /// the reference and the next one decides the pair with it, and the scan stops there. The cards
    /// still face up from the deal are neither a match nor a mismatch: a card turned up during the
    /// opening waits for the child's second card, as it does afterwards. They still have their hides
    /// from the opening and turn down by themselves.
    /// </summary>
    private void validateMatch()
    {
        tmpRevIdx = -1;
        for (int i = 0; i < FgGOs.Length; i++)
        {
            if (imgRevealedArray[i] != Revealed || dealtFaceUp[i]) continue;
            if (tmpRevIdx < 0)
            {
                tmpRevIdx = i;
                continue;
            }
            if (FgIMGs[tmpRevIdx].Sprite == FgIMGs[i].Sprite)
            {
                imgRevealedArray[tmpRevIdx] = Matched;
                imgRevealedArray[i] = Matched;
                FgParticles[tmpRevIdx].Play();
                FgParticles[i].Play();
                nrMatches += 1;
                nameVoice?.sayName(FgIMGs[i].Sprite?.Name);
                if (nrMatches == PairsPerPanel)
                {
                    AS_successFinalMatch.Play();
                    celebrationParticles.Play();
                    mainPanelTrScale.TransitionOut();
                    nrMatches = 0;
                }
                else
                {
                    AS_successMatch.Play();
                }
            }
            else
            {
                imgRevealedArray[tmpRevIdx] = Hidden;
                imgRevealedArray[i] = Hidden;
                wrongPairs++;
                Invoke(nameof(playWrongMatchSfx), 0.2f);
                Invoke(s_hideCalls[tmpRevIdx], 0.6f);
                Invoke(s_hideCalls[i], 0.9f);
            }
            tmpRevIdx = -1;
            return;
        }
    }

    private void hideCardIfNotMatched(int k)
    {
        if (imgRevealedArray[k] == Matched) return;
        hideCard(k);
        imgRevealedArray[k] = Hidden;
        dealtFaceUp[k] = false;
    }

    private void hideCard0() => hideCardIfNotMatched(0);
    private void hideCard1() => hideCardIfNotMatched(1);
    private void hideCard2() => hideCardIfNotMatched(2);
    private void hideCard3() => hideCardIfNotMatched(3);
    private void hideCard4() => hideCardIfNotMatched(4);
    private void hideCard5() => hideCardIfNotMatched(5);
    private void hideCard6() => hideCardIfNotMatched(6);
    private void hideCard7() => hideCardIfNotMatched(7);
    private void hideCard8() => hideCardIfNotMatched(8);
    private void hideCard9() => hideCardIfNotMatched(9);
    private void hideCard10() => hideCardIfNotMatched(10);
    private void hideCard11() => hideCardIfNotMatched(11);

    private void playWrongMatchSfx() => AS_matchWrong.Play();

    private void playSwOut() => AS_SwOut.Play();
}
