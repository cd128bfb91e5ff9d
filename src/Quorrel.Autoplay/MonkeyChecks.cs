using System.Numerics;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Transitions;

namespace Quorrel.Autoplay;

/// <summary>
/// What must hold however a child plays: every drag piece has a real position, and one at rest lies
/// on the canvas, and one piece at most waits in hand; once no finger has been down for <see cref="StillSeconds"/>, every piece is placed
/// or back at its start. Each check returns the fault it found, or null.
/// </summary>
public static class MonkeyChecks
{
    /// <summary>Seconds without input after which every piece must have come to rest.</summary>
    public const float StillSeconds = 10f;

    /// <summary>A resting piece that is not placed lies this close to its start.</summary>
    public const float HomeTolerance = 6f;

    /// <summary>
    /// Checks the shown drag pieces of <paramref name="scene"/> now: a position that is not a number,
    /// a piece at rest outside the canvas of size <paramref name="canvas"/>, or two pieces in hand at once.
    /// </summary>
    public static string? Pieces(Scene scene, Vector2 canvas)
    {
        ZobDragBase? inHand = null;
        foreach (var p in scene.FindComponents<ZobDragBase>())
        {
            if (p.IsInHand)
            {
                if (inHand != null) return $"{Name(inHand)} and {Name(p)} are both in hand";
                inHand = p;
            }
            if (!p.GameObject.ActiveInScene) continue;
            var at = p.GameObject.Position;
            if (!float.IsFinite(at.X) || !float.IsFinite(at.Y) || !float.IsFinite(at.Z))
                return $"{Name(p)} has a position that is not a number: {at}";
            if (!AtRest(p)) continue;
            if (at.X < 0 || at.X > canvas.X || at.Y < 0 || at.Y > canvas.Y)
                return $"{Name(p)} rests outside the {canvas.X:0}x{canvas.Y:0} canvas at {MonkeyEvent.Point(at)}";
        }
        return null;
    }

    /// <summary>
    /// Checks the shown drag pieces of <paramref name="scene"/> after <see cref="StillSeconds"/> with
    /// no finger down: none follows a finger or is still on its way, and one that is not placed is at
    /// its start.
    /// </summary>
    public static string? Still(Scene scene)
    {
        foreach (var p in scene.FindComponents<ZobDragBase>())
        {
            var o = p.GameObject;
            if (!o.ActiveInScene) continue;
            string state = $"at {MonkeyEvent.Point(o.Position)}, start {MonkeyEvent.Point(p.StartPosition)}, place {MonkeyEvent.Point(p.TargetPosition)}";
            if (p.IsBeingDragged)
                return $"{Name(p)} still follows a finger {StillSeconds:0} s after the last one lifted ({state})";
            if (p.IsMoving)
                return $"{Name(p)} is still on its way {StillSeconds:0} s after the last input ({state})";
            if (!p.IsLocked && !Carried(o) && Vector3.Distance(o.Position, p.StartPosition) > HomeTolerance)
                return $"{Name(p)} is neither placed nor at its start {StillSeconds:0} s after the last input ({state})";
        }
        return null;
    }

    /// <summary>Whether the piece is neither held, gliding, settling nor returning, and nothing carries it.</summary>
    public static bool AtRest(ZobDragBase piece) =>
        !piece.IsBeingDragged && !piece.IsMoving && !Carried(piece.GameObject);

    /// <summary>Whether a transition of <paramref name="o"/> or of one of its parents is under way (it moves the object).</summary>
    public static bool Carried(SceneObject o)
    {
        for (var a = o; a != null; a = a.Parent)
        {
            var components = a.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Transition { IsRunning: true }) return true;
        }
        return false;
    }

    internal static string Name(ZobDragBase p) => $"piece {p.GameObject.Name} ({p.GetType().Name})";
}

/// <summary>
/// Watches the memory game frame by frame: outside a panel's opening (from its deal until every card
/// has turned face down once), no more than two cards may be face up unpaired. A card of a wrong pair
/// that is on its way down (its turn down is due, or under way) no longer counts: a child may turn up
/// the next card while the wrong pair is still showing.
/// </summary>
public sealed class MonkeyMemoryWatch
{
    private readonly ZobMatcherScript _game;
    private bool[] _downSinceDeal = [];
    private int _panel = int.MinValue;
    private bool _opening = true;

    /// <summary>Watches <paramref name="game"/>.</summary>
    public MonkeyMemoryWatch(ZobMatcherScript game)
    {
        _game = game;
    }

    /// <summary>Whether the panel on screen is still in its opening.</summary>
    public bool InOpening => _opening;

    /// <summary>Takes the state of this frame; returns the fault it shows, or null.</summary>
    public string? Frame()
    {
        var g = _game;
        int n = g.FgGOs.Length;
        if (g.CurrentPanel != _panel || _downSinceDeal.Length != n)
        {
            _panel = g.CurrentPanel;
            _downSinceDeal = new bool[n];
            _opening = true;
        }
        if (g.IsFinished || !g.GameObject.ActiveInScene) return null;
        if (_opening)
        {
            bool all = true;
            for (int i = 0; i < n; i++)
            {
                if (!FaceUp(i) || g.CardState(i) == ZobMatcherScript.Matched) _downSinceDeal[i] = true;
                all &= _downSinceDeal[i];
            }
            _opening = !all;
            if (_opening) return null;
        }
        int up = 0;
        for (int i = 0; i < n; i++)
            if (Unpaired(i)) up++;
        if (up <= 2) return null;
        var cards = new List<string>();
        for (int i = 0; i < n; i++)
            if (Unpaired(i))
                cards.Add($"card {i} ({(g.CardState(i) == ZobMatcherScript.Revealed ? "waiting for its pair" : "face up with nothing to turn it down")})");
        return $"{up} unpaired cards are face up at once on panel {_panel}: {string.Join(", ", cards)}";
    }

    /// <summary>Card <paramref name="i"/> shows its face, is not paired, and is not on its way down.</summary>
    private bool Unpaired(int i)
    {
        var g = _game;
        if (!FaceUp(i) || g.CardState(i) == ZobMatcherScript.Matched) return false;
        if (g.CardState(i) == ZobMatcherScript.Hidden)
        {
            var turn = g.FgRotates[i];
            if (g.IsTurningDown(i) || (turn.IsRunning && !turn.LastWasIn)) return false;
        }
        return true;
    }

    private bool FaceUp(int i) => _game.FgGOs[i].ActiveInScene;
}
