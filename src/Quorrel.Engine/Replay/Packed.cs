using System.Buffers.Binary;
using System.Text;

namespace Quorrel.Engine.Replay;

/// <summary>
/// Writes the small numbers a recording is made of into a byte span, allocating nothing: unsigned
/// varints (seven bits a byte, low first), zigzag varints for signed ones (so small negatives stay
/// small), fixed little-endian floats and doubles by their bits, and strings as a length and UTF-8.
/// The caller gives a span large enough for what it writes (<see cref="Position"/> says how far it got).
/// </summary>
internal ref struct PackedWriter(Span<byte> into)
{
    private readonly Span<byte> _into = into;

    public int Position { get; private set; }

    public readonly ReadOnlySpan<byte> Written => _into[..Position];

    public void Byte(byte b) => _into[Position++] = b;

    public void Varint(ulong v)
    {
        while (v >= 0x80)
        {
            _into[Position++] = (byte)(v | 0x80);
            v >>= 7;
        }
        _into[Position++] = (byte)v;
    }

    public void Zigzag(long v) => Varint((ulong)((v << 1) ^ (v >> 63)));

    public void Float(float f)
    {
        BinaryPrimitives.WriteSingleLittleEndian(_into[Position..], f);
        Position += 4;
    }

    public void Double(double d)
    {
        BinaryPrimitives.WriteDoubleLittleEndian(_into[Position..], d);
        Position += 8;
    }

    public void UInt64(ulong v)
    {
        BinaryPrimitives.WriteUInt64LittleEndian(_into[Position..], v);
        Position += 8;
    }

    public void Text(string s)
    {
        int n = Encoding.UTF8.GetByteCount(s);
        Varint((ulong)n);
        Position += Encoding.UTF8.GetBytes(s, _into[Position..]);
    }

    public void Bytes(ReadOnlySpan<byte> bytes)
    {
        bytes.CopyTo(_into[Position..]);
        Position += bytes.Length;
    }
}

/// <summary>
/// Reads what <see cref="PackedWriter"/> wrote, from bytes that may be damaged or foreign: every read is
/// bounded by what is left, every count by the bound its caller gives, and anything out of bounds is a
/// <see cref="RecordingException"/> saying what and where, never an allocation the bytes ask for.
/// </summary>
internal ref struct PackedReader(ReadOnlySpan<byte> from, string where)
{
    private readonly ReadOnlySpan<byte> _from = from;
    private readonly string _where = where;

    public int Position { get; private set; }

    public readonly int Left => _from.Length - Position;

    public readonly bool AtEnd => Position == _from.Length;

    public byte Byte()
    {
        if (Position >= _from.Length) throw Cut();
        return _from[Position++];
    }

    public ulong Varint()
    {
        ulong v = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            byte b = Byte();
            v |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80)
            {
                // The tenth byte may carry only the top bit; more is not a 64-bit number.
                if (shift == 63 && b > 1) break;
                return v;
            }
        }
        throw Damaged("a number runs past 64 bits");
    }

    public long Zigzag()
    {
        ulong u = Varint();
        return (long)(u >> 1) ^ -(long)(u & 1);
    }

    /// <summary>An unsigned count of at most <paramref name="max"/>, named <paramref name="what"/> in the error.</summary>
    public int Count(int max, string what)
    {
        ulong n = Varint();
        if (n > (ulong)max) throw Damaged($"{what} is {n}, more than the {max} a recording may hold");
        return (int)n;
    }

    /// <summary>A signed 32-bit number.</summary>
    public int Int32(string what)
    {
        long v = Zigzag();
        if (v is < int.MinValue or > int.MaxValue) throw Damaged($"{what} is {v}, not a 32-bit number");
        return (int)v;
    }

    public float Float()
    {
        if (Left < 4) throw Cut();
        float f = BinaryPrimitives.ReadSingleLittleEndian(_from[Position..]);
        Position += 4;
        return f;
    }

    public double Double()
    {
        if (Left < 8) throw Cut();
        double d = BinaryPrimitives.ReadDoubleLittleEndian(_from[Position..]);
        Position += 8;
        return d;
    }

    public ulong UInt64()
    {
        if (Left < 8) throw Cut();
        ulong v = BinaryPrimitives.ReadUInt64LittleEndian(_from[Position..]);
        Position += 8;
        return v;
    }

    /// <summary>A string of at most <paramref name="maxBytes"/> bytes of UTF-8.</summary>
    public string Text(int maxBytes, string what)
    {
        int n = Count(maxBytes, $"the length of {what}");
        if (n > Left) throw Cut();
        var bytes = _from.Slice(Position, n);
        Position += n;
        try
        {
            return s_strict.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            throw Damaged($"{what} is not UTF-8 text");
        }
    }

    public ReadOnlySpan<byte> Bytes(int n)
    {
        if (n > Left) throw Cut();
        var bytes = _from.Slice(Position, n);
        Position += n;
        return bytes;
    }

    public readonly RecordingException Cut() => new($"{_where} is cut short");

    public readonly RecordingException Damaged(string what) => new($"{_where} is damaged: {what}");

    private static readonly UTF8Encoding s_strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
}
