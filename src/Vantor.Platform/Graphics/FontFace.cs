/*
 * Finds the character map in a font file's table directory, picks its best Unicode subtable and
 * collects the code points that lead to a glyph other than 0. ReadCodepoints chooses the subtable
 * and passes a span starting there to ReadFormat12 or ReadFormat4, which fill the shared set.
 * Bounds are not checked by hand: a read past the end throws, and the catch in ReadCodepoints
 * covers both readers.
 */
using System.Buffers.Binary;

namespace Vantor.Platform;

/// <summary>Reads which characters an OpenType / TrueType face has glyphs for (its character map).</summary>
public static class FontFace
{
    /// <summary>The code points the face maps to a real glyph; empty (and a log line) for a file that is not a
    /// single face with a Unicode character map.</summary>
    public static HashSet<int> ReadCodepoints(byte[] file)
    {
        var set = new HashSet<int>();
        try
        {
            var d = file.AsSpan();
            uint tag = BinaryPrimitives.ReadUInt32BigEndian(d);
            if (tag == 0x74746366) { Log.Warning("[FontFace] ReadCodepoints: a font collection, not a single face."); return set; }
            int numTables = BinaryPrimitives.ReadUInt16BigEndian(d[4..]);
            int cmap = -1;
            for (int i = 0; i < numTables; i++)
            {
                // Table records start at byte 12 and take 16 bytes each: tag first, table offset
                // at byte 8.
                var rec = d.Slice(12 + i * 16, 16);
                if (BinaryPrimitives.ReadUInt32BigEndian(rec) == 0x636D6170) { cmap = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]); break; }
            }
            if (cmap < 0) { Log.Warning("[FontFace] ReadCodepoints: the face has no character map."); return set; }
            int n = BinaryPrimitives.ReadUInt16BigEndian(d[(cmap + 2)..]);
            int best = -1, bestRank = 0;
            for (int i = 0; i < n; i++)
            {
                var rec = d[(cmap + 4 + i * 8)..];
                int platform = BinaryPrimitives.ReadUInt16BigEndian(rec), encoding = BinaryPrimitives.ReadUInt16BigEndian(rec[2..]);
                // Subtable offsets count from the start of the character map, not of the file.
                int offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
                int format = BinaryPrimitives.ReadUInt16BigEndian(d[offset..]);
                // Prefer the full-range map (format 12) over the basic-plane one (format 4).
                int rank = format == 12 && (platform == 3 || platform == 0) ? 3
                    : format == 4 && (platform == 3 && encoding == 1 || platform == 0) ? 2 : 0;
                // Rank 0 never wins, so best stays -1 without a usable subtable; among equal ranks
                // the first is kept.
                if (rank > bestRank) { bestRank = rank; best = offset; }
            }
            if (best < 0) { Log.Warning("[FontFace] ReadCodepoints: no Unicode character map."); return set; }
            if (BinaryPrimitives.ReadUInt16BigEndian(d[best..]) == 12) ReadFormat12(d[best..], set);
            else ReadFormat4(d[best..], set);
        }
        catch (ArgumentOutOfRangeException)
        {
            Log.Warning("[FontFace] ReadCodepoints: the font file is cut short or broken.");
            // Drops what was read before the failure, so the caller gets an empty set and not a
            // partial map.
            set.Clear();
        }
        return set;
    }

    private static void ReadFormat12(ReadOnlySpan<byte> t, HashSet<int> set)
    {
        uint groups = BinaryPrimitives.ReadUInt32BigEndian(t[12..]);
        for (int i = 0; i < groups; i++)
        {
            var g = t.Slice(16 + i * 12, 12);
            uint start = BinaryPrimitives.ReadUInt32BigEndian(g), end = BinaryPrimitives.ReadUInt32BigEndian(g[4..]);
            uint glyph = BinaryPrimitives.ReadUInt32BigEndian(g[8..]);
            // The 0x10FFFF cap is the last Unicode code point; it also ends the loop when end is
            // the largest uint, where c would wrap.
            for (uint c = start; c <= end && c <= 0x10FFFF; c++)
                if (glyph + (c - start) != 0) set.Add((int)c);
        }
    }

    private static void ReadFormat4(ReadOnlySpan<byte> t, HashSet<int> set)
    {
        // The field stores twice the segment count.
        int segs = BinaryPrimitives.ReadUInt16BigEndian(t[6..]) / 2;
        // Four parallel arrays of 16-bit values; the extra 2 skips a padding word after the ends.
        // Three segments give 14, 22, 28 and 34.
        int ends = 14, starts = ends + segs * 2 + 2, deltas = starts + segs * 2, ranges = deltas + segs * 2;
        for (int s = 0; s < segs; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(t[(ends + s * 2)..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(t[(starts + s * 2)..]);
            int delta = BinaryPrimitives.ReadInt16BigEndian(t[(deltas + s * 2)..]);
            int rangeAt = ranges + s * 2;
            int range = BinaryPrimitives.ReadUInt16BigEndian(t[rangeAt..]);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // The sum wraps at 16 bits: 0x41 with delta -29 gives glyph 36.
                if (range == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // A non-zero range is a byte distance from its own entry, hence rangeAt in the
                    // sum.
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(t[(rangeAt + range + 2 * (c - start))..]);
                    // Zero means no glyph and must be tested before delta is added, or it would
                    // look like a real one.
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) set.Add(c);
            }
        }
    }
}
