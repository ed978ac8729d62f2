/*
 * Loads a TrueType file into memory and answers glyph and metric queries from it. TryLoad reads
 * the bytes, and Parse checks the leading tag, locates the tables by offset and expands the
 * advance widths. ReadCmap then fills the character map from one chosen subtable. Reads past the
 * end of the data throw, and TryLoad turns that into a null result with a reason. Once loaded, the
 * lookups use only the map, the advance array and the stored metrics.
 */
using System.Buffers.Binary;

namespace Zentopo.Platform.Raylib.UI;

/// <summary>
/// The few tables of a TrueType font file that text layout needs: the character map (which
/// codepoints the face has), horizontal advances and the vertical metrics. Only TrueType-outline
/// files are accepted (raylib's loader cannot read CFF outlines or collections).
/// </summary>
public sealed class TrueTypeFile
{
    readonly byte[] _data;
    /// <summary>
    /// Codepoint to glyph index. The readers never store glyph 0, so an absent key and "no glyph"
    /// mean the same.
    /// </summary>
    readonly Dictionary<int, int> _cmap = new();
    /// <summary>
    /// Advance widths in font units, indexed by glyph.
    /// </summary>
    readonly ushort[] _advances;

    TrueTypeFile(string path, byte[] data, int unitsPerEm, short ascender, short descender, short lineGap, ushort[] advances)
    {
        Path = path;
        _data = data;
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
        _advances = advances;
    }

    public string Path { get; }
    /// <summary>
    /// Hands out the array itself, not a copy; FontLibrary gives it to raylib whenever it builds an
    /// atlas, so callers must not modify it.
    /// </summary>
    public byte[] Data => _data;
    public int UnitsPerEm { get; }
    public short Ascender { get; }
    public short Descender { get; }
    public short LineGap { get; }

    /// <summary>Font units from the ascent line to the descent line: a glyph drawn at size s is scaled by s / this.</summary>
    public int LineBoxUnits => Math.Max(1, Ascender - Descender);

    /// <summary>Where the baseline sits in the line box, as a fraction of the size from its top.</summary>
    public float BaselineRatio => Ascender / (float)LineBoxUnits;

    public int CodepointCount => _cmap.Count;

    public bool HasGlyph(int codepoint) => _cmap.TryGetValue(codepoint, out int g) && g != 0;

    /// <summary>
    /// Gives 0, the font's missing-glyph index, for a codepoint outside the map.
    /// </summary>
    public int GlyphIndex(int codepoint) => _cmap.GetValueOrDefault(codepoint);

    /// <summary>Advance at a size (the line box height in pixels), as raylib renders the face.</summary>
    public float Advance(int codepoint, float size)
    {
        // An unmapped codepoint gets glyph 0's width here, not zero, so check HasGlyph first where
        // that matters.
        int g = GlyphIndex(codepoint);
        if (_advances.Length == 0) return 0f;
        // The clamp keeps a map entry that points beyond the advance array from throwing.
        int units = _advances[Math.Min(g, _advances.Length - 1)];
        // With ascender 900 and descender -300 the line box is 1200 units, so a 600-unit advance
        // at size 24 gives 12 pixels.
        return units * size / LineBoxUnits;
    }

    /// <summary>Reads a file; null with a reason when it is missing, damaged or not a TrueType-outline font.</summary>
    public static TrueTypeFile? TryLoad(string path, out string? error)
    {
        error = null;
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot read {path}: {e.Message}";
            return null;
        }
        try
        {
            return Parse(path, data, out error);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or OverflowException)
        {
            error = $"{path} is damaged: {e.Message}";
            return null;
        }
    }

    static TrueTypeFile? Parse(string path, byte[] data, out string? error)
    {
        error = null;
        // The header takes 12 bytes, and the table records follow it.
        if (data.Length < 12)
        {
            error = $"{path} is too short to be a font";
            return null;
        }
        uint tag = U32(data, 0);
        if (tag == 0x74746366) // 'ttcf'
        {
            error = $"{path} is a font collection, which the loader cannot read";
            return null;
        }
        if (tag == 0x4F54544F) // 'OTTO'
        {
            error = $"{path} has CFF outlines, which the loader cannot read";
            return null;
        }
        if (tag != 0x00010000 && tag != 0x74727565) // 'true'
        {
            error = $"{path} is not a TrueType font";
            return null;
        }
        int numTables = U16(data, 4);
        // -1 marks a table not found in the directory.
        int head = -1, hhea = -1, hmtx = -1, cmap = -1, glyf = -1, maxp = -1;
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + i * 16;
            uint t = U32(data, rec);
            // Each 16-byte record holds tag, checksum, offset and length. An offset too large for
            // an int overflows here and is reported as damage.
            int off = checked((int)U32(data, rec + 8));
            switch (t)
            {
                case 0x68656164: head = off; break; // head
                case 0x68686561: hhea = off; break; // hhea
                case 0x686D7478: hmtx = off; break; // hmtx
                case 0x636D6170: cmap = off; break; // cmap
                case 0x676C7966: glyf = off; break; // glyf
                case 0x6D617870: maxp = off; break; // maxp
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0 || maxp < 0)
        {
            error = $"{path} lacks a table text layout needs";
            return null;
        }
        if (glyf < 0)
        {
            error = $"{path} has no TrueType outlines";
            return null;
        }
        int upem = U16(data, head + 18);
        short asc = S16(data, hhea + 4), desc = S16(data, hhea + 6), gap = S16(data, hhea + 8);
        int numHMetrics = U16(data, hhea + 34);
        int numGlyphs = U16(data, maxp + 4);
        var adv = new ushort[Math.Max(numGlyphs, numHMetrics)];
        ushort last = 0;
        for (int g = 0; g < adv.Length; g++)
        {
            // Only the first numHMetrics glyphs have their own 4-byte entry (advance, then side
            // bearing); later glyphs repeat the last advance. Entries 500, 600, 550 in a
            // five-glyph face give 500, 600, 550, 550, 550.
            if (g < numHMetrics) last = U16(data, hmtx + g * 4);
            adv[g] = last;
        }
        var file = new TrueTypeFile(path, data, upem, asc, desc, gap, adv);
        file.ReadCmap(cmap);
        if (file._cmap.Count == 0)
        {
            error = $"{path} has no Unicode character map";
            return null;
        }
        return file;
    }

    /// <summary>
    /// Chooses one Unicode subtable: the first format 12 if there is one, since it reaches beyond
    /// U+FFFF, otherwise the first format 4. With neither, the map stays empty and Parse rejects
    /// the file.
    /// </summary>
    void ReadCmap(int cmap)
    {
        var d = _data;
        int n = U16(d, cmap + 2);
        int best = -1, bestFormat = 0;
        for (int i = 0; i < n; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(d, rec), encoding = U16(d, rec + 2);
            // Subtable offsets count from the start of the cmap table, not of the file.
            int sub = cmap + checked((int)U32(d, rec + 4));
            int format = U16(d, sub);
            bool unicode = platform == 0 || platform == 3 && (encoding == 1 || encoding == 10);
            if (!unicode) continue;
            if (format == 12 && bestFormat != 12)
            {
                best = sub;
                bestFormat = 12;
            }
            else if (format == 4 && bestFormat == 0)
            {
                best = sub;
                bestFormat = 4;
            }
        }
        if (best < 0) return;
        if (bestFormat == 12) ReadFormat12(best);
        else ReadFormat4(best);
    }

    void ReadFormat4(int sub)
    {
        var d = _data;
        int segX2 = U16(d, sub + 6);
        // Four parallel arrays, each segX2 bytes long; the extra 2 skips a padding field after the
        // end codes.
        int ends = sub + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = U16(d, ends + s * 2), start = U16(d, starts + s * 2);
            short delta = S16(d, deltas + s * 2);
            int rangeOff = U16(d, ranges + s * 2);
            // The closing segment at 0xFFFF is a terminator and maps no character.
            if (start == 0xFFFF) continue;
            for (int c = start; c <= end; c++)
            {
                int g;
                // The sum wraps at 16 bits: codepoint 65 with delta -29 gives glyph 36.
                if (rangeOff == 0) g = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts from its own entry's position. With ranges at 100,
                    // segment 1, offset 8 and the third character, the glyph is read at 100 + 2 +
                    // 8 + 4 = 114.
                    int at = ranges + s * 2 + rangeOff + (c - start) * 2;
                    g = U16(d, at);
                    // A stored 0 means no glyph, so delta must not be added to it.
                    if (g != 0) g = (g + delta) & 0xFFFF;
                }
                if (g != 0) _cmap[c] = g;
            }
        }
    }

    void ReadFormat12(int sub)
    {
        var d = _data;
        uint groups = U32(d, sub + 12);
        for (uint i = 0; i < groups; i++)
        {
            int rec = sub + 16 + (int)i * 12;
            uint start = U32(d, rec), end = U32(d, rec + 4), glyph = U32(d, rec + 8);
            // A reversed or implausibly wide group is skipped whole, and the remaining groups are
            // still read.
            if (end < start || end - start > 0x10FFFF) continue;
            for (uint c = start; c <= end; c++)
            {
                // Glyphs run in step with codepoints: a group starting at U+4E00 with glyph 100
                // maps U+4E02 to 102.
                int g = (int)(glyph + (c - start));
                if (g != 0) _cmap[(int)c] = g;
            }
        }
    }

    /// <summary>
    /// Font data is big-endian. In all three readers AsSpan throws on an out-of-range position,
    /// which is the bounds check the parsing relies on.
    /// </summary>
    static ushort U16(byte[] d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at, 2));
    static short S16(byte[] d, int at) => BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(at, 2));
    static uint U32(byte[] d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at, 4));
}
