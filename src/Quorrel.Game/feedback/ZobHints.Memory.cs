/*
 * Drives the idle hint of the card-matching game, one frame at a time. memoryFrame counts the time
 * since the last progress, then either advances a running wiggle or, once the board is at rest,
 * asks findPair for two hidden cards. stepWiggle swings the parents of those cards and endWiggle
 * puts them back. The shared state is wiggleA: below zero, no wiggle is running.
 */
using System.Numerics;

namespace Quorrel;

// The memory game's hint: after a while without a match, the two cards of one pair wiggle once.
public sealed partial class ZobHints
{
    private void memoryFrame(bool touching)
    {
        var m = matcher!;
        if (m.IsFinished || !m.GameObject.ActiveInScene)
        {
            endWiggle();
            return;
        }
        if (m.CurrentPanel != lastPanel || m.MatchesThisPanel != lastMatches)
        {
            lastPanel = m.CurrentPanel;
            lastMatches = m.MatchesThisPanel;
            idle = 0;
            nextHintAt = memoryHintAfter;
            endWiggle();
        }
        idle += Time.FrameTime;
        if (wiggleA >= 0)
        {
            stepWiggle();
            return;
        }
        // Idle time keeps growing while this holds a hint back, so an overdue hint starts on the
        // first quiet frame.
        if (touching || idle < nextHintAt || memoryBusy(m)) return;
        if (findPair(m, out int a, out int b))
        {
            wiggleA = a;
            wiggleB = b;
            hintsShown++;
            wiggleTime = 0;
            wiggleRestA = m.BgGOs[a].Parent!.LocalRotation;
            wiggleRestB = m.BgGOs[b].Parent!.LocalRotation;
        }
        // Counted from now even when no pair was found, so the search is not repeated each frame:
        // with a wait of 10, a hint at idle 12 puts the next at 22.
        nextHintAt = idle + memoryHintAfter;
    }

    private bool memoryBusy(ZobMatcherScript m)
    {
        if (m.mainPanelTrScale != null && m.mainPanelTrScale.IsRunning) return true;
        if (m.IsNextPanelDue) return true;
        for (int i = 0; i < m.BgGOs.Length; i++)
        {
            if (m.CardState(i) == ZobMatcherScript.Revealed) return true;
            if (i < m.BgRotates.Length && m.BgRotates[i].IsRunning) return true;
            if (i < m.FgRotates.Length && m.FgRotates[i].IsRunning) return true;
            if (m.IsTurningDown(i)) return true;
        }
        return false;
    }

    private static bool findPair(ZobMatcherScript m, out int a, out int b)
    {
        int n = Math.Min(m.BgGOs.Length, m.FgIMGs.Length);
        for (a = 0; a < n; a++)
        {
            // The parent is required because the wiggle turns it, not the card.
            if (m.CardState(a) != ZobMatcherScript.Hidden || !m.BgGOs[a].ActiveInScene || m.BgGOs[a].Parent == null) continue;
            for (b = a + 1; b < n; b++)
                if (m.CardState(b) == ZobMatcherScript.Hidden && m.BgGOs[b].ActiveInScene && m.BgGOs[b].Parent != null &&
                    m.FgIMGs[b].Sprite == m.FgIMGs[a].Sprite && m.FgIMGs[a].Sprite != null)
                    return true;
        }
        a = b = -1;
        return false;
    }

    private void stepWiggle()
    {
        wiggleTime += Time.FrameTime;
        if (wiggleTime >= WiggleSeconds)
        {
            endWiggle();
            return;
        }
        float fade = 1 - wiggleTime / WiggleSeconds;
        // Three swings a second, fading linearly: the peak nears 9 at first and 4.5 halfway.
        float turn = 9f * fade * MathF.Sin(2 * MathF.PI * 3f * wiggleTime);
        matcher!.BgGOs[wiggleA].Parent!.LocalRotation = wiggleRestA + new Vector3(0, 0, turn);
        matcher.BgGOs[wiggleB].Parent!.LocalRotation = wiggleRestB + new Vector3(0, 0, -turn);
    }

    private void endWiggle()
    {
        // Makes a call with no wiggle running harmless, as memoryFrame relies on.
        if (wiggleA < 0 || matcher == null) return;
        matcher.BgGOs[wiggleA].Parent!.LocalRotation = wiggleRestA;
        matcher.BgGOs[wiggleB].Parent!.LocalRotation = wiggleRestB;
        wiggleA = wiggleB = -1;
    }
}
