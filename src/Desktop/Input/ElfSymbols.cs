/*
 * Walks from the ELF header to the section table, then through each full symbol table and the
 * string table it links to, comparing every usable symbol name with the wanted ones. Malformed
 * structure is reported as InvalidDataException, while a name that is absent is simply missing
 * from the result, so callers must check what they got.
 */
using System.Buffers.Binary;
using System.Text;

namespace LittleDiner.Desktop.Input;

/// <summary>
/// Reads the addresses of named functions from the full symbol table of a 64-bit little-endian
/// ELF library (Linux), including functions the library does not export. Only the section
/// headers, the symbol table and its names are read.
/// </summary>
public static class ElfSymbols
{
    /// <summary>
    /// Type 2 is the full table; the dynamic table, which lists exported and imported symbols, has
    /// another type and is passed over.
    /// </summary>
    private const int SymbolTable = 2, SymbolSize = 24, SectionHeaderSize = 64;

    /// <summary>The address (relative to the library's load base) of each name found; names not found are left out.</summary>
    public static Dictionary<string, ulong> Read(string path, params string[] names)
    {
        using var file = File.OpenRead(path);
        Span<byte> header = stackalloc byte[64];
        file.ReadExactly(header);
        // Byte 4 is the class (2 for 64-bit) and byte 5 the byte order (1 for little-endian); the
        // fixed offsets below hold only for that layout.
        if (!header[..4].SequenceEqual("\u007fELF"u8) || header[4] != 2 || header[5] != 1)
            throw new InvalidDataException($"{path} is not a 64-bit little-endian ELF library");
        var sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x28..]);
        int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(header[0x3A..]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(header[0x3C..]);
        if (entrySize != SectionHeaderSize || count == 0) throw new InvalidDataException($"{path} has no readable section table");
        // The whole section table is loaded at once because a symbol table refers to its string
        // table by section index.
        var sections = ReadAt(file, sectionsAt, entrySize * count);

        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var wanted = names.Select(n => (Name: n, Bytes: Encoding.UTF8.GetBytes(n))).ToArray();
        for (var s = 0; s < count; s++)
        {
            var section = sections.AsSpan(s * entrySize, entrySize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTable) continue;
            var symbols = ReadAt(file, (long)BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..]), (int)BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..]));
            // The link field holds the index of the section with this table's names.
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]);
            if (link >= count) throw new InvalidDataException($"{path} has a broken symbol table");
            var strings = sections.AsSpan(link * entrySize, entrySize);
            var text = ReadAt(file, (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]), (int)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..]));
            for (var at = 0; at + SymbolSize <= symbols.Length; at += SymbolSize)
            {
                var symbol = symbols.AsSpan(at, SymbolSize);
                var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                var value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                // Undefined symbols have value 0, and name offset 0 means no name.
                if (value == 0 || nameAt <= 0 || nameAt >= text.Length) continue;
                var rest = text.AsSpan(nameAt);
                // The byte after the match must be the terminating zero, so a longer name that
                // merely begins with a wanted one is refused. If a name occurs twice, the later
                // symbol wins.
                foreach (var (name, bytes) in wanted)
                    if (rest.Length > bytes.Length && rest[bytes.Length] == 0 && rest.StartsWith(bytes)) found[name] = value;
            }
        }
        // Empty when the file has no full symbol table, as in a stripped library.
        return found;
    }

    /// <summary>
    /// Checks the range against the file's length before allocating, so a damaged size field is
    /// reported rather than used for the buffer.
    /// </summary>
    private static byte[] ReadAt(FileStream file, long offset, int length)
    {
        if (offset < 0 || length < 0 || offset + length > file.Length) throw new InvalidDataException($"{file.Name} is cut short");
        var bytes = new byte[length];
        file.Position = offset;
        file.ReadExactly(bytes);
        return bytes;
    }
}
