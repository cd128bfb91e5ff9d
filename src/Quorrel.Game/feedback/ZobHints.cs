using System.Numerics;
using Quorrel.Engine.Components;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Transitions;

namespace Quorrel;

/// <summary>
/// Gentle help for a child who is stuck, when the parents' hints switch is on. In the drag games: after
/// <see cref="firstHintAfter"/> seconds of a level with no correct drop (and every
/// <see cref="hintEvery"/> seconds after), a soft hand glides once from the piece to be placed next to
/// its place and fades; after <see cref="wrongDropsForPulse"/> wrong drops of one piece its place pulses
/// until the piece is placed. In the memory game: after <see cref="memoryHintAfter"/> seconds without a
/// match, the two cards of one pair wiggle once. Any touch ends a hand or a wiggle at once; nothing
/// shows while the popup is open. The hand never lies over a piece (where its way would cross one it
/// is not drawn), and the hints make no sound.
/// </summary>
public sealed partial class ZobHints : Component
{
    /// <summary>Seconds of a level without a correct drop before the first hand.</summary>
    public float firstHintAfter = 6f;
    /// <summary>Seconds between one hand and the next while still no piece is placed.</summary>
    public float hintEvery = 10f;
    /// <summary>Wrong drops of one piece after which its place pulses.</summary>
    public int wrongDropsForPulse = 3;
    /// <summary>Seconds without a match in the memory game before a pair wiggles.</summary>
    public float memoryHintAfter = 15f;

    /// <summary>The hand's picture (its pivot is the fingertip); hidden until a hint shows it.</summary>
    public SceneObject GO_Hand;
    /// <summary>The soft glow put under a place that pulses; hidden until needed.</summary>
    public SceneObject GO_Glow;
    /// <summary>The scene's end-of-level popup.</summary>
    public ZobEndMenu? zobEndMenu;

    /// <summary>Seconds the hand takes to appear, glide, rest on the place and fade.</summary>
    public const float HandFadeIn = 0.25f, HandGlide = 1.2f, HandRest = 0.3f, HandFadeOut = 0.4f;
    /// <summary>The hand's greatest opacity: a soft hand, not a solid one.</summary>
    public const float HandAlpha = 0.85f;
    /// <summary>Seconds a memory wiggle lasts.</summary>
    public const float WiggleSeconds = 0.9f;

    private const float HandGap = 6f;
    // Fraction of the hand's picture that is clear margin on each side, left out of the overlap test.
    private const float HandMargin = 0.1f;

    private bool on;
    private ZobDragBase[] pieces = [];
    private bool[] wasLocked = [];
    private ZobMatcherScript? matcher;

    private float idle;
    private float nextHintAt;
    private int hintsShown;

    private ZobDragBase? handPiece;
    private float handTime;
    private Vector2 handFrom, handTo;
    private int handSideFrom, handSideTo;

    // Points along a planned glide tested against the pieces.
    private const int PathSamples = 8;
    private float handVisible;

    private ZobDragBase? glowPiece;
    private SceneObject? glowHome;
    private float glowTime;

    private int lastMatches = -1, lastPanel = int.MinValue;
    private int wiggleA = -1, wiggleB = -1;
    private float wiggleTime;
    private Vector3 wiggleRestA, wiggleRestB;

    /// <summary>Whether hints are on in this scene (read from the settings when the scene starts).</summary>
    public bool IsOn => on && Enabled;

    /// <summary>Whether the hand is on screen now.</summary>
    public bool IsHandShowing => handPiece != null;

    /// <summary>The piece the hand shows the way for, while it shows.</summary>
    public ZobDragBase? HandPiece => handPiece;

    /// <summary>The piece whose place pulses, or null.</summary>
    public ZobDragBase? PulsingFor => glowPiece;

    /// <summary>The two memory cards wiggling now, or (-1, -1).</summary>
    public (int, int) WigglingCards => (wiggleA, wiggleB);

    /// <summary>Hints shown since the scene started: hands, pulsing places and wiggling pairs.</summary>
    public int HintsShown => hintsShown;

    /// <summary>Seconds of the level so far without a correct drop (or, in the memory game, without a match).</summary>
    public float IdleSeconds => idle;

    /// <summary>Start: the switch, and the pieces or the memory game of the scene.</summary>
    protected override void OnStart()
    {
        if (GO_Hand != null) GO_Hand.Hide();
        if (GO_Glow != null) GO_Glow.Hide();
        on = ZobSettingsManager.settingFor(Runtime, ZOBConstants.PP_HINTS) == 1;
        // Off, the component does nothing at all, so the game plays exactly as it does without it.
        if (!on)
        {
            Enabled = false;
            return;
        }
        pieces = [.. GameObject.Scene.FindComponents<ZobDragBase>()];
        wasLocked = new bool[pieces.Length];
        matcher = GameObject.Scene.FindComponent<ZobMatcherScript>();
        nextHintAt = firstHintAfter;
    }

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        bool touching = Input.TouchCount > 0 || Input.MouseDown;
        if (zobEndMenu is { IsOpen: true })
        {
            endHand();
            endGlow();
            endWiggle();
            idle = 0;
            nextHintAt = firstHintAfter;
            return;
        }
        if (touching)
        {
            endHand();
            endWiggle();
        }
        if (pieces.Length > 0) dragGamesFrame(touching);
        if (matcher != null) memoryFrame(touching);
    }

    // ---- the drag games ----

    private void dragGamesFrame(bool touching)
    {
        bool placed = false;
        for (int i = 0; i < pieces.Length; i++)
        {
            bool locked = pieces[i].IsLocked;
            if (locked && !wasLocked[i]) placed = true;
            wasLocked[i] = locked;
        }
        if (placed) restartWait();

        ZobDragBase? next = null;
        bool armed = false, busy = false;
        foreach (var p in pieces)
        {
            if (!p.IsActiveAndEnabled || p.IsLocked) continue;
            armed = true;
            if (p.IsBeingDragged || p.IsMoving || p.IsInHand || carried(p.GameObject)) busy = true;
            else if (next == null && p.TargetPosition != Vector3.Zero) next = p;
        }
        // Between levels (nothing armed) the wait starts over: it counts time in a level only.
        if (!armed) restartWait();
        else idle += Time.FrameTime;

        if (handPiece != null)
        {
            if (busy || !handPiece.IsActiveAndEnabled || handPiece.IsLocked) endHand();
            else stepHand();
        }
        else if (next != null && !busy && !touching && idle >= nextHintAt)
        {
            startHand(next);
            nextHintAt = idle + hintEvery;
        }
        pulseFrame();
    }

    private void restartWait()
    {
        idle = 0;
        nextHintAt = firstHintAfter;
        endHand();
    }

    private static bool carried(SceneObject o)
    {
        for (var a = o; a != null; a = a.Parent)
        {
            var components = a.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Transition { IsRunning: true }) return true;
        }
        return false;
    }

    // ---- the hand ----

    // The hand waits on one side of the piece, its wrist at the piece's edge and its finger pointing
    // away, the way to go; it glides until its fingertip touches the near edge of the place. Of the four
    // sides (below, left, right, above) it takes the one facing the place, unless another keeps it off
    // more pieces at the two ends of its way. Each turn points the finger along its side.
    private static readonly float[] s_turns = [180f, 90f, -90f, 0f];
    private static readonly Vector2[] s_sides = [new(0, -1), new(-1, 0), new(1, 0), new(0, 1)];

    // From the fingertip to the wrist, as a share of the picture's side.
    private const float HandReach = 0.86f;

    private void startHand(ZobDragBase piece)
    {
        if (GO_Hand == null) return;
        var (pMin, pMax) = bounds(piece.GameObject);
        Vector2 half = (pMax - pMin) / 2;
        var target = new Vector2(piece.TargetPosition.X, piece.TargetPosition.Y);
        var (qMin, qMax) = piece.PlaceObject is { Rect: not null } place && !(place.Rect.Size.X <= 1 && place.Rect.Size.Y <= 1)
            ? bounds(place)
            : (target - half, target + half);
        // Of the sixteen ways (a side of the piece to start on, a side of the place to end on), the one
        // whose glide lies over the fewest pieces, and among those the one that points the way best.
        var way = (qMin + qMax - pMin - pMax) / 2;
        var dir = way.LengthSquared() > 1 ? Vector2.Normalize(way) : Vector2.Zero;
        int bestFrom = 0, bestTo = 0;
        float bestScore = float.MaxValue;
        for (int a = 0; a < s_sides.Length; a++)
            for (int b = 0; b < s_sides.Length; b++)
            {
                var from = startTip(pMin, pMax, a);
                var to = endTip(qMin, qMax, b);
                int over = 0;
                for (int i = 0; i <= PathSamples; i++)
                {
                    float u = i / (float)PathSamples;
                    over += posedOverlaps(Vector2.Lerp(from, to, u), turnAt(a, b, u));
                }
                float score = over * 10 - Vector2.Dot(dir, s_sides[a]) - Vector2.Dot(dir, s_sides[b]);
                if (score >= bestScore) continue;
                (bestFrom, bestTo, bestScore) = (a, b, score);
            }
        handPiece = piece;
        hintsShown++;
        handTime = 0;
        handFrom = startTip(pMin, pMax, bestFrom);
        handTo = endTip(qMin, qMax, bestTo);
        (handSideFrom, handSideTo) = (bestFrom, bestTo);
        handVisible = 1;
        GO_Hand.LocalRotation = new Vector3(0, 0, s_turns[bestFrom]);
        GO_Hand.Position = new Vector3(handFrom, 0);
        GO_Hand.Alpha = 0;
        GO_Hand.Show();
    }

    // The point just outside the edge of a rectangle on a side (or, negative, on the opposite side).
    private static Vector2 edge(Vector2 min, Vector2 max, Vector2 s)
    {
        var centre = (min + max) / 2;
        var half = (max - min) / 2;
        return centre + s * (MathF.Abs(s.X) * half.X + MathF.Abs(s.Y) * half.Y + HandGap);
    }

    private float handSide => GO_Hand.Rect?.Size.Y ?? 0;

    private Vector2 startTip(Vector2 min, Vector2 max, int side) => edge(min, max, s_sides[side]) + s_sides[side] * (HandReach * handSide);

    private static Vector2 endTip(Vector2 min, Vector2 max, int side) => edge(min, max, -s_sides[side]);

    // The hand's turn a share u of the way from one side's turn to the other's, the short way round.
    private static float turnAt(int from, int to, float u)
    {
        float a = s_turns[from], d = s_turns[to] - a;
        if (d > 180) d -= 360;
        if (d < -180) d += 360;
        return a + d * u;
    }

    private int posedOverlaps(Vector2 fingertip, float turn)
    {
        GO_Hand.LocalRotation = new Vector3(0, 0, turn);
        GO_Hand.Position = new Vector3(fingertip, 0);
        var (hMin, hMax) = handBounds();
        int n = 0;
        foreach (var p in pieces)
            if (p.GameObject.ActiveInScene && p.GameObject.Rect != null && overlaps(hMin, hMax, p.GameObject)) n++;
        return n;
    }

    private void stepHand()
    {
        handTime += Time.FrameTime;
        float glideEnd = HandFadeIn + HandGlide, restEnd = glideEnd + HandRest, end = restEnd + HandFadeOut;
        if (handTime >= end)
        {
            endHand();
            return;
        }
        float u = Math.Clamp((handTime - HandFadeIn) / HandGlide, 0, 1);
        u = u * u * (3 - 2 * u);
        GO_Hand.Position = new Vector3(Vector2.Lerp(handFrom, handTo, u), 0);
        GO_Hand.LocalRotation = new Vector3(0, 0, turnAt(handSideFrom, handSideTo, u));
        float alpha = handTime < HandFadeIn ? handTime / HandFadeIn
            : handTime < restEnd ? 1
            : 1 - (handTime - restEnd) / HandFadeOut;
        // Where its way crosses a piece the hand is not drawn at all; it fades back once past it.
        if (coversAPiece()) handVisible = 0;
        else handVisible = MathF.Min(1, handVisible + 6 * Time.FrameTime);
        GO_Hand.Alpha = HandAlpha * alpha * handVisible;
    }

    private bool coversAPiece()
    {
        var (hMin, hMax) = handBounds();
        foreach (var p in pieces)
            if (p.GameObject.ActiveInScene && p.GameObject.Rect != null && overlaps(hMin, hMax, p.GameObject)) return true;
        return false;
    }

    private void endHand()
    {
        if (handPiece == null) return;
        handPiece = null;
        GO_Hand.Alpha = 0;
        GO_Hand.Hide();
    }

    private (Vector2, Vector2) handBounds()
    {
        var (min, max) = bounds(GO_Hand);
        var inset = (max - min) * HandMargin;
        return (min + inset, max - inset);
    }

    private static bool overlaps(Vector2 min, Vector2 max, SceneObject o)
    {
        var (oMin, oMax) = bounds(o);
        return min.X < oMax.X && max.X > oMin.X && min.Y < oMax.Y && max.Y > oMin.Y;
    }

    private static (Vector2 Min, Vector2 Max) bounds(SceneObject o)
    {
        if (o.Rect == null) return (new Vector2(o.Position.X, o.Position.Y), new Vector2(o.Position.X, o.Position.Y));
        Span<Vector2> c = stackalloc Vector2[4];
        o.Rect.WorldCorners(c);
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        return (min, max);
    }
}
