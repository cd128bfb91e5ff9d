using Quorrel.Engine.Audio;
using Quorrel.Engine.Content;
using Quorrel.Engine.Graphics;

namespace Quorrel.Content;

/// <summary>
/// The game's pictures, sounds, font and words, loaded from an assets folder, with every picture
/// derived or drawn from them (and the menu's pictures, <see cref="MenuArt"/>) made once and kept
/// here. Loading reads only the PNG headers; the pixels of a picture, and of everything derived from
/// it or drawn in code, are made the first time something draws them. A host reads it once per
/// folder through its <see cref="ContentLoader"/> and hands it to the game's start
/// (<see cref="GameScenes.Start"/>), which hands it to the scene builders; nothing reaches it through a static.
/// </summary>
public sealed class GameContent
{
    private readonly Dictionary<string, Sprite> _pictures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> _sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> _music = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> _backgrounds;
    private readonly Dictionary<string, Sprite> _shapes;
    private readonly Sprite _cardBack;
    private readonly object _derivedLock = new();
    private readonly Dictionary<string, object> _derived = new(StringComparer.Ordinal);

    private GameContent(string root, PictureCache? cache)
    {
        Root = root;
        Cache = cache;
        string pictures = Path.Combine(root, "pictures");
        // Every picture is looked at whole now: a damaged one stops the start in one line, rather than
        // closing the game when a child opens the scene that first draws it.
        PngFileCheck.CheckAll([.. Catalogue.Animals.Select(a => a.Picture).Concat(Catalogue.Decorations).Select(n => Path.Combine(pictures, n + ".png"))]);
        foreach (string name in Catalogue.Animals.Select(a => a.Picture).Concat(Catalogue.Decorations))
            _pictures[name] = new Sprite(name, Texture.FromPng(Path.Combine(pictures, name + ".png")));

        string audio = Path.Combine(root, "audio");
        foreach (var s in Catalogue.Sounds)
            _sounds[s.Name] = new AudioClip(s.Name, Path.Combine(audio, s.Name + ".ogg"), s.LengthSeconds);
        foreach (var m in Catalogue.Music)
            _music[m.Name] = new AudioClip(m.Name, Path.Combine(audio, m.Name + ".ogg"), m.LengthSeconds);

        Font = new FontAsset("Nunito Bold", Path.Combine(root, "fonts", "Nunito-Bold.ttf"));
        Text = GameText.Load(Path.Combine(root, "lang"));
        Voices = VoiceFiles.Load(Path.Combine(root, "voices"));
        AnimalSounds = AnimalSoundFiles.Load(Path.Combine(root, "animals"));
        _backgrounds = Backgrounds.Keys.ToDictionary(k => k, k => Drawn("bg_" + k, (Backgrounds.Width, Backgrounds.Height), () => Backgrounds.Draw(k)), StringComparer.Ordinal);
        _shapes = UiShapes.Keys.ToDictionary(k => k, k => Drawn("ui_" + k, UiShapes.Size(k), () => UiShapes.Draw(k)), StringComparer.Ordinal);
        _cardBack = Drawn("card_back", UiShapes.CardBackSize, UiShapes.DrawCardBack);
        MenuArt = new MenuArt(this);
    }

    /// <summary>
    /// Reads the content of the assets folder <paramref name="assetsRoot"/> afresh, keeping the pictures it
    /// makes in code in <paramref name="cache"/> when given; a host that asks more than once reads through a <see cref="ContentLoader"/>.
    /// </summary>
    public static GameContent Read(string assetsRoot, PictureCache? cache = null) =>
        new(Path.TrimEndingDirectorySeparator(Path.GetFullPath(assetsRoot)), cache);

    /// <summary>Full path of the assets folder.</summary>
    public string Root { get; }

    /// <summary>
    /// Where the pictures made in code (backgrounds, shapes, silhouettes, pieces, the menu's pictures)
    /// are kept between runs; null (the default, and in tests) makes them every run.
    /// </summary>
    public PictureCache? Cache { get; }

    // The producer of a picture made in code, through the cache when there is one.
    internal Func<byte[]> Kept(string name, int width, int height, Func<byte[]> make) =>
        () => Cache is { } cache ? cache.Get(name, width, height, make) : make();

    /// <summary>The game's font (rounded, with clear digits).</summary>
    public FontAsset Font { get; }

    /// <summary>The game's words in every language (<c>lang/</c>).</summary>
    public GameText Text { get; }

    /// <summary>The animals' spoken names in the languages that have a voice (<c>voices/</c>).</summary>
    public VoiceFiles Voices { get; }

    /// <summary>Each animal's own sound (<c>animals/</c>).</summary>
    public AnimalSoundFiles AnimalSounds { get; }

    /// <summary>The menu's own pictures, each made once for this content.</summary>
    internal MenuArt MenuArt { get; }

    /// <summary>The back of a memory card.</summary>
    public Sprite CardBack => _cardBack;

    /// <summary>A picture by its catalogue name (an animal's <see cref="Animal.Picture"/> or a decoration).</summary>
    public Sprite Picture(string name) =>
        _pictures.TryGetValue(name, out var sprite) ? sprite : throw new KeyNotFoundException($"no picture '{name}' in the catalogue");

    /// <summary>The animal's shape in one dark colour, with the picture's own alpha.</summary>
    public Sprite Silhouette(Animal a) => Derived(a.Picture + "_silhouette", () =>
    {
        var source = Picture(a.Picture).Texture;
        return new Sprite(source.Name + "_silhouette",
            new Texture(source.Name + "_silhouette", source.Width, source.Height,
                Kept(source.Name + "_silhouette", source.Width, source.Height, () => PictureFilters.Silhouette(source.Pixels))));
    });

    /// <summary>The pale, whitened picture that the four-piece puzzle shows as its guide.</summary>
    public Sprite Whitened(Animal a) => Derived(a.Picture + "_white", () => PictureCuts.Whitened(Picture(a.Picture), (n, w, h, make) => Kept(n, w, h, make)));

    /// <summary>
    /// The six parts of the picture, 3 columns by 2 rows: index 0..5 row by row from the top-left.
    /// They are rectangles of the picture's own texture and together tile it exactly.
    /// </summary>
    public IReadOnlyList<Sprite> SixParts(Animal a) => Derived(a.Picture + "_parts", () => (IReadOnlyList<Sprite>)PictureCuts.SixParts(Picture(a.Picture)));

    /// <summary>
    /// The four jigsaw pieces: 0 top-left, 1 top-right, 2 bottom-left, 3 bottom-right. Each has its
    /// own texture of its rectangle of the picture; together they hold every visible pixel once.
    /// </summary>
    public IReadOnlyList<JigsawPiece> Jigsaw(Animal a) => Derived(a.Picture + "_jigsaw", () =>
    {
        var (centreX, centreY) = Catalogue.JigsawCentre(a.Picture);
        return (IReadOnlyList<JigsawPiece>)PictureCuts.Jigsaw(Picture(a.Picture), centreX, centreY, (n, w, h, make) => Kept(n, w, h, make));
    });

    /// <summary>
    /// The picture of the animal without its empty margin, in the picture's own proportions
    /// (<see cref="PictureCuts.VisibleArea"/>), as the finer puzzles cut it: a square around the animal.
    /// Reads the picture's pixels the first time.
    /// </summary>
    public PixelRect VisibleArea(Animal a) => Derived(a.Picture + "_bounds", () => PictureCuts.VisibleArea(Picture(a.Picture).Texture));

    /// <summary>The animal's <see cref="VisibleArea"/> as a picture of its own: the whole that a finer six-part puzzle shows.</summary>
    public Sprite VisiblePicture(Animal a) => Derived(a.Picture + "_area", () => PictureCuts.Area(Picture(a.Picture), VisibleArea(a)));

    /// <summary>The parts of the animal's <see cref="VisibleArea"/> in <paramref name="columns"/> by <paramref name="rows"/>, row by row from the top-left.</summary>
    public IReadOnlyList<Sprite> Parts(Animal a, int columns, int rows) =>
        Derived($"{a.Picture}_{columns}x{rows}_parts", () => (IReadOnlyList<Sprite>)PictureCuts.Parts(Picture(a.Picture), columns, rows, VisibleArea(a)));

    /// <summary>The jigsaw pieces of the animal's <see cref="VisibleArea"/> in <paramref name="columns"/> by <paramref name="rows"/>, row by row from the top-left.</summary>
    public IReadOnlyList<JigsawPiece> Jigsaw(Animal a, int columns, int rows) =>
        Derived($"{a.Picture}_{columns}x{rows}_jigsaw", () =>
            (IReadOnlyList<JigsawPiece>)PictureCuts.Jigsaw(Picture(a.Picture), columns, rows, VisibleArea(a), (n, w, h, make) => Kept(n, w, h, make)));

    /// <summary>
    /// A background drawn in code: "menu", "farm", "wild", "sea", "mixed", "wildfarm", "landwater".
    /// The areas of the two sorting backgrounds are described on <see cref="Backgrounds"/>.
    /// </summary>
    public Sprite Background(string key) =>
        _backgrounds.TryGetValue(key, out var sprite) ? sprite : throw new KeyNotFoundException($"no background '{key}'");

    /// <summary>
    /// A small shape drawn in code, white so that a widget's colour tints it: "panel", "button",
    /// "bar_track", "bar_fill", "frame", "spark", "square".
    /// </summary>
    public Sprite Rounded(string key) =>
        _shapes.TryGetValue(key, out var sprite) ? sprite : throw new KeyNotFoundException($"no UI shape '{key}'");

    /// <summary>A sound effect by its catalogue name.</summary>
    public AudioClip Sound(string name) =>
        _sounds.TryGetValue(name, out var clip) ? clip : throw new KeyNotFoundException($"no sound '{name}' in the catalogue");

    /// <summary>A music track by its catalogue name.</summary>
    public AudioClip Music(string name) =>
        _music.TryGetValue(name, out var clip) ? clip : throw new KeyNotFoundException($"no music '{name}' in the catalogue");

    private Sprite Drawn(string name, (int Width, int Height) size, Func<byte[]> draw) =>
        new(name, new Texture(name, size.Width, size.Height, Kept(name, size.Width, size.Height, draw)));

    // Derived sprites are made once per content, so a scene built twice shares its textures.
    private T Derived<T>(string key, Func<T> make) where T : notnull
    {
        lock (_derivedLock)
        {
            if (!_derived.TryGetValue(key, out var made))
            {
                made = make();
                _derived[key] = made;
            }
            return (T)made;
        }
    }
}
