using Quorrel.Engine.Audio;
using Quorrel.Engine.Platform;

namespace Quorrel.Content;

/// <summary>
/// Each animal's own sound (<c>animals/PICTURE.ogg</c>, made by tools/make-animal-sounds.sh) and its
/// length from <c>animals/lengths.txt</c>, whose lines read "PICTURE SECONDS". The animals of
/// <see cref="Silent"/> have none: there is no true recording of them, and a made-up one would sound
/// wrong. A file the list names that is not there is missing: that animal is silent, and
/// <see cref="Missing"/> holds it so that the game tells of it once.
/// </summary>
public sealed class AnimalSoundFiles
{
    /// <summary>The list of every animal's sound with its length.</summary>
    public const string ListName = "lengths.txt";

    /// <summary>The animals (by picture) that make no sound in the game.</summary>
    public static IReadOnlySet<string> Silent { get; } =
        new HashSet<string>(["giraffe", "rhinoceros", "crocodile", "kangaroo", "leopard", "panda"], StringComparer.Ordinal);

    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly List<string> _files = [];
    private readonly List<string> _missing = [];

    private AnimalSoundFiles(string folder, IEnumerable<string> lines, Func<string, bool> exists)
    {
        Folder = folder;
        foreach (var (words, seconds) in LengthList.Read(Path.Combine(folder, ListName), lines, 1, "animal seconds"))
        {
            string picture = words[0];
            if (Catalogue.Animals.All(a => a.Picture != picture)) continue;
            string path = Path.Combine(folder, picture + ".ogg");
            _files.Add(path);
            if (!exists(path))
            {
                _missing.Add(path);
                continue;
            }
            _clips[picture] = new AudioClip("animal_" + picture, path, seconds);
        }
    }

    /// <summary>
    /// The animals' sounds in <paramref name="folder"/> (the assets' <c>animals/</c>); none when it or its
    /// list is not there. A list that cannot be read or is damaged counts as missing too: the animals are
    /// silent, and <see cref="Problem"/> says why.
    /// </summary>
    public static AnimalSoundFiles Load(string folder) =>
        LengthList.Load(Path.Combine(folder, ListName), lines => new AnimalSoundFiles(folder, lines, path => FileProbe.Look(path).Kind == FileKind.Regular),
            problem => new AnimalSoundFiles(folder, [], _ => false) { Problem = problem });

    /// <summary>Why the list of the animals' sounds was there but could not be used (one line naming it), or null.</summary>
    public string? Problem { get; private init; }

    /// <summary>The sounds of a list's lines, with <paramref name="exists"/> saying which files are there; for tests.</summary>
    public static AnimalSoundFiles FromList(string folder, IEnumerable<string> lines, Func<string, bool> exists) => new(folder, lines, exists);

    /// <summary>The folder of the sounds.</summary>
    public string Folder { get; }

    /// <summary>Every file the list names, missing or not.</summary>
    public IReadOnlyList<string> Files => _files;

    /// <summary>The files the list names that are not there, in list order.</summary>
    public IReadOnlyList<string> Missing => _missing;

    /// <summary>
    /// The sound of the animal in <paramref name="picture"/> (an animal's picture, or a picture made
    /// from it such as "cow_white"); null for a silent animal, a picture that is no animal's, or a
    /// missing file.
    /// </summary>
    public AudioClip? Of(string picture) =>
        Catalogue.AnimalOfPicture(picture) is { } animal && _clips.TryGetValue(animal.Picture, out var clip) ? clip : null;
}
