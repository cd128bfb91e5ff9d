using Quorrel.Engine.Replay;

namespace Quorrel.Fuzz.Targets;

/// <summary>
/// A recording (<c>--replay FILE</c>, or one beside a crash report), read as a replay reads it: through
/// the probe, every section checked and every record read. What loads must write back, its frames cut
/// into sections afresh, to a file that loads again with the same records and writes back to the very
/// same bytes (so the start and the end hold every field as read). The reader's own error is a
/// <see cref="RecordingException"/>, one line naming the file. Each input goes in twice: as it is, and
/// with every section's check made to match, so that a change inside a section reaches the readers of
/// what it holds rather than stopping at its check.
/// </summary>
public sealed class RecordingTarget : FuzzTarget
{
    public override string Name => "recording";

    public override string Reads => "a recording (FILE.qrec)";

    public override void Run(byte[] input)
    {
        Read(input);
        if (WithChecksMatched(input) is { } matched) Read(matched);
    }

    private void Read(byte[] input)
    {
        string path = Scratch.Write("run.qrec", input);
        Recording recording;
        try
        {
            recording = Recording.Load(path);
        }
        catch (RecordingException e)
        {
            Expect(!e.Message.Contains('\n') && e.Message.StartsWith(path, StringComparison.Ordinal), $"the refusal is not one line naming the file: {e.Message}");
            return;
        }
        var written = recording.ToBytes();
        var again = Recording.Parse(written, "written");
        Expect(again.RecordCount == recording.RecordCount && again.FrameCount == recording.FrameCount, "the records written back count otherwise");
        Expect(again.ToBytes().AsSpan().SequenceEqual(written), "the recording written back reads otherwise");
    }

    // The input with each section's FNV-1a check recomputed over its kind, length and payload, as far as
    // the sections can be told apart; null when there is nothing to match.
    private static byte[]? WithChecksMatched(byte[] input)
    {
        const int magic = 8;
        if (input.Length <= magic) return null;
        var bytes = (byte[])input.Clone();
        int at = magic;
        if (!Varint(bytes, ref at, out _)) return null;
        bool changed = false;
        while (at < bytes.Length)
        {
            int start = at++;
            if (!Varint(bytes, ref at, out ulong length) || length > (ulong)(bytes.Length - at) || bytes.Length - at - (int)length < 8) break;
            var h = new Fnv1a64();
            h.Add(bytes.AsSpan(start, at - start + (int)length));
            at += (int)length;
            System.Buffers.Binary.BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan(at), h.Value);
            at += 8;
            changed = true;
        }
        return changed ? bytes : null;
    }

    private static bool Varint(byte[] b, ref int at, out ulong v)
    {
        v = 0;
        for (int shift = 0; shift < 64 && at < b.Length; shift += 7)
        {
            byte x = b[at++];
            v |= (ulong)(x & 0x7F) << shift;
            if (x < 0x80) return true;
        }
        return false;
    }
}
