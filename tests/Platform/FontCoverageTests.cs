/*
 * Checks that the shipped font maps a glyph for the characters in the C# literals under src and in
 * the text resources, and fails with a list of those it lacks. Cmap.Read turns the font's bytes
 * into a set of code points, CSharpLiterals.In pulls literal text out of source code, and the
 * test's local Check compares the two. The scanner's helpers pass their position along by value:
 * those that consume text take an index and return the one just after it. A theory pins the
 * scanner itself, because a literal it misses would go unchecked.
 */
using System.Buffers.Binary;
using System.Text;

namespace Juyi.Tests.Platform;

/// <summary>Every character the game can show must have a glyph in the shipped font (tools/build-font.py rebuilds it).</summary>
public class FontCoverageTests
{
    private static readonly string FontFile = RepoRoot.Combine("src", "game", "resources", "fonts", "NotoSansCJKsc-Regular.otf");
    /// <summary>
    /// Matched case-sensitively against the file's extension, dot included; a resource with an
    /// extension outside this list is not read as text.
    /// </summary>
    private static readonly string[] ResourceTextExtensions = { ".xml", ".txt", ".json", ".md", ".csv" };

    [Fact]
    public void Every_character_in_string_literals_and_resources_has_a_glyph()
    {
        var cmap = Cmap.Read(File.ReadAllBytes(FontFile));
        // Sorted by code point so the failure message lists characters in a stable order; TryAdd
        // keeps only the first place where each was seen.
        var missing = new SortedDictionary<int, string>();
        void Check(string text, string where)
        {
            // Runes, not chars: a character above U+FFFF is two chars but one code point, and the
            // font's set holds code points.
            foreach (var rune in text.EnumerateRunes())
            {
                // Controls, white space and format characters such as the zero-width joiner draw
                // nothing themselves, so a missing glyph is no failure.
                if (Rune.IsControl(rune) || Rune.IsWhiteSpace(rune) || Rune.GetUnicodeCategory(rune) == System.Globalization.UnicodeCategory.Format) continue;
                if (!cmap.Contains(rune.Value)) missing.TryAdd(rune.Value, where);
            }
        }
        var src = RepoRoot.Combine("src");
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories).Where(NotBuildOutput))
            foreach (var literal in CSharpLiterals.In(File.ReadAllText(file)))
                Check(literal, Path.GetRelativePath(RepoRoot.Path, file));
        var resources = RepoRoot.Combine("src", "game", "resources");
        // Enumerating a folder that does not exist throws, so a missing resource folder is
        // skipped.
        if (Directory.Exists(resources))
            foreach (var file in Directory.EnumerateFiles(resources, "*", SearchOption.AllDirectories)
                         .Where(f => ResourceTextExtensions.Contains(Path.GetExtension(f))))
                Check(File.ReadAllText(file), Path.GetRelativePath(RepoRoot.Path, file));

        Assert.True(missing.Count == 0,
            "no glyph in the shipped font (rebuild it with /usr/bin/python3 tools/build-font.py): " +
            string.Join(", ", missing.Select(kv => $"'{char.ConvertFromUtf32(kv.Key)}' U+{kv.Key:X4} in {kv.Value}")));
    }

    [Theory]
    [InlineData("var s = \"梁山\"; // 注释不算", new[] { "梁山" })]
    [InlineData("/* \"块注释\" */ var c = '聚';", new[] { "聚" })]
    [InlineData("var v = @\"原样\"\"引号\";", new[] { "原样\"引号" })]
    [InlineData("var i = $\"{玩家.名字}年{x:D2}月\";", new[] { "年月" })]
    [InlineData("var r = \"\"\"\n  生\"文\n  \"\"\";", new[] { "\n  生\"文\n  " })]
    [InlineData("var e = \"\\u4e49\\t\\\"\";", new[] { "义\t\"" })]
    public void Literal_scanner_reads_literals_and_skips_comments_and_holes(string code, string[] expected) =>
        Assert.Equal(expected, CSharpLiterals.In(code).Where(s => s.Length > 0).ToArray());

    /// <summary>
    /// Separators on both sides make only whole folder names match: src/bin/A.cs is left out,
    /// src/binary/A.cs is kept.
    /// </summary>
    private static bool NotBuildOutput(string path) =>
        !path.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}") &&
        !path.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}");

    /// <summary>The text of C# string and character literals (interpolation holes and comments left out).</summary>
    private static class CSharpLiterals
    {
        /// <summary>
        /// Comments are tested before quotes, so a quote inside a comment never opens a literal.
        /// Each branch moves i forward, which is what ends the loop.
        /// </summary>
        public static List<string> In(string code)
        {
            var found = new List<string>();
            int i = 0;
            while (i < code.Length)
            {
                char c = code[i];
                if (c == '/' && At(code, i + 1) == '/') { while (i < code.Length && code[i] != '\n') i++; continue; }
                if (c == '/' && At(code, i + 1) == '*') { int end = code.IndexOf("*/", i + 2, StringComparison.Ordinal); i = end < 0 ? code.Length : end + 2; continue; }
                // Character literals go through the same reader as strings, so in '\'' the escaped
                // quote is taken as text and the next one closes it. Without this branch, '"'
                // would open a string.
                if (c == '\'') { i = Quoted(code, i + 1, '\'', verbatim: false, interpolated: false, found); continue; }
                // A string literal starts after any run of '$' and '@' prefixes.
                int start = i, dollars = 0;
                bool verbatim = false;
                // The prefixes may come in either order: $@ and @$ both give one dollar and
                // verbatim. The dollar count matters to raw literals, where it sets how many
                // braces open a hole.
                while (i < code.Length && (code[i] == '$' || code[i] == '@')) { if (code[i] == '$') dollars++; else verbatim = true; i++; }
                if (At(code, i) == '"')
                {
                    // Three quotes open a raw literal; an empty "" has no third quote and goes to
                    // Quoted, which records an empty text.
                    if (At(code, i + 1) == '"' && At(code, i + 2) == '"') i = Raw(code, i, dollars, found);
                    else i = Quoted(code, i + 1, '"', verbatim, dollars > 0, found);
                    continue;
                }
                i = start + 1;
            }
            return found;
        }

        /// <summary>
        /// Reading past the end gives '\0', which matches no quote, brace or hex digit, so
        /// lookahead needs no bounds check of its own.
        /// </summary>
        private static char At(string s, int i) => i < s.Length ? s[i] : '\0';

        /// <summary>
        /// Takes the index after the opening quote and returns the one after the closing quote, the
        /// end of the code, or the line end where an unterminated literal stopped. Whatever was
        /// collected by then is added to found, even if empty.
        /// </summary>
        private static int Quoted(string code, int i, char quote, bool verbatim, bool interpolated, List<string> found)
        {
            var text = new StringBuilder();
            while (i < code.Length)
            {
                char c = code[i];
                if (c == quote)
                {
                    // In a verbatim literal a doubled quote is one quote of text: @"a""b" yields
                    // a"b.
                    if (verbatim && At(code, i + 1) == quote) { text.Append(quote); i += 2; continue; }
                    i++;
                    break;
                }
                if (interpolated && c == '{')
                {
                    // A doubled brace is a literal brace and must be tested before the hole, or {{
                    // would be skipped as one.
                    if (At(code, i + 1) == '{') { text.Append('{'); i += 2; continue; }
                    i = SkipHole(code, i + 1);
                    continue;
                }
                if (interpolated && c == '}' && At(code, i + 1) == '}') { text.Append('}'); i += 2; continue; }
                if (!verbatim && c == '\\') { i = Escape(code, i + 1, text); continue; }
                if (!verbatim && c == '\n') break; // unterminated: not a literal after all
                text.Append(c);
                i++;
            }
            found.Add(text.ToString());
            return i;
        }

        /// <summary>
        /// Takes the index of the first quote, not the one after it, because the length of the
        /// opening run decides what closes the literal.
        /// </summary>
        private static int Raw(string code, int i, int dollars, List<string> found)
        {
            int quotes = 0;
            while (At(code, i) == '"') { quotes++; i++; }
            var fence = new string('"', quotes);
            // Shorter runs of quotes inside are text: with a fence of three, the single quote in
            // 生"文 stays in the body. Line ends and indentation are kept as they stand.
            int end = code.IndexOf(fence, i, StringComparison.Ordinal);
            if (end < 0) end = code.Length;
            var body = code[i..end];
            if (dollars > 0)
            {
                // Holes open with as many braces as there are dollars.
                var open = new string('{', dollars);
                var text = new StringBuilder();
                int j = 0;
                while (j < body.Length)
                {
                    // With two dollars a single { is text and only {{ opens a hole.
                    if (string.CompareOrdinal(body, j, open, 0, dollars) == 0) { j = SkipHole(body, j + dollars); continue; }
                    text.Append(body[j++]);
                }
                body = text.ToString();
            }
            found.Add(body);
            // For an unclosed literal end is already the code's length, so adding the fence would
            // overshoot without the clamp.
            return Math.Min(code.Length, end + quotes);
        }

        /// <summary>
        /// Starts just after the opening brace and returns the index after its matching one; nested
        /// braces raise the depth.
        /// </summary>
        private static int SkipHole(string code, int i)
        {
            int depth = 1;
            while (i < code.Length && depth > 0)
            {
                if (code[i] == '{') depth++;
                else if (code[i] == '}') depth--;
                else if (code[i] == '"') { i = Quoted(code, i + 1, '"', false, false, new List<string>()); continue; }
                i++;
            }
            return i;
        }

        /// <summary>
        /// Takes the index after the backslash and returns the one after the whole escape.
        /// </summary>
        private static int Escape(string code, int i, StringBuilder text)
        {
            char e = At(code, i);
            switch (e)
            {
                case 'u' or 'x':
                {
                    int max = e == 'u' ? 4 : 4, n = 0, value = 0;
                    while (n < max && Uri.IsHexDigit(At(code, i + 1 + n))) { value = value * 16 + Convert.ToInt32(At(code, i + 1 + n).ToString(), 16); n++; }
                    text.Append((char)value);
                    return i + 1 + n;
                }
                case 'U':
                {
                    var hex = code.Substring(i + 1, Math.Min(8, code.Length - i - 1));
                    text.Append(char.ConvertFromUtf32(Convert.ToInt32(hex, 16)));
                    // The letter U and its eight digits.
                    return i + 9;
                }
                case 'n': text.Append('\n'); break;
                case 't': text.Append('\t'); break;
                case 'r': text.Append('\r'); break;
                case '0': text.Append('\0'); break;
                default: text.Append(e); break;
            }
            return i + 1;
        }
    }

    /// <summary>The code points an OpenType font maps (cmap formats 4 and 12, Windows Unicode subtables).</summary>
    private static class Cmap
    {
        /// <summary>
        /// Finds the cmap table through the font's table directory, then merges the code points of
        /// its supported subtables. All numbers in the file are big-endian.
        /// </summary>
        public static HashSet<int> Read(byte[] font)
        {
            int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
            int cmap = -1;
            for (int t = 0; t < tables; t++)
            {
                // Directory entries are 16 bytes long and start after the 12-byte header; the
                // table's offset from the start of the file is at byte 8 of an entry.
                var entry = font.AsSpan(12 + 16 * t);
                if (entry[..4].SequenceEqual("cmap"u8)) cmap = (int)BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
            }
            Assert.True(cmap >= 0, "the font has no cmap table");
            var result = new HashSet<int>();
            int subtables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(cmap + 2));
            for (int s = 0; s < subtables; s++)
            {
                var rec = font.AsSpan(cmap + 4 + 8 * s);
                int platform = BinaryPrimitives.ReadUInt16BigEndian(rec), encoding = BinaryPrimitives.ReadUInt16BigEndian(rec[2..]);
                // Platform 3 is Windows; encoding 1 covers the Basic Multilingual Plane and 10 the
                // full Unicode range.
                if (platform != 3 || (encoding != 1 && encoding != 10)) continue;
                // Subtable offsets count from the start of the cmap table, not of the file.
                int at = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
                int format = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(at));
                if (format == 4) Format4(font, at, result);
                else if (format == 12) Format12(font, at, result);
            }
            return result;
        }

        private static int U16(byte[] f, int at) => BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(at));

        private static void Format4(byte[] f, int at, HashSet<int> into)
        {
            int segs = U16(f, at + 6) / 2;
            // Four parallel arrays of 16-bit values, one entry per segment; the extra 2 steps over
            // a padding word between the end codes and the start codes.
            int ends = at + 14, starts = ends + 2 * segs + 2, deltas = starts + 2 * segs, offsets = deltas + 2 * segs;
            for (int s = 0; s < segs; s++)
            {
                int end = U16(f, ends + 2 * s), start = U16(f, starts + 2 * s);
                int delta = (short)U16(f, deltas + 2 * s), offset = U16(f, offsets + 2 * s);
                // The closing segment maps 0xFFFF only as an end marker, so that code is left out.
                // An int counter can pass 0xFFFF without wrapping.
                for (int c = start; c <= end && c != 0xFFFF; c++)
                {
                    // With no offset the glyph is code plus delta modulo 65536: code 0x4E00 with
                    // delta -0x4D00 gives glyph 0x100. Otherwise the offset counts bytes from its
                    // own position in the offsets array to the glyph array, and delta is added
                    // only to a nonzero entry.
                    int glyph = offset == 0
                        ? (c + delta) & 0xFFFF
                        : U16(f, offsets + 2 * s + offset + 2 * (c - start)) is var g && g != 0 ? (g + delta) & 0xFFFF : 0;
                    // Glyph 0 is the font's missing-glyph box, so a code mapped to it counts as
                    // not covered.
                    if (glyph != 0) into.Add(c);
                }
            }
        }

        private static void Format12(byte[] f, int at, HashSet<int> into)
        {
            long groups = BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(at + 12));
            for (int g = 0; g < groups; g++)
            {
                // Groups are 12 bytes each, after a 16-byte header: first code, last code, and the
                // glyph of the first code.
                var rec = f.AsSpan(at + 16 + 12 * g);
                uint start = BinaryPrimitives.ReadUInt32BigEndian(rec), end = BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
                uint glyph = BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
                // Glyph numbers rise in step with the codes, so only a code that lands on glyph 0
                // is left out.
                for (uint c = start; c <= end; c++)
                    if (glyph + (c - start) != 0) into.Add((int)c);
            }
        }
    }
}
