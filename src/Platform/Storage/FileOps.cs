using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Marbleton.Platform;

/// <summary>Something is at the path, but not a plain file: a device, a pipe, a socket or a folder.</summary>
public sealed class NotAPlainFileException(string message) : IOException(message);

/// <summary>A file longer than its reader accepts.</summary>
public sealed class FileTooLongException(string message) : IOException(message);

/// <summary>The file operations a safe save is built from; tests inject faults through it.</summary>
public interface IFileOps
{
    /// <summary>True when anything is at the path: a link counts, even one that leads nowhere.</summary>
    bool Exists(string path);
    /// <summary>
    /// Reads a plain file of at most <paramref name="maxBytes"/> bytes without ever blocking on a pipe
    /// or a device. Throws <see cref="NotAPlainFileException"/>, <see cref="FileTooLongException"/>,
    /// <see cref="FileNotFoundException"/> or the error that stopped the read.
    /// </summary>
    byte[] ReadCapped(string path, int maxBytes);
    /// <summary>Creates or truncates the file, writes the bytes and flushes them to the disk; a failed flush throws.</summary>
    void WriteDurably(string path, byte[] bytes);
    void Move(string from, string to);
    void Delete(string path);
    void SyncDirectory(string dir);
}

public sealed class RealFileOps : IFileOps
{
    public static readonly RealFileOps Instance = new();

    readonly Func<SafeFileHandle, int>? fsyncOverride;

    /// <summary><paramref name="fsync"/> replaces the flush to disk (tests: a disk whose flush fails); it returns 0 or an errno.</summary>
    public RealFileOps(Func<SafeFileHandle, int>? fsync = null) { fsyncOverride = fsync; }

    public bool Exists(string path) => File.Exists(path);

    public byte[] ReadCapped(string path, int maxBytes) => PlainFile.Read(path, maxBytes);

    public void WriteDurably(string path, byte[] bytes)
    {
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        fs.Write(bytes);
        if (fsyncOverride is null && !OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) { fs.Flush(true); return; }
        fs.Flush(false);
        // The runtime's own flush to disk lets some fsync errors pass; a save must know of every one.
        var error = fsyncOverride?.Invoke(fs.SafeFileHandle) ?? PlainFile.Fsync(fs.SafeFileHandle);
        if (error != 0) throw new IOException($"the file could not be flushed to the disk ({Marshal.GetPInvokeErrorMessage(error)}): '{path}'", error);
    }

    public void Move(string from, string to) => File.Move(from, to, overwrite: true);
    public void Delete(string path) { if (File.Exists(path)) File.Delete(path); }

    /// <summary>Makes a rename durable. A folder that cannot be synced at all (some file systems) is let pass; an I/O error is not.</summary>
    public void SyncDirectory(string dir)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        var error = PlainFile.SyncFolder(dir);
        if (error != 0) throw new IOException($"the folder could not be flushed to the disk ({Marshal.GetPInvokeErrorMessage(error)}): '{dir}'", error);
    }
}

/// <summary>
/// Reads a file only when it is a plain file, with a size cap, opened without blocking, so that a
/// pipe, a device or a huge file at a path the game reads can neither hang nor exhaust it.
/// </summary>
public static class PlainFile
{
    const int ENOENT = 2, EACCES = 13, EPERM = 1, EINVAL = 22, EROFS = 30, ENOSYS = 38, ENOTSUP = 95;
    // Linux on x64 and arm64.
    const int O_RDONLY = 0, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
    const int AT_EMPTY_PATH = 0x1000;
    const uint STATX_TYPE = 0x1, STATX_SIZE = 0x200;
    const int S_IFMT = 0xF000, S_IFREG = 0x8000, S_IFDIR = 0x4000, S_IFIFO = 0x1000, S_IFCHR = 0x2000, S_IFBLK = 0x6000, S_IFSOCK = 0xC000;

    static bool Native => OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture is Architecture.X64 or Architecture.Arm64;

    public static byte[] Read(string path, int maxBytes)
    {
        using var handle = Open(path);
        if (Native && Stat(handle, out var mode, out var size))
        {
            if ((mode & S_IFMT) != S_IFREG) throw new NotAPlainFileException($"not a plain file but {Kind(mode)}: '{path}'");
            if (size > maxBytes) throw new FileTooLongException($"longer than {maxBytes} bytes ({size} bytes): '{path}'");
        }
        // Read to the cap, not to the reported length: the file may grow, and where the type is unknown a device never ends.
        using var fs = new FileStream(handle, FileAccess.Read, bufferSize: 0);
        var buffer = new byte[Math.Min(maxBytes + 1L, 64 * 1024)];
        using var ms = new MemoryStream();
        int n;
        while ((n = fs.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (ms.Length + n > maxBytes) throw new FileTooLongException($"longer than {maxBytes} bytes: '{path}'");
            ms.Write(buffer, 0, n);
        }
        return ms.ToArray();
    }

    static SafeFileHandle Open(string path)
    {
        if (!Native) return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var fd = open(path, O_RDONLY | O_NONBLOCK | O_CLOEXEC);
        if (fd >= 0) return new SafeFileHandle(fd, ownsHandle: true);
        var errno = Marshal.GetLastPInvokeError();
        var message = $"{Marshal.GetPInvokeErrorMessage(errno)}: '{path}'";
        throw errno switch
        {
            ENOENT => new FileNotFoundException(message, path),
            EACCES or EPERM => new UnauthorizedAccessException(message),
            _ => new IOException(message, errno),
        };
    }

    /// <summary>The file's type and size; false where the kernel cannot tell (the cap still holds then).</summary>
    static bool Stat(SafeFileHandle handle, out int mode, out long size)
    {
        mode = 0; size = 0;
        var buf = new byte[256]; // struct statx: the same layout on every Linux architecture
        var ok = false;
        handle.DangerousAddRef(ref ok);
        try
        {
            if (statx((int)handle.DangerousGetHandle(), "", AT_EMPTY_PATH, STATX_TYPE | STATX_SIZE, buf) != 0) return false;
        }
        catch (EntryPointNotFoundException) { return false; }
        finally { if (ok) handle.DangerousRelease(); }
        mode = BitConverter.ToUInt16(buf, 28);
        size = BitConverter.ToInt64(buf, 40);
        return true;
    }

    static string Kind(int mode) => (mode & S_IFMT) switch
    {
        S_IFDIR => "a folder",
        S_IFIFO => "a pipe",
        S_IFCHR or S_IFBLK => "a device",
        S_IFSOCK => "a socket",
        _ => "a special file",
    };

    /// <summary>Flushes a file to the disk: 0, or the errno of the failure.</summary>
    internal static int Fsync(SafeFileHandle handle)
    {
        var ok = false;
        handle.DangerousAddRef(ref ok);
        try { return fsync((int)handle.DangerousGetHandle()) == 0 ? 0 : Marshal.GetLastPInvokeError(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return 0; }
        finally { if (ok) handle.DangerousRelease(); }
    }

    /// <summary>Flushes a folder's entries (a rename) to the disk: 0, or the errno of a real failure.</summary>
    internal static int SyncFolder(string dir)
    {
        try
        {
            var fd = open(dir, O_RDONLY | (OperatingSystem.IsLinux() ? O_CLOEXEC : 0));
            if (fd < 0) return 0; // a folder we cannot open was written through a path we could: nothing to report
            var error = fsync(fd) == 0 ? 0 : Marshal.GetLastPInvokeError();
            close(fd);
            // Some file systems cannot sync a folder at all; that is no fault of this save.
            return error is EINVAL or EROFS or ENOTSUP or ENOSYS ? 0 : error;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return 0; }
    }

    [DllImport("libc", SetLastError = true)] static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
    [DllImport("libc", SetLastError = true)] static extern int fsync(int fd);
    [DllImport("libc")] static extern int close(int fd);
    [DllImport("libc", SetLastError = true)] static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buf);
}

/// <summary>Writes a file so that a crash at any moment leaves the old copy or the new one.</summary>
public static class SafeFile
{
    /// <summary>
    /// temp file, flush to disk, previous copy kept (as .bak, or under <paramref name="previousTo"/>
    /// when the previous copy must stay out of the backup's way), rename, sync the folder. A failed
    /// write leaves no temp file behind.
    /// </summary>
    public static void Write(IFileOps ops, string path, byte[] bytes, string? previousTo = null)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = path + ".tmp";
        try
        {
            ops.WriteDurably(tmp, bytes);
            if (ops.Exists(path)) ops.Move(path, previousTo ?? path + ".bak");
            ops.Move(tmp, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A torn or stranded temp file only takes space, which the disk may be short of.
            try { ops.Delete(tmp); } catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { }
            throw;
        }
        ops.SyncDirectory(dir);
    }

    /// <summary>A dated name beside <paramref name="path"/> that nothing is at yet.</summary>
    public static string AsideName(IFileOps ops, string path, DateTime utcNow)
    {
        var stamp = utcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = $"{path}.unreadable-{stamp}";
        for (var n = 1; ops.Exists(aside); n++) aside = $"{path}.unreadable-{stamp}-{n}";
        return aside;
    }

    /// <summary>Sets a damaged file aside under a dated name, so that it is never silently overwritten.</summary>
    public static string SetAside(IFileOps ops, string path, DateTime utcNow)
    {
        var aside = AsideName(ops, path, utcNow);
        ops.Move(path, aside);
        return aside;
    }
}
