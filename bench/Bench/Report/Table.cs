/*
 * Collects rows of text cells under fixed headers and writes them out on request, padded for a
 * terminal or as a markdown table. Add and Footnotes only store text; Fixed and Markdown read it
 * and change nothing, so one table can be written both ways. The headers set the number of columns
 * in the fixed form, where Line lays out headers and rows alike.
 */
using System.Text;

namespace Metroguard.Bench.Report;

/// <summary>A titled table of text cells, written fixed-width for a terminal or as markdown.</summary>
internal sealed class Table(string title, string note, params string[] headers)
{
    private readonly List<string[]> rows = new();

    public string Title { get; } = title;

    /// <summary>Leading columns of names, aligned left; the figures after them align right.</summary>
    public int TextColumns { get; init; } = 1;

    public void Add(params string[] cells) => rows.Add(cells);

    /// <summary>A line under the table (a skipped part, a failure).</summary>
    public List<string> Footnotes { get; } = new();

    public string Fixed()
    {
        var widths = headers.Select(h => h.Length).ToArray();
        // Each column is as wide as its longest cell or header. Cells past the last header are
        // skipped here and in Line, while Markdown writes a row with whatever cells it has.
        foreach (var r in rows)
            for (var i = 0; i < r.Length && i < widths.Length; i++) widths[i] = Math.Max(widths[i], r[i].Length);
        var sb = new StringBuilder();
        sb.Append("== ").Append(Title).Append('\n');
        if (note.Length > 0) sb.Append("   ").Append(note).Append('\n');
        Line(sb, headers, widths, TextColumns);
        sb.Append(string.Join("  ", widths.Select(w => new string('-', w)))).Append('\n');
        foreach (var r in rows) Line(sb, r, widths, TextColumns);
        foreach (var f in Footnotes) sb.Append("   ").Append(f).Append('\n');
        return sb.ToString();
    }

    public string Markdown()
    {
        var sb = new StringBuilder();
        sb.Append("## ").Append(Title).Append("\n\n");
        if (note.Length > 0) sb.Append(note).Append("\n\n");
        sb.Append("| ").Append(string.Join(" | ", headers)).Append(" |\n");
        // The colon after the dashes is what makes markdown align a column of figures right.
        sb.Append('|').Append(string.Join('|', headers.Select((_, i) => i < TextColumns ? "---" : "---:"))).Append("|\n");
        // An unescaped bar inside a cell would start a new column.
        foreach (var r in rows) sb.Append("| ").Append(string.Join(" | ", r.Select(c => c.Replace("|", "\\|", StringComparison.Ordinal)))).Append(" |\n");
        if (Footnotes.Count > 0) sb.Append('\n');
        foreach (var f in Footnotes) sb.Append("- ").Append(f).Append('\n');
        return sb.Append('\n').ToString();
    }

    private static void Line(StringBuilder sb, string[] cells, int[] widths, int textColumns)
    {
        for (var i = 0; i < widths.Length; i++)
        {
            // A row shorter than the headers is filled up with blanks.
            var c = i < cells.Length ? cells[i] : "";
            if (i > 0) sb.Append("  ");
            sb.Append(i < textColumns ? c.PadRight(widths[i]) : c.PadLeft(widths[i]));
        }
        // The newline goes in before the trimming, which therefore looks at the last character but
        // one.
        sb.Append('\n');
        // Trailing spaces of a left-aligned last column would make diffs noisy.
        while (sb.Length > 1 && sb[^2] == ' ') sb.Remove(sb.Length - 2, 1);
    }
}
