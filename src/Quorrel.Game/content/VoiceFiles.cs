using Quorrel.Engine.Audio;
using Quorrel.Engine.Platform;

namespace Quorrel.Content;

/// <summary>
/// The animals' spoken names (<c>voices/LANG/PICTURE.ogg</c>, made by tools/make-voices.sh) and their
/// lengths from <c>voices/lengths.txt</c>, whose lines read "LANG PICTURE SECONDS". A language speaks
/// when its folder is there; a language without one (or without a line in the list) has no voice and
/// the game says nothing in it. A file the list names that is not there is missing: that one name is
/// not said, and <see cref="Missing"/> holds it so that the game tells of it once.
/// </summary>
public sealed class VoiceFiles
{
    /// <summary>The list of every spoken name with its length.</summary>
    public const string ListName = "lengths.txt";

    private readonly Dictionary<(string Code, string Picture), AudioClip> _clips = [];
    private readonly HashSet<string> _languages = new(StringComparer.Ordinal);
    private readonly List<string> _files = [];
    private readonly List<string> _missing = [];

    private VoiceFiles(string folder, IEnumerable<string> lines, Func<string, bool> exists)
    {
        Folder = folder;
        var folders = new Dictionary<string, bool>(StringComparer.Ordinal);
        foreach (var (words, seconds) in LengthList.Read(Path.Combine(folder, ListName), lines, 2, "language animal seconds"))
        {
            string code = words[0], picture = words[1];
            if (GameText.IndexOf(code) < 0) continue;
            if (!folders.TryGetValue(code, out bool present)) folders[code] = present = exists(Path.Combine(folder, code));
            if (!present) continue;
            _languages.Add(code);
            string path = Path.Combine(folder, code, picture + ".ogg");
            _files.Add(path);
            if (!exists(path))
            {
                _missing.Add(path);
                continue;
            }
            _clips[(code, picture)] = new AudioClip($"voice_{code}_{picture}", path, seconds);
        }
    }

    /// <summary>
    /// The spoken names in <paramref name="folder"/> (the assets' <c>voices/</c>); none when it or its
    /// list is not there. A list that cannot be read or is damaged counts as missing too: the game plays
    /// on without names, and <see cref="Problem"/> says why.
    /// </summary>
    public static VoiceFiles Load(string folder) =>
        LengthList.Load(Path.Combine(folder, ListName), lines => new VoiceFiles(folder, lines, Exists),
            problem => new VoiceFiles(folder, [], _ => false) { Problem = problem });

    /// <summary>Why the list of spoken names was there but could not be used (one line naming it), or null.</summary>
    public string? Problem { get; private init; }

    /// <summary>The spoken names of a list's lines, with <paramref name="exists"/> saying which folders and files are there; for tests.</summary>
    public static VoiceFiles FromList(string folder, IEnumerable<string> lines, Func<string, bool> exists) => new(folder, lines, exists);

    /// <summary>The folder of the spoken names.</summary>
    public string Folder { get; }

    /// <summary>The languages that speak, in no particular order.</summary>
    public IReadOnlyCollection<string> Languages => _languages;

    /// <summary>Every file the list names in a language that speaks, missing or not.</summary>
    public IReadOnlyList<string> Files => _files;

    /// <summary>The files the list names that are not there, in list order.</summary>
    public IReadOnlyList<string> Missing => _missing;

    /// <summary>Whether the game says the animals' names in <paramref name="code"/>.</summary>
    public bool Speaks(string code) => _languages.Contains(code);

    /// <summary>
    /// The name of the animal in <paramref name="picture"/> (an animal's picture, or a picture made
    /// from it such as "cow_white") said in <paramref name="code"/>; null when that language has no
    /// voice, the picture is no animal's, or its file is missing.
    /// </summary>
    public AudioClip? Name(string code, string picture) =>
        Catalogue.AnimalOfPicture(picture) is { } animal && _clips.TryGetValue((code, animal.Picture), out var clip) ? clip : null;

    private static bool Exists(string path) => FileProbe.Look(path).Kind is FileKind.Regular or FileKind.Directory;
}
