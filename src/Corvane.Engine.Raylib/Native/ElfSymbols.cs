/*
 * Looks up symbol values by walking the section headers, then each symbol table's entries, whose
 * names lie in a separate string section. RaylibInternals passes an exported anchor and the wanted
 * function, and uses the difference of their values to place the function in memory. Offsets come
 * straight from the file, so one outside it throws ArgumentOutOfRangeException, which that caller
 * turns into a problem text.
 */
using System.Buffers.Binary;
using System.Text;

namespace Corvane.Engine.Raylib.Native;

/// <summary>Reads the full symbol table (.symtab) of a 64-bit little-endian ELF file: local symbols included.</summary>
internal static class ElfSymbols
{
    private const int SymbolTableType = 2;
    private const int SectionHeaderSize = 64;
    private const int SymbolSize = 24;

    /// <summary>The value (the offset from the load base) of each named symbol found; missing names are absent.</summary>
    public static Dictionary<string, ulong> Find(string path, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>();
        var elf = File.ReadAllBytes(path);
        // Byte 4 is the class (2 for 64-bit), byte 5 the byte order (1 for little-endian); any
        // other file gives an empty result, not an exception.
        if (elf.Length < 64 || !elf.AsSpan(0, 4).SequenceEqual("\u007fELF"u8) || elf[4] != 2 || elf[5] != 1)
            return found;
        var sections = (long)BinaryPrimitives.ReadUInt64LittleEndian(elf.AsSpan(0x28));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(elf.AsSpan(0x3C));
        for (var i = 0; i < count; i++)
        {
            var header = elf.AsSpan((int)(sections + i * SectionHeaderSize), SectionHeaderSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTableType)
                continue;
            // Offset 40 holds the index of the linked string section, so index 5 means the header
            // 320 bytes past the first.
            var strings = elf.AsSpan((int)(sections + BinaryPrimitives.ReadUInt32LittleEndian(header[40..]) * SectionHeaderSize), SectionHeaderSize);
            var stringsAt = (int)BinaryPrimitives.ReadUInt64LittleEndian(strings[24..]);
            var symbolsAt = (int)BinaryPrimitives.ReadUInt64LittleEndian(header[24..]);
            var symbolCount = (int)(BinaryPrimitives.ReadUInt64LittleEndian(header[32..]) / SymbolSize);
            for (var s = 0; s < symbolCount; s++)
            {
                var symbol = elf.AsSpan(symbolsAt + s * SymbolSize, SymbolSize);
                var nameAt = stringsAt + (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                var name = Encoding.ASCII.GetString(elf, nameAt, elf.AsSpan(nameAt).IndexOf((byte)0));
                // Local symbols may share a name; the first one met is kept.
                if (names.Contains(name))
                    found.TryAdd(name, BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]));
            }
        }
        return found;
    }
}
