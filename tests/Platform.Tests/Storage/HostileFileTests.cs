using System.Runtime.InteropServices;
using System.Text;

namespace Marbleton.Platform.Tests.Storage;

/// <summary>
/// Real file operations, except that the file named <see cref="Unreadable"/> cannot be read (as a
/// file left root-owned by a sudo run is for the player; tests run as root, so the refusal is
/// injected here) and, while <see cref="RefuseAside"/> holds, files cannot be moved aside.
/// </summary>
public sealed class GuardedFileOps : IFileOps
{
    public string? Unreadable;
    public bool RefuseAside;
    public bool Exists(string path) => RealFileOps.Instance.Exists(path);
    public byte[] ReadCapped(string path, int maxBytes)
        => Path.GetFileName(path) == Unreadable
            ? throw new UnauthorizedAccessException($"Permission denied: '{path}'")
            : RealFileOps.Instance.ReadCapped(path, maxBytes);
    public void WriteDurably(string path, byte[] bytes) => RealFileOps.Instance.WriteDurably(path, bytes);
    public void Move(string from, string to)
    {
        if (RefuseAside && to.Contains(".unreadable-")) throw new IOException($"Operation not permitted: '{from}'");
        RealFileOps.Instance.Move(from, to);
    }
    public void Delete(string path) => RealFileOps.Instance.Delete(path);
    public void SyncDirectory(string dir) => RealFileOps.Instance.SyncDirectory(dir);
}

/// <summary>
/// prefs.json as something the store cannot use, each built for real where one user can build it:
/// it is set aside (or left in place) and never becomes, or replaces, the backup; nothing blocks.
/// </summary>
public sealed class HostileFileTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("marbleton-hostile-").FullName;
    readonly Log log = new(null, echo: false);
    string Prefs => Path.Combine(dir, "prefs.json");
    string Bak => Prefs + ".bak";
    static readonly byte[] Good = Encoding.UTF8.GetBytes("{\"k\":1}");
    static readonly byte[] Newer = Encoding.UTF8.GetBytes("{\"k\":9}");

    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    [DllImport("libc", SetLastError = true)] static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    static void Sparse(string path, long length)
    {
        using var fs = new FileStream(path, FileMode.Create);
        fs.SetLength(length);
    }

    /// <summary>Builds the case at prefs.json; returns how to recognise it later without reading through it.</summary>
    Func<string, bool> Build(string label, GuardedFileOps ops)
    {
        switch (label)
        {
            case "no read permission":
                File.WriteAllBytes(Prefs, Newer);
                ops.Unreadable = "prefs.json";
                return p => File.ReadAllBytes(p).SequenceEqual(Newer);
            case "over 2 GB":
                Sparse(Prefs, 3L << 30);
                return p => new FileInfo(p).Length == 3L << 30;
            case "1.2 GB sparse file":
                Sparse(Prefs, 1200L << 20);
                return p => new FileInfo(p).Length == 1200L << 20;
            case "dangling link":
                File.CreateSymbolicLink(Prefs, Path.Combine(dir, "gone.json"));
                return p => new FileInfo(p).LinkTarget == Path.Combine(dir, "gone.json");
            case "link loop":
                File.CreateSymbolicLink(Prefs, Prefs);
                return p => new FileInfo(p).LinkTarget == Prefs;
            case "link to /dev/zero":
                File.CreateSymbolicLink(Prefs, "/dev/zero");
                return p => new FileInfo(p).LinkTarget == "/dev/zero";
            case "link to /dev/urandom":
                File.CreateSymbolicLink(Prefs, "/dev/urandom");
                return p => new FileInfo(p).LinkTarget == "/dev/urandom";
            case "FIFO":
                Assert.Equal(0, mkfifo(Prefs, Convert.ToUInt32("600", 8)));
                return p => new FileInfo(p).LinkTarget is null && Throws<NotAPlainFileException>(() => PlainFile.Read(p, 16));
            default: throw new ArgumentException(label);
        }
    }

    static bool Throws<T>(Action a) where T : Exception
    {
        try { a(); return false; }
        catch (T) { return true; }
    }

    public static TheoryData<string> Cases => new()
    {
        "no read permission", "over 2 GB", "1.2 GB sparse file", "dangling link", "link loop", "link to /dev/zero", "link to /dev/urandom", "FIFO",
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_prefs_file_that_cannot_be_used_is_set_aside_and_never_becomes_the_backup(string label)
    {
        File.WriteAllBytes(Bak, Good);
        var ops = new GuardedFileOps();
        var isIt = Build(label, ops);

        var s = new PreferenceStore(Prefs, log, ops);
        Assert.Equal(1, s.GetInt("k")); // the backup's values
        s.SetInt("k", 2); s.Save();
        s.SetInt("k", 3); s.Save();
        Assert.False(s.LastSaveFailed);

        var aside = Assert.Single(Directory.GetFileSystemEntries(dir, "prefs.json.unreadable-*"));
        Assert.True(isIt(aside), $"{label}: what was at prefs.json is not what was set aside");
        Assert.Null(new FileInfo(Bak).LinkTarget);
        Assert.True(PreferenceStore.Parse(File.ReadAllBytes(Bak), out var bak, out _), $"{label}: the backup is no longer a store file");
        Assert.Contains(("k", (object)2), bak);
        Assert.Equal(3, new PreferenceStore(Prefs, new Log(null, echo: false)).GetInt("k"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("preferences file prefs.json") && l.Text.Contains("set aside as prefs.json.unreadable-"));
    }

    [Theory]
    [InlineData("no read permission")]
    [InlineData("dangling link")]
    public void One_that_cannot_even_be_moved_is_left_in_place_and_no_save_replaces_it_or_the_backup(string label)
    {
        File.WriteAllBytes(Bak, Good);
        var ops = new GuardedFileOps { RefuseAside = true };
        var isIt = Build(label, ops);

        var s = new PreferenceStore(Prefs, log, ops);
        Assert.Equal(1, s.GetInt("k"));
        s.SetInt("k", 2); s.Save();
        s.SetInt("k", 3); s.Save();
        Assert.True(s.LastSaveFailed);
        Assert.True(isIt(Prefs), $"{label}: prefs.json was replaced");
        Assert.Equal(Good, File.ReadAllBytes(Bak));
        Assert.Single(log.Lines, l => l.Text.StartsWith("progress cannot be saved"));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
        Assert.Contains(log.Lines, l => l.Text.Contains("cannot be set aside") && l.Text.Contains("left in place"));

        ops.RefuseAside = false; // the player mends the folder; the next save moves it aside itself
        s.SetInt("k", 4); s.Save();
        Assert.False(s.LastSaveFailed);
        Assert.True(isIt(Assert.Single(Directory.GetFileSystemEntries(dir, "prefs.json.unreadable-*"))));
        Assert.Equal(Good, File.ReadAllBytes(Bak));
        Assert.Equal(4, new PreferenceStore(Prefs, new Log(null, echo: false)).GetInt("k"));
    }

    [Theory]
    [InlineData("prefs.json")]
    [InlineData("prefs.json.bak")]
    public void A_byte_order_mark_at_the_start_is_read_past(string file)
    {
        File.WriteAllBytes(Path.Combine(dir, file), [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"GameData\":\"x\",\"k\":5}")]);
        var s = new PreferenceStore(Prefs, log);
        Assert.Equal(5, s.GetInt("k"));
        Assert.Equal("x", s.GetString("GameData"));
        Assert.Empty(Directory.GetFiles(dir, "*.unreadable-*"));
        if (file == "prefs.json.bak") Assert.Equal("x", s.BackupString("GameData"));
    }
}
