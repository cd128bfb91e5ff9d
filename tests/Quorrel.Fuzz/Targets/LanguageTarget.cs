using Quorrel.Content;
using Quorrel.Engine.Content;

namespace Quorrel.Fuzz.Targets;

/// <summary>
/// A language file, read as the game reads its words at start: the input is the file of a language of
/// three plural forms (Russian) and of one that counts 0 as one (French), beside the real English file.
/// Every key is then shown and counted as the game's labels would, so damage that loads but breaks a
/// plural form is found too. The reader's own error is a damaged line named by file and line.
/// </summary>
public sealed class LanguageTarget : FuzzTarget
{
    private static readonly string[] s_codes = ["ru", "fr"];

    // Counts at the edges of every language's forms (1, 2-4, 5-20, 11-14, 21, 0).
    private static readonly int[] s_counts = [0, 1, 2, 4, 5, 11, 12, 14, 21, 22, 25, 100, 101, 111, 1000];

    private byte[] _english = [];

    public override string Name => "language";

    public override string Reads => "lang/CODE.txt, with its plural forms";

    public override void Prepare(ScratchFolder scratch)
    {
        base.Prepare(scratch);
        _english = File.ReadAllBytes(Path.Combine(AssetLocator.FindRoot(), "lang", GameText.ReferenceCode + ".txt"));
    }

    public override void Run(byte[] input)
    {
        Scratch.Clear();
        Scratch.Write(GameText.ReferenceCode + ".txt", _english);
        foreach (string code in s_codes) Scratch.Write(code + ".txt", input);
        GameText text;
        try
        {
            text = GameText.Load(Scratch.Dir);
        }
        catch (InvalidDataException e)
        {
            ThrowIfOutOfMemory(e);
            return;
        }
        _ = text.Codepoints();
        foreach (string code in s_codes)
        {
            var words = new GameWords(text, code);
            foreach (string key in text.Written(code).Keys.Concat(text.Written(GameText.ReferenceCode).Keys))
            {
                Expect(words[key] != null, $"no words for {key}");
                foreach (int n in s_counts) _ = words.Count(key, n);
            }
        }
    }
}
