/*
 * Takes awkward player names along two paths: through save and load, where only the stored length
 * limit may change them, and through PlayerNameDisplay.ForDisplay, which cleans and shortens them
 * for the screen. The Names table feeds both theories. The round trip opens two hosts in turn on
 * one data folder, so the name that comes back was read from disk. Lengths for display are counted
 * in text elements, as StringInfo does, while the stored limit counts chars.
 */
using System.Globalization;
using Marbleton.Platform;

namespace Marbleton.Game.Tests;

/// <summary>Hostile player names: stored as they are (within the stored limit) and shown cleaned and cut.</summary>
public class PlayerNameTests
{
    public static TheoryData<string, string> Names() => new()
    {
        { "control characters", "A\u0001B\tC\nD\u007F\u001bE" },
        { "ten thousand characters", new string('x', 10_000) },
        { "right to left", "שלום עולם" },
        { "arabic with a mark", "\u200Fمرحبا بالعالم" },
        { "emoji", "👻🎃 Ann" },
        { "joined emoji", "👨‍👩‍👧‍👦 family of four and more" },
        { "quotes and backslashes", "\"}\\u0000{\"" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_name_round_trips_through_save_and_load(string label, string name)
    {
        var dir = TestWorld.NewDataDir();
        using (var host = new HeadlessHost(dir))
        {
            var record = GameData.CreateBuiltIn();
            new GameObject("Managers").AddComponent<PersistentDataManager>().gameData = record;
            // The manager loads on its first frame, so the name is set only after that; a later
            // load could otherwise overwrite it.
            host.Frames(1);
            record.FirstRunReset();
            record.PlayerName = name;
            PersistentDataManager.instance!.SaveData();
        }
        using (var host = new HeadlessHost(dir))
        {
            var record = GameData.CreateBuiltIn();
            new GameObject("Managers").AddComponent<PersistentDataManager>().gameData = record;
            host.Frames(1);
            // Only the name of ten thousand characters exceeds the limit, and its first
            // MaxSavedNameLength chars are expected back.
            var expected = name.Length > GameDataFormat.MaxSavedNameLength ? name[..GameDataFormat.MaxSavedNameLength] : name;
            Assert.True(expected == record.PlayerName, label);
            Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);
        }
        Directory.Delete(dir, true);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void A_name_is_shown_without_control_characters_and_cut_to_fit(string label, string name)
    {
        const int max = MainMenuHandler.NameLengthLimit;
        var shown = PlayerNameDisplay.ForDisplay(name, max);
        Assert.DoesNotContain(shown, char.IsControl);
        Assert.True(new StringInfo(shown).LengthInTextElements <= max, label);
        Assert.True(SafeJson.TryEncode(shown, 1 << 20, out _) is not null, label); // no pair split in two
        // The ellipsis must appear exactly when the name has more text elements than the limit, so
        // a name that fits is not marked as cut.
        var cut = new StringInfo(name).LengthInTextElements > max;
        Assert.Equal(cut, shown.EndsWith('…'));
    }

    /// <summary>
    /// The ellipsis counts towards the limit: with a limit of 5, ten letters become four and the
    /// ellipsis, and with a limit of 1 only the ellipsis is left. A tab or newline between letters
    /// becomes a space, while the control character at the end leaves nothing behind.
    /// </summary>
    [Theory]
    [InlineData("Ann", 20, "Ann")]
    [InlineData("A\tB\nC\u0007", 20, "A B C")]
    [InlineData("abcdefghij", 5, "abcd…")]
    [InlineData("👨‍👩‍👧‍👦👻🎃", 2, "👨‍👩‍👧‍👦…")] // a joined emoji is one character and is never split
    [InlineData("abc", 1, "…")]
    [InlineData("", 20, "")]
    public void Showing_a_name(string name, int max, string shown)
        => Assert.Equal(shown, PlayerNameDisplay.ForDisplay(name, max));

    [Fact]
    public void The_main_menu_shows_a_long_stored_name_cut()
    {
        using var world = new TestWorld();
        var record = new GameData { PlayerName = new string('w', 300) + "\u0001" };
        var text = new GameObject("Name").AddComponent<Text>();
        var menu = TestWorld.Make<MainMenuHandler>("Menu");
        menu.Gdata = record;
        menu.NameTextMain = text;
        menu.ShowName();
        // The limit includes the ellipsis, hence one letter fewer than NameLengthLimit.
        Assert.Equal(new string('w', MainMenuHandler.NameLengthLimit - 1) + "…", text.text);
        Assert.Equal(300, record.PlayerName.Length - 1); // the record itself is untouched
    }
}
