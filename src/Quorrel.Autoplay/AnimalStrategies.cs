using System.Numerics;

namespace Quorrel.Autoplay;

/// <summary>Strategies of the shape-matching, six-part and four-piece puzzles.</summary>
public static class AnimalStrategies
{
    /// <summary>Registers the animal games' strategies (they replace the plain drag-piece strategy), and the same for the games of the family's pictures.</summary>
    public static void Register(StrategyRegistry registry)
    {
        foreach (var word in new[] { "Farm", "Wild", "Marine" })
        {
            registry.Add("Pzl_1_" + word, () => new ShapeMatchStrategy());
            registry.Add("Pzl_2_" + word, () => new SixPartStrategy());
            registry.Add("Pzl_3_" + word, () => new JigsawStrategy());
        }
        registry.Add(GameScenes.PhotoGames[0], () => new SixPartStrategy());
        registry.Add(GameScenes.PhotoGames[1], () => new JigsawStrategy());
    }
}

/// <summary>
/// What the three animal games' strategies share: the hand takes a presented piece that is armed
/// (enabled, at rest, not yet placed, not covered) and drags it onto its place. Like a child, it
/// gets the very first piece of a game wrong once, dropping it well away from its place, and waits
/// for it to come home before it tries again.
/// </summary>
public abstract class AnimalStrategy : IAutoplayStrategy
{
    private bool _missedOnce;

    /// <summary>The pieces the child can see now, in the order a child would take them.</summary>
    protected abstract IEnumerable<ZobDragBase> Presented(AutoplayBot bot);

    /// <summary>Where <paramref name="piece"/> belongs (world position), or null while it does not know yet.</summary>
    protected abstract Vector3? PlaceOf(ZobDragBase piece);

    /// <inheritdoc/>
    public bool TryMove(AutoplayBot bot)
    {
        foreach (var piece in Presented(bot))
        {
            if (!piece.IsActiveAndEnabled || piece.IsLocked || piece.IsMoving) continue;
            if (!bot.CanPress(piece.GameObject)) continue;
            if (PlaceOf(piece) is not { } place) continue;
            if (!_missedOnce)
            {
                _missedOnce = true;
                bot.DragTo(piece.GameObject, Miss(bot, piece, place));
                return true;
            }
            bot.DragTo(piece.GameObject, place);
            return true;
        }
        return false;
    }

    // A drop point on the board far from the piece's own place: the canvas point across from it.
    private static Vector3 Miss(AutoplayBot bot, ZobDragBase piece, Vector3 place)
    {
        var size = bot.Host.Runtime.CanvasSize;
        var centre = new Vector3(size.X / 2, size.Y / 2, 0);
        var across = centre + (centre - place) * 0.6f;
        if (Vector3.Distance(across, place) < 400) across = new Vector3(centre.X, size.Y * 0.15f, 0);
        return across;
    }
}

/// <summary>Shape matching: the piece on the start panel goes onto its outline.</summary>
public sealed class ShapeMatchStrategy : AnimalStrategy
{
    /// <inheritdoc/>
    protected override IEnumerable<ZobDragBase> Presented(AutoplayBot bot) =>
        bot.Scene.FindComponent<Puzzle1Script>()?.diScripts ?? [];

    /// <inheritdoc/>
    protected override Vector3? PlaceOf(ZobDragBase piece) =>
        piece is ZobDragPzl1 { TargetObject: { } target } ? target.Position : null;
}

/// <summary>Six-part puzzle: each part in its frame goes onto its place in the picture.</summary>
public sealed class SixPartStrategy : AnimalStrategy
{
    /// <inheritdoc/>
    protected override IEnumerable<ZobDragBase> Presented(AutoplayBot bot) =>
        bot.Scene.FindComponent<Puzzle2x3Script>()?.Pieces ?? [];

    /// <inheritdoc/>
    protected override Vector3? PlaceOf(ZobDragBase piece) =>
        piece.TargetPosition == Vector3.Zero ? null : piece.TargetPosition;
}

/// <summary>Four-piece puzzle: each piece on its slot goes onto its place on the guide.</summary>
public sealed class JigsawStrategy : AnimalStrategy
{
    /// <inheritdoc/>
    protected override IEnumerable<ZobDragBase> Presented(AutoplayBot bot) =>
        bot.Scene.FindComponent<Puzzle3Script>()?.diScripts ?? [];

    /// <inheritdoc/>
    protected override Vector3? PlaceOf(ZobDragBase piece) =>
        piece.TargetPosition == Vector3.Zero ? null : piece.TargetPosition;
}
