using System.Runtime.InteropServices;

namespace Marbleton.Platform;

/// <summary>The file operations a safe save is built from; tests inject faults through it.</summary>
public interface IFileOps
{
    bool Exists(string path);
    byte[] ReadAllBytes(string path);
    /// <summary>Creates or truncates the file, writes the bytes and flushes them to the disk.</summary>
    void WriteDurably(string path, byte[] bytes);
    void Move(string from, string to);
    void Delete(string path);
    void SyncDirectory(string dir);
}

public sealed class RealFileOps : IFileOps
{
    public static readonly RealFileOps Instance = new();

    public bool Exists(string path) => File.Exists(path);
    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    public void WriteDurably(string path, byte[] bytes)
    {
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        fs.Write(bytes);
        fs.Flush(true);
    }

    public void Move(string from, string to) => File.Move(from, to, overwrite: true);
    public void Delete(string path) { if (File.Exists(path)) File.Delete(path); }

    /// <summary>Makes a rename durable; best effort where the platform has no directory sync.</summary>
    public void SyncDirectory(string dir)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        try
        {
            var fd = open(dir, 0 /* O_RDONLY */);
            if (fd < 0) return;
            fsync(fd);
            close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [DllImport("libc", SetLastError = true)] static extern int open([MarshalAs(UnmanagedType.LPStr)] string path, int flags);
    [DllImport("libc")] static extern int fsync(int fd);
    [DllImport("libc")] static extern int close(int fd);
}

/// <summary>Writes a file so that a crash at any moment leaves the old copy or the new one.</summary>
public static class SafeFile
{
    /// <summary>temp file, flush to disk, previous copy kept as .bak, rename, sync the folder.</summary>
    public static void Write(IFileOps ops, string path, byte[] bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = path + ".tmp";
        ops.WriteDurably(tmp, bytes);
        if (ops.Exists(path)) ops.Move(path, path + ".bak");
        ops.Move(tmp, path);
        ops.SyncDirectory(dir);
    }

    /// <summary>Sets a damaged file aside under a dated name, so that it is never silently overwritten.</summary>
    public static string SetAside(IFileOps ops, string path, DateTime utcNow)
    {
        var aside = $"{path}.unreadable-{utcNow:yyyyMMdd-HHmmss}";
        var n = 1;
        while (ops.Exists(aside)) aside = $"{path}.unreadable-{utcNow:yyyyMMdd-HHmmss}-{n++}";
        ops.Move(path, aside);
        return aside;
    }
}
