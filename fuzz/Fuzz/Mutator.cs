/*
 * Makes new fuzz inputs by editing a copy of a parent byte array. Mutate is the entry point: for
 * each step it picks by chance between Shaped, which knows the format, and Plain, which also takes
 * over when Shaped returns false. The format editors work in place on the same list and find their
 * targets by scanning it afresh, since an earlier step may have moved or broken the structure. All
 * choices come from one seeded Random, so a result depends on the seed and on every draw made
 * before it.
 */
using System.Text;

namespace Metroguard.Fuzz;

/// <summary>
/// Seeded mutations: bit flips, byte inserts and deletes, interesting values, splices of two
/// inputs, and mutations that know the format: JSON strings, numbers and keys swapped for
/// troublesome ones, CSV and script lines duplicated, dropped or cut, GIF header and block
/// fields set to edge values, frames cut short or repeated.
/// </summary>
internal sealed class Mutator
{
    /// <summary>
    /// A value's share of the list is its chance: 0x2C stands twice and is drawn 2 times in 12.
    /// GifBlocks tests for 0x21 and 0x2C as block starts.
    /// </summary>
    private static readonly byte[] Interesting8 = [0, 1, 0x7F, 0x80, 0xFF, 0x20, 0x22, 0x2C, 0x0A, 0x3B, 0x21, 0x2C];
    /// <summary>
    /// 0x1000 and 4096 are the same number, so it has a double chance of being drawn.
    /// </summary>
    private static readonly ushort[] Interesting16 = [0, 1, 0x7FFF, 0x8000, 0xFFFF, 0x1000, 0x0100, 4096, 4097, 2048];

    private readonly Random rng;
    private readonly byte[][] tokens;
    private readonly InputShape shape;

    /// <summary>
    /// With the Json shape, tokens must hold at least one entry, because JsonValue indexes the
    /// array without checking. Plain skips its token case when there are none.
    /// </summary>
    public Mutator(int seed, InputShape shape, string[] tokens)
    {
        rng = new Random(seed);
        this.shape = shape;
        this.tokens = tokens.Select(Encoding.UTF8.GetBytes).ToArray();
    }

    /// <summary>
    /// Draws from the same sequence as the mutations, so an added or removed call changes all later
    /// results for a given seed.
    /// </summary>
    public int Next(int max) => rng.Next(max);

    /// <summary>A new input made from <paramref name="parent"/> by one to eight mutations.</summary>
    public byte[] Mutate(byte[] parent, IReadOnlyList<byte[]> corpus)
    {
        // Works on a copy, so the parent array, which may sit in the corpus, stays as it was.
        var b = new List<byte>(parent);
        // Gives 1, 2, 4 or 8 steps with equal chance, never a number in between.
        var count = 1 << rng.Next(4);
        for (var i = 0; i < count; i++)
        {
            // Half the time a mutation that knows the format, when there is one.
            if (rng.Next(2) == 0 && Shaped(b, corpus)) continue;
            Plain(b, corpus);
        }
        // Caps the result at 1,048,576 bytes. The repeating mutations test the size before each
        // insert, so they can overshoot by one chunk.
        if (b.Count > 1 << 20) b.RemoveRange(1 << 20, b.Count - (1 << 20));
        return b.ToArray();
    }

    /// <summary>
    /// The eleven cases are equally likely. When the guard of the drawn case fails, no other case
    /// is tried and the step changes nothing, so a result can equal its parent. On an empty list
    /// only the insert, token and splice cases can act.
    /// </summary>
    private void Plain(List<byte> b, IReadOnlyList<byte[]> corpus)
    {
        switch (rng.Next(11))
        {
            case 0 when b.Count > 0:
                // Flipping one bit is sure to change the byte, while the two cases below may write
                // the value already there.
                b[rng.Next(b.Count)] ^= (byte)(1 << rng.Next(8));
                break;
            case 1 when b.Count > 0:
                b[rng.Next(b.Count)] = (byte)rng.Next(256);
                break;
            case 2 when b.Count > 0:
                b[rng.Next(b.Count)] = Interesting8[rng.Next(Interesting8.Length)];
                break;
            case 3 when b.Count > 1:
                {
                    var v = Interesting16[rng.Next(Interesting16.Length)];
                    // Stops one short of the end because two bytes are written, low byte first:
                    // 0x1000 becomes 00 10.
                    var at = rng.Next(b.Count - 1);
                    b[at] = (byte)v;
                    b[at + 1] = (byte)(v >> 8);
                    break;
                }
            case 4:
                {
                    var n = 1 + rng.Next(16);
                    var bytes = new byte[n];
                    rng.NextBytes(bytes);
                    // The + 1 lets the insert land after the last byte, and makes it work on an
                    // empty list.
                    b.InsertRange(rng.Next(b.Count + 1), bytes);
                    break;
                }
            case 5 when tokens.Length > 0:
                b.InsertRange(rng.Next(b.Count + 1), tokens[rng.Next(tokens.Length)]);
                break;
            case 6 when b.Count > 0:
                {
                    var at = rng.Next(b.Count);
                    // Removes 1 to 64 bytes, trimmed at the end: in a list of 10 with at = 8, no
                    // more than 2 go.
                    b.RemoveRange(at, Math.Min(b.Count - at, 1 + rng.Next(Math.Min(64, b.Count))));
                    break;
                }
            case 7 when b.Count > 0:
                {
                    var at = rng.Next(b.Count);
                    var len = Math.Min(b.Count - at, 1 + rng.Next(64));
                    var chunk = b.GetRange(at, len);
                    // Seven times in eight the chunk is inserted once; otherwise up to 2000 copies
                    // go in back to back, giving long runs or deep nesting.
                    var times = rng.Next(8) == 0 ? 1 + rng.Next(2000) : 1;
                    var dest = rng.Next(b.Count + 1);
                    for (var t = 0; t < times && b.Count < 1 << 20; t++) b.InsertRange(dest, chunk);
                    break;
                }
            case 8 when corpus.Count > 0:
                {
                    var other = corpus[rng.Next(corpus.Count)];
                    // Keeps the head of this input and appends the tail of another. With 10 bytes,
                    // cut 4, and a 6-byte other from 2, the result has 4 + 4 = 8 bytes.
                    var cut = rng.Next(b.Count + 1);
                    var from = rng.Next(other.Length + 1);
                    b.RemoveRange(cut, b.Count - cut);
                    b.AddRange(other.AsSpan(from).ToArray());
                    break;
                }
            case 9 when b.Count > 0:
                {
                    var at = rng.Next(b.Count);
                    b.RemoveRange(at, b.Count - at);
                    break;
                }
            case 10 when b.Count > 0:
                {
                    var at = rng.Next(b.Count);
                    // Shifts by -35 to 35, as the upper bound is exclusive, and wraps round the
                    // byte range: 250 + 10 becomes 4.
                    b[at] = (byte)(b[at] + rng.Next(-35, 36));
                    break;
                }
        }
    }

    /// <summary>
    /// False tells Mutate to use Plain instead. True means the step is spent, even if the bytes
    /// happen to come out the same.
    /// </summary>
    private bool Shaped(List<byte> b, IReadOnlyList<byte[]> corpus) => shape switch
    {
        InputShape.Json => JsonValue(b),
        InputShape.Csv or InputShape.Lines => LineEdit(b, corpus),
        InputShape.Gif => GifField(b),
        _ => false,
    };

    /// <summary>A string or number literal replaced by a troublesome token, or by another literal of the input.</summary>
    private bool JsonValue(List<byte> b)
    {
        var spans = Literals(b);
        if (spans.Count == 0) return false;
        var (at, len) = spans[rng.Next(spans.Count)];
        byte[] with;
        if (rng.Next(3) == 0)
        {
            var (oAt, oLen) = spans[rng.Next(spans.Count)];
            // Copied before the removal below, since the offsets describe the list as it was
            // scanned.
            with = b.GetRange(oAt, oLen).ToArray();
        }
        else with = tokens[rng.Next(tokens.Length)];
        // A string's span includes its quotes, so a token replaces the quotes too and goes in
        // exactly as written.
        b.RemoveRange(at, len);
        b.InsertRange(at, with);
        return true;
    }

    /// <summary>Where the string and number literals of JSON-ish text lie.</summary>
    private static List<(int At, int Length)> Literals(List<byte> b)
    {
        // Spans come out in ascending order without overlap, and property names count as strings.
        // For {"a":1} they are (1, 3) and (5, 1).
        var list = new List<(int, int)>();
        for (var i = 0; i < b.Count; i++)
        {
            var c = b[i];
            if (c == '"')
            {
                var j = i + 1;
                while (j < b.Count && b[j] != '"') j += b[j] == '\\' ? 2 : 1;
                // An unterminated string ends the scan; the literals found before it are still
                // returned.
                if (j >= b.Count) break;
                list.Add((i, j - i + 1));
                i = j;
            }
            else if (c == '-' || (c >= '0' && c <= '9'))
            {
                // Takes any run of digits, signs, points and exponent letters without checking its
                // form, so 1-2e is one literal.
                var j = i;
                while (j < b.Count && (b[j] is (byte)'-' or (byte)'+' or (byte)'.' or (byte)'e' or (byte)'E' || (b[j] >= '0' && b[j] <= '9'))) j++;
                list.Add((i, j - i));
                // The loop's own increment then moves to j, the first byte after the number.
                i = j - 1;
            }
        }
        return list;
    }

    /// <summary>A line duplicated, dropped, swapped, cut, taken from another input, or its line feed made CR LF.</summary>
    private bool LineEdit(List<byte> b, IReadOnlyList<byte[]> corpus)
    {
        // There is at least one line, even in empty input. A trailing line feed adds an empty last
        // line: "a\nb\n" has starts 0, 2 and 4.
        var starts = new List<int> { 0 };
        for (var i = 0; i < b.Count; i++)
            if (b[i] == '\n') starts.Add(i + 1);
        var n = starts.Count;
        // A line's range includes its line feed, if it has one.
        int End(int k) => k + 1 < n ? starts[k + 1] : b.Count;
        var line = rng.Next(n);
        var (from, to) = (starts[line], End(line));
        switch (rng.Next(6))
        {
            case 0:
                // The copied range brings its own line feed and one more is added, so repeating
                // the first line of "a\nb" gives "a\na\n\nb".
                b.InsertRange(to, b.GetRange(from, to - from).Append((byte)'\n'));
                return true;
            case 1:
                b.RemoveRange(from, to - from);
                return true;
            case 2:
                {
                    var other = rng.Next(n);
                    var (oFrom, oTo) = (starts[other], End(other));
                    if (oFrom == from) return false;
                    var a = b.GetRange(from, to - from);
                    var c = b.GetRange(oFrom, oTo - oFrom);
                    // Puts the earlier line in from and to. The later range is then edited first,
                    // so the earlier offsets still hold: swapping the first two lines of
                    // "a\nbb\nc" gives "bb\na\nc".
                    if (oFrom < from) { (from, to, oFrom, oTo, a, c) = (oFrom, oTo, from, to, c, a); }
                    b.RemoveRange(oFrom, oTo - oFrom);
                    b.InsertRange(oFrom, a);
                    b.RemoveRange(from, to - from);
                    b.InsertRange(from, c);
                    return true;
                }
            case 3 when to > from:
                // The byte removed may be the line feed, which joins the line to the next.
                b.RemoveRange(from + rng.Next(to - from), 1);
                return true;
            case 4 when corpus.Count > 0:
                {
                    var other = corpus[rng.Next(corpus.Count)];
                    var cut = rng.Next(other.Length + 1);
                    // Takes up to 199 bytes, clamped to the other input's end. They go in at the
                    // start of the line with no line feed added.
                    var end = Math.Min(other.Length, cut + rng.Next(200));
                    b.InsertRange(from, other.AsSpan(cut, end - cut).ToArray());
                    return true;
                }
            case 5 when to > from && b[to - 1] == '\n':
                b.Insert(to - 1, (byte)'\r');
                return true;
            default:
                return false;
        }
    }

    /// <summary>A field of the GIF's structure set to an edge value, or its frames cut, repeated or dropped.</summary>
    private bool GifField(List<byte> b)
    {
        // The header and screen descriptor fill 13 bytes. GifBlocks and the cases below read or
        // write fixed offsets inside them; the signature itself is not checked.
        if (b.Count < 13) return false;
        var blocks = GifBlocks(b);
        switch (rng.Next(8))
        {
            case 0: // canvas width or height
                SetU16(b, 6 + 2 * rng.Next(2), Edge16());
                return true;
            case 1: // global colour table flags and size
                // Either flips the flag for a global table or redraws its three size bits. The
                // table's bytes stay as they are, so a reader may take later blocks for colours or
                // colours for blocks.
                b[10] = (byte)(rng.Next(2) == 0 ? b[10] ^ 0x80 : (b[10] & 0xF8) | rng.Next(8));
                return true;
            case 2 when blocks.Images.Count > 0: // a frame's position or size
                {
                    var d = blocks.Images[rng.Next(blocks.Images.Count)];
                    // Offsets 1, 3, 5 and 7 of the descriptor hold left, top, width and height.
                    SetU16(b, d + 1 + 2 * rng.Next(4), Edge16());
                    return true;
                }
            case 3 when blocks.CodeSizes.Count > 0: // the LZW minimum code size
                {
                    byte[] sizes = [0, 1, 2, 7, 8, 11, 12, 13, 255];
                    b[blocks.CodeSizes[rng.Next(blocks.CodeSizes.Count)]] = sizes[rng.Next(sizes.Length)];
                    return true;
                }
            case 4 when blocks.SubBlockLengths.Count > 0: // a data sub-block's length
                {
                    byte[] lengths = [0, 1, 0x7F, 0xFE, 0xFF];
                    // Only the length byte changes, so a reader looks for the next length in the
                    // wrong place. The zero that ends a chain is among the candidates.
                    b[blocks.SubBlockLengths[rng.Next(blocks.SubBlockLengths.Count)]] = lengths[rng.Next(lengths.Length)];
                    return true;
                }
            case 5 when blocks.Boundaries.Count > 0: // cut at a block boundary, or inside a frame
                {
                    var at = blocks.Boundaries[rng.Next(blocks.Boundaries.Count)] + (rng.Next(2) == 0 ? 0 : rng.Next(8));
                    if (at < b.Count) b.RemoveRange(at, b.Count - at);
                    return true;
                }
            case 6 when blocks.Boundaries.Count > 1: // repeat one block many times
                {
                    // Leaves out the last boundary, which has no successor to mark its end.
                    var k = rng.Next(blocks.Boundaries.Count - 1);
                    var (from, to) = (blocks.Boundaries[k], blocks.Boundaries[k + 1]);
                    var chunk = b.GetRange(from, to - from);
                    var times = 1 + rng.Next(rng.Next(2) == 0 ? 4 : 3000);
                    for (var t = 0; t < times && b.Count < 1 << 20; t++) b.InsertRange(to, chunk);
                    return true;
                }
            case 7 when blocks.Images.Count > 0: // interlace, local table flags
                {
                    var d = blocks.Images[rng.Next(blocks.Images.Count)];
                    if (d + 9 < b.Count) b[d + 9] ^= (byte)(1 << rng.Next(8));
                    return true;
                }
            default:
                return false;
        }
    }

    /// <summary>
    /// One time in three any 16-bit value, otherwise one from the list.
    /// </summary>
    private ushort Edge16()
    {
        ushort[] v = [0, 1, 2, 255, 256, 4096, 4097, 8192, 0x7FFF, 0xFFFF];
        return rng.Next(3) == 0 ? (ushort)rng.Next(65536) : v[rng.Next(v.Length)];
    }

    /// <summary>
    /// Writes low byte first, as GIF stores its numbers. A field that does not fit wholly in the
    /// list is left alone, so the length never changes.
    /// </summary>
    private static void SetU16(List<byte> b, int at, ushort v)
    {
        if (at + 1 >= b.Count) return;
        b[at] = (byte)v;
        b[at + 1] = (byte)(v >> 8);
    }

    /// <summary>
    /// The offsets hold only until bytes are inserted or removed, which is why GifField scans again
    /// on each call and makes a single edit.
    /// </summary>
    private sealed record Blocks(List<int> Images, List<int> CodeSizes, List<int> SubBlockLengths, List<int> Boundaries);

    /// <summary>Offsets of the image descriptors, code-size bytes, sub-block lengths and block starts.</summary>
    private static Blocks GifBlocks(List<byte> b)
    {
        var r = new Blocks([], [], [], []);
        // Byte length of a colour table: 0 without the top flag bit, else three bytes a colour.
        // Flags 0x87 give 3 << 8 = 768.
        static int Table(byte flags) => (flags & 0x80) != 0 ? 3 << ((flags & 7) + 1) : 0;
        var pos = 13 + Table(b[10]);
        while (pos < b.Count)
        {
            // Recorded before the type is tested, so the trailer or an unknown byte also counts
            // and marks the end of the block before it.
            r.Boundaries.Add(pos);
            if (b[pos] == 0x2C)
            {
                if (pos + 10 > b.Count) break;
                r.Images.Add(pos);
                pos += 10 + Table(b[pos + 9]);
                if (pos >= b.Count) break;
                r.CodeSizes.Add(pos++);
            }
            else if (b[pos] == 0x21) pos += 2;
            else break;
            // Both block kinds end in a chain of sub-blocks closed by a zero length. For 02 AA BB
            // 00 at p, offsets p and p + 3 are recorded and pos ends at p + 4. A length that
            // points past the end stops both loops.
            while (pos < b.Count)
            {
                r.SubBlockLengths.Add(pos);
                var size = b[pos++];
                if (size == 0) break;
                pos += size;
            }
        }
        return r;
    }
}
