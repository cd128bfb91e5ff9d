using Quorrel.Desktop.Audio;

namespace Quorrel.Fuzz.Targets;

/// <summary>
/// A sound file (OGG Vorbis or WAV) as the game looks at it at start, before it hands the file to the
/// decoder: the look never fails, it says what is wrong or lets the file through, and it lets through
/// only what begins as a Vorbis stream or a WAV file.
/// </summary>
public sealed class SoundCheckTarget : FuzzTarget
{
    public override string Name => "ogg";

    public override string Reads => "a sound file's start (audio/NAME.ogg)";

    public override void Run(byte[] input)
    {
        string path = Scratch.Write("sound.ogg", input);
        string? problem = SoundFileCheck.Problem(path);
        if (problem != null)
        {
            Expect(problem.Length > 0, "an empty reason");
            return;
        }
        var head = input.AsSpan();
        Expect(head.StartsWith("OggS"u8) ? head.Length >= 28 + head[26] + 6 && head.Slice(28 + head[26], 6).SequenceEqual("vorbis"u8)
            : head.Length >= 12 && head.StartsWith("RIFF"u8) && head.Slice(8, 4).SequenceEqual("WAVE"u8),
            "a file let through that is neither a Vorbis stream nor a WAV file");
    }
}
