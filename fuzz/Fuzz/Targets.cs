using System.Text;
using Metroguard.Engine;

namespace Metroguard.Fuzz;

/// <summary>How an input is shaped, for the mutations that know the format.</summary>
internal enum InputShape { Json, Csv, Lines, Gif }

/// <summary>
/// One reader under test: what it is given, which exception is its way of refusing an input, and
/// how much it may allocate for an input of a given length. Anything else it throws is a finding.
/// </summary>
internal sealed record Target(
    string Name,
    InputShape Shape,
    string[] SeedFolders,
    Action<byte[]> Run,
    Func<Exception, bool> Refusal,
    Func<int, long> AllocationLimit,
    string[] Tokens)
{
    // Before the table below: static fields start in order.
    private static readonly string[] JsonTokens =
    [
        "{", "}", "[", "]", "\"", ":", ",", "null", "true", "false", "0", "-1", "1e999", "-0", "2147483648", "-2147483649",
        "0.5", "1.0000001", "NaN", "\"\"", "\"\\u00a099\"", "\"W, A\"", "\"W+A\"", "\"\\ud800\"", "\"\\udc00x\"", "\"Esc\"", "\"None\"",
        "\"99\"", "\" W\"", "\"\\u0000\"", "[[[[[[[[[[[[[[[[", "{\"a\":{\"a\":{\"a\":", "/*", "//", "\\", "\"1\"", "\"0x1\"", "\"+1\"",
        "\"True\"", "\"Borderless\"", "\"South\"", "\"_\"", "\"-\"", "\"1_2_3_4_5 \"",
    ];

    private static readonly string[] InputTokens =
    [
        "key", "pointer", "press", "down", "up", "move", "#", "\n", "\r\n", " ", "\t", "NaN", "Infinity", "-1", "1e308", "1e309",
        "0x10", "99999999999", "-0", "W", "\u00a099", "W, A", "Alpha0", "Escape", "0", "15", "16", "4294967296", "\0", "\uFFFD",
    ];

    private static readonly string[] CsvTokens = ["\"", ",", "\n", "\r\n", "\r", "\"\"", "\",\"", " \"", "\"\n", "\uFEFF", ",,,,", "\t"];

    public static readonly Target[] All =
    [
        new("prefs", InputShape.Json, ["tests/Game.Tests/Fixtures/Fuzz/prefs"], Prefs, _ => false, TextLimit, JsonTokens),
        new("data", InputShape.Json, ["tests/Game.Tests/Fixtures/Fuzz/data", "src/Content/Resources"], Data, e => e is DataAssetException, TextLimit, JsonTokens),
        new("controls", InputShape.Json, ["tests/Game.Tests/Fixtures/Fuzz/controls"], Controls, _ => false, TextLimit, JsonTokens),
        new("input", InputShape.Lines, ["tests/Engine.Tests/Fixtures/Fuzz/input", "tests/App.Tests"], Input, e => e is InputScriptException, TextLimit, InputTokens),
        new("csv", InputShape.Csv, ["tests/Game.Tests/Fixtures/Fuzz/csv"], Csv, _ => false, TextLimit, CsvTokens),
        new("gif", InputShape.Gif, ["tests/Game.Tests/Fixtures/Fuzz/gif"], Gif, e => e is InvalidDataException, GifLimit, []),
    ];

    public static Target? Find(string name) => Array.Find(All, t => t.Name == name);

    /// <summary>Text readers: a fixed allowance plus a constant factor of the input.</summary>
    private static long TextLimit(int length) => (4L << 20) + 512L * length;

    /// <summary>
    /// The GIF reader decodes at most its pixel cap: a canvas and its texture per frame, 4 bytes a
    /// pixel each, plus the decoder's own two canvases.
    /// </summary>
    private static long GifLimit(int length) => (64L << 20) + 8L * GifFrames.MaxTotalPixels + 8L * GifFrames.MaxPixels + 16L * length;

    public static string Text(byte[] data)
    {
        var span = data.AsSpan();
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    /// <summary>The prefs file as the game reads it: the key-value object, the save record and the settings in it.</summary>
    private static void Prefs(byte[] data)
    {
        if (!PrefsStore.TryParse(data, out var values, out _)) return;
        if (values.TryGetValue(SaveRecord.Key, out var record) && SaveRecord.TryParse(record, out var r, out _))
            _ = r.ToString();
        if (values.TryGetValue(GameSettings.Key, out var settings))
            _ = GameSettings.Parse(settings, out _).ToJson();
    }

    private static void Data(byte[] data) => ManagerVarsLoader.Load(Text(data));

    private static void Controls(byte[] data) => ControlBindings.Parse(Text(data), ControlBindings.FileName);

    private static void Input(byte[] data) => InputScript.Parse(Text(data), "fuzz.input.txt");

    /// <summary>A table that reads writes back as text that reads to the same table.</summary>
    private static void Csv(byte[] data)
    {
        var table = CSVTable.CreateTable("fuzz", Text(data));
        if (table is null) return;
        var first = table.GetContent();
        var again = CSVTable.CreateTable("fuzz", first)
            ?? throw new FuzzCheckException("the table's own text does not read back as a table");
        var second = again.GetContent();
        if (second != first) throw new FuzzCheckException("the table's own text reads back as another table");
    }

    private static void Gif(byte[] data) => GifFrames.Decode(data, "fuzz.gif");
}

/// <summary>A reader gave a plainly wrong result (not an exception of its own).</summary>
internal sealed class FuzzCheckException : Exception
{
    public FuzzCheckException(string message) : base(message) { }

    public FuzzCheckException() { }

    public FuzzCheckException(string message, Exception inner) : base(message, inner) { }
}
