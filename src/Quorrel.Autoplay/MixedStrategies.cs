using System.Numerics;
using Quorrel.Engine.Graphics;
using Quorrel.Engine.Scenes;

namespace Quorrel.Autoplay;

/// <summary>Strategies of the two sorting games and the memory game.</summary>
public static class MixedStrategies
{
    /// <summary>Registers the mixed games' strategies (they replace the plain drag-piece strategy).</summary>
    public static void Register(StrategyRegistry registry)
    {
        registry.Add(WildFarmScene.Name, () => new SortingStrategy());
        registry.Add(LandWaterScene.Name, () => new SortingStrategy());
        registry.Add(MatcherScene.Name, () => new MemoryStrategy());
    }
}

/// <summary>
/// Sorts as a child does: takes a picture that can be picked up now and lets it go somewhere well
/// inside the area it belongs to (not on its exact place), so the area test decides.
/// </summary>
public sealed class SortingStrategy : IAutoplayStrategy
{
    private const float Margin = 70;
    private readonly Random _choice = new(7);

    /// <inheritdoc/>
    public bool TryMove(AutoplayBot bot)
    {
        foreach (var p in bot.Scene.FindComponents<ZobDragSortBase>())
        {
            if (!p.IsActiveAndEnabled || p.IsLocked || p.IsMoving) continue;
            if (!bot.CanPress(p.GameObject)) continue;
            bot.DragTo(p.GameObject, DropPoint(p));
            return true;
        }
        return false;
    }

    private Vector3 DropPoint(ZobDragSortBase p)
    {
        var (upLeft, downRight) = p switch
        {
            ZobDragPzlWF wf => (wf.UpLeftBoundry.Position, wf.DownRightBoundry.Position),
            ZobDragPzlWL wl => (wl.UpLeftBoundry.Position, wl.DownRightBoundry.Position),
            _ => (p.TargetPosition, p.TargetPosition),
        };
        float x0 = upLeft.X + Margin, x1 = downRight.X - Margin;
        float y0 = downRight.Y + Margin, y1 = upLeft.Y - Margin - 120; // clear of the progress bar
        if (x1 <= x0 || y1 <= y0) return p.TargetPosition;
        return new Vector3(x0 + (float)_choice.NextDouble() * (x1 - x0), y0 + (float)_choice.NextDouble() * (y1 - y0), 0);
    }
}

/// <summary>
/// Plays the memory game as a child with a good memory: it remembers every face it has seen on the
/// current panel, turns up a known pair when it knows one, and otherwise a card it has not seen yet.
/// It waits while cards are turning or about to turn down.
/// </summary>
public sealed class MemoryStrategy : IAutoplayStrategy
{
    private readonly Dictionary<int, Sprite> _seen = [];
    private int _panel = -2;

    /// <inheritdoc/>
    public bool TryMove(AutoplayBot bot)
    {
        var m = bot.Scene.FindComponent<ZobMatcherScript>();
        if (m == null) return false;
        if (m.CurrentPanel != _panel)
        {
            _panel = m.CurrentPanel;
            _seen.Clear();
        }
        int n = m.FgGOs.Length;
        for (int i = 0; i < n; i++)
            if (m.FgGOs[i].ActiveInScene && m.FgIMGs[i].Sprite is { } s) _seen[i] = s;
        if (Busy(m)) return false;

        var down = new List<int>();
        for (int i = 0; i < n; i++)
            if (m.CardState(i) == ZobMatcherScript.Hidden && bot.CanPress(m.BgGOs[i])) down.Add(i);
        if (down.Count == 0) return false;

        int waiting = -1;
        for (int i = 0; i < n; i++)
            if (m.CardState(i) == ZobMatcherScript.Revealed) { waiting = i; break; }

        int pick;
        if (waiting >= 0 && _seen.TryGetValue(waiting, out var face))
            pick = Partner(down, face) ?? Unseen(down) ?? down[0];
        else
            pick = KnownPair(down) ?? Unseen(down) ?? down[0];
        bot.Tap(m.BgGOs[pick]);
        return true;
    }

    private static bool Busy(ZobMatcherScript m)
    {
        if (m.mainPanelTrScale.IsRunning) return true;
        for (int i = 0; i < m.FgGOs.Length; i++)
        {
            if (m.BgRotates[i].IsRunning || m.FgRotates[i].IsRunning || m.IsTurningDown(i)) return true;
        }
        return m.IsNextPanelDue;
    }

    private int? Partner(List<int> down, Sprite face)
    {
        foreach (int i in down)
            if (_seen.TryGetValue(i, out var s) && s == face) return i;
        return null;
    }

    private int? KnownPair(List<int> down)
    {
        foreach (int i in down)
        {
            if (!_seen.TryGetValue(i, out var s)) continue;
            foreach (int j in down)
                if (j != i && _seen.TryGetValue(j, out var t) && t == s) return i;
        }
        return null;
    }

    private int? Unseen(List<int> down)
    {
        foreach (int i in down)
            if (!_seen.ContainsKey(i)) return i;
        return null;
    }
}
