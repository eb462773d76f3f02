using System.Buffers.Binary;

namespace Rackside.Desktop.UI;

/// <summary>
/// Which characters a TrueType file can draw, read from its character map, so a check can tell before the window
/// opens whether every text the game shows has a glyph in the atlas (a missing one is drawn as "?").
/// </summary>
public static class FontCoverage
{
    /// <summary>The codepoints the file maps to a real glyph; empty when the file is not a TrueType font we can read.</summary>
    public static HashSet<int> ReadMappedCodepoints(string file)
    {
        var result = new HashSet<int>();
        byte[] data;
        try
        {
            data = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return result;
        }
        if (!TryFindTable(data, "cmap", out int cmap)) return result;
        int count = U16(data, cmap + 2);
        int best = -1, bestRank = -1;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            if (rec + 8 > data.Length) break;
            int platform = U16(data, rec), encoding = U16(data, rec + 2);
            int offset = cmap + (int)U32(data, rec + 4);
            if (offset + 2 > data.Length) continue;
            int format = U16(data, offset);
            // The full Unicode table first, then the basic-plane one.
            int rank = format == 12 && (platform == 3 || platform == 0) ? 2 : format == 4 && (platform == 3 || platform == 0) ? 1 : -1;
            if (rank > bestRank)
            {
                bestRank = rank;
                best = offset;
            }
        }
        if (best < 0) return result;
        if (U16(data, best) == 12) ReadFormat12(data, best, result);
        else ReadFormat4(data, best, result);
        return result;
    }

    private static void ReadFormat4(byte[] d, int at, HashSet<int> into)
    {
        int segs = U16(d, at + 6) / 2;
        int ends = at + 14, starts = ends + segs * 2 + 2, deltas = starts + segs * 2, ranges = deltas + segs * 2;
        for (int s = 0; s < segs; s++)
        {
            int end = U16(d, ends + s * 2), start = U16(d, starts + s * 2);
            int delta = (short)U16(d, deltas + s * 2);
            int rangeAt = ranges + s * 2;
            int range = U16(d, rangeAt);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (range == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    int g = rangeAt + range + (c - start) * 2;
                    if (g + 2 > d.Length) continue;
                    glyph = U16(d, g);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) into.Add(c);
            }
        }
    }

    private static void ReadFormat12(byte[] d, int at, HashSet<int> into)
    {
        long groups = U32(d, at + 12);
        for (long g = 0; g < groups; g++)
        {
            int rec = at + 16 + (int)g * 12;
            if (rec + 12 > d.Length) break;
            long start = U32(d, rec), end = U32(d, rec + 4), glyph = U32(d, rec + 8);
            for (long c = start; c <= end && c <= 0x10FFFF; c++)
            {
                if (glyph + (c - start) != 0) into.Add((int)c);
            }
        }
    }

    private static bool TryFindTable(byte[] d, string tag, out int offset)
    {
        offset = 0;
        if (d.Length < 12) return false;
        int tables = U16(d, 4);
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + i * 16;
            if (rec + 16 > d.Length) return false;
            if (d[rec] == tag[0] && d[rec + 1] == tag[1] && d[rec + 2] == tag[2] && d[rec + 3] == tag[3])
            {
                offset = (int)U32(d, rec + 8);
                return offset + 4 <= d.Length;
            }
        }
        return false;
    }

    private static int U16(byte[] d, int at) => at + 2 <= d.Length ? BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at)) : 0;

    private static long U32(byte[] d, int at) => at + 4 <= d.Length ? BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at)) : 0;

    /// <summary>
    /// The characters of <paramref name="texts"/> that would not draw: not rasterised into the atlas, or rasterised
    /// but absent from every font in the chain. Line breaks and other control characters are not drawn and pass.
    /// </summary>
    public static SortedSet<int> Missing(IEnumerable<string> texts, IReadOnlySet<int> atlas, IReadOnlyList<IReadOnlySet<int>> fonts)
    {
        var missing = new SortedSet<int>();
        foreach (var text in texts)
        {
            for (int i = 0; i < text.Length; i++)
            {
                int cp = CodepointAt(text, ref i);
                if (cp < 0x20 || cp == 0x7F || (cp >= 0x80 && cp < 0xA0) || cp == 0xFE0F || cp == 0x200B) continue;
                bool drawn = atlas.Contains(cp) && fonts.Any(f => f.Contains(cp));
                if (!drawn) missing.Add(cp);
            }
        }
        return missing;
    }

    private static int CodepointAt(string s, ref int i)
    {
        if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            int cp = char.ConvertToUtf32(s[i], s[i + 1]);
            i++;
            return cp;
        }
        return s[i];
    }
}
