using System.Text;
using BenchmarkDotNet.Attributes;
using Metroguard.Engine;

namespace Metroguard.Bench;

/// <summary>
/// Reading a 2000-row table: clean text, one quote that never closes near the top (the reader
/// goes back and reads on from it as plain text), and a quoted cell holding a comma on every row.
/// </summary>
[MemoryDiagnoser]
public class DataTableBench
{
    private string clean = "", strayOnce = "", quoted = "";

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        clean = Table(r => $"{r},name {r},{r * 3},note {r},{r % 7}");
        strayOnce = Table(r => r == 1 ? $"{r},\"name {r},{r * 3},note {r},{r % 7}" : $"{r},name {r},{r * 3},note {r},{r % 7}");
        quoted = Table(r => $"{r},\"name, {r}\",{r * 3},note {r},{r % 7}");
    }

    private static string Table(Func<int, string> row)
    {
        var sb = new StringBuilder("id,name,coins,note,tier");
        for (var r = 0; r < 2000; r++) sb.Append('\n').Append(row(r));
        return sb.Append('\n').ToString();
    }

    [Benchmark(Baseline = true)]
    public int Clean() => CSVTable.CreateTable("T", clean)!.Count;

    [Benchmark]
    public int OneUnclosedQuote() => CSVTable.CreateTable("T", strayOnce)!.Count;

    [Benchmark]
    public int QuotedCellEveryRow() => CSVTable.CreateTable("T", quoted)!.Count;
}
