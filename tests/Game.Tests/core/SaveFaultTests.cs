using System.Text;
using Marbleton.Platform;

namespace Marbleton.Game.Tests;

/// <summary>
/// File operations where the Nth one fails: once (later ones work again) or forever (the disk is
/// gone). A failing write leaves half the bytes behind, as a crash in the middle of it would.
/// </summary>
public sealed class FailingFileOps : IFileOps
{
    public int FailAt = int.MaxValue;
    public bool Forever;
    public int Count;
    public readonly List<string> Trace = new();

    void Step(string what)
    {
        Count++;
        Trace.Add(what);
        if (Count == FailAt || Forever && Count > FailAt) throw new IOException($"injected fault at operation {Count} ({what})");
    }

    public bool Exists(string path) { Step("exists " + Path.GetFileName(path)); return File.Exists(path); }
    public byte[] ReadCapped(string path, int maxBytes) { Step("read " + Path.GetFileName(path)); return RealFileOps.Instance.ReadCapped(path, maxBytes); }
    public void WriteDurably(string path, byte[] bytes)
    {
        try { Step("write " + Path.GetFileName(path)); }
        catch (IOException) { File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]); throw; }
        RealFileOps.Instance.WriteDurably(path, bytes);
    }
    public void Move(string from, string to) { Step($"move {Path.GetFileName(from)} {Path.GetFileName(to)}"); RealFileOps.Instance.Move(from, to); }
    public void Delete(string path) { Step("delete " + Path.GetFileName(path)); RealFileOps.Instance.Delete(path); }
    public void SyncDirectory(string dir) { Step("sync folder"); }
}

/// <summary>The progress record when the disk fails in the middle of a save, and when the file on disk is damaged.</summary>
public class SaveFaultTests
{
    static readonly GameData Old = new() { LevelCompleted = 2, TotalScores = 500, PlayerName = "Ann", SetPlayerName = true, NameCheck = true };
    static readonly GameData New = new() { LevelCompleted = 3, TotalScores = 750, PlayerName = "Bo", SetPlayerName = true, NameCheck = true };
    static string Text(GameData d) => GameDataFormat.Serialize(d);

    /// <summary>One run of the game: the data manager loads on its first frame; the host's end is the quit path.</summary>
    static (HeadlessHost host, GameData record) Open(string dir, IFileOps? ops = null)
    {
        var host = new HeadlessHost(dir, fileOps: ops);
        var record = GameData.CreateBuiltIn();
        new GameObject("Managers").AddComponent<PersistentDataManager>().gameData = record;
        host.Frames(1);
        return (host, record);
    }

    static void SaveAs(string dir, GameData values)
    {
        var (host, record) = Open(dir);
        record.CopyFrom(values);
        PersistentDataManager.instance!.SaveData();
        host.Dispose();
    }

    static string Loaded(string dir)
    {
        var (host, record) = Open(dir);
        host.Dispose();
        return Text(record);
    }

    [Fact]
    public void A_save_writes_a_temp_file_keeps_the_old_copy_renames_and_syncs_the_folder()
    {
        var dir = TestWorld.NewDataDir();
        SaveAs(dir, Old);
        var ops = new FailingFileOps();
        var (host, record) = Open(dir, ops);
        ops.Trace.Clear();
        record.CopyFrom(New);
        PersistentDataManager.instance!.SaveData();
        host.Frames(1);
        Assert.Equal(new[] { "write prefs.json.tmp", "exists prefs.json", "move prefs.json prefs.json.bak", "move prefs.json.tmp prefs.json", "sync folder" }, ops.Trace);
        host.Dispose();
        Assert.Equal(Text(New), Loaded(dir));
        Assert.True(PreferenceStore.Parse(File.ReadAllBytes(Path.Combine(dir, "prefs.json.bak")), out var bak, out _));
        Assert.Contains((PrefKeys.GameData, (object)Text(Old)), bak);
        Directory.Delete(dir, true);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fault_at_any_step_of_a_save_leaves_exactly_the_old_record_or_the_new_one(bool forever)
    {
        const int steps = 5; // write, exists, move to .bak, rename, sync: counted by the test above
        const int rename = 4;
        for (var n = 1; n <= steps + 1; n++)
        {
            var dir = TestWorld.NewDataDir();
            SaveAs(dir, Old);
            var ops = new FailingFileOps();
            var (host, record) = Open(dir, ops);
            ops.FailAt = ops.Count + n;
            ops.Forever = forever;
            record.CopyFrom(New);
            PersistentDataManager.instance!.SaveData();
            host.Frames(3);
            Assert.Equal(Text(New), Text(record)); // the game goes on with what it has
            host.Dispose(); // quitting tries the save again

            // Once: the save at quit works. Forever: the new record is there only if the rename happened.
            var expected = !forever || n > rename ? New : Old;
            Assert.True(Text(expected) == Loaded(dir), $"fault at step {n}, forever {forever}: {Loaded(dir)}");
            Directory.Delete(dir, true);
        }
    }

    public static IEnumerable<object[]> Damage()
    {
        // The sample is a real store file holding the new record; the backup beside it holds the old one.
        var dir = TestWorld.NewDataDir();
        SaveAs(dir, New);
        var sample = File.ReadAllBytes(Path.Combine(dir, "prefs.json"));
        Directory.Delete(dir, true);

        yield return new object[] { "empty file", Array.Empty<byte>() };
        for (var cut = 1; cut < sample.Length; cut++) yield return new object[] { $"cut at {cut}", sample[..cut] };
        yield return new object[] { "all zeros", new byte[sample.Length] };
        yield return new object[] { "invalid UTF-8", sample.Select(b => b == (byte)'B' ? (byte)0xC3 : b).ToArray() };
        yield return new object[] { "nesting past 64", Encoding.UTF8.GetBytes("{\"GameData\":\"x\",\"Deep\":" + new string('[', 100) + new string(']', 100) + "}") };
        yield return new object[] { "record as a number", Encoding.UTF8.GetBytes("{\"GameData\":5}") };
        yield return new object[] { "record as an object", Encoding.UTF8.GetBytes("{\"GameData\":{\"LevelCompleted\":3}}") };
        yield return new object[] { "a member of the wrong type", Encoding.UTF8.GetBytes("{\"GameData\":\"{\\\"LevelCompleted\\\":\\\"three\\\"}\"}") };
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_restores_the_backup_or_starts_fresh_keeps_the_bad_bytes_and_never_throws(string label, byte[] damaged)
    {
        foreach (var withBackup in new[] { true, false })
        {
            var dir = TestWorld.NewDataDir();
            if (withBackup) { SaveAs(dir, Old); SaveAs(dir, New); }
            File.WriteAllBytes(Path.Combine(dir, "prefs.json"), damaged);

            var (host, record) = Open(dir);
            var log = host.Log.Lines.ToList();
            host.Dispose();
            var restored = Text(record);
            Assert.True((withBackup ? Text(Old) : Text(GameData.CreateBuiltIn())) == restored, $"{label}, backup {withBackup}: {restored}");
            Assert.DoesNotContain(log, l => System.Text.RegularExpressions.Regex.IsMatch(l.Text, @"^\w+Exception in ")); // what the engine logs for a thrown exception
            // The damaged bytes are somewhere aside, never only overwritten.
            var kept = Directory.GetFiles(dir, "*.unreadable-*").Select(File.ReadAllBytes).ToList();
            var bakNow = File.Exists(Path.Combine(dir, "prefs.json.bak")) ? File.ReadAllBytes(Path.Combine(dir, "prefs.json.bak")) : null;
            Assert.True(damaged.Length == 0 || kept.Any(k => k.SequenceEqual(damaged)) || bakNow?.SequenceEqual(damaged) == true || StoredTextKept(damaged, kept),
                $"{label}, backup {withBackup}: the damaged file is nowhere");
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_folder_that_takes_no_writes_says_so_once_in_the_log_and_on_screen_and_keeps_the_saved_record()
    {
        var dir = TestWorld.NewDataDir();
        SaveAs(dir, Old);
        var ops = new FailingFileOps();
        var (host, record) = Open(dir, ops);
        ops.FailAt = ops.Count + 1;
        ops.Forever = true;
        record.CopyFrom(New);
        PersistentDataManager.instance!.SaveData();
        host.Frames(2);
        Assert.Equal(SaveFailureNotice.Message, host.Find("SaveFailureNotice/Toast/Text")?.GetComponent<Text>()?.text);
        // It reaches the screen: the UI draws it, as one line.
        var item = Assert.Single(host.Engine.Ui.BuildDrawList(), i => i.Text?.text == SaveFailureNotice.Message);
        Assert.True(item.Lines is [var only] && only == SaveFailureNotice.Message, string.Join("|", item.Lines ?? new()));
        host.RunSeconds(SaveFailureNotice.ShowSeconds + 0.5);
        Assert.Null(host.Find("SaveFailureNotice/Toast"));

        record.TotalScores = 900; // another save, another failure: not shown again
        PersistentDataManager.instance!.SaveData();
        host.Frames(2);
        Assert.Null(host.Find("SaveFailureNotice/Toast"));
        Assert.Equal(900, record.TotalScores);
        var lines = host.Log.Lines.Where(l => l.Text.StartsWith("progress cannot be saved")).ToList();
        host.Dispose();
        Assert.Single(lines);
        Assert.Equal(Text(Old), Loaded(dir));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Closing_the_window_in_the_middle_of_a_level_saves_the_record()
    {
        var dir = TestWorld.NewDataDir();
        SaveAs(dir, Old);
        var host = new HeadlessHost(dir);
        GameBoot.Start(host.Engine, new BootOptions { Level = 1, Headless = true });
        host.RunSeconds(5);
        Assert.Equal(SceneNames.GamePlay, host.Engine.Scenes.ActiveSceneName);
        var record = GameManager.instance!.Gdata!;
        Assert.Equal(Old.TotalScores, record.TotalScores); // the saved record was loaded into the level
        record.TotalScores += 100;
        host.Dispose(); // what the window host does when the window is closed
        Assert.Equal(Old.TotalScores + 100, GameDataFormat.Parse(new PreferenceStore(Path.Combine(dir, "prefs.json"), new Log(null, false)).GetString(PrefKeys.GameData)).Record!.TotalScores);
        Directory.Delete(dir, true);
    }

    /// <summary>Real file operations on a disk that is full for files whose name holds <see cref="Full"/>: they end up empty, as there.</summary>
    sealed class FullDiskFor(string full) : IFileOps
    {
        public readonly string Full = full;
        public bool Exists(string path) => File.Exists(path);
        public byte[] ReadCapped(string path, int maxBytes) => RealFileOps.Instance.ReadCapped(path, maxBytes);
        public void WriteDurably(string path, byte[] bytes)
        {
            if (!Path.GetFileName(path).Contains(Full)) { RealFileOps.Instance.WriteDurably(path, bytes); return; }
            File.WriteAllBytes(path, []);
            throw new IOException($"No space left on device : '{path}'", 28);
        }
        public void Move(string from, string to) => RealFileOps.Instance.Move(from, to);
        public void Delete(string path) => RealFileOps.Instance.Delete(path);
        public void SyncDirectory(string dir) => RealFileOps.Instance.SyncDirectory(dir);
    }

    [Fact]
    public void A_damaged_record_that_a_full_disk_cannot_keep_aside_stays_on_disk_and_leaves_no_empty_file()
    {
        var dir = TestWorld.NewDataDir();
        SaveAs(dir, Old);
        SaveAs(dir, New); // the backup holds Old
        var prefs = Path.Combine(dir, "prefs.json");
        File.WriteAllText(prefs, "{\"GameData\":\"{\\\"LevelCompleted\\\":3,\"}");
        var damaged = File.ReadAllBytes(prefs);

        var (host, record) = Open(dir, new FullDiskFor("GameData.unreadable-"));
        Assert.Equal(Text(Old), Text(record)); // the previous copy is restored
        Assert.Contains(host.LogTexts, t => t.StartsWith("GameData cannot be kept aside"));
        for (var save = 1; save <= 2; save++) // two saves: the second would rotate the first over the backup
        {
            record.TotalScores += 1;
            PersistentDataManager.instance!.SaveData();
            host.Frames(1);
        }
        host.Dispose();

        Assert.Contains(Directory.GetFiles(dir), f => File.ReadAllBytes(f).SequenceEqual(damaged));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
        Assert.DoesNotContain(Directory.GetFiles(dir), f => new FileInfo(f).Length == 0);
        Assert.Equal(Old.TotalScores + 2, GameDataFormat.Parse(new PreferenceStore(prefs, new Log(null, false)).GetString(PrefKeys.GameData)).Record!.TotalScores);
        Directory.Delete(dir, true);
    }

    /// <summary>A record text that is valid JSON but not a record is kept aside as that text.</summary>
    static bool StoredTextKept(byte[] damaged, List<byte[]> kept)
    {
        var text = Encoding.UTF8.GetString(damaged);
        return kept.Any(k => text.Contains(System.Text.Json.JsonSerializer.Serialize(Encoding.UTF8.GetString(k))));
    }
}

/// <summary>Quitting before the record has loaded (a short --seconds, a screenshot at 0 s, the window closed or Ctrl+C in the first frame).</summary>
public class QuitBeforeLoadTests
{
    static readonly GameData Saved = new() { LevelCompleted = 6, TotalScores = 1500, PlayerName = "Ann", SetPlayerName = true, NameCheck = true };

    /// <summary>A data folder holding a record saved by an earlier run; returns the store file's bytes.</summary>
    public static byte[] SavedRun(string dir)
    {
        using (var host = new HeadlessHost(dir))
        {
            host.Engine.Prefs.SetString(PrefKeys.GameData, GameDataFormat.Serialize(Saved));
        }
        return File.ReadAllBytes(Path.Combine(dir, "prefs.json"));
    }

    [Theory]
    [InlineData("start-up scene", 1)] // its managers are awake, their first frame is still to come
    [InlineData("--level 3", 0)]
    [InlineData("--scene MainMenu", 0)]
    public void Quitting_before_the_record_has_loaded_leaves_the_stored_record_as_it_was(string start, int frames)
    {
        var dir = TestWorld.NewDataDir();
        var before = SavedRun(dir);
        var host = new HeadlessHost(dir);
        GameBoot.Start(host.Engine, start switch
        {
            "--level 3" => new BootOptions { Level = 3, Headless = true },
            "--scene MainMenu" => new BootOptions { Scene = SceneNames.MainMenu, Headless = true },
            _ => new BootOptions { Headless = true },
        });
        host.Frames(frames);
        Assert.False(PersistentDataManager.instance!.Loaded);
        host.Dispose(); // the quit path of every host: time limit, screenshot taken, window closed, Ctrl+C

        Assert.Equal(Encoding.UTF8.GetString(before), File.ReadAllText(Path.Combine(dir, "prefs.json")));
        Assert.Contains("GameData not saved: it was never loaded, so the stored record is left as it is.", host.LogTexts);
        using (var next = new HeadlessHost(dir))
        {
            Assert.Equal(GameDataFormat.Serialize(Saved), next.Engine.Prefs.GetString(PrefKeys.GameData));
        }
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Once_loaded_the_record_is_saved_at_quit_as_before()
    {
        var dir = TestWorld.NewDataDir();
        SavedRun(dir);
        var host = new HeadlessHost(dir);
        GameBoot.Start(host.Engine, new BootOptions { Headless = true });
        host.Frames(2);
        Assert.True(PersistentDataManager.instance!.Loaded);
        SharedRecords.Progress.TotalScores += 10;
        host.Dispose();
        Assert.Equal(1510, GameDataFormat.Parse(new PreferenceStore(Path.Combine(dir, "prefs.json"), new Log(null, false)).GetString(PrefKeys.GameData)).Record!.TotalScores);
        Directory.Delete(dir, true);
    }
}
