using Quorrel.Content;

namespace Quorrel.Fuzz.Targets;

/// <summary>
/// <c>voices/lengths.txt</c>, read as the game reads it at start, in a voices folder where English and
/// French have every animal's file and Russian lacks the cow's. Every name the game could ask for is
/// then asked for. The reader's own error is a damaged line named by file and line.
/// </summary>
public sealed class VoiceLengthsTarget : FuzzTarget
{
    private static readonly string[] s_voiced = ["en", "fr", "ru"];

    private string _folder = "";

    public override string Name => "lengths";

    public override string Reads => "voices/lengths.txt";

    public override void Prepare(ScratchFolder scratch)
    {
        base.Prepare(scratch);
        _folder = scratch["voices"];
        foreach (string code in s_voiced)
            foreach (var animal in Catalogue.Animals)
                if (!(code == "ru" && animal.Picture == "cow")) scratch.Write(Path.Combine("voices", code, animal.Picture + ".ogg"), []);
    }

    public override void Run(byte[] input)
    {
        Scratch.Write(Path.Combine("voices", VoiceFiles.ListName), input);
        VoiceFiles voices;
        try
        {
            voices = VoiceFiles.Load(_folder);
        }
        catch (InvalidDataException e)
        {
            ThrowIfOutOfMemory(e);
            return;
        }
        foreach (string file in voices.Files)
            Expect(!file.Contains('\0') && Path.GetFullPath(file).StartsWith(_folder + Path.DirectorySeparatorChar, StringComparison.Ordinal), $"the list names a file outside the voices folder: {file}");
        foreach (string code in GameText.Codes)
        {
            Expect(!voices.Speaks(code) || s_voiced.Contains(code), $"{code} speaks without its folder");
            foreach (var animal in Catalogue.Animals)
            {
                if (voices.Name(code, animal.Picture) is not { } clip) continue;
                Expect(File.Exists(clip.Path), $"{clip.Path} is said but not there");
                Expect(clip.LengthSeconds is > 0 and <= LengthList.MaxSeconds, $"{clip.Name} lasts {clip.LengthSeconds} s");
            }
        }
    }
}
