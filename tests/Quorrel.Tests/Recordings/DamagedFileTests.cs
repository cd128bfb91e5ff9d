/*
 * Damages copies of one good recording and checks how each is refused: Recording.Parse turns away
 * broken or foreign bytes, and GameReplay.Start a well-formed recording this game cannot play. The
 * recording is made on first use of File and then shared, so tests alter copies. Sections walks
 * the layout independently of the parser, and Replace, Recount and Section rebuild a file with
 * matching checks and totals, so that the parser meets the bad value inside a section rather than
 * a failed check.
 */
using System.Buffers.Binary;
using System.Text;
using Quorrel.Engine.Replay;

namespace Quorrel.Tests.Recordings;

/// <summary>
/// A recording that is damaged, cut short, foreign or of another version is refused in one line before
/// anything is played, and reading it never asks for memory its bytes declare. The file is the one the
/// docs describe: a magic number, the format's version, then sections of a kind byte, a varint length,
/// the payload and its FNV-1a check; a start, frame sections, an end.
/// </summary>
[Collection(GameStaticCollection.Name)]
public sealed class DamagedFileTests
{
    // A run of the menu long enough for three frame sections, with taps in it.
    private static readonly Lazy<byte[]> s_file = new(() => ReplayRig.Record(host =>
    {
        // Nine rounds step 9000 frames, more than two sections of at most 4096 can hold, so a
        // third is needed.
        for (int i = 0; i < 9; i++)
        {
            host.TapAt(new(300 + 100 * i, 500));
            host.StepFrames(1000);
        }
    }).ToBytes());

    private static byte[] File => s_file.Value;

    [Fact]
    public void The_fixture_has_a_start_three_frame_sections_and_an_end()
    {
        // Later tests pick sections by index and rely on this order: 0 is the start, 1 to 3 hold
        // frames, the last is the end.
        Assert.Equal("SFFFE", new string(Sections(File).Select(s => (char)s.Kind).ToArray()));
        Recording.Parse(File, "fixture");
    }

    public static TheoryData<int> Boundaries => [.. Enumerable.Range(0, Sections(File).Count)];

    [Theory]
    [MemberData(nameof(Boundaries))]
    public void A_file_cut_at_a_section_boundary_or_inside_a_section_is_cut_short(int section)
    {
        var s = Sections(File)[section];
        Refused(File[..s.Start], "cut short");
        Refused(File[..(s.PayloadStart + s.PayloadLength / 2)], "cut short");
        Refused(File[..(s.End - 1)], "cut short");
    }

    [Theory]
    [MemberData(nameof(Boundaries))]
    public void A_byte_changed_in_any_section_fails_its_check(int section)
    {
        var s = Sections(File)[section];
        var bytes = (byte[])File.Clone();
        // Flipping one payload bit leaves kind and length intact, so the parser still finds the
        // section and its check. The message counts sections from 1.
        bytes[s.PayloadStart + s.PayloadLength / 3] ^= 0x10;
        Refused(bytes, $"section {section + 1} does not match its check");
    }

    /// <summary>
    /// The magic number alone matches in full and so is cut short, not foreign; the last row lacks
    /// the 0x0D before 0x0A and no longer matches.
    /// </summary>
    public static TheoryData<string, byte[], string> Foreign => new()
    {
        { "an empty file", [], "is empty" },
        { "a settings file", Encoding.UTF8.GetBytes("{\"MUSC\": 1, \"TPFX\": 0}\n"), "not a recording" },
        { "random bytes", RandomBytes(4000), "not a recording" },
        { "the magic number alone", [0x89, (byte)'Q', (byte)'R', (byte)'E', (byte)'C', 0x0D, 0x0A, 0x1A], "cut short" },
        { "the magic and a later format", [0x89, (byte)'Q', (byte)'R', (byte)'E', (byte)'C', 0x0D, 0x0A, 0x1A, 2], "format 2; this version of Quorrel reads format 1" },
        { "a text transfer's line endings", [0x89, (byte)'Q', (byte)'R', (byte)'E', (byte)'C', 0x0A, 0x1A, 1], "not a recording" },
    };

    [Theory]
    [MemberData(nameof(Foreign))]
    public void A_foreign_file_is_refused(string what, byte[] bytes, string reason)
    {
        Assert.NotEmpty(what);
        Refused(bytes, reason);
    }

    /// <summary>Counts and lengths a file declares, each past its bound, with the file's checks made to match.</summary>
    public static TheoryData<string, string> Declared => new()
    {
        { "section length", "more than the 1048576" },
        { "frames in a section", "more than the 4096" },
        { "settings", "more than the 256" },
        { "version's length", "more than the 64" },
        { "fingers", "more than the 16" },
        { "host actions", "more than the 16" },
        { "random steps", "more than the 134217728" },
    };

    [Theory]
    [MemberData(nameof(Declared))]
    public void A_huge_declared_count_is_refused_without_taking_the_memory_it_asks_for(string what, string reason)
    {
        // Built before the counter is read, so that making the file is not counted as the parser's
        // memory.
        var bytes = Huge(what);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Refused(bytes, reason);
        // The counter includes memory already collected, so a large buffer cannot come and go
        // unseen. Four times the file plus 1 MiB is far below what 2^31 frames or 2^40 settings
        // would take.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 4 * File.Length + (1 << 20), "reading took more than the file's own size");
    }

    /// <summary>
    /// A frame opens with a flags byte, then the parts its bits announce: 0x01 a time step, 0x08
    /// fingers, 0x10 host actions. In the finger row, the count 2 is followed by two entries that
    /// begin with 2, the zigzag form of 1, hence finger 1 in the message.
    /// </summary>
    public static TheoryData<string, byte[], string> Inside => new()
    {
        { "unknown frame flags", [0x80], "flags 0x80" },
        { "a time step that is not a number", [0x01, .. Zigzag(BitConverter.SingleToInt32Bits(float.NaN))], "a time step of NaN" },
        { "a negative time step", [0x01, .. Zigzag(BitConverter.SingleToInt32Bits(-0.5f))], "a time step of -0.5" },
        { "a finger listed twice", [0x08, 2, 2, 0, 0, 2, 0, 0], "finger 1 is listed twice" },
        { "a key the game does not read", [0x10, 1, 5, 9], "key 9, which the game does not read" },
        { "an action of no kind", [0x10, 1, 77], "kind 77" },
        { "host actions that list none", [0x10, 0], "lists none" },
        { "a record of actions with a frame's parts", [0x20 | 0x10 | 0x01, 1, 4], "holds more than host actions" },
    };

    [Theory]
    [MemberData(nameof(Inside))]
    public void A_frame_that_no_host_could_have_given_is_refused(string what, byte[] frame, string reason)
    {
        Assert.NotEmpty(what);
        // The first frame section holds only this frame now, and the end counts it.
        Refused(Replace(File, 1, [1, .. frame]), reason);
    }

    [Fact]
    public void A_section_after_the_end_and_an_end_that_miscounts_are_refused()
    {
        var sections = Sections(File);
        var end = sections[^1];
        // The extra section is a copy of a valid end, so only its place is wrong; removing section
        // 2 leaves the other checks valid and only the end's totals wrong.
        Refused([.. File, .. File[end.Start..end.End]], "bytes follow its end");
        Refused(Remove(File, 2), "its end counts");
    }

    [Fact]
    public void A_recording_of_another_version_a_scene_the_game_lacks_the_familys_pictures_or_an_unknown_option_is_refused_in_one_line()
    {
        var recording = Recording.Parse(File, "fixture");
        var cases = new (Func<RecordingStart, RecordingStart> Change, string Reason)[]
        {
            (s => s with { GameVersion = "0.9.0" }, $"bad.qrec was recorded by Quorrel 0.9.0; this is Quorrel {BuildSettings.Version}, which cannot replay it"),
            (s => s with { Scene = "Pzl_Nowhere" }, "loads the scene \"Pzl_Nowhere\", which this game does not have"),
            (s => s with { FamilyPictures = 3, FamilyPicturesFingerprint = 42 }, "bad.qrec was recorded with 3 of the family's own pictures"),
            (s => s with { Options = ["fly"] }, "bad.qrec asks the game's start for \"fly\", which this game does not know"),
        };
        foreach (var (change, reason) in cases)
        {
            // ToBytes writes the changed start into a file that still parses, so the refusal has
            // to come from GameReplay.Start.
            var bad = Recording.Parse(recording.WithStart(change(recording.Start)).ToBytes(), "bad.qrec");
            var e = Assert.Throws<RecordingException>(() => GameReplay.Start(bad, "bad.qrec", TestContent.Content));
            Assert.Contains(reason, e.Message);
            Assert.DoesNotContain('\n', e.Message);
        }
    }

    // ---- the file's layout, as the docs give it ----

    private readonly record struct Span(byte Kind, int Start, int PayloadStart, int PayloadLength, int End);

    /// <summary>
    /// Needs a whole, undamaged file, as lengths are followed without bounds checks. A section at 9
    /// with a 300-byte payload has its length in bytes 10 and 11, its payload from 12, and ends at
    /// 12 + 300 + 8 = 320.
    /// </summary>
    private static List<Span> Sections(byte[] bytes)
    {
        int at = 9; // the magic number and a one-byte format version
        var list = new List<Span>();
        while (at < bytes.Length)
        {
            int start = at;
            byte kind = bytes[at++];
            long length = ReadVarint(bytes, ref at);
            list.Add(new Span(kind, start, at, (int)length, at + (int)length + 8));
            at += (int)length + 8;
        }
        return list;
    }

    /// <summary>
    /// Takes seven bits a byte, lowest first, and leaves at just past the first byte below 0x80: AC
    /// 02 gives 0x2C + (2 &lt;&lt; 7) = 300.
    /// </summary>
    private static long ReadVarint(byte[] b, ref int at)
    {
        long v = 0;
        for (int shift = 0; ; shift += 7)
        {
            byte x = b[at++];
            v |= (long)(x & 0x7F) << shift;
            if (x < 0x80) return v;
        }
    }

    private static byte[] Varint(ulong v)
    {
        var list = new List<byte>();
        while (v >= 0x80)
        {
            list.Add((byte)(v | 0x80));
            v >>= 7;
        }
        list.Add((byte)v);
        return [.. list];
    }

    /// <summary>
    /// Moves the sign into the lowest bit, so 0, -1 and 1 become 0, 1 and 2.
    /// </summary>
    private static byte[] Zigzag(long v) => Varint((ulong)((v << 1) ^ (v >> 63)));

    private static byte[] Section(byte kind, byte[] payload)
    {
        byte[] head = [kind, .. Varint((ulong)payload.Length)];
        var h = new Fnv1a64();
        // The check covers the kind and length as well as the payload, in file order, so a changed
        // length needs a new check too.
        h.Add(head);
        h.Add(payload);
        var check = new byte[8];
        BinaryPrimitives.WriteUInt64LittleEndian(check, h.Value);
        return [.. head, .. payload, .. check];
    }

    private static byte[] Payload(byte[] bytes, int section)
    {
        var s = Sections(bytes)[section];
        return bytes[s.PayloadStart..(s.PayloadStart + s.PayloadLength)];
    }

    // The file with section k's payload replaced (its check made to match); a frame section replaced holds
    // one frame, and the end counts it so.
    private static byte[] Replace(byte[] bytes, int k, byte[] payload)
    {
        var sections = Sections(bytes);
        var parts = new List<byte>(bytes[..9]);
        for (int i = 0; i < sections.Count; i++)
        {
            var s = sections[i];
            if (i == k) parts.AddRange(Section(s.Kind, payload));
            else if (s.Kind == (byte)'E') parts.AddRange(Section(s.Kind, Recount(bytes, k)));
            else parts.AddRange(bytes[s.Start..s.End]);
        }
        return [.. parts];
    }

    // The end of the file, counting one frame where frame section k held its own.
    private static byte[] Recount(byte[] bytes, int k)
    {
        var end = Payload(bytes, Sections(bytes).Count - 1);
        if (Sections(bytes)[k].Kind != (byte)'F') return end;
        int at = 0, p = 0;
        // The end opens with two varints, records then frames. With totals of 9010 and 9000 and
        // 4096 held in section k, the new ones are 4915 and 4905.
        long records = ReadVarint(end, ref at), frames = ReadVarint(end, ref at);
        long held = ReadVarint(Payload(bytes, k), ref p);
        return [.. Varint((ulong)(records - held + 1)), .. Varint((ulong)(frames - held + 1)), .. end[at..]];
    }

    private static byte[] Remove(byte[] bytes, int k)
    {
        var s = Sections(bytes)[k];
        return [.. bytes[..s.Start], .. bytes[s.End..]];
    }

    private static byte[] Huge(string what)
    {
        var start = Payload(File, 0);
        switch (what)
        {
            case "section length":
                // The first ten bytes are the header and the start's kind. The old check stays, so
                // the length must be refused before the check is compared.
                return [.. File[..10], .. Varint(1UL << 62), .. File[Sections(File)[0].PayloadStart..]];
            case "frames in a section":
                // Skipping two bytes relies on the old count being a two-byte varint, from 128 to
                // 16383.
                return Replace(File, 1, [.. Varint(1UL << 31), .. Payload(File, 1)[2..]]);
            case "version's length":
                // The version comes first, and its length must fit in one byte, so its text has to
                // be shorter than 128 bytes.
                return Replace(File, 0, [.. Varint(1UL << 40), .. start[1..]]);
            case "settings":
            {
                int at = SettingsCountAt(start);
                int after = at;
                ReadVarint(start, ref after);
                return Replace(File, 0, [.. start[..at], .. Varint(1UL << 40), .. start[after..]]);
            }
            case "fingers":
                return Replace(File, 1, [1, 0x08, .. Varint(200)]);
            case "host actions":
                return Replace(File, 1, [1, 0x10, .. Varint(1UL << 35)]);
            case "random steps":
            {
                var recording = Recording.Parse(File, "fixture");
                // Set on the parsed recording, so ToBytes writes the checks; 2^40 draws is 8192
                // times the bound of 2^27.
                return recording.WithStart(recording.Start with { Resume = new ResumePoint { Draws = 1L << 40 } }).ToBytes();
            }
        }
        throw new ArgumentException(what);
    }

    // Where the start section keeps its count of settings: after the version, build, seed, year, scene,
    // canvas, window, full screen, the three language fields and the menu's state.
    private static int SettingsCountAt(byte[] start)
    {
        int at = 0;
        void Text()
        {
            // The length goes into n first: adding the call's result straight to at would use the
            // value at had before the call and lose the length's own bytes.
            int n = (int)ReadVarint(start, ref at);
            at += n;
        }
        void Number() => ReadVarint(start, ref at);
        // These steps must follow the section's field order exactly; a field added before the
        // settings needs its own step here, or the count is looked for inside another field.
        Text();
        Text();
        Number();
        Number();
        Text();
        // The canvas is eight fixed bytes, not varints, and the full screen flag below is one.
        at += 8;
        Number();
        Number();
        at += 1;
        Text();
        Text();
        Number();
        Text();
        return at;
    }

    private static byte[] RandomBytes(int n)
    {
        var b = new byte[n];
        new Random(3).NextBytes(b);
        return b;
    }

    private static void Refused(byte[] bytes, string reason)
    {
        // Assert.Throws accepts this exact type only, so an index error escaping from the parser
        // fails the test.
        var e = Assert.Throws<RecordingException>(() => Recording.Parse(bytes, "bad.qrec"));
        Assert.Contains(reason, e.Message);
        Assert.StartsWith("bad.qrec", e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }
}
