using System.Numerics;

namespace Quorrel.Content;

/// <summary>
/// The levels of the three animal games, at each step of their ladders. Shape matching: seven levels
/// per category of three to five animals, never two look-alikes in one level, each with its own six
/// to eight candidate places on a grid clear of the start spot; one step up, six levels of four to
/// six animals; at the top, five levels of six whose outlines look alike (animals of one family, as
/// the catalogue tags them). Six-part and four-piece puzzles: ten animals per category whose pictures
/// fill every part, so no part is an empty square; the steps above cut them finer and play fewer
/// pictures, each one that still fills every part of its finer cut.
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

    // The steps above the first: more animals a level (step 2), then six look-alikes (step 3).
    private static readonly Dictionary<AnimalCategory, string[][][]> s_shapesAbove = new()
    {
        [AnimalCategory.Farm] =
        [
            [
                ["cow", "duck", "rabbit", "cat"],
                ["pig", "chicken", "horse", "goose"],
                ["ewe", "rooster", "dog", "turkey", "donkey"],
                ["goat", "duck", "cat", "horse", "chicken"],
                ["cow", "pig", "rooster", "rabbit", "goose", "dog"],
                ["ewe", "goat", "turkey", "donkey", "cat", "chicken"],
            ],
            [
                ["cow", "goat", "ewe", "horse", "donkey", "pig"],
                ["rooster", "duck", "turkey", "goose", "cat", "dog"],
                ["horse", "donkey", "cow", "ewe", "dog", "cat"],
                ["goose", "duck", "rooster", "goat", "ewe", "rabbit"],
                ["turkey", "rooster", "cat", "dog", "cow", "goat"],
            ],
        ],
        [AnimalCategory.Wild] =
        [
            [
                ["lion", "zebra", "crocodile", "monkey"],
                ["tiger", "elephant", "kangaroo", "panda"],
                ["giraffe", "bear", "rhinoceros", "gorilla", "leopard"],
                ["hippopotamus", "lion", "kangaroo", "zebra", "monkey"],
                ["elephant", "crocodile", "panda", "tiger", "giraffe", "gorilla"],
                ["leopard", "rhinoceros", "bear", "kangaroo", "hippopotamus", "zebra"],
            ],
            [
                ["elephant", "hippopotamus", "rhinoceros", "lion", "bear", "panda"],
                ["tiger", "leopard", "zebra", "giraffe", "monkey", "gorilla"],
                ["lion", "panda", "tiger", "leopard", "elephant", "rhinoceros"],
                ["gorilla", "monkey", "hippopotamus", "elephant", "zebra", "giraffe"],
                ["bear", "lion", "leopard", "tiger", "crocodile", "kangaroo"],
            ],
        ],
        [AnimalCategory.Sea] =
        [
            [
                ["fish", "crab", "whale", "jellyfish"],
                ["octopus", "shark", "turtle", "shrimp"],
                ["dolphin", "blowfish", "seal", "squid", "lobster"],
                ["tropical_fish", "crab", "whale", "jellyfish", "turtle"],
                ["shark", "octopus", "fish", "seal", "shrimp", "dolphin"],
                ["squid", "lobster", "blowfish", "tropical_fish", "whale", "crab"],
            ],
            [
                ["fish", "tropical_fish", "blowfish", "whale", "dolphin", "shark"],
                ["octopus", "squid", "jellyfish", "crab", "lobster", "shrimp"],
                ["dolphin", "shark", "seal", "fish", "tropical_fish", "turtle"],
                ["crab", "lobster", "octopus", "squid", "whale", "seal"],
                ["blowfish", "fish", "jellyfish", "octopus", "shrimp", "lobster"],
            ],
        ],
    };

    // The candidate cells of the levels above the first step: eight of the twelve, so that six
    // outlines still land on a new choice of places each time.
    private static readonly int[][] s_cellsAbove =
    [
        [0, 2, 4, 5, 7, 9, 10, 11],
        [1, 3, 4, 6, 8, 9, 10, 0],
        [0, 1, 3, 5, 6, 8, 10, 11],
        [2, 3, 4, 6, 7, 8, 9, 11],
        [0, 1, 2, 5, 7, 8, 9, 10],
        [1, 2, 3, 4, 6, 7, 10, 11],
    ];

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

    // The picture puzzles above the first step play fewer pictures of more pieces, so a game lasts
    // about as long: seven, then four or five. Each is one whose every part (and every jigsaw piece)
    // at that step's cut still shows a good bit of the animal, never an empty corner that could go
    // anywhere; the content tests hold each list to that.
    private static readonly Dictionary<AnimalCategory, string[][]> s_sixPartsAbove = new()
    {
        [AnimalCategory.Farm] = [["cow", "pig", "horse", "chicken", "rooster", "dog", "turkey"], ["horse", "chicken", "dog", "turkey"]],
        [AnimalCategory.Wild] = [["lion", "elephant", "monkey", "bear", "hippopotamus", "rhinoceros", "panda"], ["lion", "elephant", "bear", "panda"]],
        [AnimalCategory.Sea] = [["tropical_fish", "blowfish", "octopus", "crab", "jellyfish", "squid", "lobster"], ["tropical_fish", "octopus", "jellyfish", "squid"]],
    };

    private static readonly Dictionary<AnimalCategory, string[][]> s_jigsawAbove = new()
    {
        [AnimalCategory.Farm] = [["cow", "pig", "goat", "horse", "chicken", "donkey", "turkey"], ["pig", "horse", "chicken", "dog", "turkey"]],
        [AnimalCategory.Wild] = [["lion", "elephant", "zebra", "monkey", "bear", "hippopotamus", "panda"], ["lion", "elephant", "monkey", "bear", "panda"]],
        [AnimalCategory.Sea] = [["fish", "tropical_fish", "blowfish", "octopus", "crab", "squid", "lobster"], ["tropical_fish", "octopus", "crab", "squid", "dolphin"]],
    };

    /// <summary>A shape-matching level: its animals (pictures) and its candidate places, from the board's centre.</summary>
    public sealed record ShapeLevel(string[] Animals, Vector2[] Candidates);

    /// <summary>The shape-matching levels of <paramref name="c"/> at <paramref name="step"/>, fresh each call (the game reorders their places).</summary>
    public static ShapeLevel[] ShapeLevels(AnimalCategory c, int step = 1)
    {
        var levels = step <= 1 ? s_shapes[c] : s_shapesAbove[c][Math.Min(step, GrowthRule.TopStep) - 2];
        var cellLists = step <= 1 ? s_cells : s_cellsAbove;
        var result = new ShapeLevel[levels.Length];
        for (int l = 0; l < levels.Length; l++)
        {
            var cells = cellLists[l % cellLists.Length];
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

    /// <summary>The animals (pictures) of the six-part puzzle of <paramref name="c"/> at <paramref name="step"/>: one level each.</summary>
    public static IReadOnlyList<string> SixPartAnimals(AnimalCategory c, int step = 1) =>
        step <= 1 ? s_sixParts[c] : s_sixPartsAbove[c][Math.Min(step, GrowthRule.TopStep) - 2];

    /// <summary>The animals (pictures) of the four-piece puzzle (and its finer cuts) of <paramref name="c"/> at <paramref name="step"/>: one level each.</summary>
    public static IReadOnlyList<string> JigsawAnimals(AnimalCategory c, int step = 1) =>
        step <= 1 ? s_jigsaw[c] : s_jigsawAbove[c][Math.Min(step, GrowthRule.TopStep) - 2];

    /// <summary>
    /// The six-part puzzle's grid at <paramref name="step"/> for a picture <paramref name="width"/> by
    /// <paramref name="height"/>: two rows of three, then three of three, then three rows of four (four
    /// rows of three for a picture taller than wide).
    /// </summary>
    public static (int Columns, int Rows) SixPartGrid(int step, int width, int height) => step switch
    {
        <= 1 => (3, 2),
        2 => (3, 3),
        _ => width >= height ? (4, 3) : (3, 4),
    };

    /// <summary>
    /// The jigsaw's grid at <paramref name="step"/> for a picture <paramref name="width"/> by <paramref name="height"/>:
    /// four pieces, then six (three across a picture wider than tall or square, two across a taller one),
    /// then nine.
    /// </summary>
    public static (int Columns, int Rows) JigsawGrid(int step, int width, int height) => step switch
    {
        <= 1 => (2, 2),
        2 => width >= height ? (3, 2) : (2, 3),
        _ => (3, 3),
    };
}
