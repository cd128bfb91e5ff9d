using System.Numerics;
using Quorrel.Autoplay;
using Quorrel.Engine.Prefs;
using Quorrel.Engine.Scenes;
using Quorrel.Engine.Testing;

namespace Quorrel.Tests.Growth;

/// <summary>
/// A game at a step of its ladder on the headless host, played by the bot with a look at the board
/// before every move: every target a child aims at (a piece at rest, its place, a memory card) must
/// be at least <see cref="Target"/> canvas units across and, at rest, on the screen.
/// </summary>
internal static class StepRig
{
    /// <summary>The least a target is across.</summary>
    public const float Target = 150;

    /// <summary>A fresh store holding <paramref name="scene"/> at <paramref name="step"/>, with tap to place on for <paramref name="taps"/>.</summary>
    public static PreferenceStore At(string scene, int step, bool taps = false)
    {
        var prefs = PreferenceStore.InMemory();
        if (step > 1) prefs.SetInt(GameSteps.Key(scene), step);
        if (taps) prefs.SetInt(ZOBConstants.PP_TAP_TO_PLACE, 1);
        return prefs;
    }

    /// <summary>
    /// Plays <paramref name="scene"/> to its popup by the game's own strategy, with
    /// <paramref name="look"/> at the scene before every move; returns how it ended.
    /// </summary>
    public static AutoplayResult Play(HeadlessHost host, string scene, bool taps, Action<Scene> look, float timeLimit = 900)
    {
        var strategy = AutoplayStrategies.Build().Create(scene)!;
        if (host.Runtime.Scenes.Current?.Name != scene) host.Load(scene);
        var bot = new AutoplayBot(host) { Taps = taps };
        double start = bot.Elapsed;
        int moves = 0;
        host.StepFrames(2);
        while (!bot.PopupOpen && bot.Elapsed - start < timeLimit)
        {
            look(host.Scene);
            if (strategy.TryMove(bot)) moves++;
            else bot.Wait(0.25f);
        }
        return new AutoplayResult(bot.PopupOpen, scene, bot.PopupOpen ? "popup opened" : "time out", bot.Elapsed - start, moves, bot.Drags);
    }

    /// <summary>The targets of <paramref name="scene"/> that are too small, or rest off the <paramref name="canvas"/>, each said in a few words.</summary>
    public static IEnumerable<string> SmallTargets(Scene scene, Vector2 canvas)
    {
        foreach (var p in scene.FindComponents<ZobDragBase>())
        {
            // Placed or waiting, a piece at rest lies on the screen.
            if (!p.GameObject.ActiveInScene || !MonkeyChecks.AtRest(p) || p.GameObject.LocalScale.X < 0.01f) continue;
            var (min, max) = Bounds(p.GameObject);
            if (min.X < -0.5f || min.Y < -0.5f || max.X > canvas.X + 0.5f || max.Y > canvas.Y + 0.5f)
                yield return $"{p.GameObject.Name} rests at {min}..{max}, off the {canvas.X:0}x{canvas.Y:0} screen";
            if (!p.Enabled || p.IsLocked) continue;
            var size = max - min;
            if (MathF.Min(size.X, size.Y) < Target - 0.5f) yield return $"{p.GameObject.Name} is {size.X:0}x{size.Y:0}";
            if (p is ZobDragSortBase sort)
            {
                var area = sort.DownRightBoundry.Position - sort.UpLeftBoundry.Position;
                if (MathF.Min(MathF.Abs(area.X), MathF.Abs(area.Y)) < Target) yield return $"the area of {p.GameObject.Name} is {area.X:0}x{area.Y:0}";
            }
            // A sorting piece's place is a point in a whole area; the snapping pieces' places are targets of their own.
            if (p is ZobDragSnapBase && p.PlaceObject?.Rect is { } place && !MonkeyChecks.Carried(p.PlaceObject))
            {
                var (pMin, pMax) = Bounds(p.PlaceObject);
                var pSize = pMax - pMin;
                if (MathF.Min(pSize.X, pSize.Y) < Target - 0.5f) yield return $"the place of {p.GameObject.Name} is {pSize.X:0}x{pSize.Y:0}";
            }
        }
        if (scene.FindComponent<ZobMatcherScript>() is { } cards && !cards.mainPanelTrScale.IsRunning)
            for (int i = 0; i < cards.BgGOs.Length; i++)
            {
                // A card halfway through its turn is edge on; one lying face down is the target.
                var back = cards.BgGOs[i];
                if (!back.ActiveInScene || cards.BgRotates[i].IsRunning || cards.FgRotates[i].IsRunning) continue;
                var (min, max) = Bounds(back);
                var size = max - min;
                // The card is drawn square in its cell.
                if (MathF.Min(size.X, size.Y) < Target - 0.5f) yield return $"{back.Name} is {size.X:0}x{size.Y:0}";
            }
    }

    /// <summary>
    /// What of <paramref name="scene"/>'s play lies under its home button: a piece where it rests, goes
    /// back to or settles, a place, a frame or a slot (the whole board's pictures, as the home button's
    /// own test has it at the first step).
    /// </summary>
    public static IEnumerable<string> UnderHome(Scene scene)
    {
        var home = Bounds(scene.Root.Find("HomeButton")!);
        static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
            a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;
        foreach (var piece in scene.FindComponents<ZobDragBase>())
        {
            var o = piece.GameObject;
            if (!o.ActiveInScene || !MonkeyChecks.AtRest(piece)) continue;
            var (min, max) = Bounds(o);
            if (Overlap(home, (min, max))) yield return $"{o.Name} at {min}..{max}";
            if (piece.IsLocked) continue;
            // The frame or slot it waits in (not a layer over the whole board), and where it goes.
            if (o.Parent is { Rect: { } frame, ActiveInScene: true } p && frame.Size.X < 800 && Overlap(home, Bounds(p)))
                yield return $"{p.Name} at {Bounds(p)}";
            if (piece.TargetPosition != Vector3.Zero)
            {
                var at = new Vector2(piece.TargetPosition.X, piece.TargetPosition.Y);
                var half = (max - min) / 2;
                if (Overlap(home, (at - half, at + half))) yield return $"{o.Name}'s place {at}";
            }
        }
    }

    /// <summary>Where <paramref name="o"/>'s rectangle lies, in canvas units.</summary>
    public static (Vector2 Min, Vector2 Max) Bounds(SceneObject o)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        o.Rect!.WorldCorners(c);
        return (Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3])), Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3])));
    }
}
