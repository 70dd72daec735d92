using System.Text;
using System.Text.Json;

namespace Marbleton.Platform.Tests.Storage;

/// <summary>
/// A small disk under the data folder: every file in the folder counts against its capacity, and a
/// write the disk has no room for fails as a real one does ("No space left on device", errno 28).
/// </summary>
public sealed class SmallDisk(string dir, long capacity) : IFileOps
{
    public long Capacity = capacity;
    public long Used => Directory.GetFiles(dir).Sum(f => new FileInfo(f).Length);
    public long? Free(string _) => Math.Max(0, Capacity - Used);

    public bool Exists(string path) => File.Exists(path);
    public byte[] ReadCapped(string path, int maxBytes) => RealFileOps.Instance.ReadCapped(path, maxBytes);
    public void WriteDurably(string path, byte[] bytes)
    {
        var existing = File.Exists(path) ? new FileInfo(path).Length : 0;
        if (Used - existing + bytes.Length > Capacity)
        {
            File.WriteAllBytes(path, bytes[..(int)Math.Max(0, Capacity - Used + existing)]);
            throw new IOException($"No space left on device : '{path}'", 28);
        }
        RealFileOps.Instance.WriteDurably(path, bytes);
    }
    public void Move(string from, string to) => RealFileOps.Instance.Move(from, to);
    public void Delete(string path) => RealFileOps.Instance.Delete(path);
    public void SyncDirectory(string d) => RealFileOps.Instance.SyncDirectory(d);
}

public sealed class DiskFaultTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("marbleton-disk-").FullName;
    readonly Log log = new(null, echo: false);
    string Prefs => Path.Combine(dir, "prefs.json");

    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    [Fact]
    public void A_failed_flush_to_the_disk_is_a_failed_save_said_once_and_retried_like_any_other()
    {
        new PreferenceStore(Prefs, log).Also(s => { s.SetInt("k", 1); s.Save(); });
        var before = File.ReadAllBytes(Prefs);
        var failing = true;
        var ops = new RealFileOps(fsync: _ => failing ? 5 /* EIO */ : 0);
        var store = new PreferenceStore(Prefs, log, ops);
        store.SetInt("k", 2); store.Save();
        store.SetInt("k", 3); store.Save();

        Assert.True(store.LastSaveFailed);
        Assert.Equal(before, File.ReadAllBytes(Prefs)); // neither rename went ahead
        Assert.False(File.Exists(Prefs + ".bak"));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
        var said = Assert.Single(log.Lines, l => l.Text.StartsWith("progress cannot be saved"));
        Assert.Contains("flushed to the disk", said.Text);

        failing = false;
        store.Save(); // an explicit save retries what failed
        Assert.False(store.LastSaveFailed);
        Assert.Equal(3, new PreferenceStore(Prefs, log).GetInt("k"));
        Assert.Equal(before, File.ReadAllBytes(Prefs + ".bak"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_entry_that_pushes_the_store_over_its_cap_is_dropped_only_when_the_game_does_not_use_it(bool used)
    {
        var big = new string('x', 3 * PreferenceStore.MaxBytes);
        File.WriteAllText(Prefs, JsonSerializer.Serialize(new Dictionary<string, object> { ["GameData"] = "{}", ["Blob"] = big, ["k"] = 1 }));
        var s = new PreferenceStore(Prefs, log);
        Assert.Equal("{}", s.GetString("GameData"));
        if (used) Assert.Equal(big.Length, s.GetString("Blob").Length);
        s.SetInt("k", 2); s.Save();

        var again = new PreferenceStore(Prefs, new Log(null, echo: false));
        Assert.Equal(("{}", 2), (again.GetString("GameData"), again.GetInt("k")));
        Assert.Equal(used, again.HasKey("Blob"));
        if (used) return;
        Assert.True(new FileInfo(Prefs).Length <= PreferenceStore.MaxBytes);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("unknown entries dropped (Blob)"));
        var copy = Assert.Single(Directory.GetFiles(dir, "prefs.json.dropped-*"));
        Assert.True(PreferenceStore.Parse(File.ReadAllBytes(copy), out var kept, out _));
        Assert.Equal(("Blob", (object)big), Assert.Single(kept));
    }

    static Engine SmallDiskEngine(string dir, SmallDisk disk, long reserve)
        => new(new EngineOptions
        {
            DataDir = dir, Host = new HeadlessServices(), EchoLog = false, LogToFile = true, FileOps = disk,
            LogFile = new LogFileOptions { ReserveBytes = reserve, FreeSpace = disk.Free },
        });

    [Fact]
    public void On_a_small_disk_the_log_stops_short_of_the_room_a_save_needs()
    {
        var disk = new SmallDisk(dir, 160 * 1024);
        var engine = SmallDiskEngine(dir, disk, reserve: 64 * 1024);
        for (var i = 0; i < 8000; i++) engine.Log.Info($"Door_{i}In check"); // a level's worth of look-at lines, none alike
        engine.Log.Flush();
        engine.Prefs.SetString("GameData", new string('r', 40 * 1024));
        engine.Prefs.Save();
        Assert.False(engine.Prefs.LastSaveFailed);
        engine.Shutdown();
        Assert.Contains("log.txt stops here", File.ReadAllText(Path.Combine(dir, "log.txt")));
    }

    [Fact]
    public void When_the_disk_fills_up_anyway_the_log_gives_its_room_to_the_save()
    {
        var disk = new SmallDisk(dir, 10 * 1024 * 1024);
        var engine = SmallDiskEngine(dir, disk, reserve: 64 * 1024);
        for (var i = 0; i < 3000; i++) engine.Log.Info($"Door_{i}In check");
        engine.Log.Flush();
        disk.Capacity = disk.Used + 8 * 1024; // something else filled the disk
        engine.Prefs.SetString("GameData", new string('r', 20 * 1024));
        engine.Prefs.Save();
        Assert.False(engine.Prefs.LastSaveFailed);
        Assert.Equal(20 * 1024, new PreferenceStore(Prefs, log).GetString("GameData").Length);
        engine.Shutdown();
        Assert.Contains("emptied to make room for a save", File.ReadAllText(Path.Combine(dir, "log.txt")));
    }
}
