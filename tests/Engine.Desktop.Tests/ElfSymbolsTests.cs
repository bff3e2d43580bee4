/*
 * Checks that `ElfSymbols.Find` picks wanted function symbols with their values out of an ELF
 * file, and gives nothing rather than an error when the file is damaged. `Elf` builds a small
 * valid image in memory, and a test passes it on whole, cuts it short or overwrites one field.
 * `SectionsAt` and `SymbolsAt` read the offsets for those edits back from the image, so they need
 * its header and section table still intact. `VastFile` poses as a huge file without holding one,
 * to bound how much is asked for in a single read.
 */
using System.Buffers.Binary;
using System.Text;

namespace TransitDrive.Engine.Desktop.Tests;

public class ElfSymbolsTests
{
    /// <summary>
    /// ELF symbol type numbers: 2 is a function, 1 a data object. They sit in the low four bits of
    /// a symbol's info byte; the binding in the high bits stays 0 here, so the whole byte equals
    /// the type.
    /// </summary>
    private const byte Function = 2;
    private const byte DataObject = 1;

    private static readonly string[] Wanted = ["glfwSetMouseButtonCallback", "InitWindow"];

    [Fact]
    public void Finds_the_functions_asked_for_and_nothing_else()
    {
        // The second InitWindow is a data object with another value. It comes after the function,
        // so a search that ignored the type could overwrite 0xDB4B0 with 0x1234.
        var file = Elf(("InitWindow", Function, 0xDB4B0), ("glfwSetMouseButtonCallback", Function, 0x19AEB0),
            ("glfwSetKeyCallback", Function, 0x19ADF0), ("InitWindow", DataObject, 0x1234));
        var found = ElfSymbols.Find(new MemoryStream(file), Wanted);
        Assert.Equal(new Dictionary<string, ulong> { ["InitWindow"] = 0xDB4B0, ["glfwSetMouseButtonCallback"] = 0x19AEB0 }, found);
    }

    [Fact]
    public void A_cut_file_gives_no_names_and_no_error()
    {
        var file = Elf(("InitWindow", Function, 0xDB4B0), ("glfwSetMouseButtonCallback", Function, 0x19AEB0));
        // The section table is the last thing in the image, so even the longest cut, one byte
        // short, leaves that table incomplete. Length 0 covers the empty file.
        for (var length = 0; length < file.Length; length++)
        {
            var found = ElfSymbols.Find(new MemoryStream(file[..length]), Wanted);
            Assert.True(found.Count == 0, $"cut at {length} of {file.Length}: found {found.Count} names");
        }
    }

    /// <summary>
    /// Each row overwrites one little-endian field: `at` is its offset within the chosen part and
    /// `size` its width in bytes. In a section entry, 24 is the data's offset, 32 its size and 40
    /// the index of the linked section.
    /// </summary>
    [Theory]
    [InlineData("not an ELF file", "header", 0, 8, 0x4D5A)]
    [InlineData("32-bit", "header", 4, 1, 1)]
    [InlineData("big-endian", "header", 5, 1, 2)]
    [InlineData("section table past the end", "header", 0x28, 8, 1L << 40)]
    [InlineData("no sections", "header", 0x3C, 2, 0)]
    [InlineData("section entries too small", "header", 0x3A, 2, 16)]
    [InlineData("symbol table claims a terabyte", "symbols", 32, 8, 1L << 40)]
    [InlineData("symbol table past the end", "symbols", 24, 8, 1L << 40)]
    [InlineData("names in a section that does not exist", "symbols", 40, 4, 99)]
    [InlineData("names past the end", "names", 24, 8, 1L << 40)]
    public void A_malformed_file_gives_no_names(string why, string part, int at, int size, long value)
    {
        var file = Elf(("InitWindow", Function, 0xDB4B0));
        // The section table's entry 1 describes the symbols, entry 2 their names.
        var from = part switch { "symbols" => SectionsAt(file) + 64, "names" => SectionsAt(file) + 128, _ => 0 };
        var field = file.AsSpan(from + at, size);
        // The width must match the field, or the write would spill into its neighbour. The casts
        // drop high bits, so a value such as 1L << 40 only works in an 8-byte field.
        if (size == 8) BinaryPrimitives.WriteInt64LittleEndian(field, value);
        else if (size == 4) BinaryPrimitives.WriteInt32LittleEndian(field, (int)value);
        else if (size == 2) BinaryPrimitives.WriteInt16LittleEndian(field, (short)value);
        else field[0] = (byte)value;
        Assert.True(ElfSymbols.Find(new MemoryStream(file), Wanted).Count == 0, why);
    }

    [Fact]
    public void A_vast_file_claiming_a_vast_symbol_table_is_not_read()
    {
        var file = Elf(("InitWindow", Function, 0xDB4B0));
        // Entry 1's size field now claims 2^40 bytes. The stream says it is 2^41 long, so the
        // claim fits inside the file and a check against the file's length alone would let it
        // through.
        BinaryPrimitives.WriteInt64LittleEndian(file.AsSpan(SectionsAt(file) + 64 + 32), 1L << 40);
        var vast = new VastFile(file, 1L << 41);
        Assert.Empty(ElfSymbols.Find(vast, Wanted));
        Assert.True(vast.MostRead < 1 << 20, $"read {vast.MostRead} bytes at once");
    }

    /// <summary>A file as long as it says, holding <paramref name="start"/> and then zeros.</summary>
    private sealed class VastFile(byte[] start, long length) : Stream
    {
        /// <summary>
        /// The largest count asked for in one call, not the total read.
        /// </summary>
        public long MostRead { get; private set; }
        public override bool CanRead => true;
        public override bool CanSeek => true;
        public override bool CanWrite => false;
        public override long Length => length;
        public override long Position { get; set; }

        public override int Read(byte[] buffer, int offset, int count)
        {
            // Taken before the count is cut to what is left, so it shows the buffer size the
            // caller wanted.
            MostRead = Math.Max(MostRead, count);
            count = (int)Math.Min(count, length - Position);
            buffer.AsSpan(offset, count).Clear();
            // Only the overlap with `start` is copied over the cleared buffer. With a 316-byte
            // start, a read of 100 at position 300 gives 16 real bytes and then 84 zeros.
            if (Position < start.Length) start.AsSpan((int)Position, (int)Math.Min(count, start.Length - Position)).CopyTo(buffer.AsSpan(offset));
            Position += count;
            return count;
        }

        public override long Seek(long offset, SeekOrigin origin) => Position = origin switch
        {
            SeekOrigin.Begin => offset,
            SeekOrigin.Current => Position + offset,
            _ => length + offset,
        };

        public override void Flush() { }
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    [Fact]
    public void A_name_out_of_the_string_table_is_skipped()
    {
        // The bad symbol comes first and the good one second, so the test also shows that the
        // search goes on after skipping a name.
        var file = Elf(("InitWindow", Function, 0xDB4B0), ("glfwSetMouseButtonCallback", Function, 0x19AEB0));
        // The first real symbol's name points far past the names.
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(SymbolsAt(file) + 24), 0x7FFF_FFFF);
        Assert.Equal(["glfwSetMouseButtonCallback"], ElfSymbols.Find(new MemoryStream(file), Wanted).Keys);
    }

    private static int SectionsAt(byte[] file) => (int)BinaryPrimitives.ReadUInt64LittleEndian(file.AsSpan(0x28));

    /// <summary>
    /// Follows entry 1 of the section table to its offset field. The result is the reserved null
    /// symbol; the first real one lies 24 bytes further on.
    /// </summary>
    private static int SymbolsAt(byte[] file) => (int)BinaryPrimitives.ReadUInt64LittleEndian(file.AsSpan(SectionsAt(file) + 64 + 24));

    /// <summary>A minimal 64-bit little-endian ELF file: its header, names, symbols and three sections.</summary>
    private static byte[] Elf(params (string Name, byte Type, ulong Value)[] symbols)
    {
        var names = new MemoryStream();
        // Offset 0 must hold an empty name, since the null symbol points there. The first real
        // name therefore starts at 1, and after the ten letters of InitWindow and its zero the
        // next starts at 12.
        names.WriteByte(0);
        var nameAt = new List<int>();
        foreach (var s in symbols)
        {
            nameAt.Add((int)names.Length);
            names.Write(Encoding.ASCII.GetBytes(s.Name));
            names.WriteByte(0);
        }
        var text = names.ToArray();
        // One entry more than the symbols given: entry 0 is the null symbol ELF reserves, and
        // stays all zero.
        var table = new byte[24 * (symbols.Length + 1)];
        for (var i = 0; i < symbols.Length; i++)
        {
            var e = table.AsSpan(24 * (i + 1), 24);
            BinaryPrimitives.WriteUInt32LittleEndian(e, (uint)nameAt[i]);
            e[4] = symbols[i].Type;
            BinaryPrimitives.WriteUInt64LittleEndian(e[8..], symbols[i].Value);
        }
        var textAt = 64;
        var tableAt = textAt + text.Length;
        var sectionsAt = tableAt + table.Length;
        // For InitWindow alone the names take 64 to 75, the symbols 76 to 123 and the three
        // 64-byte section entries 124 to 315.
        var file = new byte[sectionsAt + 3 * 64];
        "\x7F"u8.CopyTo(file);
        "ELF"u8.CopyTo(file.AsSpan(1));
        // Class 2 is 64-bit, data 1 is little-endian, and the last 1 is the ELF version.
        file[4] = 2;
        file[5] = 1;
        file[6] = 1;
        BinaryPrimitives.WriteUInt64LittleEndian(file.AsSpan(0x28), (ulong)sectionsAt);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(0x34), 64);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(0x3A), 64);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(0x3C), 3);
        text.CopyTo(file, textAt);
        table.CopyTo(file, tableAt);
        void Section(int index, uint type, int offset, int size, uint link, int entrySize)
        {
            var h = file.AsSpan(sectionsAt + 64 * index, 64);
            BinaryPrimitives.WriteUInt32LittleEndian(h[4..], type);
            BinaryPrimitives.WriteUInt64LittleEndian(h[24..], (ulong)offset);
            BinaryPrimitives.WriteUInt64LittleEndian(h[32..], (ulong)size);
            BinaryPrimitives.WriteUInt32LittleEndian(h[40..], link);
            BinaryPrimitives.WriteUInt64LittleEndian(h[56..], (ulong)entrySize);
        }
        // Type 2 is a symbol table, and its link, 2, is the index of the section with its names,
        // which has type 3. Entry 0 is left zero, as ELF reserves it.
        Section(1, 2, tableAt, table.Length, 2, 24);
        Section(2, 3, textAt, text.Length, 0, 0);
        return file;
    }
}
