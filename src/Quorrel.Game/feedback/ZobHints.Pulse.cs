using System.Numerics;

namespace Quorrel;

// After a few wrong drops of one piece, its place pulses gently until the piece is placed.
public sealed partial class ZobHints
{
    private void pulseFrame()
    {
        if (glowPiece != null && (glowPiece.IsLocked || !glowPiece.IsActiveAndEnabled || glowPiece.WrongDrops < wrongDropsForPulse))
            endGlow();
        if (glowPiece == null)
        {
            foreach (var p in pieces)
                if (p.IsActiveAndEnabled && !p.IsLocked && p.WrongDrops >= wrongDropsForPulse && startGlow(p)) break;
        }
        if (glowPiece == null) return;
        glowTime += Time.FrameTime;
        float wave = 0.5f + 0.5f * MathF.Sin(2 * MathF.PI * 0.7f * glowTime - MathF.PI / 2);
        GO_Glow.Alpha = 0.35f + 0.45f * wave;
        float s = 1 + 0.05f * wave;
        GO_Glow.LocalScale = new Vector3(s, s, 1);
    }

    // The glow goes under the place itself (drawn before the pieces that lie there), or, for an area,
    // just under the container its placed pieces go into, so it never lies over a piece.
    private bool startGlow(ZobDragBase p)
    {
        if (GO_Glow?.Rect == null) return false;
        glowHome ??= GO_Glow.Parent;
        var r = GO_Glow.Rect;
        if (p is ZobDragSortBase sort)
        {
            if (sort.UpLeftBoundry == null || sort.DownRightBoundry == null || sort.finalParent?.Parent == null) return false;
            var ul = sort.UpLeftBoundry.Position;
            var dr = sort.DownRightBoundry.Position;
            GO_Glow.SetParent(sort.finalParent.Parent, keepWorldPosition: false);
            GO_Glow.SetSiblingIndex(sort.finalParent.SiblingIndex);
            r.AnchorAt(0.5f, 0.5f);
            r.SizeDelta = new Vector2(MathF.Abs(dr.X - ul.X), MathF.Abs(ul.Y - dr.Y));
            GO_Glow.Position = (ul + dr) / 2;
        }
        else
        {
            if (p.PlaceObject?.Rect is not { } place) return false;
            GO_Glow.SetParent(p.PlaceObject, keepWorldPosition: false);
            GO_Glow.SetSiblingIndex(0);
            r.AnchorAt(0.5f, 0.5f);
            r.AnchoredPosition = Vector2.Zero;
            r.SizeDelta = place.Size * 1.3f;
        }
        glowPiece = p;
        hintsShown++;
        glowTime = 0;
        GO_Glow.Alpha = 0;
        GO_Glow.Show();
        return true;
    }

    private void endGlow()
    {
        if (glowPiece == null) return;
        glowPiece = null;
        GO_Glow.Hide();
        GO_Glow.LocalScale = Vector3.One;
        if (glowHome != null) GO_Glow.SetParent(glowHome, keepWorldPosition: false);
    }
}
