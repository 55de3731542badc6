using System.Text;
using Metroguard.Engine;

namespace Metroguard.Game.Tests;

/// <summary>
/// The fuzzers' seed files and findings (Fixtures/Fuzz/READER/...), each read by its reader: it
/// reads the input or refuses it in its own way (an exception of its own, or a warning and the
/// defaults), never with another exception, and within a bounded allocation.
/// </summary>
public sealed class ReaderCorpusTests : GameTest
{
    private static readonly string Root = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Fuzz");

    public static TheoryData<string, string> Files()
    {
        var data = new TheoryData<string, string>();
        foreach (var dir in Directory.GetDirectories(Root).Order(StringComparer.Ordinal))
            foreach (var f in Directory.GetFiles(dir).Order(StringComparer.Ordinal))
                data.Add(Path.GetFileName(dir), Path.GetFileName(f));
        return data;
    }

    /// <summary>A fixture of the corpus by reader and file name.</summary>
    internal static byte[] Fixture(string reader, string file) => File.ReadAllBytes(Path.Combine(Root, reader, file));

    internal static string FixtureText(string reader, string file)
    {
        var bytes = Fixture(reader, file).AsSpan();
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        return Encoding.UTF8.GetString(bytes);
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Every_corpus_file_is_read_or_refused_by_its_reader_alone(string reader, string file)
    {
        var input = Fixture(reader, file);
        var before = GC.GetAllocatedBytesForCurrentThread();
        switch (reader)
        {
            case "prefs":
                if (PrefsStore.TryParse(input, out var values, out _))
                {
                    // A key may be set to null: each reader takes that as an unreadable value.
                    if (values.TryGetValue(SaveRecord.Key, out var record)) SaveRecord.TryParse(record, out _, out _);
                    if (values.TryGetValue(GameSettings.Key, out var settings)) GameSettings.Parse(settings, out _);
                }
                break;
            case "data":
                try { ManagerVarsLoader.Load(FixtureText(reader, file)); }
                catch (DataAssetException e) { Assert.StartsWith(ManagerVarsLoader.FileName + ": ", e.Message, StringComparison.Ordinal); }
                break;
            case "controls":
                {
                    ControlBindings.Parse(FixtureText(reader, file), "controls.json");
                    // At most one warning, naming the file.
                    var warnings = Logs.Warnings.ToList();
                    Assert.True(warnings.Count <= 1, string.Join("\n", warnings));
                    Assert.All(warnings, w => Assert.StartsWith("controls.json: ", w, StringComparison.Ordinal));
                    break;
                }
            case "csv":
                {
                    var table = CSVTable.CreateTable("T", FixtureText(reader, file));
                    if (table is null) break;
                    // What the table writes reads back as the same table.
                    var text = table.GetContent();
                    Assert.Equal(text, CSVTable.CreateTable("T", text)?.GetContent());
                    break;
                }
            case "gif":
                try { GifFrames.Decode(input, file); }
                catch (InvalidDataException e) { Assert.StartsWith(file + ": ", e.Message, StringComparison.Ordinal); }
                break;
            default:
                Assert.Fail($"no reader named '{reader}' (a folder of Fixtures/Fuzz)");
                break;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Text readers stay within a constant factor of their input; the GIF reader within its pixel caps.
        var limit = reader == "gif"
            ? (64L << 20) + 8L * GifFrames.MaxTotalPixels + 8L * GifFrames.MaxPixels
            : (4L << 20) + 512L * input.Length;
        Assert.True(allocated <= limit, $"{allocated} bytes allocated for {input.Length} bytes of input");
    }
}
