using System.Buffers.Binary;
using System.Text;

namespace Quorrel.Engine.Replay;

/// <summary>
/// The 64-bit FNV-1a hash, fed a byte at a time: small, stable across machines and versions of .NET, and
/// what both a recording's section checks and the digest of a game's state are made of. Numbers go in
/// as their little-endian bytes (floats by their bits), strings as their length and UTF-8.
/// </summary>
public struct Fnv1a64
{
    private const ulong Offset = 14695981039346656037UL, Prime = 1099511628211UL;

    private ulong _hash;
    private bool _started;

    /// <summary>The hash of everything added so far.</summary>
    public readonly ulong Value => _started ? _hash : Offset;

    /// <summary>The hash of <paramref name="bytes"/> alone.</summary>
    public static ulong Of(ReadOnlySpan<byte> bytes)
    {
        var h = new Fnv1a64();
        h.Add(bytes);
        return h.Value;
    }

    /// <summary>Adds bytes.</summary>
    public void Add(ReadOnlySpan<byte> bytes)
    {
        ulong h = Value;
        foreach (byte b in bytes) h = (h ^ b) * Prime;
        _hash = h;
        _started = true;
    }

    /// <summary>Adds a 64-bit number.</summary>
    public void Add(long v)
    {
        Span<byte> b = stackalloc byte[8];
        BinaryPrimitives.WriteInt64LittleEndian(b, v);
        Add(b);
    }

    /// <summary>Adds a 32-bit number.</summary>
    public void Add(int v)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, v);
        Add(b);
    }

    /// <summary>Adds a flag as the number 0 or 1.</summary>
    public void Add(bool v) => Add(v ? (int)1 : 0);

    /// <summary>Adds a float by its bits.</summary>
    public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));

    /// <summary>Adds a double by its bits.</summary>
    public void Add(double v) => Add(BitConverter.DoubleToInt64Bits(v));

    /// <summary>Adds a string: its length in UTF-8 bytes, then the bytes.</summary>
    public void Add(string s)
    {
        var bytes = Encoding.UTF8.GetBytes(s);
        Add(bytes.Length);
        Add(bytes);
    }
}
