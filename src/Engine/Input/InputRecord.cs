/*
 * Stores the input of a run as differences between frames and plays it back. An InputRecordWriter
 * writes the header in its constructor, takes frames in order through Add, and closes the record
 * in Finish, which Dispose also calls. InputRecord.Load passes the file's bytes to Read, which
 * walks the entries once to check and count them; Play then decodes the same bytes again, one
 * frame at a time. Writer and player both start from a blank InputFrame and keep the latest frame
 * as their base, so an entry means nothing unless those before it were read. The order of fields
 * in WriteChange and ReadChange must stay the same.
 */
using System.Numerics;
using System.Text;

namespace Metroguard.Engine;

/// <summary>A record file that cannot be read: wrong kind, too large, another version, or cut short.</summary>
public sealed class InputRecordException : Exception
{
    public InputRecordException(string message) : base(message) { }

    public InputRecordException(string message, Exception inner) : base(message, inner) { }

    public InputRecordException() { }
}

/// <summary>
/// The raw input of one frame as the game reads it: keys, pad buttons, sticks, pointers, and the
/// frame time it ran with.
/// </summary>
public sealed class InputFrame : IEquatable<InputFrame>
{
    /// <summary>
    /// The enum number is the array index, so keys numbered above F12 are not recorded. The count
    /// also sets how many bytes the key bits take in the file, so changing it can change the
    /// format.
    /// </summary>
    internal const int KeyCount = (int)Key.F12 + 1;
    internal const int PadCount = (int)GamepadButton.RightTrigger + 1;
    /// <summary>
    /// Taken from a real InputState so both sides agree on the count. Changed pointers are marked
    /// by bits of one int, which leaves room for 32.
    /// </summary>
    internal static readonly int PointerCount = new InputState().PointerCapacity;

    public float Dt;
    public readonly bool[] Keys = new bool[KeyCount];
    public readonly bool[] Pad = new bool[PadCount];
    public bool PadConnected, MouseRight;
    public Vector2 LeftStick, RightStick, Mouse;
    public float Scroll;
    public readonly bool[] Held = new bool[PointerCount];
    public readonly Vector2[] At = new Vector2[PointerCount];

    /// <summary>Reads the state a host or bot has set for the coming frame.</summary>
    public void Capture(InputState s, float dt)
    {
        ArgumentNullException.ThrowIfNull(s);
        Dt = dt;
        for (var i = 0; i < KeyCount; i++) Keys[i] = s.GetKey((Key)i);
        for (var i = 0; i < PadCount; i++) Pad[i] = s.GetButton((GamepadButton)i);
        PadConnected = s.GamepadConnected;
        MouseRight = s.MouseRight;
        LeftStick = s.LeftStick;
        RightStick = s.RightStick;
        Mouse = s.MousePosition;
        Scroll = s.ScrollDelta;
        for (var i = 0; i < PointerCount; i++)
        {
            Held[i] = s.GetMouseButton(i);
            At[i] = s.GetPointer(i).Position;
        }
    }

    /// <summary>Sets <paramref name="s"/> to this frame: presses and releases follow from the frame before.</summary>
    public void ApplyTo(InputState s)
    {
        // Dt is not passed on here; the caller has to run the frame with it.
        ArgumentNullException.ThrowIfNull(s);
        // Starts at 1, so the key numbered 0 is captured but not set back.
        for (var i = 1; i < KeyCount; i++) s.SetKey((Key)i, Keys[i]);
        for (var i = 0; i < PadCount; i++) s.SetButton((GamepadButton)i, Pad[i]);
        s.GamepadConnected = PadConnected;
        s.MouseRight = MouseRight;
        s.LeftStick = LeftStick;
        s.RightStick = RightStick;
        s.ScrollDelta = Scroll;
        for (var i = 0; i < PointerCount; i++)
        {
            // Compared with the live state, not with the previous frame, so a pointer that already
            // matches gets no SetPointer call.
            if (Held[i] != s.GetMouseButton(i) || At[i] != s.GetPointer(i).Position) s.SetPointer(i, Held[i], At[i]);
        }
        // Set after the pointers so that the recorded mouse position is the last one written.
        s.MousePosition = Mouse;
    }

    /// <summary>
    /// Copies array contents rather than references, so the two frames can change independently
    /// afterwards.
    /// </summary>
    public void CopyFrom(InputFrame o)
    {
        ArgumentNullException.ThrowIfNull(o);
        Dt = o.Dt;
        o.Keys.CopyTo(Keys, 0);
        o.Pad.CopyTo(Pad, 0);
        PadConnected = o.PadConnected;
        MouseRight = o.MouseRight;
        LeftStick = o.LeftStick;
        RightStick = o.RightStick;
        Mouse = o.Mouse;
        Scroll = o.Scroll;
        o.Held.CopyTo(Held, 0);
        o.At.CopyTo(At, 0);
    }

    /// <summary>
    /// Exact, with no tolerance, because the writer uses it to decide whether a frame is a repeat.
    /// A field missing here would let a changed frame be counted as a repeat and its change be
    /// lost.
    /// </summary>
    public bool Equals(InputFrame? o) =>
        o is not null && Dt == o.Dt && Keys.AsSpan().SequenceEqual(o.Keys) && Pad.AsSpan().SequenceEqual(o.Pad)
        && PadConnected == o.PadConnected && MouseRight == o.MouseRight && LeftStick == o.LeftStick
        && RightStick == o.RightStick && Mouse == o.Mouse && Scroll == o.Scroll
        && Held.AsSpan().SequenceEqual(o.Held) && At.AsSpan().SequenceEqual(o.At);

    public override bool Equals(object? obj) => Equals(obj as InputFrame);

    /// <summary>
    /// A few fields are enough, since equal frames still hash alike. The frame is mutable, so its
    /// hash changes with its contents.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(Dt, Mouse, LeftStick);
}

/// <summary>
/// A recorded run: what it was started with (seed, scene, options, the files of its data folder)
/// and the input of every frame. The file is binary: "MGIR", a version byte, the header, then
/// each frame as the fields that changed since the frame before, with runs of unchanged frames
/// folded into one count, and an end byte.
/// </summary>
public sealed class InputRecord
{
    /// <summary>
    /// Read accepts exactly this number, so a change to the layout needs a new one.
    /// </summary>
    public const byte Version = 1;
    /// <summary>Largest record read back: hours of play at 30 frames a second, with its data files.</summary>
    public const long MaxFileBytes = 64 * SafeFile.MiB;
    internal static ReadOnlySpan<byte> Magic => "MGIR"u8;

    /// <summary>
    /// Tag that opens an entry: End stands alone, Repeat is followed by a count, Change by a field
    /// mask and those fields.
    /// </summary>
    internal const byte End = 0, Repeat = 1, Change = 2;
    // Field bits of a changed frame.
    internal const int FDt = 1, FKeys = 2, FPad = 4, FFlags = 8, FLeft = 16, FRight = 32, FMouse = 64, FScroll = 128, FPointers = 256;
    private const int MaxEntries = 4096;

    private byte[] bytes = [];
    /// <summary>
    /// Offset of the first frame entry, just past the header, where each player starts.
    /// </summary>
    private int framesAt;
    private string source = "";

    /// <summary>Start-up options of the run, by name (seed, scene, dt...).</summary>
    public Dictionary<string, string> Meta { get; } = new(StringComparer.Ordinal);
    /// <summary>Files of the data folder as the run found them, by file name.</summary>
    public Dictionary<string, byte[]> Files { get; } = new(StringComparer.Ordinal);
    /// <summary>Frames the record holds.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Reads a record from <paramref name="path"/>; every problem is an <see cref="InputRecordException"/> naming the file.</summary>
    public static InputRecord Load(string path)
    {
        if (string.IsNullOrEmpty(path)) throw new InputRecordException("replay: no file name given");
        byte[] bytes;
        try { bytes = SafeFile.ReadAllBytes(path, MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new InputRecordException($"{path}: {e.Message}", e);
        }
        return Read(bytes, path);
    }

    /// <summary>Parses a record and checks every frame of it (they are expanded only when played).</summary>
    public static InputRecord Read(byte[] bytes, string source)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        // Keeps the caller's array without copying it, so it must not be modified while the record
        // is in use.
        var rec = new InputRecord { bytes = bytes, source = source };
        try
        {
            using var r = new BinaryReader(new MemoryStream(bytes, writable: false), Encoding.UTF8);
            // Five bytes are the magic and the version. The length is tested first, so the slice
            // cannot go out of range.
            if (bytes.Length < 5 || !bytes.AsSpan(0, 4).SequenceEqual(Magic)) throw new InputRecordException($"{source}: not an input record");
            r.ReadBytes(4);
            var version = r.ReadByte();
            if (version != Version) throw new InputRecordException($"{source}: input record version {version}, this build reads version {Version}");
            var metaCount = Count(r, source, "option");
            // The index is evaluated before the value, so the name is read first. A repeated name
            // keeps its last value.
            for (var i = 0; i < metaCount; i++) rec.Meta[r.ReadString()] = r.ReadString();
            var fileCount = Count(r, source, "file");
            for (var i = 0; i < fileCount; i++)
            {
                var name = r.ReadString();
                var len = r.Read7BitEncodedInt();
                // ReadBytes returns a short array at the end of the stream instead of throwing, so
                // the length is checked against the bytes left: 1000 claimed with 20 remaining is
                // refused before anything is read.
                if (len < 0 || len > bytes.Length - r.BaseStream.Position) throw new InputRecordException($"{source}: file '{name}' is cut short");
                rec.Files[name] = r.ReadBytes(len);
            }
            // Must be set before the player is created, because its constructor opens a reader at
            // this offset.
            rec.framesAt = (int)r.BaseStream.Position;
            var player = new InputRecordPlayer(rec);
            var scratch = new InputFrame();
            // Adds up entry sizes without expanding them: a change, a run of 900 and the end give
            // 901 frames. A record with no end byte runs out of data and is rejected; bytes after
            // the end byte are not looked at.
            long n;
            while ((n = player.Advance(r, scratch)) > 0) rec.FrameCount += n;
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or FormatException or IOException)
        {
            // Decoder errors and malformed 7-bit numbers arrive here too, and get the source name
            // added. An InputRecordException thrown above is not in the filter and passes
            // unchanged.
            throw new InputRecordException($"{source}: the record is cut short or damaged ({e.Message})", e);
        }
        return rec;
    }

    /// <summary>A player that yields the frames in order.</summary>
    public InputRecordPlayer Play() => new(this);

    /// <summary>
    /// Each call makes its own stream over the shared array, so several players can run at
    /// different positions.
    /// </summary>
    internal BinaryReader OpenFrames()
    {
        var r = new BinaryReader(new MemoryStream(bytes, writable: false), Encoding.UTF8);
        r.BaseStream.Position = framesAt;
        return r;
    }

    internal string Source => source;

    private static int Count(BinaryReader r, string source, string what)
    {
        var n = r.Read7BitEncodedInt();
        // A 7-bit encoded int can come out negative, so both ends are checked before a loop trusts
        // the count.
        return n is >= 0 and <= MaxEntries ? n : throw new InputRecordException($"{source}: {n} {what} entries");
    }

    internal static void WriteBits(BinaryWriter w, bool[] bits)
    {
        // Packs eight flags a byte, lowest bit first, and leaves spare bits of the last byte zero.
        // Ten flags with 0 and 9 set become the bytes 1 and 2.
        for (var i = 0; i < bits.Length; i += 8)
        {
            var b = 0;
            for (var j = 0; j < 8 && i + j < bits.Length; j++)
                if (bits[i + j]) b |= 1 << j;
            w.Write((byte)b);
        }
    }

    internal static void ReadBits(BinaryReader r, bool[] bits)
    {
        // The byte count comes from the array length, not from the file. Every flag is
        // overwritten, so keys released since the last frame are cleared.
        for (var i = 0; i < bits.Length; i += 8)
        {
            var b = r.ReadByte();
            for (var j = 0; j < 8 && i + j < bits.Length; j++) bits[i + j] = (b & (1 << j)) != 0;
        }
    }

    internal static void WriteVec(BinaryWriter w, Vector2 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
    }

    internal static Vector2 ReadVec(BinaryReader r)
    {
        var v = new Vector2(r.ReadSingle(), r.ReadSingle());
        // NaN and infinities are refused here, so Read reports them before the record can be
        // played.
        return float.IsFinite(v.X) && float.IsFinite(v.Y) ? v : throw new InvalidDataException("a position or stick that is not a number");
    }
}

/// <summary>Plays a record's frames in order, decoding each as it is asked for.</summary>
public sealed class InputRecordPlayer : IDisposable
{
    private readonly BinaryReader reader;
    /// <summary>
    /// The base that changes are applied to; it must keep its contents from one entry to the next.
    /// </summary>
    private readonly InputFrame current = new();
    /// <summary>
    /// Frames of the latest entry not yet handed out.
    /// </summary>
    private long pending;
    /// <summary>
    /// Remembers the end so that later calls do not read past the end byte.
    /// </summary>
    private bool ended;

    internal InputRecordPlayer(InputRecord rec) => reader = rec.OpenFrames();

    /// <summary>Fills <paramref name="into"/> with the next frame; false after the last.</summary>
    public bool TryNext(InputFrame into)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (pending == 0)
        {
            if (ended) return false;
            // A repeat leaves current as it is, so a run of 3 hands out the same frame on three
            // calls.
            pending = Advance(reader, current);
            if (pending == 0)
            {
                ended = true;
                return false;
            }
        }
        pending--;
        // The caller gets a copy and may alter it without disturbing the base for the next change.
        into.CopyFrom(current);
        return true;
    }

    /// <summary>Reads one entry into <paramref name="f"/>: the frames it stands for, 0 at the end.</summary>
    internal long Advance(BinaryReader r, InputFrame f)
    {
        var tag = r.ReadByte();
        switch (tag)
        {
            case InputRecord.End: return 0;
            case InputRecord.Repeat:
                {
                    var n = r.Read7BitEncodedInt();
                    // A run of 0 has to be an error, since callers take 0 as the end of the
                    // record.
                    return n > 0 ? n : throw new InvalidDataException($"a run of {n} frames");
                }
            case InputRecord.Change:
                ReadChange(r, f);
                return 1;
            // The tag has already been consumed, so its own position is one byte back.
            default: throw new InvalidDataException($"unknown frame tag {tag} at byte {r.BaseStream.Position - 1}");
        }
    }

    private static void ReadChange(BinaryReader r, InputFrame f)
    {
        // Fields whose bit is clear keep the value of the frame before.
        var mask = r.Read7BitEncodedInt();
        if ((mask & InputRecord.FDt) != 0)
        {
            f.Dt = r.ReadSingle();
            // Written as a negated range so that NaN, which fails both comparisons, is refused as
            // well.
            if (!(f.Dt > 0 && f.Dt <= 1)) throw new InvalidDataException($"a frame time of {f.Dt} s");
        }
        if ((mask & InputRecord.FKeys) != 0) InputRecord.ReadBits(r, f.Keys);
        if ((mask & InputRecord.FPad) != 0) InputRecord.ReadBits(r, f.Pad);
        if ((mask & InputRecord.FFlags) != 0)
        {
            var b = r.ReadByte();
            f.PadConnected = (b & 1) != 0;
            f.MouseRight = (b & 2) != 0;
        }
        if ((mask & InputRecord.FLeft) != 0) f.LeftStick = InputRecord.ReadVec(r);
        if ((mask & InputRecord.FRight) != 0) f.RightStick = InputRecord.ReadVec(r);
        if ((mask & InputRecord.FMouse) != 0) f.Mouse = InputRecord.ReadVec(r);
        if ((mask & InputRecord.FScroll) != 0)
        {
            f.Scroll = r.ReadSingle();
            if (!float.IsFinite(f.Scroll)) throw new InvalidDataException("a scroll that is not a number");
        }
        if ((mask & InputRecord.FPointers) != 0)
        {
            // Bit i marks pointer i, and the marked ones follow in rising order: 5 means pointers
            // 0 and 2, each a held byte and two floats.
            var changed = r.Read7BitEncodedInt();
            for (var i = 0; i < f.Held.Length; i++)
            {
                if ((changed & (1 << i)) == 0) continue;
                f.Held[i] = r.ReadBoolean();
                f.At[i] = InputRecord.ReadVec(r);
            }
        }
    }

    public void Dispose() => reader.Dispose();
}

/// <summary>Writes a record as the run goes: the header first, then each frame as it is added.</summary>
public sealed class InputRecordWriter : IDisposable
{
    private readonly BinaryWriter w;
    /// <summary>
    /// The last distinct frame added. It starts blank like the player's, so the first frame can be
    /// stored as a difference too.
    /// </summary>
    private readonly InputFrame prev = new();
    /// <summary>
    /// Frames equal to prev that are counted but not yet in the stream.
    /// </summary>
    private int repeats;
    private bool done;

    public InputRecordWriter(Stream stream, IReadOnlyDictionary<string, string> meta, IReadOnlyDictionary<string, byte[]> files)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(meta);
        ArgumentNullException.ThrowIfNull(files);
        // The writer takes ownership of the stream and closes it on Dispose.
        w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: false);
        w.Write(InputRecord.Magic);
        w.Write(InputRecord.Version);
        w.Write7BitEncodedInt(meta.Count);
        // Sorted so that the same options give the same bytes whatever order the dictionary
        // yields.
        foreach (var (k, v) in meta.OrderBy(static p => p.Key, StringComparer.Ordinal))
        {
            w.Write(k);
            w.Write(v);
        }
        w.Write7BitEncodedInt(files.Count);
        foreach (var (k, v) in files.OrderBy(static p => p.Key, StringComparer.Ordinal))
        {
            w.Write(k);
            // Strings carry their own length, but a raw byte array does not, so it is written
            // first.
            w.Write7BitEncodedInt(v.Length);
            w.Write(v);
        }
    }

    /// <summary>Frames written so far.</summary>
    public long Frames { get; private set; }

    public void Add(InputFrame f)
    {
        ArgumentNullException.ThrowIfNull(f);
        // Counts repeats at once, before their entry reaches the stream.
        Frames++;
        if (f.Equals(prev))
        {
            repeats++;
            return;
        }
        // The pending run belongs to the old prev, so it must be written before the change. Frames
        // A A A B become change A, run of 2, change B.
        FlushRepeats();
        w.Write(InputRecord.Change);
        WriteChange(prev, f);
        // Only after WriteChange, which needs the old values. Copying lets the caller reuse its
        // frame object.
        prev.CopyFrom(f);
    }

    private void FlushRepeats()
    {
        if (repeats == 0) return;
        w.Write(InputRecord.Repeat);
        w.Write7BitEncodedInt(repeats);
        repeats = 0;
    }

    private void WriteChange(InputFrame a, InputFrame b)
    {
        // Here a is the frame before and b the new one; the mask goes first so the reader knows
        // which fields follow.
        var mask = 0;
        if (a.Dt != b.Dt) mask |= InputRecord.FDt;
        if (!a.Keys.AsSpan().SequenceEqual(b.Keys)) mask |= InputRecord.FKeys;
        if (!a.Pad.AsSpan().SequenceEqual(b.Pad)) mask |= InputRecord.FPad;
        if (a.PadConnected != b.PadConnected || a.MouseRight != b.MouseRight) mask |= InputRecord.FFlags;
        if (a.LeftStick != b.LeftStick) mask |= InputRecord.FLeft;
        if (a.RightStick != b.RightStick) mask |= InputRecord.FRight;
        if (a.Mouse != b.Mouse) mask |= InputRecord.FMouse;
        if (a.Scroll != b.Scroll) mask |= InputRecord.FScroll;
        if (!a.Held.AsSpan().SequenceEqual(b.Held) || !a.At.AsSpan().SequenceEqual(b.At)) mask |= InputRecord.FPointers;
        w.Write7BitEncodedInt(mask);
        if ((mask & InputRecord.FDt) != 0) w.Write(b.Dt);
        if ((mask & InputRecord.FKeys) != 0) InputRecord.WriteBits(w, b.Keys);
        if ((mask & InputRecord.FPad) != 0) InputRecord.WriteBits(w, b.Pad);
        // The two flags share a byte, so both are written when either changes.
        if ((mask & InputRecord.FFlags) != 0) w.Write((byte)((b.PadConnected ? 1 : 0) | (b.MouseRight ? 2 : 0)));
        if ((mask & InputRecord.FLeft) != 0) InputRecord.WriteVec(w, b.LeftStick);
        if ((mask & InputRecord.FRight) != 0) InputRecord.WriteVec(w, b.RightStick);
        if ((mask & InputRecord.FMouse) != 0) InputRecord.WriteVec(w, b.Mouse);
        if ((mask & InputRecord.FScroll) != 0) w.Write(b.Scroll);
        if ((mask & InputRecord.FPointers) == 0) return;
        var changed = 0;
        for (var i = 0; i < b.Held.Length; i++)
            if (a.Held[i] != b.Held[i] || a.At[i] != b.At[i]) changed |= 1 << i;
        // Only pointers that changed are stored, unlike keys and buttons, whose whole bitmaps are
        // written.
        w.Write7BitEncodedInt(changed);
        for (var i = 0; i < b.Held.Length; i++)
        {
            if ((changed & (1 << i)) == 0) continue;
            w.Write(b.Held[i]);
            InputRecord.WriteVec(w, b.At[i]);
        }
    }

    /// <summary>Writes the end of the record and flushes it to the disk.</summary>
    public void Finish()
    {
        // Lets Dispose follow an explicit Finish without writing a second end byte.
        if (done) return;
        done = true;
        // A run still being counted would otherwise be missing from the end of the record.
        FlushRepeats();
        w.Write(InputRecord.End);
        w.Flush();
        // Flush(true) also asks the system to push its own file buffers to the disk; other streams
        // get the plain flush above.
        if (w.BaseStream is FileStream fs) fs.Flush(true);
    }

    public void Dispose()
    {
        // A run that stops early inside a using block still gets its last repeats and end byte.
        Finish();
        w.Dispose();
    }
}
