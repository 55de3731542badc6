/*
 * Holds a label's text and style, and splits colour-tagged text into plain display text plus
 * coloured runs. Setters only mark the parse stale or raise Version; the parsing waits until
 * DisplayText or Runs is read, and both come from the same pass. RichTextParser copies characters
 * to the output while a stack holds the open colours, and closes a run each time that stack is
 * about to change. Run positions index the display text, not the tagged source.
 */
namespace Metroguard.Engine;

public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A stretch of displayed text in one colour; <see cref="HasColor"/> false means the text's own colour.</summary>
public readonly record struct TextRun(int Start, int Length, Color Color, bool HasColor);

/// <summary>
/// A label. Colour tags ("&lt;color=#7AF4FB&gt;...&lt;/color&gt;", "&lt;color=red&gt;") are parsed into
/// runs; <see cref="DisplayText"/> is the text without tags. <see cref="Version"/> changes only
/// when the text, size, alignment or weight change, so a renderer can cache what it made from it.
/// </summary>
public sealed class Text : Graphic
{
    [KeepOnCopy] private string text = "";
    [KeepOnCopy] private int fontSize = 14;
    [KeepOnCopy] private TextAlignment alignment = TextAlignment.UpperLeft;
    [KeepOnCopy] private bool bold;
    [KeepOnCopy] private bool richText = true;
    private string display = "";
    private readonly List<TextRun> runs = new();
    /// <summary>
    /// Starts true because the empty display and run list already match the empty text.
    /// </summary>
    private bool parsed = true;

    public Text() => Color = new Color(0.196f, 0.196f, 0.196f);

    /// <summary>The text as set, tags included.</summary>
    public string Value
    {
        get => text;
        set
        {
            value ??= "";
            // An equal assignment leaves Version alone, so setting the same text every frame does
            // not discard what a renderer has cached.
            if (string.Equals(text, value, StringComparison.Ordinal)) return;
            text = value;
            Changed();
        }
    }

    public int FontSize
    {
        get => fontSize;
        set
        {
            value = Math.Max(1, value);
            if (fontSize == value) return;
            fontSize = value;
            Version++;
        }
    }

    public TextAlignment Alignment
    {
        get => alignment;
        set
        {
            if (alignment == value) return;
            alignment = value;
            Version++;
        }
    }

    public bool Bold
    {
        get => bold;
        set
        {
            if (bold == value) return;
            bold = value;
            Version++;
        }
    }

    /// <summary>When false, tags are shown as typed.</summary>
    public bool RichText
    {
        get => richText;
        set
        {
            if (richText == value) return;
            richText = value;
            Changed();
        }
    }

    public int Version { get; private set; }

    /// <summary>The text to draw: tags removed.</summary>
    public string DisplayText
    {
        get
        {
            EnsureParsed();
            return display;
        }
    }

    /// <summary>Coloured stretches of <see cref="DisplayText"/>, covering it in order.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            EnsureParsed();
            // This is the live list, cleared and refilled by the next parse, so a caller that
            // keeps it will see its contents change.
            return runs;
        }
    }

    /// <summary>
    /// The cached display and runs are not marked for copying and a new Text counts as parsed, so
    /// the clone is marked stale to build them from its own text.
    /// </summary>
    protected internal override void CopyInto(Component clone, CopyContext ctx)
    {
        base.CopyInto(clone, ctx);
        ((Text)clone).Changed();
    }

    private void Changed()
    {
        parsed = false;
        Version++;
    }

    private void EnsureParsed()
    {
        if (parsed) return;
        parsed = true;
        runs.Clear();
        // Without a '<' there can be no tag, so the source string is used directly as one
        // uncoloured run. Empty text yields no runs.
        if (!richText || text.IndexOf('<') < 0)
        {
            display = text;
            if (text.Length > 0) runs.Add(new TextRun(0, text.Length, default, false));
            return;
        }
        display = RichTextParser.Parse(text, runs);
    }
}

/// <summary>Reads colour tags; anything else in angle brackets stays as text.</summary>
internal static class RichTextParser
{
    public static string Parse(string s, List<TextRun> runs)
    {
        var sb = new System.Text.StringBuilder(s.Length);
        var stack = new List<Color>();
        var runStart = 0;
        var i = 0;
        while (i < s.Length)
        {
            if (s[i] == '<')
            {
                var close = s.IndexOf('>', i + 1);
                if (close > 0)
                {
                    var tag = s.AsSpan(i + 1, close - i - 1).Trim();
                    if (TryOpen(tag, out var c))
                    {
                        // Flushes before touching the stack, so the text gathered so far gets the
                        // colour it was written under. "a<color=red>b</color>c" gives "abc" with
                        // runs at 0, 1 and 2, and only the middle one coloured.
                        Flush(sb, runs, ref runStart, stack);
                        stack.Add(c);
                        i = close + 1;
                        continue;
                    }
                    if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
                    {
                        Flush(sb, runs, ref runStart, stack);
                        // Closing returns to the enclosing colour. A stray closing tag is dropped
                        // from the display and changes no colour.
                        if (stack.Count > 0) stack.RemoveAt(stack.Count - 1);
                        i = close + 1;
                        continue;
                    }
                }
            }
            // An unrecognised '<' is emitted alone and the scan goes on from the next character,
            // not from the '>'. In "1 < 2 <color=red>x" the real tag is therefore still found.
            sb.Append(s[i]);
            i++;
        }
        Flush(sb, runs, ref runStart, stack);
        return sb.ToString();
    }

    private static void Flush(System.Text.StringBuilder sb, List<TextRun> runs, ref int start, List<Color> stack)
    {
        // Skips empty stretches, such as between two adjacent tags, so each run has at least one
        // character.
        if (sb.Length > start)
        {
            var has = stack.Count > 0;
            runs.Add(new TextRun(start, sb.Length - start, has ? stack[^1] : default, has));
        }
        start = sb.Length;
    }

    private static bool TryOpen(ReadOnlySpan<char> tag, out Color c)
    {
        c = default;
        if (!tag.StartsWith("color", StringComparison.OrdinalIgnoreCase)) return false;
        var rest = tag[5..].TrimStart();
        // Rejects longer words that merely begin with "color"; such a tag stays visible as text.
        if (rest.Length == 0 || rest[0] != '=') return false;
        var v = rest[1..].Trim().Trim('"').Trim('\'');
        // The full hex form is tried first, then the short one of three or four digits.
        if (v.Length > 0 && v[0] == '#') return Color.TryParseHex(v, out c) || TryShortHex(v[1..], out c);
        return TryNamed(v, out c);
    }

    private static bool TryShortHex(ReadOnlySpan<char> v, out Color c)
    {
        c = default;
        if (v.Length is not (3 or 4)) return false;
        Span<int> d = stackalloc int[4];
        // Opaque unless a fourth digit replaces it.
        d[3] = 15;
        for (var i = 0; i < v.Length; i++)
        {
            var h = HexDigit(v[i]);
            if (h < 0) return false;
            d[i] = h;
        }
        // Multiplying by 17 repeats the hex digit: f becomes 255 and 8 becomes 136, so #f80 is
        // 255, 136, 0 with alpha 255.
        c = Color.FromBytes(d[0] * 17, d[1] * 17, d[2] * 17, d[3] * 17);
        return true;
    }

    private static int HexDigit(char ch) => ch switch
    {
        >= '0' and <= '9' => ch - '0',
        >= 'a' and <= 'f' => ch - 'a' + 10,
        >= 'A' and <= 'F' => ch - 'A' + 10,
        _ => -1,
    };

    private static bool TryNamed(ReadOnlySpan<char> name, out Color c)
    {
        // The cap keeps a long tag from enlarging the stack buffer; names over 16 characters are
        // rejected before the copy.
        Span<char> lower = stackalloc char[Math.Min(name.Length, 16)];
        if (name.Length > 16) { c = default; return false; }
        name.ToLowerInvariant(lower);
        c = lower switch
        {
            "red" => Color.Red,
            "green" => Color.FromBytes(0, 128, 0),
            "lime" => Color.Green,
            "blue" => Color.Blue,
            "white" => Color.White,
            "black" => Color.Black,
            "yellow" => Color.FromBytes(255, 255, 0),
            "cyan" or "aqua" => Color.Cyan,
            "magenta" or "fuchsia" => Color.Magenta,
            "grey" or "gray" => Color.FromBytes(128, 128, 128),
            "orange" => Color.FromBytes(255, 165, 0),
            "purple" => Color.FromBytes(128, 0, 128),
            "brown" => Color.FromBytes(165, 42, 42),
            _ => default,
        };
        // The default colour marks an unknown name, so an entry equal to it would be reported as
        // not found.
        return c != default;
    }
}
