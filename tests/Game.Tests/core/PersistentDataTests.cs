/*
 * Plays the life of the progress record in a TestWorld, where disposing one world and opening
 * another on the same data folder stands for quitting and starting again. StartUp puts a
 * PersistentDataManager and a built-in GameData into a scene; Text serialises a record for
 * comparison, and StoredText reads what prefs.json holds on disk. Other tests place a text
 * straight into the preferences and check whether the manager loads it, refuses it with an error
 * or takes it for a first run. SaveData is reached through PersistentDataManager.instance, so a
 * world with a manager must exist first.
 */
using System.Text.Json;
using Marbleton.Platform;

namespace Marbleton.Game.Tests;

/// <summary>The progress record through a real preference file: first run, quit, second run.</summary>
public class PersistentDataTests
{
    /// <summary>
    /// Counted in the log to tell the outcomes apart: once on a first run, and not at all when a
    /// stored record was loaded or refused.
    /// </summary>
    const string FirstTimeLine = "Game is played first time. No GameData found.";

    /// <summary>Stands in for the start-up scene's controller: the first-run reset 1 s after it starts.</summary>
    sealed class FirstRunResetAfterOneSecond : MonoBehaviour
    {
        public GameData? Record;
        /// <summary>
        /// Invoke finds the method by name and runs it after 1 s of game time, so nothing is reset
        /// until the test advances the host.
        /// </summary>
        protected override void Start() => Invoke(nameof(ResetRecord), 1f);
        void ResetRecord() => Record?.FirstRunReset();
    }

    /// <summary>
    /// Returns the same object that the manager and the delayed reset hold, so the tests see
    /// loading and resetting through it. The manager has done its loading by the time this returns,
    /// as the callers check the log at once.
    /// </summary>
    static GameData StartUp(TestWorld world)
    {
        var record = GameData.CreateBuiltIn();
        world.Load("Startup", () =>
        {
            var go = new GameObject("Managers");
            go.AddComponent<PersistentDataManager>().gameData = record;
            new GameObject("Startup").AddComponent<FirstRunResetAfterOneSecond>().Record = record;
        });
        return record;
    }

    /// <summary>
    /// The record is JSON text stored as a string inside the JSON of the file, so GetString gives
    /// back the inner text without its escapes. Null means either no file or no GameData member.
    /// </summary>
    static string? StoredText(string dataDir)
    {
        var path = Path.Combine(dataDir, "prefs.json");
        if (!File.Exists(path)) return null;
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        return doc.RootElement.TryGetProperty("GameData", out var v) ? v.GetString() : null;
    }

    /// <summary>
    /// Comparing the serialised texts checks all the saved members in one assert.
    /// </summary>
    static string Text(GameData d) => GameDataFormat.Serialize(d);

    [Fact]
    public void First_run_resets_after_a_second_and_second_run_restores_exactly_what_was_saved_at_quit()
    {
        var dir = TestWorld.NewDataDir();
        // Leaving this block disposes the world, which is the quit. There is no call to SaveData
        // here, so what reaches the disk was saved by quitting.
        using (var world = new TestWorld(dir))
        {
            var record = StartUp(world);
            Assert.Equal(1, world.Count(FirstTimeLine));
            Assert.True(record.FirstTime);
            world.Host.RunSeconds(0.9);
            Assert.True(record.FirstTime); // not before 1 s
            // 0.9 s and 0.2 s make 1.1 s, just past the reset. The record then equals a plain new
            // GameData, whose FirstTime is false, unlike the built-in record it started as.
            world.Host.RunSeconds(0.2);
            Assert.Equal(Text(new GameData()), Text(record));
            Assert.False(world.Engine.Prefs.HasKey(PrefKeys.GameData)); // nothing saved until a save

            // A level is won and the player named; then the window closes.
            record.LevelCompleted = 3;
            record.TotalScores = 750;
            record.PlayerName = "Ann";
            record.SetPlayerName = true;
            record.NameCheck = true;
            world.Host.Frames(5);
        }
        // The literal pins the names and the order of the members, so renaming one in the code
        // fails here before it can orphan existing saves.
        Assert.Equal("{\"LevelCompleted\":3,\"TotalScores\":750,\"PlayerName\":\"Ann\",\"SetPlayerName\":true,\"FirstTime\":false,\"NameCheck\":true}", StoredText(dir));

        // The same folder, but a new world and a new built-in record: the values below can only
        // have come from the file.
        using (var world = new TestWorld(dir))
        {
            var record = StartUp(world);
            Assert.Equal(0, world.Count(FirstTimeLine));
            Assert.Equal(1, world.Count("GameData loaded from the preference store."));
            world.Host.RunSeconds(1.5); // the reset finds FirstTime false and leaves it all alone
            Assert.Equal(3, record.LevelCompleted);
            Assert.Equal(750, record.TotalScores);
            Assert.Equal("Ann", record.PlayerName);
            Assert.True(record.SetPlayerName);
            Assert.False(record.FirstTime);
            Assert.True(record.NameCheck);
        }
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Saving_twice_stores_the_same_text_and_logs_it()
    {
        using var world = new TestWorld();
        var record = StartUp(world);
        record.FirstRunReset();
        record.TotalScores = 250;
        PersistentDataManager.instance!.SaveData();
        var first = world.Engine.Prefs.GetString(PrefKeys.GameData);
        PersistentDataManager.instance!.SaveData();
        Assert.Equal(first, world.Engine.Prefs.GetString(PrefKeys.GameData));
        // Both saves must log, although the second one changes nothing in the store.
        Assert.Equal(2, world.Count("GameData saved: " + first));
        world.Host.Frames(1);
        Assert.Equal(first, StoredText(world.Host.DataDir)); // on disk at the end of the frame
    }

    public static IEnumerable<object[]> StoredTexts()
    {
        // The brackets are balanced, so the depth of 100 is the only thing wrong with the text
        // that uses them.
        var deep = string.Concat(Enumerable.Repeat("[", 100)) + string.Concat(Enumerable.Repeat("]", 100));
        // text, loads?, expected record when it loads
        yield return new object[] { "extra member", "{\"LevelCompleted\":2,\"TotalScores\":500,\"PlayerName\":\"Bo\",\"SetPlayerName\":true,\"FirstTime\":false,\"NameCheck\":true,\"Coins\":40}", true,
            "{\"LevelCompleted\":2,\"TotalScores\":500,\"PlayerName\":\"Bo\",\"SetPlayerName\":true,\"FirstTime\":false,\"NameCheck\":true}" };
        // Members absent from the text come out as 0 or false, and the record still loads.
        yield return new object[] { "missing score", "{\"LevelCompleted\":4,\"PlayerName\":\"Cy\",\"FirstTime\":false}", true,
            "{\"LevelCompleted\":4,\"TotalScores\":0,\"PlayerName\":\"Cy\",\"SetPlayerName\":false,\"FirstTime\":false,\"NameCheck\":false}" };
        yield return new object[] { "not JSON", "{\"LevelCompleted\":4,", false, "" };
        yield return new object[] { "number as text", "{\"LevelCompleted\":\"4\"}", false, "" };
        yield return new object[] { "fraction", "{\"TotalScores\":2.5}", false, "" };
        yield return new object[] { "null name", "{\"PlayerName\":null}", false, "" };
        yield return new object[] { "array", "[1,2,3]", false, "" };
        yield return new object[] { "nested past 64", "{\"Extra\":" + deep + ",\"LevelCompleted\":1}", false, "" };
        // The name alone is as long as the limit, so the 17 characters around it take the text
        // over.
        yield return new object[] { "huge", "{\"PlayerName\":\"" + new string('x', GameDataFormat.MaxTextBytes) + "\"}", false, "" };
    }

    [Theory]
    [MemberData(nameof(StoredTexts))]
    public void A_stored_record_loads_or_leaves_the_built_in_record_with_an_error(string label, string stored, bool loads, string expected)
    {
        using var world = new TestWorld();
        // The text must be stored before the manager is made, because the manager loads on its
        // first frame.
        world.Engine.Prefs.SetString(PrefKeys.GameData, stored);
        var record = GameData.CreateBuiltIn();
        TestWorld.Make<PersistentDataManager>("Data").gameData = record;
        world.Host.Frames(1);
        var errors = world.Host.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        if (loads)
        {
            Assert.Equal(expected, Text(record));
            Assert.Empty(errors);
        }
        else
        {
            // A refused text must leave no trace: a load that stopped halfway would show as a
            // difference from the built-in record.
            Assert.Equal(Text(GameData.CreateBuiltIn()), Text(record));
            Assert.True(errors.Count == 1 && errors[0].StartsWith("GameData in the preference store cannot be read"), label);
        }
        // This holds for refused texts too: a damaged record is not mistaken for a first run.
        Assert.Equal(0, world.Count(FirstTimeLine));
    }

    /// <summary>
    /// A C# string can hold a high surrogate without its partner, but UTF-8 has no form for it.
    /// Parse must report such a text, not replace the character.
    /// </summary>
    [Fact]
    public void A_stored_text_with_a_lone_surrogate_is_refused_as_not_json()
    {
        // Kept out of the table: theory data is serialised, and that would mend the surrogate.
        var read = GameDataFormat.Parse("{\"PlayerName\":\"A\ud800\"}");
        Assert.Equal(GameDataReadStatus.NotJson, read.Status);
    }

    [Fact]
    public void A_stored_json_null_counts_as_a_first_run()
    {
        using var world = new TestWorld();
        // The key exists and "null" is valid JSON, yet it carries no record, so the expected
        // result is the first-run line and not an error.
        world.Engine.Prefs.SetString(PrefKeys.GameData, "null");
        TestWorld.Make<PersistentDataManager>("Data").gameData = GameData.CreateBuiltIn();
        world.Host.Frames(1);
        Assert.Equal(1, world.Count(FirstTimeLine));
    }

    [Fact]
    public void A_name_the_stored_form_cannot_carry_is_mended_before_saving_so_the_next_run_still_loads()
    {
        var dir = TestWorld.NewDataDir();
        using (var world = new TestWorld(dir))
        {
            var record = StartUp(world);
            record.FirstRunReset();
            // The name has 3 + 1 + 400 = 404 chars and two faults: the surrogate without a partner
            // and a length above MaxSavedNameLength.
            record.PlayerName = "Ann\ud800" + new string('z', 400);
            record.LevelCompleted = 2;
            PersistentDataManager.instance!.SaveData();
            // Saving mends the live record itself, not just the stored copy, so the game and the
            // file agree afterwards.
            Assert.Equal(GameDataFormat.MaxSavedNameLength, record.PlayerName.Length);
        }
        using (var world = new TestWorld(dir))
        {
            var record = StartUp(world);
            Assert.Equal(2, record.LevelCompleted);
            // U+FFFD stands where the lone surrogate was, and the letters after it are kept up to
            // the limit.
            Assert.StartsWith("Ann\uFFFDzzz", record.PlayerName);
        }
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_second_manager_removes_itself_and_the_first_keeps_loading_and_saving()
    {
        using var world = new TestWorld();
        var record = StartUp(world);
        var first = PersistentDataManager.instance;
        // The first manager must outlive this change of scene, so the new scene's manager meets it
        // and has to give way.
        world.Load("Next", () =>
        {
            new GameObject("Managers").AddComponent<PersistentDataManager>().gameData = GameData.CreateBuiltIn();
        });
        // These frames give the extra manager time to remove itself before the live objects are
        // counted.
        world.Host.Frames(2);
        Assert.Same(first, PersistentDataManager.instance);
        Assert.True(first.IsAlive());
        Assert.Single(world.Engine.LiveObjects, o => o.GetComponent<PersistentDataManager>() is not null);
        Assert.Equal(1, world.Count(FirstTimeLine)); // the copy never loaded
    }
}
