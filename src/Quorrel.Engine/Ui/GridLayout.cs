using System.Numerics;
using Quorrel.Engine.Components;

namespace Quorrel.Engine.Ui;

/// <summary>
/// Places the UI children of its object in a grid of equal cells, left to right and top to bottom,
/// <see cref="Columns"/> to a row, the whole grid centred in the rectangle. A hidden child keeps its
/// cell, so the others never jump when one of them goes away (a matched card, a placed piece).
/// </summary>
public sealed class GridLayout : Component, ILayout
{
    /// <summary>Size of each cell in canvas units.</summary>
    public Vector2 CellSize { get; set; } = new(100, 100);

    /// <summary>Gap between cells, in canvas units.</summary>
    public Vector2 Spacing { get; set; }

    /// <summary>Cells in a row.</summary>
    public int Columns { get; set; } = 3;

    /// <inheritdoc/>
    public void LayOut()
    {
        var rect = GameObject.Rect;
        if (rect == null || Columns <= 0) return;
        // Runs every frame: indexed loops, since a foreach over the read-only list boxes its enumerator.
        var children = GameObject.Children;
        int n = 0;
        for (int k = 0; k < children.Count; k++)
            if (children[k].Rect != null) n++;
        if (n == 0) return;
        int cols = Math.Min(Columns, n);
        int rows = (n + Columns - 1) / Columns;
        float w = cols * CellSize.X + (cols - 1) * Spacing.X;
        float h = rows * CellSize.Y + (rows - 1) * Spacing.Y;
        // Upper-left cell centre, relative to the rectangle's centre.
        var origin = new Vector2(-w / 2 + CellSize.X / 2, h / 2 - CellSize.Y / 2);
        int i = 0;
        for (int k = 0; k < children.Count; k++)
        {
            if (children[k].Rect is not { } r) continue;
            int col = i % Columns, row = i / Columns;
            var centre = new Vector2(0.5f, 0.5f);
            var pos = origin + new Vector2(col * (CellSize.X + Spacing.X), -row * (CellSize.Y + Spacing.Y));
            // Assign only what changed, so a still grid does not mark every transform stale each frame.
            if (r.AnchorMin != centre) r.AnchorMin = centre;
            if (r.AnchorMax != centre) r.AnchorMax = centre;
            if (r.Pivot != centre) r.Pivot = centre;
            if (r.SizeDelta != CellSize) r.SizeDelta = CellSize;
            if (r.AnchoredPosition != pos) r.AnchoredPosition = pos;
            i++;
        }
    }
}
