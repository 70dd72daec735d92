/*
 * Checks that preferences survive saving, damage, failed writes and quitting, against real files
 * in a temp folder that each test has to itself. FaultyFileOps passes calls on to the real
 * operations but counts the ones that change the disk, and throws an IOException at a chosen
 * count. Tests read that count to find out how many steps a save takes or to aim the next fault. A
 * second store opened on the same path then shows what really reached the disk, apart from what
 * the first holds in memory.
 */
using System.Text;
using Marbleton.Platform;

namespace Marbleton.Platform.Tests.Storage;

/// <summary>Real file operations, with the Nth one made to fail (a crash at that point).</summary>
public sealed class FaultyFileOps : IFileOps
{
    /// <summary>
    /// Compared with Count after it is raised, so 1 hits the first counted operation and -1 never
    /// matches. It matches one count only: once Count has passed it, later operations work again.
    /// </summary>
    public int FailAt = -1;
    public int Count;
    void Tick() { if (++Count == FailAt) throw new IOException($"injected fault at operation {Count}"); }
    /// <summary>
    /// Reads are not counted, so the step numbers cover only writes, moves, deletes and directory
    /// syncs.
    /// </summary>
    public bool Exists(string path) => File.Exists(path);
    public byte[] ReadCapped(string path, int maxBytes) => RealFileOps.Instance.ReadCapped(path, maxBytes);
    public void WriteDurably(string path, byte[] bytes)
    {
        // A write can fail in two ways. With FailAt = 1 the first write throws here and leaves
        // nothing; with FailAt = 2 it passes here with Count at 1, then the branch below writes
        // half the bytes and throws.
        Tick();
        // A crash halfway through the write leaves a torn temp file behind.
        if (Count + 1 == FailAt) { File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]); Tick(); }
        RealFileOps.Instance.WriteDurably(path, bytes);
    }
    public void Move(string from, string to) { Tick(); RealFileOps.Instance.Move(from, to); }
    public void Delete(string path) { Tick(); RealFileOps.Instance.Delete(path); }
    /// <summary>
    /// Only counts the step; no real sync is made.
    /// </summary>
    public void SyncDirectory(string dir) { Tick(); }
}

public class PreferenceStoreTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "prefs-test-" + Guid.NewGuid().ToString("N"));
    string File1 => Path.Combine(dir, "prefs.json");
    readonly Log log = new(null, echo: false);

    public PreferenceStoreTests() => Directory.CreateDirectory(dir);
    /// <summary>
    /// A folder that cannot be deleted must not fail a test that has passed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    [Fact]
    public void ValuesRoundTripAsOneObjectOfNumbersAndStrings()
    {
        var s = new PreferenceStore(File1, log);
        s.SetInt("LevelReached", 4);
        s.SetString("GameData", "{\"a\":1}");
        s.SetString("name", "Ünïcode ✓");
        s.Save();
        var text = File.ReadAllText(File1);
        // Pins the number as a bare JSON number, not as quoted text.
        Assert.Contains("\"LevelReached\": 4", text);
        var again = new PreferenceStore(File1, log);
        Assert.Equal(4, again.GetInt("LevelReached"));
        Assert.Equal("{\"a\":1}", again.GetString("GameData"));
        Assert.Equal("Ünïcode ✓", again.GetString("name"));
        Assert.Equal(0, again.GetInt("GameData")); // a text key read as a number gives the default
        again.Save(); // nothing changed: the file stays as it was
        Assert.Equal(text, File.ReadAllText(File1));
        var third = new PreferenceStore(File1, log);
        Assert.Equal(4, third.GetInt("LevelReached"));
    }

    [Fact]
    public void CrashAtAnyStepOfASaveLeavesTheOldOrTheNewValue()
    {
        var first = new PreferenceStore(File1, log);
        first.SetInt("k", 1);
        first.Save();
        // A run without faults counts the operations. The count starts at construction here and in
        // the loop, so step n means the same in both.
        var ops = new FaultyFileOps();
        var probe = new PreferenceStore(File1, log, ops);
        probe.SetInt("k", 2);
        probe.Save();
        var steps = ops.Count;
        Assert.True(steps >= 4);
        // Goes one past the counted steps. Save is not wrapped in a try, so the test also fails if
        // the injected exception gets out of the store.
        for (var n = 1; n <= steps + 1; n++)
        {
            // Puts 1 back with real operations, since the round before may have left 1 or 2.
            new PreferenceStore(File1, log).Also(s => { s.SetInt("k", 1); s.Save(); });
            var faulty = new FaultyFileOps { FailAt = n };
            var s = new PreferenceStore(File1, log, faulty);
            s.SetInt("k", 2);
            s.Save();
            var reloaded = new PreferenceStore(File1, log);
            Assert.Contains(reloaded.GetInt("k"), new[] { 1, 2 });
        }
    }

    [Fact]
    public void UnreadableFileIsSetAsideWithItsDateAndTheStoreOpensEmpty()
    {
        File.WriteAllText(File1, "{ not json");
        var s = new PreferenceStore(File1, log) { };
        Assert.False(s.HasKey("anything"));
        var aside = Directory.GetFiles(dir, "prefs.json.unreadable-*");
        Assert.Single(aside);
        // The name must end in eight digits, a dash and six digits.
        Assert.Matches(@"unreadable-\d{8}-\d{6}$", aside[0]);
        Assert.Equal("{ not json", File.ReadAllText(aside[0]));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("set aside"));
    }

    [Fact]
    public void DamagedFileFallsBackToThePreviousGoodCopy()
    {
        // Two saves are needed: the second turns the file holding 1 into the backup. Reading 1
        // rather than the default 0 proves that the backup was used.
        var s = new PreferenceStore(File1, log);
        s.SetInt("k", 1); s.Save();
        s.SetInt("k", 2); s.Save(); // the copy with 1 is now the backup
        File.WriteAllBytes(File1, new byte[] { 0xFF, 0xFE, 0x00 });
        var again = new PreferenceStore(File1, log);
        Assert.Equal(1, again.GetInt("k"));
    }

    [Fact]
    public void ReadOnlyFolderKeepsValuesInMemoryAndSaysSoOnce()
    {
        var ops = new FaultyFileOps { FailAt = 1 };
        var s = new PreferenceStore(File1, log, ops);
        s.SetInt("k", 5);
        s.Save();
        // The first fault is spent, so the target moves to the next operation to make the second
        // save fail too.
        ops.FailAt = ops.Count + 1;
        s.SetInt("k", 6);
        s.Save();
        Assert.Equal(6, s.GetInt("k"));
        Assert.True(s.LastSaveFailed);
        // Two saves failed, yet the message may appear only once.
        Assert.Single(log.Lines, l => l.Text.StartsWith("progress cannot be saved"));
    }
}

internal static class Ext
{
    /// <summary>
    /// Runs the action on the value and hands the value back, so that a store can be made, changed
    /// and saved in one expression.
    /// </summary>
    public static T Also<T>(this T v, Action<T> a) { a(v); return v; }
}

public class PreferenceStoreRetryTests
{
    [Fact]
    public void A_failed_write_is_not_retried_every_frame_but_is_at_quit()
    {
        var dir = Path.Combine(Path.GetTempPath(), "prefs-retry-" + Guid.NewGuid().ToString("N"));
        var ops = new FaultyFileOps();
        using (var host = new HeadlessHost(dir, fileOps: ops))
        {
            // Counted from here so that operations made while the host starts do not use up the
            // fault.
            ops.FailAt = ops.Count + 1; // the first write fails, later ones work
            host.Engine.Prefs.SetInt("k", 7);
            host.Frames(1);
            Assert.True(host.Engine.Prefs.LastSaveFailed);
            var after = ops.Count;
            host.Frames(30);
            // Count also rises for operations that fail, so an equal count means that no write was
            // even tried.
            Assert.Equal(after, ops.Count); // no file work while nothing changed
        } // quitting writes it
        // The value is read by a new store after the host has closed, so it can only come from the
        // file.
        Assert.Equal(7, new PreferenceStore(Path.Combine(dir, "prefs.json"), new Log(null, echo: false)).GetInt("k"));
        Directory.Delete(dir, true);
    }
}
