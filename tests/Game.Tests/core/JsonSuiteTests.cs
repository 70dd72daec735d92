using System.Text;
using MarbletonMonetization;

namespace Marbleton.Game.Tests;

/// <summary>Every reader of outside JSON against the shared parsing suite: accept y_, refuse n_, survive i_.</summary>
public class JsonSuiteTests
{
    [Theory]
    [MemberData(nameof(JsonSuite.Cases), MemberType = typeof(JsonSuite))]
    public void Every_loader_accepts_or_refuses_each_case_cleanly(string file)
    {
        var bytes = JsonSuite.Read(file);
        var kind = file[0];

        using var doc = SafeJson.TryParse(bytes, 1 << 20, out _);
        if (kind == 'y') Assert.NotNull(doc);
        if (kind == 'n') Assert.Null(doc);

        var progress = GameDataFormat.ParseUtf8(bytes);
        var remote = RemoteAdConfig.ParseBody<ServerDataAds>(bytes);
        var settings = GameSettings.Parse(bytes, out _);
        var ads = MonetizationData.Parse(bytes, out _);
        var store = Marbleton.Platform.PreferenceStore.Parse(bytes, out _, out _);
        if (kind == 'n')
        {
            var empty = bytes.Length == 0; // no text at all is a first run / no document, as for a missing value
            Assert.Equal(empty ? GameDataReadStatus.Empty : GameDataReadStatus.NotJson, progress.Status);
            Assert.Equal(empty ? RemoteDocumentStatus.NoDocument : RemoteDocumentStatus.Invalid, remote.Status);
            Assert.Null(settings);
            Assert.Null(ads);
            Assert.False(store);
        }
        if (kind == 'y') Assert.NotEqual(GameDataReadStatus.NotJson, progress.Status);

        // The preference store holds text: the same case as a stored string takes the string path.
        var stored = GameDataFormat.Parse(Encoding.UTF8.GetString(bytes));
        if (kind == 'y') Assert.Equal(progress.Status, stored.Status);
    }
}
