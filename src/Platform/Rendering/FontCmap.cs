/*
 * Collects the codepoints that a font maps to a glyph other than 0. Read finds the 'cmap' table
 * through the file's table directory, then hands each accepted subtable to the reader of its
 * format, and all of them add to one set. Numbers are big-endian, and a read past the end throws,
 * which ends the parse with the codepoints found so far.
 */
using System.Buffers.Binary;

namespace Platform.Rendering;

/// <summary>Reads which codepoints a TrueType file maps to glyphs (its 'cmap' table, formats 4 and 12).</summary>
internal static class FontCmap
{
    public static HashSet<int> Read(ReadOnlySpan<byte> ttf)
    {
        var result = new HashSet<int>();
        try
        {
            var numTables = U16(ttf, 4);
            var cmap = -1;
            for (var i = 0; i < numTables; i++)
            {
                // Table records follow a 12-byte header, 16 bytes each, so record 2 starts at 44.
                var rec = 12 + i * 16;
                if (ttf[rec] == 'c' && ttf[rec + 1] == 'm' && ttf[rec + 2] == 'a' && ttf[rec + 3] == 'p')
                {
                    cmap = (int)U32(ttf, rec + 8);
                    break;
                }
            }
            if (cmap < 0) return result;
            var count = U16(ttf, cmap + 2);
            for (var i = 0; i < count; i++)
            {
                var rec = cmap + 4 + i * 8;
                var platform = U16(ttf, rec);
                var encoding = U16(ttf, rec + 2);
                // Takes platform 0 (Unicode) with any encoding, and platform 3 (Windows) only with
                // its Unicode encodings, 1 and 10; other subtables' codes need not be Unicode.
                if (platform != 0 && !(platform == 3 && encoding is 1 or 10)) continue;
                var sub = cmap + (int)U32(ttf, rec + 4);
                var format = U16(ttf, sub);
                if (format == 4) ReadFormat4(ttf, sub, result);
                else if (format == 12) ReadFormat12(ttf, sub, result);
            }
        }
        catch (IndexOutOfRangeException)
        {
            // a truncated table: keep what was read
        }
        catch (ArgumentOutOfRangeException)
        {
        }
        return result;
    }

    private static void ReadFormat4(ReadOnlySpan<byte> d, int sub, HashSet<int> into)
    {
        // Twice the segment count, hence the byte length of each of the four parallel arrays; the
        // extra 2 below skips a padding word after the end codes.
        var segX2 = U16(d, sub + 6);
        var ends = sub + 14;
        var starts = ends + segX2 + 2;
        var deltas = starts + segX2;
        var offsets = deltas + segX2;
        for (var s = 0; s < segX2 / 2; s++)
        {
            int end = U16(d, ends + s * 2), start = U16(d, starts + s * 2);
            var delta = (short)U16(d, deltas + s * 2);
            int rangeOffset = U16(d, offsets + s * 2);
            // The closing segment starts at 0xFFFF and maps no character.
            if (start == 0xFFFF) continue;
            for (var c = start; c <= end; c++)
            {
                int glyph;
                // The mask wraps the sum to 16 bits: code 65 with delta -29 gives glyph 36.
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The offset counts from its own entry's position: for s = 1, rangeOffset 4
                    // and the third code, that is offsets + 2 + 4 + 4.
                    var at = offsets + s * 2 + rangeOffset + (c - start) * 2;
                    glyph = U16(d, at);
                    // Zero means no glyph and must stay zero, so delta is added only to other
                    // values.
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) into.Add(c);
            }
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> d, int sub, HashSet<int> into)
    {
        var groups = U32(d, sub + 12);
        for (var g = 0; g < groups; g++)
        {
            var rec = sub + 16 + g * 12;
            var start = (int)U32(d, rec);
            var end = (int)U32(d, rec + 4);
            var startGlyph = U32(d, rec + 8);
            // The second condition bounds a damaged group to 0x110000 steps, the size of the
            // Unicode range. With startGlyph 0 only the group's first code is left out.
            for (var c = start; c <= end && c - start < 0x110000; c++)
                if (startGlyph + (uint)(c - start) != 0) into.Add(c);
        }
    }

    private static ushort U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.Slice(at, 2));

    private static uint U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.Slice(at, 4));
}
