using Quorrel.Engine.Components;
using Quorrel.Engine.Ui;

namespace Quorrel;

/// <summary>
/// Fits a grid layout's cells to its container: <see cref="nrRows"/> cells across and
/// <see cref="nrColumns"/> down, with gaps in proportion to the cells, recomputed every frame.
/// </summary>
public class ZobDynGrid : Component
{
    public int nrRows;
    public int nrColumns;
    public float horizontalSpacingPercent = 0.25f;
    public float verticalSpacingPercent = 0.25f;
    public bool forceCellAspectRatio;
    public float cellAspectRatio = 1f;
    public UiRect rectTransform;
    public GridLayout gridLayoutGroup;
    private float cw;
    private int sw;
    private float ch;
    private int sh;

    /// <inheritdoc/>
    protected override void OnStart() => AutoScaleChildren();

    /// <inheritdoc/>
    protected override void OnFrame() => AutoScaleChildren();

    /// <summary>Computes the cell size and spacing from the container's size and gives them to the grid.</summary>
    public void AutoScaleChildren()
    {
        var size = rectTransform.Size;
        float w = size.X, h = size.Y;
        float hp = horizontalSpacingPercent, vp = verticalSpacingPercent;
        cw = w / (nrRows + hp * (nrRows + 1));
        sw = (int)MathF.Round(hp * cw, MidpointRounding.ToEven);
        ch = h / (nrColumns + vp * (nrColumns + 1));
        sh = (int)MathF.Round(vp * ch, MidpointRounding.ToEven);
        if (forceCellAspectRatio)
        {
            ch = cw / cellAspectRatio;
            sh = (int)MathF.Round(h - ch * nrColumns, MidpointRounding.ToEven) / (nrColumns + 1);
        }
        var cell = new System.Numerics.Vector2(cw, ch);
        var spacing = new System.Numerics.Vector2(sw, sh);
        if (gridLayoutGroup.CellSize != cell) gridLayoutGroup.CellSize = cell;
        if (gridLayoutGroup.Spacing != spacing) gridLayoutGroup.Spacing = spacing;
    }
}
