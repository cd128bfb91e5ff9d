using Quorrel.Engine.Graphics;

namespace Quorrel;

/// <summary>
/// The colours several scenes share: the soft cream of panels, cards and frames, and the bright party
/// colours of confetti, fireworks and bursts. Before writing a colour of either kind, take it from here.
/// </summary>
public static class Palette
{
    /// <summary>Soft cream of the panels, the memory cards and the popup's card.</summary>
    public static readonly Color Cream = Color.FromBytes(255, 250, 236);

    /// <summary>Bright party colours: red, amber, green, blue, purple, pink, cyan.</summary>
    public static readonly IReadOnlyList<Color> Party =
    [
        Color.FromBytes(255, 82, 82), Color.FromBytes(255, 193, 7), Color.FromBytes(76, 175, 80),
        Color.FromBytes(33, 150, 243), Color.FromBytes(156, 39, 176), Color.FromBytes(255, 128, 171),
        Color.FromBytes(0, 188, 212),
    ];
}
