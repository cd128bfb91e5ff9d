namespace Quorrel.Content;

/// <summary>
/// Everything the game can show or play, by name: the animals with their tags, the other
/// pictures, the sounds and the music. The files are in assets/ (made by tools/make-art.sh and
/// tools/make-audio.sh); <see cref="GameContent"/> loads them.
/// </summary>
public static class Catalogue
{
    // Habitat follows the picture set a child meets the animal in: farm and wild animals live on
    // land, sea animals in the water. The ones a child could place either way (duck, goose,
    // hippopotamus, crocodile, seal, turtle) keep their set's habitat; a land/water level that
    // wants no doubt leaves them out. The third word is the animal's family of look-alikes, and a
    // crossover is a land animal that swims or a water animal that walks (see Animal).
    private static readonly Animal[] s_animals =
    [
        Farm("Cow", "cow", "hoofed"),
        Farm("Pig", "pig", "heavy"),
        Farm("Ewe", "ewe", "hoofed"),
        Farm("Goat", "goat", "hoofed"),
        Farm("Horse", "horse", "horse"),
        Farm("Chicken", "chicken", "face"),
        Farm("Rooster", "rooster", "bird"),
        Farm("Duck", "duck", "bird"),
        Farm("Rabbit", "rabbit", "hopper"),
        Farm("Dog", "dog", "cat", crossover: true),
        Farm("Cat", "cat", "cat"),
        Farm("Donkey", "donkey", "horse"),
        Farm("Turkey", "turkey", "bird"),
        Farm("Goose", "goose", "bird"),

        Wild("Lion", "lion", "face"),
        Wild("Tiger", "tiger", "cat", crossover: true),
        Wild("Elephant", "elephant", "heavy", crossover: true),
        Wild("Giraffe", "giraffe", "horse"),
        Wild("Zebra", "zebra", "horse"),
        Wild("Monkey", "monkey", "ape"),
        Wild("Gorilla", "gorilla", "ape"),
        Wild("Bear", "bear", "face", crossover: true),
        Wild("Hippopotamus", "hippopotamus", "heavy"),
        Wild("Rhinoceros", "rhinoceros", "heavy"),
        Wild("Crocodile", "crocodile", "reptile"),
        Wild("Kangaroo", "kangaroo", "hopper"),
        Wild("Leopard", "leopard", "cat"),
        Wild("Panda", "panda", "face"),

        Sea("Fish", "fish", "fish"),
        Sea("Tropical fish", "tropical_fish", "fish"),
        Sea("Blowfish", "blowfish", "fish"),
        Sea("Octopus", "octopus", "tentacles", crossover: true),
        Sea("Whale", "whale", "sleek"),
        Sea("Dolphin", "dolphin", "sleek"),
        Sea("Crab", "crab", "claws", crossover: true),
        Sea("Shark", "shark", "sleek"),
        Sea("Turtle", "turtle", "reptile"),
        Sea("Seal", "seal", "sleek"),
        Sea("Jellyfish", "jellyfish", "tentacles"),
        Sea("Squid", "squid", "tentacles"),
        Sea("Shrimp", "shrimp", "claws"),
        Sea("Lobster", "lobster", "claws", crossover: true),
    ];

    private static readonly string[] s_decorations =
    [
        // celebration
        "balloon", "star", "glowing_star", "sparkles", "sparkle", "confetti_ball", "party_popper",
        "fireworks", "trophy", "medal_1st", "medal_2nd", "medal_3rd", "sports_medal", "crown",
        "wrapped_gift", "red_heart",
        // menu and controls
        "alarm_clock", "stopwatch", "house", "pointing_hand", "house_with_garden", "repeat", "counterclockwise",
        "left_arrow", "right_arrow", "play_button", "reverse_button", "locked", "unlocked", "gear",
        "musical_notes", "speaker", "muted_speaker", "check_mark", "check_mark_button", "cross_mark",
        "check_box",
        // scenery
        "sun", "cloud", "sun_behind_cloud", "rainbow", "deciduous_tree", "evergreen_tree", "palm_tree",
        "cactus", "tulip", "sunflower", "blossom", "hibiscus", "cherry_blossom", "four_leaf_clover",
        "seedling", "herb", "sheaf_of_rice", "tractor", "mountain", "rock", "water_wave", "droplet",
        "bubbles", "spiral_shell", "coral", "sailboat", "butterfly", "lady_beetle", "honeybee", "snail",
    ];

    // Lengths as tools/make-audio.sh prints them.
    private static readonly SoundInfo[] s_sounds =
    [
        new("click", 0.601f, false),
        new("splash", 0.643f, false),
        new("twinkle", 3.610f, false),
        new("pop", 0.195f, false),
        new("pickup", 0.810f, false),
        new("success", 1.807f, false),
        new("final_success", 4.688f, false),
        new("wrong_drop", 1.000f, false),
        new("lock_in", 0.798f, false),
        new("fireworks", 3.338f, false),
        new("tada", 3.675f, false),
        new("clock_tick", 2.000f, true),
        new("flip1", 0.138f, false),
        new("flip2", 0.127f, false),
        new("flip3", 0.151f, false),
        new("wrong_match", 1.342f, false),
        new("swoosh", 0.547f, false),
        new("year_tap", 0.865f, false),
        new("gate_passed", 4.032f, false),
        new("gate_failed", 1.623f, false),
        new("confetti", 3.693f, false),
    ];

    private static readonly SoundInfo[] s_music =
    [
        new("menu_music", 76.800f, true),
        new("game_music1", 66.207f, true),
        new("game_music2", 66.667f, true),
        new("game_music3", 60.952f, true),
    ];

    // Where the jigsaw's cross meets, as fractions of the picture's width and height. Chosen for
    // each picture so that no piece falls apart (a leg, fin or claw cut off from its piece) and the
    // smallest piece is as large as the picture allows; the content tests check the first.
    // Pictures not listed are cut through their middle.
    private static readonly Dictionary<string, (float X, float Y)> s_jigsawCentres = new(StringComparer.Ordinal)
    {
        ["cow"] = (0.54f, 0.50f),
        ["pig"] = (0.56f, 0.56f),
        ["ewe"] = (0.52f, 0.52f),
        ["goat"] = (0.50f, 0.54f),
        ["horse"] = (0.48f, 0.48f),
        ["chicken"] = (0.52f, 0.56f),
        ["rooster"] = (0.52f, 0.46f),
        ["duck"] = (0.50f, 0.64f),
        ["rabbit"] = (0.44f, 0.48f),
        ["cat"] = (0.54f, 0.54f),
        ["donkey"] = (0.50f, 0.46f),
        ["turkey"] = (0.54f, 0.48f),
        ["goose"] = (0.50f, 0.58f),
        ["lion"] = (0.50f, 0.48f),
        ["tiger"] = (0.50f, 0.62f),
        ["elephant"] = (0.50f, 0.48f),
        ["giraffe"] = (0.42f, 0.50f),
        ["zebra"] = (0.50f, 0.52f),
        ["monkey"] = (0.56f, 0.62f),
        ["gorilla"] = (0.48f, 0.54f),
        ["bear"] = (0.50f, 0.54f),
        ["hippopotamus"] = (0.50f, 0.52f),
        ["rhinoceros"] = (0.54f, 0.48f),
        ["crocodile"] = (0.62f, 0.52f),
        ["kangaroo"] = (0.36f, 0.40f),
        ["leopard"] = (0.50f, 0.62f),
        ["panda"] = (0.50f, 0.54f),
        ["fish"] = (0.54f, 0.50f),
        ["tropical_fish"] = (0.50f, 0.58f),
        ["blowfish"] = (0.46f, 0.52f),
        ["octopus"] = (0.50f, 0.54f),
        ["whale"] = (0.52f, 0.60f),
        ["dolphin"] = (0.60f, 0.42f),
        ["crab"] = (0.42f, 0.58f),
        ["shark"] = (0.40f, 0.38f),
        ["turtle"] = (0.58f, 0.66f),
        ["seal"] = (0.46f, 0.62f),
        ["jellyfish"] = (0.48f, 0.42f),
        ["squid"] = (0.48f, 0.32f),
        ["shrimp"] = (0.34f, 0.54f),
        ["lobster"] = (0.56f, 0.60f),
    };

    private static readonly Dictionary<AnimalCategory, Animal[]> s_byCategory =
        Enum.GetValues<AnimalCategory>().ToDictionary(c => c, c => s_animals.Where(a => a.Category == c).ToArray());

    private static readonly Dictionary<string, Animal> s_byPicture = s_animals.ToDictionary(a => a.Picture, StringComparer.Ordinal);

    /// <summary>Every animal, farm first, then wild, then sea.</summary>
    public static IReadOnlyList<Animal> Animals => s_animals;

    /// <summary>The animals of one category, in catalogue order.</summary>
    public static IReadOnlyList<Animal> Of(AnimalCategory c) => s_byCategory[c];

    /// <summary>
    /// The animal whose picture is <paramref name="picture"/>, or whose picture it was made from: the
    /// pictures made from an animal's are named after it ("cow_white", "tropical_fish_piece2"). Null
    /// for any other picture.
    /// </summary>
    public static Animal? AnimalOfPicture(string? picture)
    {
        if (string.IsNullOrEmpty(picture)) return null;
        if (s_byPicture.TryGetValue(picture, out var animal)) return animal;
        // The longest animal name that the picture's name begins with: "tropical_fish_white" is the tropical fish's, not the fish's.
        for (int cut = picture.LastIndexOf('_'); cut > 0; cut = picture.LastIndexOf('_', cut - 1))
            if (s_byPicture.TryGetValue(picture[..cut], out animal)) return animal;
        return null;
    }

    /// <summary>Every picture that is not an animal: celebration, controls and scenery.</summary>
    public static IReadOnlyList<string> Decorations => s_decorations;

    /// <summary>The sound effects.</summary>
    public static IReadOnlyList<SoundInfo> Sounds => s_sounds;

    /// <summary>The music tracks: the menu's, then the three game tracks. Each is a seamless loop.</summary>
    public static IReadOnlyList<SoundInfo> Music => s_music;

    /// <summary>Where the four-piece jigsaw of <paramref name="picture"/> is cut, as fractions of its size.</summary>
    internal static (float X, float Y) JigsawCentre(string picture) =>
        s_jigsawCentres.TryGetValue(picture, out var centre) ? centre : (0.5f, 0.5f);

    private static Animal Farm(string name, string picture, string family, bool crossover = false) =>
        new(name, picture, AnimalCategory.Farm, IsFarm: true, OnLand: true, family, crossover);

    private static Animal Wild(string name, string picture, string family, bool crossover = false) =>
        new(name, picture, AnimalCategory.Wild, IsFarm: false, OnLand: true, family, crossover);

    private static Animal Sea(string name, string picture, string family, bool crossover = false) =>
        new(name, picture, AnimalCategory.Sea, IsFarm: false, OnLand: false, family, crossover);
}
