using Quorrel.Content;

namespace Quorrel.Fuzz.Targets;

/// <summary>
/// <c>animals/lengths.txt</c>, read as the game reads it at start, in a folder that has every animal's
/// sound but the cow's. Every animal's sound is then asked for. The reader's own error is a damaged
/// line named by file and line.
/// </summary>
public sealed class AnimalLengthsTarget : FuzzTarget
{
    private string _folder = "";

    public override string Name => "animals";

    public override string Reads => "animals/lengths.txt";

    public override void Prepare(ScratchFolder scratch)
    {
        base.Prepare(scratch);
        _folder = scratch["animals"];
        foreach (var animal in Catalogue.Animals)
            if (animal.Picture != "cow") scratch.Write(Path.Combine("animals", animal.Picture + ".ogg"), []);
    }

    public override void Run(byte[] input)
    {
        Scratch.Write(Path.Combine("animals", AnimalSoundFiles.ListName), input);
        AnimalSoundFiles sounds;
        try
        {
            sounds = AnimalSoundFiles.Load(_folder);
        }
        catch (InvalidDataException e)
        {
            ThrowIfOutOfMemory(e);
            return;
        }
        foreach (string file in sounds.Files)
            Expect(Path.GetDirectoryName(file) == _folder, $"the list names a file outside the animals folder: {file}");
        foreach (var animal in Catalogue.Animals)
        {
            if (sounds.Of(animal.Picture) is not { } clip) continue;
            Expect(File.Exists(clip.Path), $"{clip.Path} is played but not there");
            Expect(clip.LengthSeconds is > 0 and <= LengthList.MaxSeconds, $"{clip.Name} lasts {clip.LengthSeconds} s");
        }
    }
}
