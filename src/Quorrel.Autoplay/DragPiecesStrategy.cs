using System.Numerics;

namespace Quorrel.Autoplay;

/// <summary>
/// Plays any game made of drag pieces: it takes the first piece that can be picked up now (shown,
/// enabled, at rest, not yet placed, with a place to go, and not covered by anything else) and drags
/// it onto its place. A sorting piece's place lies inside its area, so the same move sorts it.
/// </summary>
public sealed class DragPiecesStrategy : IAutoplayStrategy
{
    /// <inheritdoc/>
    public bool TryMove(AutoplayBot bot)
    {
        var piece = NextPiece(bot);
        if (piece == null) return false;
        bot.DragTo(piece.GameObject, piece.TargetPosition);
        return true;
    }

    /// <summary>The first piece of the scene that the bot can drag to its place now, or null.</summary>
    public static ZobDragBase? NextPiece(AutoplayBot bot)
    {
        foreach (var p in bot.Scene.FindComponents<ZobDragBase>())
        {
            if (!p.IsActiveAndEnabled || p.IsLocked || p.IsMoving) continue;
            if (p.TargetPosition == Vector3.Zero) continue;
            if (!bot.CanPress(p.GameObject)) continue;
            return p;
        }
        return null;
    }
}
