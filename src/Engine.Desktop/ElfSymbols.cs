using System.Buffers.Binary;
using System.Text;

namespace TransitDrive.Engine.Desktop;

/// <summary>
/// Reads the offsets of named functions from a 64-bit little-endian ELF file's full symbol table,
/// which also lists the functions a shared library keeps to itself. The file is read as untrusted:
/// anything malformed or out of bounds gives fewer names (none), never an exception or a huge read.
/// </summary>
internal static class ElfSymbols
{
    private const int HeaderSize = 64;
    private const int SectionHeaderSize = 64;
    private const int SymbolSize = 24;
    private const uint SymbolTableType = 2;
    private const int FunctionType = 2;

    // A real table is a few hundred kilobytes; more is not a library worth believing.
    private const long MaxTableBytes = 32L << 20;

    /// <summary>The offset from the load address of each of <paramref name="names"/> found as a function.</summary>
    public static Dictionary<string, ulong> Find(Stream file, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        try
        {
            Read(file, names, found);
        }
        catch (IOException)
        {
            found.Clear();
        }
        return found;
    }

    private static void Read(Stream file, IReadOnlyCollection<string> names, Dictionary<string, ulong> found)
    {
        var header = ReadAt(file, 0, HeaderSize);
        if (header is null || header[0] != 0x7F || header[1] != 'E' || header[2] != 'L' || header[3] != 'F') return;
        if (header[4] != 2 || header[5] != 1) return; // 64-bit, little-endian
        var sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(header.AsSpan(0x28));
        var entrySize = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3A));
        var count = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3C));
        if (entrySize < SectionHeaderSize || count == 0) return;
        var sections = ReadAt(file, sectionsAt, (long)entrySize * count);
        if (sections is null) return;

        Span<byte> Section(int i) => sections.AsSpan(i * entrySize, SectionHeaderSize);
        for (var i = 0; i < count; i++)
        {
            var s = Section(i);
            if (BinaryPrimitives.ReadUInt32LittleEndian(s[4..]) != SymbolTableType) continue;
            var link = BinaryPrimitives.ReadUInt32LittleEndian(s[40..]);
            if (link >= count) return;
            var symbols = ReadAt(file, BinaryPrimitives.ReadUInt64LittleEndian(s[24..]), (long)BinaryPrimitives.ReadUInt64LittleEndian(s[32..]));
            var strings = Section((int)link);
            var text = ReadAt(file, BinaryPrimitives.ReadUInt64LittleEndian(strings[24..]),
                (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[32..]));
            if (symbols is null || text is null) return;
            Match(symbols, text, names, found);
            return;
        }
    }

    private static void Match(byte[] symbols, byte[] text, IReadOnlyCollection<string> names, Dictionary<string, ulong> found)
    {
        var wanted = names.Select(n => Encoding.ASCII.GetBytes(n)).ToArray();
        for (var at = 0; at + SymbolSize <= symbols.Length; at += SymbolSize)
        {
            var symbol = symbols.AsSpan(at, SymbolSize);
            if ((symbol[4] & 0xF) != FunctionType) continue;
            var nameAt = BinaryPrimitives.ReadUInt32LittleEndian(symbol);
            if (nameAt >= text.Length) continue;
            var rest = text.AsSpan((int)nameAt);
            var end = rest.IndexOf((byte)0);
            if (end < 0) continue;
            var name = rest[..end];
            foreach (var w in wanted)
            {
                if (!name.SequenceEqual(w)) continue;
                found[Encoding.ASCII.GetString(w)] = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                break;
            }
        }
    }

    private static byte[]? ReadAt(Stream file, ulong offset, long length)
    {
        if (length <= 0 || length > MaxTableBytes || offset > (ulong)file.Length || (long)offset + length > file.Length) return null;
        var bytes = new byte[length];
        file.Position = (long)offset;
        file.ReadExactly(bytes);
        return bytes;
    }
}
