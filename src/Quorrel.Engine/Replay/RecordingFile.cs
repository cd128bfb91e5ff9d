/*
 * Turns a Recording into file bytes and reads such bytes back, checked to the last record. Write
 * puts down magic and version, then sends start, frames and end through Section, which adds header
 * and hash. Read has Sections check framing and hashes first, then decodes the start with
 * ReadStart, decodes the records one by one, and compares the end's totals with what it found.
 * Payloads carry no field tags, so writer and reader must keep the same order of fields. Both
 * carry one FrameCodec.Base across the frame sections, since a record is packed against those
 * before it.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace Quorrel.Engine.Replay;

/// <summary>
/// The file of a recording: a magic number and the format's version, then sections, each a kind byte,
/// a varint length, that many bytes and the FNV-1a hash of the three. One start section ('S') comes
/// first, frame sections ('F', each a count and that many packed frames) follow, and one end section
/// ('E', the frame and section totals, how the run ended and its last digest) closes the file; nothing
/// may follow it. Every count is checked against its bound before anything is made of it.
/// </summary>
internal static class RecordingFile
{
    /// <summary>The first bytes of every recording: a byte no text file starts with, the name, and a line ending that text transfers would change.</summary>
    public static ReadOnlySpan<byte> Magic => [0x89, (byte)'Q', (byte)'R', (byte)'E', (byte)'C', 0x0D, 0x0A, 0x1A];

    public const byte StartKind = (byte)'S', FramesKind = (byte)'F', EndKind = (byte)'E';

    /// <summary>Largest section read.</summary>
    public const int MaxSectionBytes = 1 << 20;

    /// <summary>Most frames a section holds.</summary>
    public const int MaxSectionFrames = 4096;

    // A frame section is closed once it holds this much.
    private const int SectionTarget = 256 << 10;

    // A replay that starts mid-run steps the random sources on to where they were, one step at a time:
    // about a second's work, and weeks of play.
    private const long MaxDraws = 1L << 27;

    /// <summary>
    /// Bounds that reading holds counts and texts to, so that a damaged count cannot ask for a huge
    /// array. Lowering one makes files that were written within the old bound unreadable.
    /// </summary>
    private const int MaxOptions = 16, MaxSettings = 256, MaxLasting = 4096, MaxHeld = FrameCodec.MaxTouches + 1, MaxShortText = 64;

    // ---- writing ----

    public static byte[] Write(Recording rec)
    {
        var file = new MemoryStream();
        file.Write(Magic);
        // The version stands bare between magic and first section, outside any hash, so that
        // Sections can name a foreign format before it relies on how sections are laid out.
        WriteVarint(file, Recording.FormatVersion);
        Section(file, StartKind, StartPayload(rec.Start));

        // Frames are cut into sections at frame boundaries, found by reading them.
        int sections = 0, records = rec.RecordCount;
        var frame = new RecordedFrame();
        // This base runs on through the whole loop and is not renewed at a cut. A section
        // therefore cannot be decoded alone: its first record builds on the last one of the
        // section before.
        var walk = FrameCodec.Base.Fresh();
        int from = 0, inSection = 0, at = 0;
        for (int i = 0; i < records; i++)
        {
            var r = new PackedReader(rec.RecordBytes.AsSpan(at), $"frame {i + 1}");
            // The decoded frame is not used here; what counts is how far the reader moved, which
            // is the record's length and so the next place a cut may fall.
            FrameCodec.Read(ref r, ref walk, frame);
            at += r.Position;
            inSection++;
            // The size is tested after the record is added, so a section may pass 256 KiB by part
            // of one record. For example, 10,000 records of 20 bytes reach the count first and
            // give sections of 4096, 4096 and 1808, the last closed by the final test. With no
            // records the loop writes no section, which fits Read, as it refuses an empty one.
            if (inSection == MaxSectionFrames || at - from >= SectionTarget || i == records - 1)
            {
                FrameSection(file, inSection, rec.RecordBytes.AsSpan(from, at - from));
                sections++;
                from = at;
                inSection = 0;
            }
        }

        // Room for the worst case: three varints of up to 10 bytes, the ending's byte, the fault's
        // text with its length, and the 8 bytes of the digest.
        var end = new byte[64 + MaxShortText * 4];
        var w = new PackedWriter(end);
        // The hashes vouch for single sections but not for their number. These totals let Read
        // notice a frame section that has gone missing whole.
        w.Varint((ulong)rec.RecordCount);
        w.Varint((ulong)rec.FrameCount);
        w.Varint((ulong)sections);
        w.Byte((byte)rec.End.How);
        w.Text(Short(rec.End.Fault));
        w.UInt64(rec.End.Digest);
        Section(file, EndKind, w.Written);
        return file.ToArray();
    }

    // As much of s as the reader takes: at most MaxShortText bytes of UTF-8, cut between characters.
    private static string Short(string s)
    {
        while (System.Text.Encoding.UTF8.GetByteCount(s) > MaxShortText) s = s[..(char.IsLowSurrogate(s[^1]) ? ^2 : ^1)];
        // A surrogate pair goes as a whole, because half of one is not valid text: 63 ASCII
        // letters and an emoji make 67 bytes and come out as the 63 letters. An empty string has a
        // count of 0, so the loop does not index into it.
        return s;
    }

    /// <summary>
    /// Packs the start into one buffer sized beforehand, then trims it to what was written.
    /// ReadStart takes the fields back purely by position, so a field added, moved or retyped here
    /// needs the same change there and a new FormatVersion.
    /// </summary>
    private static byte[] StartPayload(RecordingStart s)
    {
        // An upper bound for a text: up to 10 bytes of length, then its UTF-8, so "en" is given
        // 12.
        static int Text(string t) => 10 + System.Text.Encoding.UTF8.GetByteCount(t);
        // The 256 covers the fields of fixed number, and the rest grows with the lists: 10 for a
        // varint, 30 for a held pointer (an id and four floats). A new field of variable size has
        // to be added to this sum, or the buffer may be too small.
        int size = 256 + Text(s.GameVersion) + Text(s.Build) + Text(s.Scene) + Text(s.Language) + Text(s.SystemLanguage) + Text(s.MenuDemo)
            + s.Settings.Sum(kv => Text(kv.Key) + 10) + s.Options.Sum(Text) + (s.Resume?.Lasting.Count ?? 0) * 10 + (s.Resume?.HeldPointers.Count ?? 0) * 30
            + (s.Resume?.FrameInput.Length ?? 0) + 10;
        var bytes = new byte[size];
        var w = new PackedWriter(bytes);
        w.Text(s.GameVersion);
        w.Text(s.Build);
        // Zigzag is used for values that may be negative, as it keeps small ones short (-1 becomes
        // 1, 1 becomes 2); counts and sizes go as plain varints.
        w.Zigzag(s.Seed);
        w.Zigzag(s.Year);
        w.Text(s.Scene);
        w.Float(s.Canvas.X);
        w.Float(s.Canvas.Y);
        w.Varint((ulong)s.WindowWidth);
        w.Varint((ulong)s.WindowHeight);
        w.Byte(s.FullScreen ? (byte)1 : (byte)0);
        w.Text(s.Language);
        w.Text(s.SystemLanguage);
        w.Zigzag(s.LanguageChoice);
        w.Text(s.MenuDemo);
        w.Varint((ulong)s.Settings.Count);
        foreach (var (key, value) in s.Settings)
        {
            w.Text(key);
            w.Zigzag(value);
        }
        w.Varint((ulong)s.FamilyPictures);
        w.UInt64(s.FamilyPicturesFingerprint);
        w.Varint((ulong)s.Options.Count);
        foreach (var option in s.Options) w.Text(option);
        // One byte tells the two kinds of start apart: 0 ends the payload for a run recorded from
        // its first scene, 1 announces the resume point of a run taken up midway.
        if (s.Resume is not { } p)
        {
            w.Byte(0);
            return bytes[..w.Position];
        }
        w.Byte(1);
        w.Varint((ulong)p.Draws);
        w.Varint((ulong)p.EffectsDraws);
        w.Double(p.TotalTime);
        w.Varint((ulong)p.FrameCount);
        w.Float(p.FrameTime);
        w.Double(p.SurvivorsTime);
        w.Varint((ulong)p.LoadCount);
        w.Byte(p.InFrame ? (byte)1 : (byte)0);
        // The length is 0 when the load came from the host between frames. ReadStart insists that
        // this agrees with the InFrame flag just written.
        w.Varint((ulong)p.FrameInput.Length);
        w.Bytes(p.FrameInput);
        w.Varint((ulong)p.HeldPointers.Count);
        foreach (var held in p.HeldPointers)
        {
            w.Zigzag(held.Id);
            w.Float(held.Position.X);
            w.Float(held.Position.Y);
            w.Float(held.PressPosition.X);
            w.Float(held.PressPosition.Y);
        }
        w.Varint((ulong)p.Lasting.Count);
        foreach (int v in p.Lasting) w.Zigzag(v);
        w.UInt64(p.DigestAfterLoad);
        return bytes[..w.Position];
    }

    /// <summary>
    /// Puts the number of records before their bytes, with 10 bytes to spare for that varint. The
    /// count includes records of host actions alone, not just frames.
    /// </summary>
    private static void FrameSection(Stream file, int count, ReadOnlySpan<byte> frames)
    {
        var payload = new byte[10 + frames.Length];
        var w = new PackedWriter(payload);
        w.Varint((ulong)count);
        w.Bytes(frames);
        Section(file, FramesKind, w.Written);
    }

    private static void Section(Stream file, byte kind, ReadOnlySpan<byte> payload)
    {
        // One byte of kind and at most 10 of length. The hash takes in this head as well as the
        // payload, so a changed kind or length is caught too. A payload of 300 bytes makes a
        // section of 1 + 2 + 300 + 8 = 311.
        Span<byte> head = stackalloc byte[11];
        var w = new PackedWriter(head);
        w.Byte(kind);
        w.Varint((ulong)payload.Length);
        var hash = new Fnv1a64();
        hash.Add(w.Written);
        hash.Add(payload);
        file.Write(w.Written);
        file.Write(payload);
        Span<byte> check = stackalloc byte[8];
        // The byte order is fixed, whatever the machine's, and must stay the one
        // PackedReader.UInt64 reads, since Sections compares the two values.
        BinaryPrimitives.WriteUInt64LittleEndian(check, hash.Value);
        file.Write(check);
    }

    private static void WriteVarint(Stream s, ulong v)
    {
        // Ten bytes hold any 64-bit value at seven bits a byte.
        Span<byte> b = stackalloc byte[10];
        var w = new PackedWriter(b);
        w.Varint(v);
        s.Write(w.Written);
    }

    // ---- reading ----

    /// <summary>One section as found in a file: its kind, where its payload lies, and where the section ends.</summary>
    public readonly record struct SectionSpan(byte Kind, int PayloadStart, int PayloadLength, int End);

    /// <summary>
    /// The sections of <paramref name="bytes"/>, each checked against its hash, after the magic number and
    /// a format version this build reads; the end section must be the last bytes of the file.
    /// </summary>
    public static List<SectionSpan> Sections(ReadOnlySpan<byte> bytes, string name)
    {
        if (bytes.Length == 0) throw new RecordingException($"{name} is empty, not a recording");
        if (bytes.Length < Magic.Length || !bytes[..Magic.Length].SequenceEqual(Magic))
            throw new RecordingException($"{name} is not a recording of Quorrel's");
        // The reader starts at the file's first byte and steps over the magic, so its positions
        // are offsets into the whole of bytes, which is what SectionSpan hands to Read.
        var r = new PackedReader(bytes, name);
        r.Bytes(Magic.Length);
        ulong format = r.Varint();
        if (format != Recording.FormatVersion)
            throw new RecordingException($"{name} is a recording of format {format}; this version of Quorrel reads format {Recording.FormatVersion}");
        var sections = new List<SectionSpan>();
        while (!r.AtEnd)
        {
            int start = r.Position;
            byte kind = r.Byte();
            int length = r.Count(MaxSectionBytes, "a section's length");
            int payload = r.Position;
            // The length has passed its fixed bound; now it is held against the bytes that remain,
            // so a file that stops inside a payload is reported as cut and not as damaged.
            if (length > r.Left) throw r.Cut();
            r.Bytes(length);
            int headEnd = payload;
            var hash = new Fnv1a64();
            // Hashes the head as it lies in the file, then the payload, in the same order as
            // Section does.
            hash.Add(bytes[start..headEnd]);
            hash.Add(bytes.Slice(payload, length));
            if (r.UInt64() != hash.Value)
                throw new RecordingException($"{name} is damaged: section {sections.Count + 1} does not match its check");
            sections.Add(new SectionSpan(kind, payload, length, r.Position));
            if (kind == EndKind && !r.AtEnd) throw r.Damaged("bytes follow its end");
        }
        // With both tests passed there are at least two sections, so Read may take the first and
        // the last as different ones. Kinds in between are left for Read to judge.
        if (sections.Count == 0 || sections[0].Kind != StartKind) throw new RecordingException($"{name} is cut short: it has no start");
        if (sections[^1].Kind != EndKind) throw new RecordingException($"{name} is cut short: it has no end");
        return sections;
    }

    public static Recording Read(ReadOnlySpan<byte> bytes, string name)
    {
        var sections = Sections(bytes, name);
        var startSection = sections[0];
        var start = ReadStart(bytes.Slice(startSection.PayloadStart, startSection.PayloadLength), name);

        // The frames of every section, put together, each read once here so that a replay never meets a damaged one.
        long frameBytes = 0;
        // A first pass checks the kinds and adds up the payloads before anything is decoded. The
        // sum still includes each section's count, so the buffer is slightly too large and is
        // trimmed at the end.
        int frameSections = 0;
        for (int i = 1; i < sections.Count - 1; i++)
        {
            if (sections[i].Kind != FramesKind)
                throw new RecordingException($"{name} is damaged: section {i + 1} is of kind 0x{sections[i].Kind:x2}, not frames");
            frameBytes += sections[i].PayloadLength;
            frameSections++;
        }
        var frames = new byte[frameBytes];
        int filled = 0, records = 0;
        var frame = new RecordedFrame();
        var walk = FrameCodec.Base.Fresh();
        int framesRead = 0;
        for (int i = 1; i < sections.Count - 1; i++)
        {
            var s = sections[i];
            var r = new PackedReader(bytes.Slice(s.PayloadStart, s.PayloadLength), $"{name}, section {i + 1},");
            int count = r.Count(MaxSectionFrames, "the number of frames in a section");
            int from = r.Position;
            if (count == 0) throw r.Damaged("a section of no frames");
            for (int f = 0; f < count; f++)
            {
                // A second reader starts where r stands, so that a complaint names the frame and
                // not just the section; r is then moved on by what the record took.
                var fr = new PackedReader(bytes.Slice(s.PayloadStart + r.Position, s.PayloadLength - r.Position), $"{name}, frame {records + 1},");
                FrameCodec.Read(ref fr, ref walk, frame);
                r.Bytes(fr.Position);
                // A record of host actions alone counts as a record but not as a frame, which is
                // why the end section holds both totals.
                if (!frame.ActionsOnly) framesRead++;
                records++;
            }
            if (!r.AtEnd) throw r.Damaged("bytes follow its last frame");
            // Copies the records without the count before them, so the joined bytes are again one
            // unbroken run, as FrameReader expects.
            bytes.Slice(s.PayloadStart + from, s.PayloadLength - from).CopyTo(frames.AsSpan(filled));
            filled += s.PayloadLength - from;
        }

        var endSection = sections[^1];
        var e = new PackedReader(bytes.Slice(endSection.PayloadStart, endSection.PayloadLength), $"{name}'s end");
        long recordCount = (long)e.Varint();
        long frameCount = (long)e.Varint();
        long sectionCount = (long)e.Varint();
        byte how = e.Byte();
        if (how > (byte)RunEnding.Fault) throw e.Damaged($"an ending of kind {how}");
        string fault = e.Text(MaxShortText, "the fault's name");
        ulong digest = e.UInt64();
        if (!e.AtEnd) throw e.Damaged("bytes follow the digest");
        // If one of three frame sections is taken out, the hashes of the rest still match, but the
        // end says 3 and only 2 were found.
        if (sectionCount != frameSections || recordCount != records || frameCount != framesRead)
            throw new RecordingException($"{name} is cut short: its end counts {frameCount} frames in {sectionCount} sections, and it holds {framesRead} in {frameSections}");
        return new Recording(start, frames[..filled], records, framesRead, new RecordingEnd((RunEnding)how, fault, digest));
    }

    private static RecordingStart ReadStart(ReadOnlySpan<byte> payload, string name)
    {
        var r = new PackedReader(payload, $"{name}'s start");
        string version = r.Text(MaxShortText, "the game's version");
        string build = r.Text(MaxShortText, "the game's build");
        int seed = r.Int32("the seed");
        int year = r.Int32("the year");
        string scene = r.Text(FrameCodec.MaxNameBytes, "the first scene's name");
        var canvas = new Vector2(r.Float(), r.Float());
        // Written as a negated range so that NaN is refused too: each comparison with it is false,
        // and the negation makes that a failure.
        if (!(canvas.X >= 1 && canvas.X <= 100_000 && canvas.Y >= 1 && canvas.Y <= 100_000)) throw r.Damaged($"a canvas of {canvas.X}x{canvas.Y}");
        int ww = r.Count(1 << 16, "the window's width"), wh = r.Count(1 << 16, "the window's height");
        bool full = Flag(ref r);
        string lang = r.Text(MaxShortText, "the language"), system = r.Text(MaxShortText, "the system's language");
        int choice = r.Int32("the language's choice");
        string demo = r.Text(MaxShortText, "the menu's demonstration state");
        int settingCount = r.Count(MaxSettings, "the number of settings");
        var settings = new List<KeyValuePair<string, int>>(settingCount);
        for (int i = 0; i < settingCount; i++)
        {
            string key = r.Text(MaxShortText, "a setting's key");
            settings.Add(new(key, r.Int32("a setting")));
        }
        int pictures = r.Count(1 << 16, "the number of the family's pictures");
        ulong fingerprint = r.UInt64();
        int optionCount = r.Count(MaxOptions, "the number of the start's options");
        var options = new string[optionCount];
        for (int i = 0; i < optionCount; i++) options[i] = r.Text(MaxShortText, "an option of the start");
        ResumePoint? resume = null;
        if (Flag(ref r))
        {
            // Capped before the cast, so that a value beyond long stays large and fails the
            // MaxDraws test below; turned negative, it would slip under it.
            long draws = (long)Math.Min(r.Varint(), long.MaxValue), effects = (long)Math.Min(r.Varint(), long.MaxValue);
            double total = r.Double();
            long frames = (long)Math.Min(r.Varint(), long.MaxValue);
            float frameTime = r.Float();
            double survivors = r.Double();
            int loads = r.Count(int.MaxValue, "the number of loads");
            bool inFrame = Flag(ref r);
            var input = r.Bytes(r.Count(FrameCodec.MaxFrameBytes, "the length of the loading frame's input")).ToArray();
            // The flag and the input must agree: a load inside a frame with 0 bytes is refused,
            // and so is a load from the host with 5.
            if (inFrame != input.Length > 0) throw r.Damaged("a load at the end of a frame without that frame's input, or one from the host with it");
            if (inFrame) CheckFrameInput(input, name);
            int held = r.Count(MaxHeld, "the number of pointers held");
            var heldIds = new HeldPointer[held];
            for (int i = 0; i < held; i++)
            {
                heldIds[i] = new HeldPointer(r.Int32("a pointer's id"), new Vector2(r.Float(), r.Float()), new Vector2(r.Float(), r.Float()));
                // One sum tests four numbers, because a NaN or an infinity in any of them carries
                // through; opposite infinities do not cancel but give NaN.
                if (!float.IsFinite(heldIds[i].Position.X + heldIds[i].Position.Y + heldIds[i].PressPosition.X + heldIds[i].PressPosition.Y))
                    throw r.Damaged("a held pointer's position that is not a number");
            }
            int lasting = r.Count(MaxLasting, "the size of the game's lasting state");
            var values = new int[lasting];
            for (int i = 0; i < lasting; i++) values[i] = r.Int32("the game's lasting state");
            ulong after = r.UInt64();
            // The total time must also not be negative; the survivors' clock and the frame time
            // need only be finite.
            if (!double.IsFinite(total) || total < 0 || !double.IsFinite(survivors) || !float.IsFinite(frameTime))
                throw r.Damaged("a clock that is not a number");
            if (draws > MaxDraws || effects > MaxDraws) throw r.Damaged($"random sources {draws} and {effects} steps on, more than the {MaxDraws} a replay takes up");
            resume = new ResumePoint
            {
                Draws = draws, EffectsDraws = effects, TotalTime = total, FrameCount = frames, FrameTime = frameTime,
                SurvivorsTime = survivors, LoadCount = loads, InFrame = inFrame, FrameInput = input,
                HeldPointers = heldIds, Lasting = values, DigestAfterLoad = after,
            };
        }
        if (!r.AtEnd) throw r.Damaged("bytes follow what it holds");
        return new RecordingStart
        {
            GameVersion = version, Build = build, Seed = seed, Year = year, Scene = scene, Canvas = canvas, WindowWidth = ww, WindowHeight = wh,
            FullScreen = full, Language = lang, SystemLanguage = system, LanguageChoice = choice, MenuDemo = demo,
            Settings = settings, FamilyPictures = pictures, FamilyPicturesFingerprint = fingerprint, Options = options, Resume = resume,
        };
    }

    // The input of the frame a recording starts at the end of: one frame record, and nothing after it.
    private static void CheckFrameInput(byte[] input, string name)
    {
        // Decoded against a fresh base because Recorder.PackInput packs it against one, with no
        // actions. Reading it here makes a damaged input fail while the file loads and not once
        // the replay is under way.
        var r = new PackedReader(input, $"{name}'s loading frame");
        var b = FrameCodec.Base.Fresh();
        var f = new RecordedFrame();
        FrameCodec.Read(ref r, ref b, f);
        if (!r.AtEnd || f.ActionsOnly || f.Actions.Count > 0) throw r.Damaged("it is not a frame's input alone");
    }

    /// <summary>
    /// Takes 0 and 1 alone, so a byte out of step with the layout is reported and not read as true.
    /// The reader is passed by reference so that the caller's position moves on.
    /// </summary>
    private static bool Flag(ref PackedReader r) => r.Byte() switch
    {
        0 => false,
        1 => true,
        var b => throw r.Damaged($"a flag of {b}"),
    };
}
