using System.Numerics;

namespace Quorrel.Content;

/// <summary>
/// The levels of the three animal games. Shape matching: seven levels per category of three to
/// five animals, never two look-alikes in one level, each with its own six to eight candidate
/// places on a grid clear of the start spot. Six-part and four-piece puzzles: ten animals per
/// category whose pictures fill every part, so no part is an empty square.
/// </summary>
internal static class AnimalLevels
{
    /// <summary>Size of an outline of the shape-matching game, and of a piece held over it.</summary>
    public const float ShapeSize = 250;

    /// <summary>The start spot of the shape-matching game, from the board's centre.</summary>
    public static readonly Vector2 ShapeStartSpot = new(-570, 0);

    /// <summary>The size of the start spot's panel.</summary>
    public const float ShapeStartPanel = 270;

    // The grid the outlines are dealt to: four columns right of the start spot, three rows.
    private static readonly float[] s_columns = [-290, 0, 290, 580];
    private static readonly float[] s_rows = [290, 0, -290];

    // Each level's candidate cells (row * 4 + column), six to eight of the twelve.
    private static readonly int[][] s_cells =
    [
        [0, 2, 5, 7, 8, 10],
        [1, 3, 4, 6, 9, 11],
        [0, 1, 5, 6, 10, 11, 3],
        [2, 3, 4, 5, 8, 9, 7],
        [0, 3, 5, 6, 8, 11, 1, 10],
        [1, 2, 4, 7, 9, 10, 0, 6],
        [0, 2, 4, 6, 9, 11, 3, 5],
    ];

    private static readonly Dictionary<AnimalCategory, string[][]> s_shapes = new()
    {
        [AnimalCategory.Farm] =
        [
            ["cow", "chicken", "rabbit"],
            ["pig", "duck", "dog"],
            ["horse", "ewe", "cat", "turkey"],
            ["goat", "rooster", "goose", "rabbit"],
            ["donkey", "cat", "duck", "cow"],
            ["horse", "pig", "rooster", "dog", "goose"],
            ["cow", "turkey", "goat", "rabbit", "duck"],
        ],
        [AnimalCategory.Wild] =
        [
            ["lion", "elephant", "giraffe"],
            ["tiger", "panda", "kangaroo"],
            ["zebra", "monkey", "hippopotamus", "crocodile"],
            ["leopard", "bear", "rhinoceros", "giraffe"],
            ["gorilla", "elephant", "kangaroo", "zebra"],
            ["tiger", "gorilla", "crocodile", "giraffe", "hippopotamus"],
            ["leopard", "monkey", "elephant", "panda", "zebra"],
        ],
        [AnimalCategory.Sea] =
        [
            ["fish", "octopus", "crab"],
            ["whale", "turtle", "jellyfish"],
            ["dolphin", "blowfish", "squid", "lobster"],
            ["shark", "seal", "tropical_fish", "shrimp"],
            ["octopus", "turtle", "blowfish", "seal"],
            ["fish", "shark", "jellyfish", "shrimp", "crab"],
            ["tropical_fish", "dolphin", "squid", "whale", "lobster"],
        ],
    };

    private static readonly Dictionary<AnimalCategory, string[]> s_sixParts = new()
    {
        [AnimalCategory.Farm] = ["cow", "pig", "ewe", "horse", "chicken", "rooster", "rabbit", "dog", "cat", "turkey"],
        [AnimalCategory.Wild] = ["lion", "bear", "panda", "elephant", "hippopotamus", "rhinoceros", "monkey", "gorilla", "zebra", "kangaroo"],
        [AnimalCategory.Sea] = ["octopus", "whale", "tropical_fish", "squid", "jellyfish", "blowfish", "crab", "dolphin", "seal", "fish"],
    };

    private static readonly Dictionary<AnimalCategory, string[]> s_jigsaw = new()
    {
        [AnimalCategory.Farm] = ["cow", "pig", "ewe", "goat", "horse", "chicken", "rabbit", "dog", "donkey", "turkey"],
        [AnimalCategory.Wild] = ["lion", "elephant", "zebra", "monkey", "gorilla", "bear", "hippopotamus", "rhinoceros", "crocodile", "panda"],
        [AnimalCategory.Sea] = ["fish", "tropical_fish", "blowfish", "octopus", "whale", "dolphin", "crab", "shark", "squid", "lobster"],
    };

    /// <summary>A shape-matching level: its animals (pictures) and its candidate places, from the board's centre.</summary>
    public sealed record ShapeLevel(string[] Animals, Vector2[] Candidates);

    /// <summary>The shape-matching levels of <paramref name="c"/>, fresh each call (the game reorders their places).</summary>
    public static ShapeLevel[] ShapeLevels(AnimalCategory c)
    {
        var levels = s_shapes[c];
        var result = new ShapeLevel[levels.Length];
        for (int l = 0; l < levels.Length; l++)
        {
            var cells = s_cells[l % s_cells.Length];
            var places = new Vector2[cells.Length];
            for (int k = 0; k < cells.Length; k++)
            {
                int cell = cells[k];
                // A small authored nudge per place, so no two levels sit on quite the same grid.
                float nx = ((cell * 7 + l * 5) % 5 - 2) * 6f;
                float ny = ((cell * 3 + l * 11) % 5 - 2) * 6f;
                places[k] = new Vector2(s_columns[cell % 4] + nx, s_rows[cell / 4] + ny);
            }
            result[l] = new ShapeLevel(levels[l], places);
        }
        return result;
    }

    /// <summary>The animals (pictures) of the six-part puzzle of <paramref name="c"/>.</summary>
    public static IReadOnlyList<string> SixPartAnimals(AnimalCategory c) => s_sixParts[c];

    /// <summary>The animals (pictures) of the four-piece puzzle of <paramref name="c"/>.</summary>
    public static IReadOnlyList<string> JigsawAnimals(AnimalCategory c) => s_jigsaw[c];
}
