using System.Numerics;
using Quorrel.Engine.Components;
using Quorrel.Engine.Input;

namespace Quorrel;

/// <summary>
/// Puts the volume where a finger presses or slides along the volume bar: the left end is silence,
/// the right end full volume, in steps of 10.
/// </summary>
public sealed class ParentsVolumeSlider : Component, IPointerDownHandler, IDragHandler
{
    /// <summary>The menu whose volume operation the bar calls.</summary>
    public ZobMenuManager? menu;

    /// <inheritdoc/>
    public void OnPointerDown(PointerEvent e) => Follow(e.Position);

    /// <inheritdoc/>
    public void OnDrag(PointerEvent e) => Follow(e.Position);

    private void Follow(Vector3 at)
    {
        if (menu == null || GameObject.Rect == null) return;
        Span<Vector2> c = stackalloc Vector2[4];
        GameObject.Rect.WorldCorners(c);
        float left = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        float right = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        if (right - left < 1f) return;
        float t = Math.Clamp((at.X - left) / (right - left), 0f, 1f);
        menu.parentsSettingsSetVolume((int)MathF.Round(t * 100f));
    }
}
