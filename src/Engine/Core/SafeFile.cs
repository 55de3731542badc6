using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Metroguard.Engine;

/// <summary>What a path names, after following symbolic links.</summary>
public enum FileKind { Missing, Regular, Directory, NamedPipe, Device, Socket, Other }

/// <summary>A file that is not a regular file, or is larger than its reader accepts.</summary>
public sealed class UnsafeFileException : IOException
{
    public UnsafeFileException(string message) : base(message) { }

    public UnsafeFileException() { }

    public UnsafeFileException(string message, Exception inner) : base(message, inner) { }
}

/// <summary>
/// Reads settings and scripts that a user may have pointed anywhere: only regular files are
/// opened, and never more than the reader's size limit is read. A named pipe, a device or a
/// folder in their place fails at once with an <see cref="IOException"/> instead of blocking
/// or filling memory. On Linux the file is opened without blocking and checked on the open
/// handle, so it cannot be swapped between the check and the read.
/// </summary>
public static partial class SafeFile
{
    /// <summary>Size limits for the files the engine reads.</summary>
    public const long KiB = 1024, MiB = 1024 * KiB;

    /// <summary>
    /// The whole file, at most <paramref name="maxBytes"/> long. Throws
    /// <see cref="FileNotFoundException"/> or <see cref="DirectoryNotFoundException"/> when it is
    /// missing, <see cref="UnsafeFileException"/> when it is not a regular file or is too large,
    /// and the usual <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when
    /// it cannot be read. Messages do not repeat the path: the caller names the file.
    /// </summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(maxBytes, Array.MaxLength);
        using var handle = OpenRegular(path, maxBytes);
        return ReadCapped(handle, maxBytes);
    }

    /// <summary><see cref="ReadAllBytes"/> decoded as UTF-8 (a leading byte-order mark is dropped).</summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        var span = bytes.AsSpan();
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="data"/> so that a crash or a power cut
    /// at any moment leaves either the old file or the new one, never a torn or empty one. The
    /// data goes to "<paramref name="path"/>.tmp" (created afresh: whatever held that name is
    /// removed first, so a pipe or a link there cannot take the write), which is flushed to disk,
    /// then renamed over the file; the folder is flushed before and after the rename where the
    /// platform allows it. With <paramref name="backupPath"/> the old file is kept there.
    /// <paramref name="beforeRename"/> runs between the flush and the rename (tests stop a write there).
    /// </summary>
    public static void WriteAtomically(string path, ReadOnlySpan<byte> data, string? backupPath = null, Action? beforeRename = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var temp = path + ".tmp";
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        File.Delete(temp);
        using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
        {
            fs.Write(data);
            fs.Flush(true);
        }
        FlushFolder(folder);
        beforeRename?.Invoke();
        Promote(temp, path, backupPath);
    }

    /// <summary>
    /// Renames <paramref name="source"/> over <paramref name="path"/> in one step (keeping the old
    /// file as <paramref name="backupPath"/> when given) and flushes the folder.
    /// </summary>
    public static void Promote(string source, string path, string? backupPath = null)
    {
        if (backupPath is not null && File.Exists(path)) File.Replace(source, path, backupPath, true);
        else File.Move(source, path, true);
        FlushFolder(Path.GetDirectoryName(Path.GetFullPath(path)));
    }

    /// <summary>
    /// Makes the names in <paramref name="folder"/> (a rename, a new file) durable. Linux only; elsewhere,
    /// or on a file system that cannot flush a folder, nothing happens.
    /// </summary>
    public static void FlushFolder(string? folder)
    {
        if (string.IsNullOrEmpty(folder) || !Native.Available) return;
        Native.FlushFolder(folder);
    }

    /// <summary>What <paramref name="path"/> names, following symbolic links; never opens it.</summary>
    public static FileKind KindOf(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (Native.Available)
        {
            var r = Native.StatPath(path, out var mode, out _);
            if (r == 0) return KindOfMode(mode);
            if (r is Native.ENOENT or Native.ENOTDIR) return FileKind.Missing;
        }
        if (Directory.Exists(path)) return FileKind.Directory;
        return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    /// <summary>A short phrase for a kind that is not a regular file ("a named pipe").</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "missing",
        FileKind.Regular => "a regular file",
        FileKind.Directory => "a folder",
        FileKind.NamedPipe => "a named pipe",
        FileKind.Device => "a device",
        FileKind.Socket => "a socket",
        _ => "not a regular file",
    };

    /// <summary>"64 KiB", "4 MiB", "900 bytes".</summary>
    public static string FormatSize(long bytes) => bytes switch
    {
        >= MiB when bytes % MiB == 0 => $"{bytes / MiB} MiB",
        >= KiB when bytes % KiB == 0 => $"{bytes / KiB} KiB",
        _ => $"{bytes} bytes",
    };

    private static UnsafeFileException NotRegular(FileKind kind) =>
        new(kind == FileKind.Other ? "not a regular file" : $"not a regular file but {Describe(kind)}");

    private static UnsafeFileException TooLarge(long maxBytes) => new($"larger than {FormatSize(maxBytes)}");

    private static SafeFileHandle OpenRegular(string path, long maxBytes)
    {
        if (Native.Available) return Native.OpenRegular(path, maxBytes);

        // Elsewhere: check the path, then open it. A folder or a device fails here; reading is
        // capped below whatever the file claims.
        var info = new FileInfo(path);
        if (Directory.Exists(path)) throw NotRegular(FileKind.Directory);
        if (!info.Exists) throw new FileNotFoundException("no such file", path);
        if (info.Length > maxBytes) throw TooLarge(maxBytes);
        return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
    }

    private static byte[] ReadCapped(SafeFileHandle handle, long maxBytes)
    {
        long length;
        try { length = RandomAccess.GetLength(handle); }
        catch (NotSupportedException) { length = 0; }
        if (length > maxBytes) throw TooLarge(maxBytes);
        // Sized for the file as it is now; the size may change under us, so read until the end,
        // but never past the limit.
        var buffer = new byte[(int)Math.Max(length, 0)];
        var filled = Fill(handle, buffer, 0);
        if (filled < buffer.Length) return buffer[..filled];
        Span<byte> probe = stackalloc byte[1];
        if (RandomAccess.Read(handle, probe, filled) == 0) return buffer;
        // It grew: go on in a growing buffer.
        if (filled + 1 > maxBytes) throw TooLarge(maxBytes);
        Array.Resize(ref buffer, (int)Math.Min(Math.Max(4096, (long)buffer.Length * 2), maxBytes + 1));
        buffer[filled++] = probe[0];
        while (true)
        {
            filled = Fill(handle, buffer, filled);
            if (filled < buffer.Length) return buffer[..filled];
            if (buffer.Length > maxBytes) throw TooLarge(maxBytes);
            Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, maxBytes + 1));
        }
    }

    /// <summary>Reads into <paramref name="buffer"/> from <paramref name="filled"/> until it is full or the file ends.</summary>
    private static int Fill(SafeFileHandle handle, byte[] buffer, int filled)
    {
        while (filled < buffer.Length)
        {
            var n = RandomAccess.Read(handle, buffer.AsSpan(filled), filled);
            if (n == 0) break;
            filled += n;
        }
        return filled;
    }

    private static FileKind KindOfMode(uint mode) => (mode & Native.S_IFMT) switch
    {
        Native.S_IFREG => FileKind.Regular,
        Native.S_IFDIR => FileKind.Directory,
        Native.S_IFIFO => FileKind.NamedPipe,
        Native.S_IFCHR or Native.S_IFBLK => FileKind.Device,
        Native.S_IFSOCK => FileKind.Socket,
        _ => FileKind.Other,
    };

    /// <summary>Linux system calls: open without blocking, the file's type and size from statx, fsync of a folder.</summary>
    private static partial class Native
    {
        public const uint S_IFMT = 0xF000, S_IFREG = 0x8000, S_IFDIR = 0x4000, S_IFIFO = 0x1000,
            S_IFCHR = 0x2000, S_IFBLK = 0x6000, S_IFSOCK = 0xC000;
        public const int ENOENT = 2, ENOTDIR = 20, EACCES = 13, ENXIO = 6, ELOOP = 40, ENAMETOOLONG = 36;

        private const int O_RDONLY = 0, O_NOCTTY = 0x100, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
        private const int AT_FDCWD = -100, AT_EMPTY_PATH = 0x1000;
        private const uint STATX_TYPE = 0x1, STATX_MODE = 0x2, STATX_SIZE = 0x200;
        // struct statx is the same on every Linux architecture.
        private const int StatxSize = 256, ModeOffset = 28, SizeOffset = 40;

        public static readonly bool Available = OperatingSystem.IsLinux() && Probe();

        private static bool Probe()
        {
            try
            {
                StatPath("/", out _, out _);
                return true;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return false;
            }
        }

        /// <summary>0, or the error number.</summary>
        public static unsafe int StatPath(string path, out uint mode, out long size)
        {
            var name = Utf8Z(path);
            var buf = stackalloc byte[StatxSize];
            int r;
            fixed (byte* p = name) r = statx(AT_FDCWD, p, 0, STATX_TYPE | STATX_MODE | STATX_SIZE, buf);
            return Result(r, buf, out mode, out size);
        }

        private static unsafe int StatHandle(SafeFileHandle h, out uint mode, out long size)
        {
            var buf = stackalloc byte[StatxSize];
            byte empty = 0;
            var added = false;
            try
            {
                h.DangerousAddRef(ref added);
                var r = statx((int)h.DangerousGetHandle(), &empty, AT_EMPTY_PATH, STATX_TYPE | STATX_MODE | STATX_SIZE, buf);
                return Result(r, buf, out mode, out size);
            }
            finally
            {
                if (added) h.DangerousRelease();
            }
        }

        private static unsafe int Result(int r, byte* buf, out uint mode, out long size)
        {
            if (r != 0)
            {
                mode = 0;
                size = 0;
                return Marshal.GetLastPInvokeError();
            }
            mode = *(ushort*)(buf + ModeOffset);
            size = (long)*(ulong*)(buf + SizeOffset);
            return 0;
        }

        public static unsafe SafeFileHandle OpenRegular(string path, long maxBytes)
        {
            var name = Utf8Z(path);
            int fd;
            fixed (byte* p = name) fd = open(p, O_RDONLY | O_NONBLOCK | O_NOCTTY | O_CLOEXEC);
            if (fd < 0) throw OpenError(Marshal.GetLastPInvokeError(), path);
            var h = new SafeFileHandle(fd, ownsHandle: true);
            try
            {
                var err = StatHandle(h, out var mode, out var size);
                if (err != 0) throw new IOException($"cannot be examined (error {err})");
                var kind = KindOfMode(mode);
                if (kind != FileKind.Regular) throw NotRegular(kind);
                if (size > maxBytes) throw TooLarge(maxBytes);
                return h;
            }
            catch
            {
                h.Dispose();
                throw;
            }
        }

        private static Exception OpenError(int err, string path) => err switch
        {
            ENOENT => new FileNotFoundException("no such file", path),
            ENOTDIR => new DirectoryNotFoundException("a folder on the path does not exist"),
            EACCES => new UnauthorizedAccessException("permission denied"),
            ENXIO => NotRegular(FileKind.Other),
            ELOOP => new IOException("too many levels of symbolic links"),
            ENAMETOOLONG => new PathTooLongException("the path is too long"),
            _ => new IOException($"cannot be opened (error {err})"),
        };

        /// <summary>fsync of the folder itself; errors (a file system that refuses it) are ignored.</summary>
        public static unsafe void FlushFolder(string folder)
        {
            byte[] name;
            try { name = Utf8Z(folder); }
            catch (IOException) { return; }
            int fd;
            fixed (byte* p = name) fd = open(p, O_RDONLY | O_CLOEXEC);
            if (fd < 0) return;
            using var h = new SafeFileHandle(fd, ownsHandle: true);
            _ = fsync(h);
        }

        private static byte[] Utf8Z(string s)
        {
            if (s.Contains('\0', StringComparison.Ordinal)) throw new IOException("the path holds a NUL character");
            var bytes = new byte[Encoding.UTF8.GetByteCount(s) + 1];
            Encoding.UTF8.GetBytes(s, bytes);
            return bytes;
        }

        [LibraryImport("libc", EntryPoint = "open", SetLastError = true)]
        private static unsafe partial int open(byte* path, int flags);

        [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
        private static partial int fsync(SafeFileHandle fd);

        [LibraryImport("libc", EntryPoint = "statx", SetLastError = true)]
        private static unsafe partial int statx(int dirfd, byte* path, int flags, uint mask, byte* buf);
    }
}
