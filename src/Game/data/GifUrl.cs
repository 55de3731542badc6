using System.Collections;
using System.Diagnostics;
using Metroguard.Engine;
using StbImageSharp;

/// <summary>Decoded frames of an animated GIF with each frame's delay in seconds.</summary>
public sealed class GifFrames
{
    /// <summary>Shortest delay used for a frame that asks for none (most viewers do the same).</summary>
    public const float MinDelay = 0.02f;
    /// <summary>Largest canvas decoded, in pixels.</summary>
    public const int MaxPixels = 4096 * 4096;
    public const int MaxFrames = 2000;
    /// <summary>
    /// Largest animation decoded, canvas pixels times frames: every frame decodes to a whole
    /// canvas, so a tiny file of small frames on a big canvas would otherwise take gigabytes.
    /// </summary>
    public const long MaxTotalPixels = 1L << 25;
    /// <summary>Largest banner file read.</summary>
    public const long MaxFileBytes = 16L << 20;

    public List<Texture2D> Frames { get; } = new();
    public List<float> Delays { get; } = new();

    /// <summary>Decodes every frame. Throws <see cref="InvalidDataException"/> naming <paramref name="name"/> for data that is not a readable GIF or is too large.</summary>
    public static GifFrames Decode(byte[] data, string name)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length > MaxFileBytes)
            throw new InvalidDataException($"{name}: {data.Length} bytes is more than a banner may hold ({MaxFileBytes})");
        if (data.Length < 13 || data[0] != 'G' || data[1] != 'I' || data[2] != 'F')
            throw new InvalidDataException($"{name}: not a GIF (no GIF header)");
        var width = data[6] | (data[7] << 8);
        var height = data[8] | (data[9] << 8);
        if ((long)width * height > MaxPixels)
            throw new InvalidDataException($"{name}: {width}x{height} is too large for a banner");
        // Counted from the block structure before anything is decompressed.
        var count = CountFrames(data);
        if (count > MaxFrames) throw new InvalidDataException($"{name}: {count} frames, more than {MaxFrames}");
        var total = (long)width * height * Math.Max(count, 1);
        if (total > MaxTotalPixels)
            throw new InvalidDataException($"{name}: {count} frames of {width}x{height} decode to {total} pixels, more than a banner may hold ({MaxTotalPixels})");
        var result = new GifFrames();
        long decoded = 0;
        try
        {
            using var stream = new MemoryStream(data, false);
            foreach (var f in ImageResult.AnimatedGifFramesFromStream(stream, ColorComponents.RedGreenBlueAlpha))
            {
                if (f.Width <= 0 || f.Height <= 0 || f.Data is null || f.Data.Length < f.Width * f.Height * 4)
                    throw new InvalidDataException($"{name}: not a readable GIF (a frame has no pixels)");
                decoded += (long)f.Width * f.Height;
                // A structure the count above misread must not get past the cap either.
                if (result.Frames.Count >= MaxFrames || decoded > MaxTotalPixels)
                    throw new InvalidDataException($"{name}: decodes to more than {MaxTotalPixels} pixels or {MaxFrames} frames");
                var tex = new Texture2D(f.Width, f.Height, $"{name}#{result.Frames.Count}");
                // Decoded rows run top-down; the texture keeps row 0 at the bottom. Both are RGBA bytes.
                var source = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, Color32>(f.Data.AsSpan(0, f.Width * f.Height * 4));
                for (var y = 0; y < f.Height; y++)
                    source.Slice((f.Height - 1 - y) * f.Width, f.Width).CopyTo(tex.Pixels.AsSpan(y * f.Width, f.Width));
                tex.Apply();
                result.Frames.Add(tex);
                result.Delays.Add(Math.Max(f.DelayInMs / 1000f, MinDelay));
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException and not InvalidDataException)
        {
            throw new InvalidDataException($"{name}: not a readable GIF ({e.Message})", e);
        }
        if (result.Frames.Count == 0) throw new InvalidDataException($"{name}: not a readable GIF (no frames)");
        return result;
    }

    /// <summary>
    /// The number of image blocks, found by walking the block structure without decompressing.
    /// Stops at the trailer, at an unknown block or where the data ends.
    /// </summary>
    public static int CountFrames(ReadOnlySpan<byte> data)
    {
        if (data.Length < 13) return 0;
        var pos = 13 + ColourTableSize(data[10]);
        var frames = 0;
        while (pos < data.Length)
        {
            switch (data[pos])
            {
                case 0x2C:
                    if (pos + 10 > data.Length) return frames;
                    frames++;
                    pos += 10 + ColourTableSize(data[pos + 9]);
                    pos++; // the LZW minimum code size
                    pos = SkipSubBlocks(data, pos);
                    break;
                case 0x21:
                    pos = SkipSubBlocks(data, pos + 2);
                    break;
                default:
                    return frames;
            }
        }
        return frames;
    }

    private static int ColourTableSize(byte flags) => (flags & 0x80) != 0 ? 3 << ((flags & 7) + 1) : 0;

    private static int SkipSubBlocks(ReadOnlySpan<byte> data, int pos)
    {
        while (pos < data.Length)
        {
            var size = data[pos++];
            if (size == 0) break;
            pos += size;
        }
        return pos;
    }
}

/// <summary>
/// A clickable animated banner: decodes the GIF <see cref="GifName"/> from the assets folder,
/// plays its frames with their own delays, and opens <see cref="GifUrlStr"/> in the system
/// browser when clicked (absolute http and https addresses only).
/// </summary>
public sealed class GifUrl : Behaviour
{
    /// <summary>File name of the GIF inside <see cref="assetsFolder"/>.</summary>
    public string GifName = "";
    public string GifUrlStr = "";
    /// <summary>Folder the banner's file is read from; defaults to "Assets" beside the program.</summary>
    public string assetsFolder = Path.Combine(AppContext.BaseDirectory, "Assets");

    public List<Texture2D> frames = new();
    /// <summary>One sprite per frame, shown in turn on the banner's <see cref="Image"/>.</summary>
    public List<Sprite> sprites = new();
    public List<float> delays = new();
    public int frameIndex;
    /// <summary>The banner image is shown (set once frames are decoded).</summary>
    public bool imageEnabled;

    public Texture2D? CurrentFrame => frames.Count > 0 ? frames[frameIndex] : null;

    /// <summary>Starts a process; tests replace it to see the command without launching anything.</summary>
    internal static Func<ProcessStartInfo, bool> StartProcess
    {
        get => Runtime.Current.Services.Get<ProcessStarter>()?.Start ?? DefaultStart;
        set => Runtime.Current.Services.Set(new ProcessStarter(value));
    }

    private static readonly Func<ProcessStartInfo, bool> DefaultStart = static psi =>
    {
        using var p = Process.Start(psi);
        return p is not null;
    };

    private sealed record ProcessStarter(Func<ProcessStartInfo, bool> Start);

    private Routine? playing;

    protected override void OnStart()
    {
        if (frames.Count == 0) Init();
    }

    protected override void OnDisable() => playing = null;

    protected override void OnEnable()
    {
        if (frames.Count > 0 && playing is null) playing = StartRoutine(Play());
    }

    /// <summary>Reads and decodes the banner. A missing or broken file logs one error and leaves the banner hidden.</summary>
    public bool Init()
    {
        var path = ResolvePath();
        if (path is null) return false;
        byte[] data;
        try
        {
            var length = new FileInfo(path).Length;
            if (length > GifFrames.MaxFileBytes)
            {
                Log.Error($"GifUrl: {path}: {length} bytes is more than a banner may hold ({GifFrames.MaxFileBytes}); not read");
                return false;
            }
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"GifUrl: cannot read {path}: {e.Message}");
            return false;
        }
        return Init(data);
    }

    /// <summary>Decodes banner data already in memory.</summary>
    public bool Init(byte[] data)
    {
        GifFrames decoded;
        try
        {
            decoded = GifFrames.Decode(data, GifName.Length > 0 ? GifName : "banner");
        }
        catch (InvalidDataException e)
        {
            Log.Error("GifUrl: " + e.Message);
            return false;
        }
        frames = decoded.Frames;
        delays = decoded.Delays;
        sprites = new List<Sprite>(frames.Count);
        foreach (var f in frames) sprites.Add(Sprite.FromTexture(f));
        frameIndex = 0;
        imageEnabled = true;
        if (GetComponent<Image>() is { } image)
        {
            image.Sprite = sprites[0];
            image.Enabled = true;
        }
        if (playing is not null) StopRoutine(playing);
        playing = IsActiveAndEnabled ? StartRoutine(Play()) : null;
        return true;
    }

    private string? ResolvePath()
    {
        // A bare file name only: no rooted paths and no way out of the assets folder.
        if (GifName.Length == 0 || Path.IsPathRooted(GifName) || GifName.Contains("..", StringComparison.Ordinal))
        {
            Log.Error($"GifUrl: '{GifName}' is not a file name inside the assets folder");
            return null;
        }
        return Path.Combine(assetsFolder, GifName);
    }

    private IEnumerator Play()
    {
        while (frames.Count > 0)
        {
            yield return Wait.Seconds(delays[frameIndex]);
            frameIndex = (frameIndex + 1) % frames.Count;
            if (frameIndex < sprites.Count && GetComponent<Image>() is { } image) image.Sprite = sprites[frameIndex];
        }
    }

    /// <summary>Opens the banner's address in the system browser, if it is an absolute http or https URI.</summary>
    public bool OnClick()
    {
        if (string.IsNullOrEmpty(GifUrlStr)) return false;
        var psi = BuildOpenCommand(GifUrlStr);
        if (psi is null)
        {
            Log.Warning($"GifUrl: '{GifUrlStr}' is not an absolute http or https address; not opened");
            return false;
        }
        try
        {
            return StartProcess(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"GifUrl: could not start the browser ({e.Message})");
            return false;
        }
    }

    /// <summary>The opener command for an address, or null when it is not an absolute http(s) URI. The address is one argument; no shell.</summary>
    public static ProcessStartInfo? BuildOpenCommand(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        var opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
        psi.ArgumentList.Add(uri.AbsoluteUri);
        return psi;
    }
}
