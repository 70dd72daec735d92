/*
 * Starts a whole host on a preference file whose text value holds half a surrogate pair, and
 * checks that the engine opens without that key, logs the file as unreadable and moves it aside.
 */
namespace Marbleton.Platform.Tests.Storage;

public class PreferenceStoreRegressionTests
{
    [Fact]
    public void A_file_with_a_lone_surrogate_escape_is_set_aside_not_thrown()
    {
        var dir = Path.Combine(Path.GetTempPath(), "marbleton-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // Captured: a string member holding "\ud800" made the engine's constructor throw.
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"GameData\":\"\\ud800x\",\"LevelReached\":3}");
        // The block closes the host before the folder is listed and deleted.
        using (var host = new HeadlessHost(dir))
        {
            Assert.False(host.Engine.Prefs.HasKey("GameData"));
            Assert.Contains(host.LogTexts, t => t.Contains("is unreadable") && t.Contains("set aside"));
        }
        Assert.Single(Directory.GetFiles(dir, "prefs.json.unreadable-*"));
        Directory.Delete(dir, true);
    }
}
