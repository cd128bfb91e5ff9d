using System.Globalization;
using System.Numerics;
using Quorrel.Engine.Components;
using Quorrel.Engine.Input;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Testing;
using Quorrel.Engine.Ui;

namespace Quorrel.Autoplay;

/// <summary>
/// The monkey's hands: the mouse, or up to three fingers at once, each playing its own gesture (a
/// tap, a press, a long hold, a drag of any length and speed) one step per event, in any order, with
/// quiet gaps between. Gestures start anywhere or on something that takes pointers.
/// </summary>
internal sealed class MonkeyHand
{
    private const int Fingers = 3;

    private readonly MonkeySession _session;
    private readonly HeadlessHost _host;
    private readonly Random _rng;
    private readonly List<Pointer> _down = [];
    private readonly string _year;

    public MonkeyHand(MonkeySession session, HeadlessHost host, Random rng)
    {
        _session = session;
        _host = host;
        _rng = rng;
        // The year a grown-up types at the parents' gate now and then.
        _year = (BuildSettings.GateLowerBoundYear(host.Runtime.WallClock.Now.Year) + rng.Next(BuildSettings.GateWindowYears)).ToString(CultureInfo.InvariantCulture);
    }

    private enum StepKind { Move, Hold, Up }

    private readonly record struct Step(StepKind Kind, Vector2 To, int Frames);

    private sealed class Pointer
    {
        public int Id;
        public bool Mouse;
        public Vector2 At;
        public readonly Queue<Step> Steps = new();
        public string Label => Mouse ? "mouse" : "finger " + Id.ToString(CultureInfo.InvariantCulture);
    }

    private Vector2 Canvas => _host.Runtime.CanvasSize;

    /// <summary>
    /// The frame rate of the next stay: mostly 60 frames a second, sometimes a slow 30 or a quick
    /// 120, since the game must play the same on any screen.
    /// </summary>
    public float NextFrameTime()
    {
        double r = _rng.NextDouble();
        return r < 0.15 ? 1f / 30f : r < 0.3 ? 1f / 120f : 1f / 60f;
    }

    // ---- one event ----

    /// <summary>Plays event number <paramref name="n"/>.</summary>
    public void Act(int n)
    {
        double r = _rng.NextDouble();
        if (r < 0.01)
        {
            Hitch(n);
            return;
        }
        if (r < 0.013)
        {
            Reshape(n);
            return;
        }
        r = _rng.NextDouble();
        if (_down.Count == 0)
        {
            if (r < 0.1) Quiet(n);
            else if (r < 0.13) Still(n);
            else StartGesture(n, mouse: _rng.NextDouble() < 0.3);
            return;
        }
        bool touch = !_down[0].Mouse;
        if (touch && _down.Count < Fingers && r < 0.16) StartGesture(n, mouse: false);
        else if (r < 0.19) Hold(n);
        else if (r < 0.22) LiftAll(n, "lift");
        else Advance(n, _down[_rng.Next(_down.Count)]);
    }

    /// <summary>Lifts every finger and the mouse at once (recorded when something was down).</summary>
    public void LiftAll(int n, string kind)
    {
        _host.ReleaseAll();
        if (_down.Count == 0) return;
        string who = string.Join(",", _down.Select(p => p.Mouse ? "mouse" : p.Id.ToString(CultureInfo.InvariantCulture)));
        _down.Clear();
        int frames = n > 0 ? 1 + _rng.Next(3) : 1;
        _session.Record(n, "all", kind, null, null, frames, who);
        _session.Step(frames);
    }

    /// <summary>
    /// With no finger down, lets <see cref="MonkeyChecks.StillSeconds"/> of game time pass and checks
    /// that every piece has come to rest.
    /// </summary>
    public void Still(int n)
    {
        int frames = (int)MathF.Ceiling(MonkeyChecks.StillSeconds / _host.FrameTime);
        _session.Record(n, "-", "still", null, null, frames, "no input, then every piece must be placed or at its start");
        _session.Step(frames);
        if (_session.Failed) return;
        if (MonkeyChecks.Still(_session.Scene) is { } fault) _session.Fail(fault);
    }

    private void Quiet(int n)
    {
        int frames = 6 + _rng.Next(85);
        _session.Record(n, "-", "quiet", null, null, frames);
        _session.Step(frames);
    }

    // One long frame, as when the machine stalls or the window was hidden (above a third of a
    // second the game's clock takes a third).
    private void Hitch(int n)
    {
        float dt = 0.05f + (float)_rng.NextDouble() * 0.6f;
        _session.Record(n, "-", "hitch", null, null, 1, string.Create(CultureInfo.InvariantCulture, $"one frame of {dt:0.000} s"));
        _session.StepFrame(dt);
    }

    // The window changes shape; the canvas takes the new shape at the next scene load.
    private void Reshape(int n)
    {
        float[] shapes = [16f / 9f, 4f / 3f, 16f / 10f, 21f / 9f];
        float aspect = shapes[_rng.Next(shapes.Length)];
        _host.Runtime.RequestAspect(aspect);
        _session.Record(n, "-", "shape", null, null, 0, string.Create(CultureInfo.InvariantCulture, $"window now {aspect:0.000} wide for 1 high"));
    }

    private void Hold(int n)
    {
        int frames = 30 + _rng.Next(150);
        _session.Record(n, "all", "hold", null, null, frames, _down.Count + " down");
        _session.Step(frames);
    }

    private void Advance(int n, Pointer p)
    {
        var s = p.Steps.Count > 0 ? p.Steps.Dequeue() : new Step(StepKind.Up, p.At, 1);
        switch (s.Kind)
        {
            case StepKind.Move:
                var from = p.At;
                p.At = s.To;
                if (p.Mouse) _host.MouseMove(s.To);
                else _host.TouchMove(p.Id, s.To);
                _session.Record(n, p.Label, "move", from, s.To, s.Frames);
                break;
            case StepKind.Hold:
                _session.Record(n, p.Label, "hold", p.At, null, s.Frames);
                break;
            default:
                if (p.Mouse) _host.MouseUp();
                else _host.TouchUp(p.Id);
                _down.Remove(p);
                _session.Record(n, p.Label, "up", p.At, null, s.Frames);
                break;
        }
        _session.Step(s.Frames);
    }

    // ---- gestures ----

    private void StartGesture(int n, bool mouse)
    {
        var target = PickTarget();
        var at = target != null ? PointIn(target.GameObject) : AnywhereButHome();
        var p = new Pointer { Mouse = mouse, At = at, Id = mouse ? -1 : FreeFinger() };
        string shape = PlanGesture(p, target);
        _down.Add(p);
        if (mouse) _host.MouseDown(at);
        else _host.TouchDown(p.Id, at);
        int frames = 1 + _rng.Next(3);
        string note = target != null ? $"{shape} from {target.GameObject.Name}" : shape;
        _session.Record(n, p.Label, "down", at, null, frames, note);
        _session.Step(frames);
    }

    private int FreeFinger()
    {
        for (int id = 1; id <= Fingers; id++)
            if (!_down.Exists(p => !p.Mouse && p.Id == id)) return id;
        throw new InvalidOperationException("no finger is free");
    }

    // Queues the steps after the press; returns the gesture's name for the record.
    private string PlanGesture(Pointer p, Component? target)
    {
        double r = _rng.NextDouble();
        var piece = target as ZobDragBase;
        if (r < (piece != null ? 0.2 : 0.4))
        {
            // A tap, perhaps with a tremble too small to start a drag.
            for (int i = _rng.Next(3); i > 0; i--)
                p.Steps.Enqueue(new Step(StepKind.Move, p.At + RandomDirection() * (float)(_rng.NextDouble() * 8), 1 + _rng.Next(2)));
            p.Steps.Enqueue(new Step(StepKind.Up, p.At, 1 + _rng.Next(3)));
            return "tap";
        }
        if (r < (piece != null ? 0.3 : 0.55))
        {
            // A press held still, sometimes for long.
            p.Steps.Enqueue(new Step(StepKind.Hold, p.At, 20 + _rng.Next(_rng.Next(2) == 0 ? 60 : 240)));
            p.Steps.Enqueue(new Step(StepKind.Up, p.At, 1 + _rng.Next(3)));
            return "press";
        }
        bool holdFirst = _rng.NextDouble() < 0.12;
        if (holdFirst) p.Steps.Enqueue(new Step(StepKind.Hold, p.At, 30 + _rng.Next(120)));
        var (to, aim) = DragEnd(p.At, piece);
        PlanDrag(p, p.At, to);
        return (holdFirst ? "hold, then drag " : "drag ") + aim;
    }

    // Where a drag ends: on the piece's own place or near it, on another piece's place, anywhere,
    // just over an edge or far off the screen, or a very short way.
    private (Vector2 To, string Aim) DragEnd(Vector2 from, ZobDragBase? piece)
    {
        double r = _rng.NextDouble();
        if (piece != null && piece.TargetPosition != Vector3.Zero)
        {
            var place = new Vector2(piece.TargetPosition.X, piece.TargetPosition.Y);
            if (r < 0.15) return (place, "onto its place");
            if (r < 0.4) return (place + RandomDirection() * (float)(_rng.NextDouble() * 140), "near its place");
            r = (r - 0.4) / 0.6;
        }
        if (r < 0.15 && OtherPlace(piece) is { } other) return (other, "onto another place");
        if (r < 0.45) return (Anywhere(), "anywhere");
        if (r < 0.6) return (JustOver(), "just over an edge");
        if (r < 0.8) return (FarOff(), "far off the screen");
        return (from + RandomDirection() * (float)(2 + _rng.NextDouble() * 30), "a short way");
    }

    // The steps of a drag from a to b: any number of moves, each after any number of frames, on a
    // line or an arc; sometimes a rest before the lift, sometimes a lift while still moving fast.
    private void PlanDrag(Pointer p, Vector2 a, Vector2 b)
    {
        int[] counts = [1, 2, 3, 4, 6, 9, 14, 20, 30];
        int moves = counts[_rng.Next(counts.Length)];
        int pace = 1 + _rng.Next(4);
        var way = b - a;
        float len = way.Length();
        var side = len > 1e-3f ? new Vector2(-way.Y, way.X) / len : Vector2.UnitX;
        var bend = (a + b) / 2 + side * (float)((_rng.NextDouble() - 0.5) * 0.6 * len);
        bool straight = _rng.Next(2) == 0;
        for (int i = 1; i <= moves; i++)
        {
            float t = i / (float)moves;
            var at = straight ? Vector2.Lerp(a, b, t) : (1 - t) * (1 - t) * a + 2 * (1 - t) * t * bend + t * t * b;
            int frames = _rng.Next(8) == 0 ? 1 + _rng.Next(8) : pace;
            p.Steps.Enqueue(new Step(StepKind.Move, at, frames));
        }
        if (_rng.Next(2) == 0) p.Steps.Enqueue(new Step(StepKind.Hold, b, 1 + _rng.Next(40)));
        p.Steps.Enqueue(new Step(StepKind.Up, b, 1 + _rng.Next(4)));
    }

    // ---- where ----

    private Vector2 Anywhere() => new((float)_rng.NextDouble() * Canvas.X, (float)_rng.NextDouble() * Canvas.Y);

    // A press anywhere but on a game's home button, which would end the stay in the game at once.
    private Vector2 AnywhereButHome()
    {
        var p = Anywhere();
        for (int i = 0; i < 8 && OnHome(p); i++) p = Anywhere();
        return p;
    }

    private bool OnHome(Vector2 p)
    {
        for (var h = _host.Runtime.Pointers.HitTest(p); h != null; h = h.Parent)
            if (h.Name == "HomeButton") return true;
        return false;
    }

    private Vector2 JustOver()
    {
        float d = 1 + (float)_rng.NextDouble() * 150;
        var p = Anywhere();
        return _rng.Next(4) switch
        {
            0 => new Vector2(-d, p.Y),
            1 => new Vector2(Canvas.X + d, p.Y),
            2 => new Vector2(p.X, -d),
            _ => new Vector2(p.X, Canvas.Y + d),
        };
    }

    private Vector2 FarOff()
    {
        var dir = RandomDirection();
        float d = 1.2f * Canvas.X + (float)_rng.NextDouble() * 6000;
        return Canvas / 2 + dir * d;
    }

    private Vector2 RandomDirection()
    {
        double a = _rng.NextDouble() * Math.PI * 2;
        return new Vector2((float)Math.Cos(a), (float)Math.Sin(a));
    }

    private Vector2? OtherPlace(ZobDragBase? piece)
    {
        var places = new List<Vector2>();
        foreach (var p in _session.Scene.FindComponents<ZobDragBase>())
            if (p != piece && p.GameObject.ActiveInScene && p.TargetPosition != Vector3.Zero)
                places.Add(new Vector2(p.TargetPosition.X, p.TargetPosition.Y));
        return places.Count == 0 ? null : places[_rng.Next(places.Count)];
    }

    /// <summary>A point inside the drawn rectangle of <paramref name="o"/>, mostly near its middle.</summary>
    private Vector2 PointIn(SceneObject o)
    {
        var centre = HeadlessHost.CentreOf(o);
        if (o.Rect == null) return centre;
        Span<Vector2> c = stackalloc Vector2[4];
        o.Rect.WorldCorners(c);
        float w = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X)) - MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        float h = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y)) - MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        float spread = _rng.Next(4) == 0 ? 0.48f : 0.25f;
        return centre + new Vector2((float)(_rng.NextDouble() * 2 - 1) * w * spread, (float)(_rng.NextDouble() * 2 - 1) * h * spread);
    }

    // ---- what ----

    /// <summary>
    /// Something that takes pointers and that a press would reach now (drag pieces count three
    /// times), or null for a press anywhere. At the parents' gate a grown-up sometimes types the
    /// next digit of a real birth year.
    /// </summary>
    private Component? PickTarget()
    {
        if (_rng.NextDouble() < 0.25) return null;
        var choices = new List<Component>();
        var canvas = Canvas;
        foreach (var c in Handlers())
        {
            var o = c.GameObject;
            if (o.Rect == null || !o.ActiveInScene) continue;
            var size = o.Rect.Size;
            if (size.X * size.Y > 0.5f * canvas.X * canvas.Y) continue; // a layer over the whole screen: "anywhere" covers it
            if (!Reaches(o)) continue;
            // The way home would end most stays in a game at once; the run moves between scenes itself.
            if (o.Name == "HomeButton") continue;
            choices.Add(c);
            if (c is ZobDragBase)
            {
                choices.Add(c);
                choices.Add(c);
            }
        }
        if (choices.Count == 0) return null;
        if (_rng.NextDouble() < 0.85 && _session.Scene.FindComponent<ZobMenuManager>() is { } menu && menu.YearDigitsTyped < 4 &&
            _session.Scene.Root.Find("BUT_Digit" + _year[menu.YearDigitsTyped]) is { } key &&
            key.GetComponent<Button>() is { } button && choices.Contains(button))
            return button;
        return choices[_rng.Next(choices.Count)];
    }

    private IEnumerable<Component> Handlers()
    {
        foreach (var root in new[] { _host.Runtime.Scenes.Survivors, _session.Scene })
            foreach (var c in root.Components)
            {
                // A piece not armed yet (still rising with its panel, say) is worth a press too.
                if (c is ZobDragBase && !c.GameObject.IsDestroyed && c.GameObject.ActiveInScene) yield return c;
                else if (c.IsActiveAndEnabled && c is IPointerDownHandler or IPointerClickHandler or IDragHandler or IDragBeginHandler)
                    yield return c;
            }
    }

    // Whether a press at the middle of o lands on o (or on something of its own).
    private bool Reaches(SceneObject o)
    {
        var hit = _host.Runtime.Pointers.HitTest(HeadlessHost.CentreOf(o));
        for (var h = hit; h != null; h = h.Parent)
            if (h == o) return true;
        return false;
    }
}
