using System.Numerics;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Testing;

namespace Quorrel.Autoplay;

/// <summary>
/// A child's hand on the headless host: presses, smooth drags and taps through the engine's real
/// pointer input, a frame at a time. Its paths vary a little from move to move (its own random
/// source, so the game's random sequence is the same as in a real run with the same seed).
/// </summary>
public sealed class AutoplayBot
{
    private readonly Random _hand;

    /// <summary>Creates a bot on <paramref name="host"/>; <paramref name="seed"/> varies its paths.</summary>
    public AutoplayBot(HeadlessHost host, int seed = 1)
    {
        Host = host;
        _hand = new Random(seed);
    }

    /// <summary>The host being played.</summary>
    public HeadlessHost Host { get; }

    /// <summary>The scene being played.</summary>
    public Scene Scene => Host.Scene;

    /// <summary>Simulated seconds since the host started.</summary>
    public double Elapsed => Host.Runtime.Time.TotalTime;

    /// <summary>Seconds a drag takes from pick-up to the place.</summary>
    public float DragSeconds { get; set; } = 0.7f;

    /// <summary>Seconds the finger rests on the place before it lifts, so the lagging piece catches up.</summary>
    public float HoldSeconds { get; set; } = 0.35f;

    /// <summary>
    /// Whether the bot plays by taps alone (for tap to place): every move to a place is a tap on the
    /// piece and a tap on the point, and the pointer never moves while it is pressed.
    /// </summary>
    public bool Taps { get; set; }

    /// <summary>Presses made with the pointer moving while pressed (a drag); stays 0 while <see cref="Taps"/> is set.</summary>
    public int Drags { get; private set; }

    /// <summary>Whether the scene's end-of-level popup has opened.</summary>
    public bool PopupOpen => Scene.FindComponent<ZobEndMenu>() is { IsOpen: true };

    /// <summary>Lets <paramref name="seconds"/> of game time pass with the hand off the screen.</summary>
    public void Wait(float seconds) => Host.StepSeconds(seconds);

    /// <summary>Whether a press at the centre of <paramref name="o"/> would land on it (nothing covers it).</summary>
    public bool CanPress(SceneObject o)
    {
        if (!o.ActiveInScene) return false;
        var hit = Host.Runtime.Pointers.HitTest(HeadlessHost.CentreOf(o));
        for (var h = hit; h != null; h = h.Parent)
            if (h == o) return true;
        return false;
    }

    /// <summary>Taps the centre of <paramref name="o"/>.</summary>
    public void Tap(SceneObject o) => TapAt(HeadlessHost.CentreOf(o));

    /// <summary>Taps a canvas point: down, a short press, up.</summary>
    public void TapAt(Vector2 at)
    {
        Host.MouseDown(at);
        Host.StepFrames(3);
        Host.MouseUp();
        Host.StepFrames(2);
    }

    /// <summary>
    /// Picks up <paramref name="piece"/> at its centre and drags it onto the world point <paramref name="to"/>;
    /// with <see cref="Taps"/>, taps the piece and then the point instead.
    /// </summary>
    public void DragTo(SceneObject piece, Vector3 to)
    {
        if (!Taps)
        {
            Drag(HeadlessHost.CentreOf(piece), new Vector2(to.X, to.Y));
            return;
        }
        Tap(piece);
        TapAt(new Vector2(to.X, to.Y));
    }

    /// <summary>
    /// Presses at <paramref name="from"/>, moves along a gentle arc to <paramref name="to"/>, rests
    /// there and lifts. A very short way is made with a small detour, so the drag always begins.
    /// </summary>
    public void Drag(Vector2 from, Vector2 to)
    {
        float dt = Host.FrameTime;
        int moveFrames = Math.Max(6, (int)MathF.Ceiling(DragSeconds / dt));
        int holdFrames = Math.Max(2, (int)MathF.Ceiling(HoldSeconds / dt));
        var way = to - from;
        float len = way.Length();
        var side = len > 1e-3f ? new Vector2(-way.Y, way.X) / len : Vector2.UnitX;
        float bend = len < 40 ? 60f : len * (float)(_hand.NextDouble() * 0.3 - 0.15);
        var control = (from + to) / 2 + side * bend;

        Drags++;
        Host.MouseDown(from);
        Host.StepFrames(2);
        for (int i = 1; i <= moveFrames; i++)
        {
            float t = i / (float)moveFrames;
            float e = t * t * (3 - 2 * t);
            float u = 1 - e;
            Host.MouseMove(u * u * from + 2 * u * e * control + e * e * to);
            Host.StepFrames(1);
        }
        Host.MouseMove(to);
        Host.StepFrames(holdFrames);
        Host.MouseUp();
        Host.StepFrames(1);
    }
}
