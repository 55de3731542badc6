/*
 * Builds small GIF files byte by byte and runs them through GifFrames and the GifUrl banner. Init
 * takes the bytes directly or, without an argument, reads GifName from assetsFolder; on bad input
 * it returns false, logs one error and leaves the banner hidden. Playback is stepped with a fixed
 * frame time, so delays can be checked by adding up steps. The last test swaps the static process
 * starter to see what a click would open.
 */
using System.Diagnostics;
using Metroguard.Engine;

namespace Metroguard.Game.Tests;

public sealed class GifTests : GameTest
{
    /// <summary>A 1x1 animated GIF of two frames: white for 0.1 s, then black for 0.25 s.</summary>
    internal static byte[] TwoFrameGif()
    {
        var b = new List<byte>();
        b.AddRange("GIF89a"u8.ToArray());
        b.AddRange([1, 0, 1, 0, 0x80, 0, 0]); // 1x1, global table of 2 colours
        b.AddRange([255, 255, 255, 0, 0, 0]);
        b.AddRange([0x21, 0xFF, 11]);
        b.AddRange("NETSCAPE2.0"u8.ToArray());
        b.AddRange([3, 1, 0, 0, 0]);
        // Writes one frame. The block with the delay must come before the image it applies to, and
        // the delay is in hundredths of a second: 10 means 0.1 s.
        void Frame(byte delayHundredths, byte lzwLow)
        {
            b.AddRange([0x21, 0xF9, 4, 0, delayHundredths, 0, 0, 0]);
            b.AddRange([0x2C, 0, 0, 0, 0, 1, 0, 1, 0, 0]);
            // Code size 2: clear, the colour index, end.
            b.AddRange([2, 2, lzwLow, 0x01, 0]);
        }
        // Codes are three bits wide, lowest bits first. In 0x44 that gives 4 (clear) and 0 (the
        // colour); its top two bits and the lowest bit of the following 0x01 make 5 (end). 0x4C
        // differs only in the middle code, which is 1.
        Frame(10, 0x44); // index 0
        Frame(25, 0x4C); // index 1
        b.Add(0x3B);
        return b.ToArray();
    }

    /// <summary>A few-hundred-byte GIF: <paramref name="frames"/> 1x1 frames on a <paramref name="side"/> x <paramref name="side"/> canvas.</summary>
    internal static byte[] TinyFramesOnABigCanvas(int side, int frames)
    {
        var b = new List<byte>();
        b.AddRange("GIF89a"u8.ToArray());
        // Width and height are stored low byte first, so a side of 4096 is written as 0, 16.
        b.AddRange([(byte)side, (byte)(side >> 8), (byte)side, (byte)(side >> 8), 0x80, 0, 0]);
        b.AddRange([255, 255, 255, 0, 0, 0]);
        // Each pass adds 23 bytes whatever the canvas size, so 40 frames make a file of 940 bytes.
        for (var i = 0; i < frames; i++)
        {
            b.AddRange([0x21, 0xF9, 4, 0, 10, 0, 0, 0]);
            b.AddRange([0x2C, 0, 0, 0, 0, 1, 0, 1, 0, 0]);
            b.AddRange([2, 2, 0x44, 0x01, 0]);
        }
        b.Add(0x3B);
        return b.ToArray();
    }

    [Fact]
    public void A_frame_is_stored_with_its_top_row_last()
    {
        // 1x2: index 0 (white) on top, index 1 (black) below. LZW codes 4 (clear), 0, 1, 5 (end) at 3 bits.
        var b = new List<byte>();
        b.AddRange("GIF89a"u8.ToArray());
        b.AddRange([1, 0, 2, 0, 0x80, 0, 0, 255, 255, 255, 0, 0, 0]);
        b.AddRange([0x2C, 0, 0, 0, 0, 1, 0, 2, 0, 0, 2, 2, 0x44, 0x0A, 0, 0x3B]);
        var t = GifFrames.Decode(b.ToArray(), "tall.gif").Frames[0];
        Assert.Equal((1, 2), (t.Width, t.Height));
        // Row 0 of the texture is the bottom one, so black, the second row in the file, is read at
        // y = 0.
        Assert.Equal(new Color32(0, 0, 0, 255), t.GetPixel(0, 0));
        Assert.Equal(new Color32(255, 255, 255, 255), t.GetPixel(0, 1));
    }

    [Theory]
    [InlineData(4096, 3)]
    [InlineData(2048, 40)]
    public void A_decompression_bomb_is_refused_before_anything_is_decoded(int side, int frames)
    {
        var bomb = TinyFramesOnABigCanvas(side, frames);
        Assert.True(bomb.Length < 1024);
        var banner = new SceneObject("Banner").AddComponent<GifUrl>();
        banner.GifName = "bomb.gif";
        // Measured around Init alone. 40 frames of 2048 x 2048 come to about 168 million pixels,
        // and a single such canvas at four bytes a pixel takes 16 MiB, so staying under 1 MiB
        // shows that none was allocated.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.False(banner.Init(bomb));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated < 1 << 20, $"{allocated} bytes allocated");
        // Exactly one error is expected, and it must give the pixel count as the reason.
        var error = Assert.Single(Logs.Errors);
        Assert.StartsWith("GifUrl: bomb.gif: ", error, StringComparison.Ordinal);
        Assert.Contains("pixels", error, StringComparison.Ordinal);
        Assert.False(banner.imageEnabled);
    }

    [Fact]
    public void A_file_larger_than_a_banner_is_refused_unread()
    {
        var path = Path.Combine(DataDir, "big.gif");
        // Setting the length gives a file one byte over the limit without writing content. The
        // using block closes it before the banner looks at it.
        using (var f = File.Create(path)) f.SetLength(GifFrames.MaxFileBytes + 1);
        var banner = new SceneObject("Banner").AddComponent<GifUrl>();
        banner.assetsFolder = DataDir;
        banner.GifName = "big.gif";
        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.False(banner.Init());
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20);
        Assert.Contains("bytes", Assert.Single(Logs.Errors), StringComparison.Ordinal);
    }

    public static TheoryData<string, byte[], int> FrameCounts()
    {
        var gif = TwoFrameGif();
        return new TheoryData<string, byte[], int>
        {
            { "two frames", gif, 2 },
            { "header only", gif[..13], 0 },
            { "cut inside the second frame", gif[..^5], 2 },
            { "forty frames", TinyFramesOnABigCanvas(8, 40), 40 },
        };
    }

    [Theory]
    [MemberData(nameof(FrameCounts))]
    public void Frames_are_counted_from_the_block_structure(string what, byte[] data, int expected)
    {
        _ = what;
        Assert.Equal(expected, GifFrames.CountFrames(data));
    }

    [Fact]
    public void The_banner_image_it_sits_on_is_switched_on_and_shows_the_current_frame()
    {
        var go = new SceneObject("Banner", null, rect: true);
        var image = go.AddComponent<Image>();
        image.Enabled = false;
        var banner = go.AddComponent<GifUrl>();
        banner.GifName = "banner.gif";
        Assert.True(banner.Init(TwoFrameGif()));
        Assert.True(image.Enabled);
        // The first frame is on the image as soon as Init returns, before any frame is stepped.
        Assert.Same(banner.frames[0], image.Sprite?.Texture);
        // Four steps make 0.16 s, past the first frame's 0.1 s, so the second texture must be
        // showing.
        Frames(4, 0.04f);
        Assert.Equal(1, banner.frameIndex);
        Assert.Same(banner.frames[1], image.Sprite?.Texture);
    }

    [Fact]
    public void Frames_decode_with_their_delays_and_play_in_turn()
    {
        var banner = new SceneObject("Banner").AddComponent<GifUrl>();
        banner.GifName = "banner.gif";
        Assert.True(banner.Init(TwoFrameGif()));
        Assert.True(banner.imageEnabled);
        Assert.Equal(2, banner.frames.Count);
        // Delays are held in seconds, converted from the hundredths in the file.
        Assert.Equal([0.1f, 0.25f], banner.delays);
        Assert.Equal(new Color32(255, 255, 255, 255), banner.frames[0].GetPixel(0, 0));
        Assert.Equal(new Color32(0, 0, 0, 255), banner.frames[1].GetPixel(0, 0));

        // Two steps are 0.08 s, still within the first frame; two more reach 0.16 s and move to
        // the second.
        Frames(2, 0.04f);
        Assert.Equal(0, banner.frameIndex);
        Frames(2, 0.04f);
        Assert.Equal(1, banner.frameIndex);
        Frames(4, 0.04f); // 0.32 s: the second frame shows until 0.35 s
        Assert.Equal(1, banner.frameIndex);
        // At 0.36 s the total of 0.35 s has passed, and playback wraps round to the first frame.
        Frames(1, 0.04f);
        Assert.Equal(0, banner.frameIndex);
    }

    [Fact]
    public void The_file_is_read_from_the_assets_folder_on_start()
    {
        File.WriteAllBytes(Path.Combine(DataDir, "banner.gif"), TwoFrameGif());
        var banner = new SceneObject("Banner").AddComponent<GifUrl>();
        banner.assetsFolder = DataDir;
        banner.GifName = "banner.gif";
        // Init is not called here. Folder and name are set before the first frame, when the banner
        // loads by itself.
        Frames(1);
        Assert.Equal(2, banner.frames.Count);
    }

    public static TheoryData<string, byte[]> Garbage()
    {
        var gif = TwoFrameGif();
        // Works on a copy, because the intact bytes are sliced again for other cases.
        var huge = (byte[])gif.Clone();
        // These four bytes are the canvas width and height, which become 65535 each.
        huge[6] = huge[7] = huge[8] = huge[9] = 0xFF;
        var rnd = new RandomSource(5);
        var noise = new byte[300];
        for (var i = 0; i < noise.Length; i++) noise[i] = (byte)rnd.Range(0, 256);
        var corrupt = (byte[])gif.Clone();
        // Starts after the 13-byte header so that the decoder accepts the beginning and meets the
        // random bytes later. They continue the sequence begun for the noise, so changing the
        // noise length changes this case too.
        for (var i = 13; i < corrupt.Length; i++) corrupt[i] = (byte)rnd.Range(0, 256);
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "noise", noise },
            { "header only", gif[..13] },
            { "truncated", gif[..30] },
            { "corrupt body", corrupt },
            { "huge canvas", huge },
        };
    }

    [Theory]
    [MemberData(nameof(Garbage))]
    public void A_garbage_gif_is_one_clear_error_and_the_banner_stays_hidden(string what, byte[] data)
    {
        _ = what;
        var banner = new SceneObject("Banner").AddComponent<GifUrl>();
        banner.GifName = "bad.gif";
        Assert.False(banner.Init(data));
        Assert.False(banner.imageEnabled);
        Assert.Empty(banner.frames);
        var error = Assert.Single(Logs.Errors);
        Assert.StartsWith("GifUrl: bad.gif: ", error, StringComparison.Ordinal);
        // Stepping on after the failure must not throw, although there is no frame to show.
        Frames(3);
    }

    [Theory]
    [InlineData("../secret.gif")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    [InlineData("missing.gif")]
    public void Files_outside_the_assets_folder_or_missing_are_refused(string name)
    {
        var banner = new SceneObject("Banner").AddComponent<GifUrl>();
        banner.assetsFolder = DataDir;
        banner.GifName = name;
        // A parent path, an absolute path, an empty name and a missing file end alike: false and
        // one logged error.
        Assert.False(banner.Init());
        Assert.Single(Logs.Errors);
    }

    [Theory]
    [InlineData("https://example.org/promo?a=1&b=two words", "https://example.org/promo?a=1&b=two%20words")]
    [InlineData("http://example.org/$(reboot)", "http://example.org/$(reboot)")]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("example.org/no-scheme", null)]
    [InlineData("; rm -rf ~", null)]
    public void A_click_opens_only_http_addresses_as_one_argument_without_a_shell(string url, string? expectArg)
    {
        var started = new List<ProcessStartInfo>();
        // The starter is static and shared, so the real one is kept here and put back in the
        // finally block even when an assertion fails.
        var saved = GifUrl.StartProcess;
        // Records the request and reports success, so no program is launched.
        GifUrl.StartProcess = psi => { started.Add(psi); return true; };
        try
        {
            var banner = new SceneObject("Banner").AddComponent<GifUrl>();
            banner.GifUrlStr = url;
            // OnClick returns true for the http and https addresses only; the others must not
            // reach the starter.
            Assert.Equal(expectArg is not null, banner.OnClick());
        }
        finally
        {
            GifUrl.StartProcess = saved;
        }
        if (expectArg is null)
        {
            Assert.Empty(started);
            return;
        }
        var p = Assert.Single(started);
        Assert.False(p.UseShellExecute);
        // The program name is pinned on Linux only; elsewhere the value is compared with itself,
        // so any opener passes.
        Assert.Equal(OperatingSystem.IsLinux() ? "xdg-open" : p.FileName, p.FileName);
        // The address is one list entry, with its space written as %20. `$(reboot)` stays literal
        // because no shell expands it.
        Assert.Equal([expectArg], p.ArgumentList);
    }
}
