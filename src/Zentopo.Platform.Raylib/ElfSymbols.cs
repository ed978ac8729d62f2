/*
 * Looks up function addresses by walking an ELF image's section headers, then the entries of its
 * symbol tables, resolving each name through the string table that the section links to. Find
 * keeps no state between calls and works only on the bytes given. Malformed input ends the search
 * with whatever was found so far, so a caller must check each name, as GlfwEvents.Install does.
 * Install then subtracts the InitWindow value from that function's live address to get the load
 * base for the others.
 */
using System.Buffers.Binary;
using System.Text;

namespace Zentopo.Platform.Raylib;

/// <summary>
/// Reads the full symbol table (<c>.symtab</c>) of a 64-bit little-endian ELF shared library: the
/// addresses, relative to the library's load address, of functions it does not export.
/// </summary>
internal static class ElfSymbols
{
    const int SymbolSize = 24;
    const uint SectionSymbolTable = 2;

    /// <summary>The values of the named symbols found in <paramref name="bytes"/> (missing names are left out); empty when it is no such library.</summary>
    public static Dictionary<string, ulong> Find(ReadOnlySpan<byte> bytes, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>();
        if (bytes.Length < 64 || bytes[0] != 0x7f || bytes[1] != (byte)'E' || bytes[2] != (byte)'L' || bytes[3] != (byte)'F') return found;
        if (bytes[4] != 2 || bytes[5] != 1) return found; // 64-bit, little-endian only
        ulong sectionTable = BinaryPrimitives.ReadUInt64LittleEndian(bytes[0x28..]);
        int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(bytes[0x3A..]);
        int sections = BinaryPrimitives.ReadUInt16LittleEndian(bytes[0x3C..]);
        // Headers are stepped by the file's own entry size, which may exceed the 64 bytes that a
        // 64-bit section header needs.
        if (entrySize < 64 || sectionTable == 0 || sectionTable + (ulong)(entrySize * sections) > (ulong)bytes.Length) return found;

        var wanted = new HashSet<string>(names);
        for (int s = 0; s < sections; s++)
        {
            var header = bytes.Slice((int)sectionTable + s * entrySize, entrySize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SectionSymbolTable) continue;
            ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
            ulong size = BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
            // For a symbol table, the link field is the index of the section holding its names.
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            if (link >= sections || offset + size > (ulong)bytes.Length) return found;
            var strings = bytes.Slice((int)sectionTable + link * entrySize, entrySize);
            ulong strOffset = BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            ulong strSize = BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..]);
            if (strOffset + strSize > (ulong)bytes.Length) return found;
            var table = bytes.Slice((int)strOffset, (int)strSize);
            // A trailing partial entry is ignored: a size of 50 gives entries at 0 and 24 only.
            for (ulong at = offset; at + SymbolSize <= offset + size; at += SymbolSize)
            {
                var sym = bytes.Slice((int)at, SymbolSize);
                uint nameAt = BinaryPrimitives.ReadUInt32LittleEndian(sym);
                if (nameAt >= (uint)table.Length) continue;
                var rest = table[(int)nameAt..];
                int end = rest.IndexOf((byte)0);
                // Zero means an empty name, -1 an unterminated one.
                if (end <= 0) continue;
                string name = Encoding.ASCII.GetString(rest[..end]);
                if (!wanted.Contains(name)) continue;
                found[name] = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                // Compares with the set, not the names argument, so duplicate names do not prevent
                // the early exit.
                if (found.Count == wanted.Count) return found;
            }
        }
        return found;
    }
}
