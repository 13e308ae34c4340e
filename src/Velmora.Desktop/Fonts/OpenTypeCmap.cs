/*
 * Finds the characters in three steps: the table directory gives the cmap's offset, the cmap's
 * records give the best-ranked subtable, and that subtable's segments or groups give the code
 * points. Reads go through two big-endian helpers, which throw ArgumentOutOfRangeException when an
 * offset falls outside the array. A font of an unsupported kind ends in InvalidDataException.
 * GameFont.Load catches both and uses its fallback font.
 */
using System.Buffers.Binary;

namespace Velmora.Desktop.Fonts;

/// <summary>
/// Reads which characters an OpenType or TrueType font maps to a glyph, from its cmap table
/// (formats 4 and 12). The game loads exactly these into its atlas, and a test checks the game's
/// texts against them.
/// </summary>
public static class OpenTypeCmap
{
    public static SortedSet<int> ReadCodepoints(string path) => ReadCodepoints(File.ReadAllBytes(path));

    public static SortedSet<int> ReadCodepoints(byte[] font)
    {
        uint tag = U32(font, 0);
        if (tag == 0x74746366) throw new InvalidDataException("This is a font collection (.ttc); the game needs a single font (.otf or .ttf).");
        if (tag != 0x00010000 && tag != 0x4F54544F && tag != 0x74727565)
            throw new InvalidDataException("Not an OpenType or TrueType font.");
        int tables = U16(font, 4);
        for (int i = 0; i < tables; i++)
        {
            // Directory records are 16 bytes each after a 12-byte header, so record 2 starts at 12
            // + 32 = 44; the table's offset sits 8 bytes in.
            int record = 12 + i * 16;
            if (U32(font, record) == 0x636D6170) return ReadCmap(font, (int)U32(font, record + 8));
        }
        throw new InvalidDataException("The font has no cmap table.");
    }

    private static SortedSet<int> ReadCmap(byte[] f, int cmap)
    {
        int count = U16(f, cmap + 2);
        // The comparison with bestRank is strict, so rank 0 is never chosen and the first of two
        // equal subtables wins.
        int best = -1, bestRank = 0;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(f, rec), encoding = U16(f, rec + 2);
            int sub = cmap + (int)U32(f, rec + 4);
            int format = U16(f, sub);
            // Full-repertoire tables first, then the Basic Multilingual Plane ones.
            int rank = format == 12 && (platform == 3 && encoding == 10 || platform == 0) ? 3
                : format == 4 && (platform == 3 && encoding == 1 || platform == 0) ? 2
                : 0;
            if (rank > bestRank) { bestRank = rank; best = sub; }
        }
        if (best < 0) throw new InvalidDataException("The font has no Unicode cmap of format 4 or 12.");
        var result = new SortedSet<int>();
        if (U16(f, best) == 12) ReadFormat12(f, best, result);
        else ReadFormat4(f, best, result);
        return result;
    }

    private static void ReadFormat4(byte[] f, int t, SortedSet<int> result)
    {
        int segments = U16(f, t + 6) / 2;
        // Two padding bytes follow the end codes, hence the + 2: with 3 segments the starts lie at
        // t + 22, the deltas at t + 28 and the range offsets at t + 34.
        int ends = t + 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, rangeOffsets = deltas + segments * 2;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(f, ends + s * 2), start = U16(f, starts + s * 2);
            short delta = (short)U16(f, deltas + s * 2);
            int rangeOffset = U16(f, rangeOffsets + s * 2);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // The sum wraps at 16 bits: character 65 with delta -36 gives glyph 29.
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts bytes from its own slot in the array, so the slot's
                    // position is part of the sum.
                    int at = rangeOffsets + s * 2 + rangeOffset + (c - start) * 2;
                    glyph = at + 1 < f.Length ? U16(f, at) : 0;
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                // Glyph 0 means "missing", so a character mapped to it is left out.
                if (glyph != 0) result.Add(c);
            }
        }
    }

    private static void ReadFormat12(byte[] f, int t, SortedSet<int> result)
    {
        uint groups = U32(f, t + 12);
        for (uint g = 0; g < groups; g++)
        {
            int rec = t + 16 + (int)g * 12;
            uint start = U32(f, rec), end = U32(f, rec + 4), glyph = U32(f, rec + 8);
            // The upper limit also ends the loop when a damaged group has a huge end, before c
            // could wrap round to 0.
            for (uint c = start; c <= end && c <= 0x10FFFF; c++)
                if (glyph + (c - start) != 0) result.Add((int)c);
        }
    }

    private static int U16(byte[] f, int at) => BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(at, 2));
    private static uint U32(byte[] f, int at) => BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(at, 4));
}
