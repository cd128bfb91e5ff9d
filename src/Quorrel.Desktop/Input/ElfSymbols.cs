/*
 * Finds where named functions lie in a library by walking its ELF section headers to the symbol
 * table and the string table linked to it. Read takes in the whole file, then matches each defined
 * function's name against the wanted ones. Headers, tables and symbols are cut out through Slice,
 * whose InvalidDataException MouseButtonHook turns into a reason for not hooking. The values are
 * the file's own, not run-time addresses: the caller adds the load bias.
 */
using System.Buffers.Binary;
using System.Text;

namespace Quorrel.Desktop.Input;

/// <summary>Reads the addresses of named functions from a 64-bit little-endian ELF file's symbol table.</summary>
public static class ElfSymbols
{
    /// <summary>
    /// Equal by chance: one is a section header's type, the other the low four bits of a symbol's
    /// info byte.
    /// </summary>
    private const int SymbolTable = 2, FunctionType = 2;

    /// <summary>The largest library read: far above raylib's own (a few megabytes).</summary>
    public const long MaxFileBytes = 256 << 20;

    /// <summary>The value of each of <paramref name="names"/> that the file's full symbol table holds as a defined function.</summary>
    public static Dictionary<string, ulong> Read(string path, params string[] names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var file = Quorrel.Engine.Platform.FileProbe.ReadRegularFile(path, MaxFileBytes);
        ReadOnlySpan<byte> f = file;
        // The length test comes first, so the fixed header fields read below lie inside the file.
        if (f.Length < 64 || !f[..4].SequenceEqual("\u007fELF"u8) || f[4] != 2 || f[5] != 1)
            throw new InvalidDataException($"{path}: not a 64-bit little-endian ELF file");
        long sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(f[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3C..]);
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        for (int s = 0; s < sectionCount; s++)
        {
            var sh = Slice(f, sectionsAt + (long)s * sectionSize, 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != SymbolTable) continue;
            long at = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
            long size = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            long entry = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x38..]);
            // The link is a section index: with link 5 and 64-byte headers, the names' header
            // starts 320 bytes into the header table.
            var strings = Slice(f, sectionsAt + (long)link * sectionSize, 64);
            long stringsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            long stringsSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..]);
            var names0 = Slice(f, stringsAt, stringsSize);
            // A 64-bit symbol takes 24 bytes; refusing less also keeps a zero step from looping
            // forever below.
            if (entry < 24) throw new InvalidDataException($"{path}: odd symbol table");
            for (long i = 0; i + entry <= size; i += entry)
            {
                var sym = Slice(f, at + i, 24);
                int type = sym[4] & 0xF;
                ushort section = BinaryPrimitives.ReadUInt16LittleEndian(sym[6..]);
                // Info 0x12 gives type 2, a function; section 0 marks a symbol defined elsewhere.
                if (type != FunctionType || section == 0) continue;
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                if (nameAt >= names0.Length) continue;
                var rest = names0[nameAt..];
                int end = rest.IndexOf((byte)0);
                var name = Encoding.ASCII.GetString(end < 0 ? rest : rest[..end]);
                // A name not found stays absent, so callers compare counts; a repeated one keeps
                // its last value.
                if (wanted.Contains(name)) found[name] = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
            }
        }
        return found;
    }

    private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> f, long at, long length)
    {
        if (at < 0 || length < 0 || at + length > f.Length) throw new InvalidDataException("ELF section out of the file");
        return f.Slice((int)at, (int)length);
    }
}
