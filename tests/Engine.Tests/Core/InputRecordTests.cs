/*
 * Checks that recorded input replays exactly and that equal state gives equal hashes. Record
 * drives a live InputState through a script, writing each frame to bytes and noting what a game
 * would see; the replay test feeds those bytes back and compares the two lists of strings. The
 * damage cases start from the same valid bytes and break them at one place, so they depend on the
 * byte layout of the format. The hash tests stand apart and work on JSON nodes alone.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace Metroguard.Engine.Tests;

public sealed class InputRecordTests
{
    private static readonly Dictionary<string, string> Meta = new() { ["seed"] = "7", ["scene"] = "Sandbox" };

    /// <summary>A short run of input as a host would set it: a key tap, a held key, a pointer drag, the sticks.</summary>
    private static List<Action<InputState>> Script() =>
    [
        s => s.SetKey(Key.W, true),
        s => { },
        s => { s.SetKey(Key.J, true); s.SetPointer(0, true, new Vector2(100, 200)); },
        s => { s.SetKey(Key.J, false); s.SetPointer(0, true, new Vector2(130, 190)); },
        s => s.SetPointer(0, false, new Vector2(130, 190)),
        s => { s.GamepadConnected = true; s.LeftStick = new Vector2(0.5f, -1); s.SetButton(GamepadButton.South, true); },
        s => { },
        s => { },
        s => { s.SetKey(Key.W, false); s.RightStick = new Vector2(1, 0); s.MouseRight = true; s.SetPointer(9, true, new Vector2(5, 6)); },
        s => s.SetPointer(9, false, new Vector2(5, 6)),
        s => { },
    ];

    /// <summary>What the game reads of a frame: edges, held state, pointer phases and deltas.</summary>
    private static string Seen(InputState s) =>
        $"W{s.GetKey(Key.W)}{s.GetKeyDown(Key.W)}{s.GetKeyUp(Key.W)} J{s.GetKeyDown(Key.J)}{s.GetKeyUp(Key.J)} "
        + $"S{s.GetButtonDown(GamepadButton.South)} p0 {s.GetPointer(0).Phase} {s.GetPointer(0).Delta} p9 {s.GetPointer(9).Phase} "
        + $"{s.LeftStick} {s.RightStick} {s.MouseRight} {s.MousePosition}";

    /// <summary>
    /// Capture and Seen both run after the step and before EndFrame, so the bytes and the expected
    /// strings describe the same moment of the frame. The writer's using block closes before
    /// ToArray, so what it writes on closing is in the result.
    /// </summary>
    private static byte[] Record(List<Action<InputState>> script, out List<string> seen, float dt = 1f / 30f)
    {
        var s = new InputState();
        var frame = new InputFrame();
        seen = new List<string>();
        using var ms = new MemoryStream();
        using (var w = new InputRecordWriter(ms, Meta, new Dictionary<string, byte[]> { ["prefs.json"] = "{}"u8.ToArray() }))
        {
            foreach (var step in script)
            {
                step(s);
                frame.Capture(s, dt);
                w.Add(frame);
                seen.Add(Seen(s));
                s.EndFrame();
            }
        }
        return ms.ToArray();
    }

    [Fact]
    public void A_replayed_record_gives_the_game_the_same_input_every_frame()
    {
        var bytes = Record(Script(), out var seen);
        var rec = InputRecord.Read(bytes, "run.mgir");
        Assert.Equal(Script().Count, rec.FrameCount);
        Assert.Equal("Sandbox", rec.Meta["scene"]);
        Assert.Equal("{}"u8.ToArray(), rec.Files["prefs.json"]);

        var s = new InputState();
        var f = new InputFrame();
        using var play = rec.Play();
        var replayed = new List<string>();
        // The same order as in Record: apply, look, then EndFrame. Moving EndFrame would compare
        // different moments of the frame.
        while (play.TryNext(f))
        {
            f.ApplyTo(s);
            Assert.Equal(1f / 30f, f.Dt);
            replayed.Add(Seen(s));
            s.EndFrame();
        }
        Assert.Equal(seen, replayed);
    }

    [Fact]
    public void Unchanged_frames_fold_into_one_count()
    {
        var idle = Enumerable.Repeat<Action<InputState>>(_ => { }, 10_000).ToList();
        var bytes = Record(idle, out _);
        // The 100 bytes must also hold the metadata and the prefs.json entry that Record puts in,
        // so the frames themselves have to cost next to nothing.
        Assert.True(bytes.Length < 100, $"{bytes.Length} bytes for 10,000 idle frames");
        Assert.Equal(10_000, InputRecord.Read(bytes, "idle.mgir").FrameCount);
    }

    /// <summary>
    /// Records anew on each call, so a case that writes into the array, as the version one does,
    /// can't spoil another.
    /// </summary>
    private static byte[] Valid() => Record(Script(), out _);

    /// <summary>
    /// The first four bytes are the magic, b[4] belongs to the version, and the last byte marks the
    /// end. Cases that append cut that end byte with b[..^1] and put a tag in its place: 1 opens a
    /// run and 2 a change, whose next byte selects the fields. The NaN is 0x7FC00000 with its low
    /// byte first.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damaged() => new()
    {
        { "empty", _ => [], "not an input record" },
        { "other magic", b => [.. "MGIX"u8.ToArray(), .. b[4..]], "not an input record" },
        { "newer version", b => { b[4] = 9; return b; }, "input record version 9, this build reads version 1" },
        { "cut in the header", b => b[..12], "cut short" },
        { "cut in the frames", b => b[..^3], "cut short" },
        { "no end byte", b => b[..^1], "cut short" },
        { "unknown frame tag", b => [.. b[..^1], 7], "unknown frame tag 7" },
        { "a run of no frames", b => [.. b[..^1], 1, 0, 0], "a run of 0 frames" },
        // A change with only the stick field, whose x is NaN.
        { "a stick that is not a number", b => [.. b[..^1], 2, 16, 0, 0, 0xC0, 0x7F, 0, 0, 0, 0, 0], "not a number" },
        { "a frame time of zero", b => [.. b[..^1], 2, 1, 0, 0, 0, 0, 0], "a frame time of 0" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_record_is_refused_naming_the_file(string why, Func<byte[], byte[]> damage, string message)
    {
        var e = Assert.Throws<InputRecordException>(() => InputRecord.Read(damage(Valid()), "run.mgir"));
        Assert.StartsWith("run.mgir: ", e.Message, StringComparison.Ordinal);
        Assert.True(e.Message.Contains(message, StringComparison.Ordinal), $"{why}: {e.Message}");
    }

    [Fact]
    public void A_run_of_billions_of_frames_is_counted_not_expanded()
    {
        var b = Valid();
        // After tag 1 the count comes in groups of seven bits, lowest first: four 0xFF bytes give
        // 28 set bits and 0x07 adds three more, which makes 2147483647. The last 0 is the end
        // byte.
        byte[] huge = [.. b[..^1], 1, 0xFF, 0xFF, 0xFF, 0xFF, 0x07, 0];
        var rec = InputRecord.Read(huge, "huge.mgir");
        // The sum is 11 + 2147483647 = 2147483658, past the range of int, so the cast must come
        // before the addition.
        Assert.Equal(Script().Count + (long)int.MaxValue, rec.FrameCount);
    }

    [Fact]
    public void Loading_a_missing_file_names_it()
    {
        var e = Assert.Throws<InputRecordException>(() => InputRecord.Load("/nonexistent/run.mgir"));
        Assert.StartsWith("/nonexistent/run.mgir: ", e.Message, StringComparison.Ordinal);
    }
}

public sealed class StateHashTests
{
    /// <summary>
    /// Members may move at any depth, but array order counts, a null member differs from a missing
    /// one, and the string "1" differs from the number 1.
    /// </summary>
    [Theory]
    [InlineData("""{"a":1,"b":{"x":[1,2],"y":"s"}}""", """{"b":{"y":"s","x":[1,2]},"a":1}""", true)]
    [InlineData("""{"a":1}""", """{"a":2}""", false)]
    [InlineData("""{"a":[1,2]}""", """{"a":[2,1]}""", false)]
    [InlineData("""{"a":null}""", """{}""", false)]
    [InlineData("""{"a":"1"}""", """{"a":1}""", false)]
    public void Member_order_never_changes_the_hash_and_any_value_does(string a, string b, bool same)
    {
        var ha = StateHash.Of(JsonNode.Parse(a));
        var hb = StateHash.Of(JsonNode.Parse(b));
        Assert.Equal(32, ha.Length);
        Assert.Equal(same, ha == hb);
    }

    [Fact]
    public void Built_nodes_hash_like_the_same_text_read_back()
    {
        // Built nodes hold .NET ints and floats, parsed ones hold JSON text, and the hash must not
        // tell them apart.
        var built = new JsonObject { ["frame"] = 12, ["pos"] = new JsonArray(1.5f, 0f, -2.25f), ["name"] = "熊" };
        Assert.Equal(StateHash.Of(built), StateHash.Of(JsonNode.Parse(built.ToJsonString())));
    }
}
