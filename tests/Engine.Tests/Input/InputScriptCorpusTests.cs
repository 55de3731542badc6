using System.Text;

namespace Metroguard.Engine.Tests;

/// <summary>
/// The input-script fuzzer's seed files and findings (Fixtures/Fuzz/input): each is read as a
/// script or refused with a line that names the file, never with another exception.
/// </summary>
public sealed class InputScriptCorpusTests : EngineTest
{
    private static readonly string Root = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Fuzz", "input");

    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Root).Order(StringComparer.Ordinal)) data.Add(Path.GetFileName(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Every_corpus_script_is_read_or_refused_with_its_name(string file)
    {
        var text = Encoding.UTF8.GetString(File.ReadAllBytes(Path.Combine(Root, file)));
        var before = GC.GetAllocatedBytesForCurrentThread();
        try { InputScript.Parse(text, file); }
        catch (InputScriptException e) { Assert.StartsWith(file + ":", e.Message, StringComparison.Ordinal); }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated <= (4L << 20) + 512L * text.Length, $"{allocated} bytes allocated for {text.Length} characters");
    }
}
