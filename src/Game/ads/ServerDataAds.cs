using System.Text;
using System.Text.Json;
using Marbleton.Game;
using Marbleton.Platform;

namespace MarbletonMonetization;

/// <summary>The remote ad document as it arrives: one string per member, named as the member.</summary>
public sealed class ServerDataAds
{
    public string? isTesting { get; set; }
    public string? FirstPriorityInterstitial { get; set; }
    public string? SecondPriorityInterstitial { get; set; }
    public string? ThirdPriorityInterstitial { get; set; }
    public string? FourthPriorityInterstitial { get; set; }
    public string? FirstPriorityBanner { get; set; }
    public string? SecondPriorityBanner { get; set; }
    public string? FirstPriorityRewarded { get; set; }
    public string? SecondPriorityRewarded { get; set; }
    public string? ThirdPriorityRewarded { get; set; }
    public string? FourthPriorityRewarded { get; set; }
    public string? PlayButtonInterstitial { get; set; }
    public string? LevelButtonInterstitial { get; set; }
    public string? PauseButtonInterstitial { get; set; }
    public string? LevelCompleteInterstitial { get; set; }
    public string? LevelFailInterstitial { get; set; }
    public string? MainMenuInterstitial { get; set; }
    public string? Rewarded { get; set; }
    public string? GamePlayBanner { get; set; }
    public string? OtherBanner { get; set; }
    public string? FirstLoadingSceneBB { get; set; }
    public string? MainMenuSceneBB { get; set; }
    public string? OtherSceneBB { get; set; }
    public string? LoadingSceneBB { get; set; }
    public string? PausePanelBB { get; set; }
    public string? LevelCompletePanelBB { get; set; }
    public string? LevelFailPanelBB { get; set; }
    /// <summary>Read, not applied.</summary>
    public string? ExitPanelBB { get; set; }
}

public enum RemoteDocumentStatus
{
    /// <summary>A document was read.</summary>
    Parsed,
    /// <summary>Nothing usable arrived (no address, no network, an error, a timeout, an empty body): defaults apply.</summary>
    NoDocument,
    /// <summary>A body arrived that is not a document of strings: the configuration stays as it was.</summary>
    Invalid,
}

/// <param name="Text">A parsed document's text, without a byte order mark: what is kept for the next start.</param>
public sealed record RemoteDocument<T>(RemoteDocumentStatus Status, T? Record, string Detail, string Text = "") where T : class;

/// <summary>Reading the remote ad document and translating its strings into the configuration.</summary>
public static class RemoteAdConfig
{
    public const int MaxBytes = 64 * 1024;

    static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>
    /// Reads a body. Empty text is no document; anything but an object of strings is invalid. A
    /// leading UTF-8 byte order mark, as common editors write, is skipped; a mark with nothing after
    /// it was sent on purpose and is not a document.
    /// </summary>
    public static RemoteDocument<T> ParseBody<T>(ReadOnlySpan<byte> body) where T : class
    {
        if (body.IsEmpty) return new(RemoteDocumentStatus.NoDocument, null, "empty body");
        if (body.StartsWith(Utf8Bom))
        {
            body = body[Utf8Bom.Length..];
            if (body.IsEmpty) return new(RemoteDocumentStatus.Invalid, null, "a byte order mark and no document");
        }
        using var doc = SafeJson.TryParse(body, MaxBytes, out var error);
        if (doc is null) return new(RemoteDocumentStatus.Invalid, null, error);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) return new(RemoteDocumentStatus.Invalid, null, "not a JSON object");
        var record = SafeJson.TryMap<T>(doc.RootElement, SafeJson.PropertyOptions, out error);
        // TryParse has checked that the bytes are UTF-8, so the text is exactly what arrived.
        return record is null ? new(RemoteDocumentStatus.Invalid, null, error) : new(RemoteDocumentStatus.Parsed, record, "", Encoding.UTF8.GetString(body));
    }

    /// <summary>Keeps a parsed document's text for the next start; only a parsed document ever replaces the kept one.</summary>
    public static void Store(RemoteDocument<ServerDataAds> doc)
    {
        if (doc.Status == RemoteDocumentStatus.Parsed) PlayerPrefs.SetString(PrefKeys.RemoteAdConfig, doc.Text);
    }

    /// <summary>
    /// Applies the document kept by an earlier run, once per record, so that members the ads are
    /// built from (test mode, the banner network) take it before the adapters exist. A kept text
    /// that no longer reads is logged and left alone: the next good download replaces it.
    /// </summary>
    public static void ActivateStored(MonetizationData m)
    {
        if (m.StoredRemoteChecked) return;
        m.StoredRemoteChecked = true;
        var text = PlayerPrefs.GetString(PrefKeys.RemoteAdConfig, "");
        if (text.Length == 0) return;
        var bytes = SafeJson.TryEncode(text, MaxBytes, out var error);
        var doc = bytes is null ? new RemoteDocument<ServerDataAds>(RemoteDocumentStatus.Invalid, null, error) : ParseBody<ServerDataAds>(bytes);
        if (doc.Status != RemoteDocumentStatus.Parsed)
        {
            Debug.LogError($"stored remote ad configuration is not valid ({doc.Detail}); not applied");
            return;
        }
        Apply(doc.Record!, m);
        m.RemoteInForce = true;
        Debug.Log("stored remote ad configuration applied");
    }

    /// <summary>"true" is on; anything else, a missing member included, is off. Exact and case-sensitive.</summary>
    public static bool IsTestingCheckSetFromServer(string? value) => value == "true";

    /// <summary>Network codes by name; anything else gives the default.</summary>
    public static int PrioritySetFromServer(string? ServerData, int value) => ServerData switch
    {
        "Unity" => 0,
        "High" => 1,
        "Med" => 2,
        "Low" => 3,
        _ => value,
    };

    public static int BannerPrioritySetFromServer(string? ServerData, int value) => ServerData switch
    {
        "Unity" => 0,
        "Admob" => 1,
        _ => value,
    };

    /// <summary>Only the exact text "false" turns a switch off; anything else, a missing member included, leaves it on.</summary>
    public static bool ChecksSetFromServer(string? value) => value != "false";

    /// <summary>
    /// Stores every member, translated, in the configuration, in the document's order. A member the
    /// running ads are already built from keeps its value for this run; the names of those whose
    /// value would change are returned (they take effect at the next start, from the kept document).
    /// </summary>
    public static List<string> Apply(ServerDataAds d, MonetizationData m)
    {
        var waiting = new List<string>();
        SetUnlessFixed(ref m.isTesting, IsTestingCheckSetFromServer(d.isTesting), m.TestModeFixed, nameof(d.isTesting), waiting);
        m.FirstPriorityInterstitial = PrioritySetFromServer(d.FirstPriorityInterstitial, 1);
        m.SecondPriorityInterstitial = PrioritySetFromServer(d.SecondPriorityInterstitial, 2);
        m.ThirdPriorityInterstitial = PrioritySetFromServer(d.ThirdPriorityInterstitial, 3);
        m.FourthPriorityInterstitial = PrioritySetFromServer(d.FourthPriorityInterstitial, 0);
        SetUnlessFixed(ref m.FirstPriorityBanner, BannerPrioritySetFromServer(d.FirstPriorityBanner, 1), m.BannerNetworkFixed, nameof(d.FirstPriorityBanner), waiting);
        m.SecondPriorityBanner = BannerPrioritySetFromServer(d.SecondPriorityBanner, 0);
        m.FirstPriorityRewarded = PrioritySetFromServer(d.FirstPriorityRewarded, 1);
        m.SecondPriorityRewarded = PrioritySetFromServer(d.SecondPriorityRewarded, 2);
        m.ThirdPriorityRewarded = PrioritySetFromServer(d.ThirdPriorityRewarded, 3);
        m.FourthPriorityRewarded = PrioritySetFromServer(d.FourthPriorityRewarded, 0);
        m.PlayButtonInterstitial = ChecksSetFromServer(d.PlayButtonInterstitial);
        m.LevelButtonInterstitial = ChecksSetFromServer(d.LevelButtonInterstitial);
        m.PauseButtonInterstitial = ChecksSetFromServer(d.PauseButtonInterstitial);
        m.LevelCompleteInterstitial = ChecksSetFromServer(d.LevelCompleteInterstitial);
        m.LevelFailInterstitial = ChecksSetFromServer(d.LevelFailInterstitial);
        m.MenuButtonInterstitial = ChecksSetFromServer(d.MainMenuInterstitial);
        m.RewardedVideo = ChecksSetFromServer(d.Rewarded);
        m.GamePlayBanner = ChecksSetFromServer(d.GamePlayBanner);
        m.OtherBanner = ChecksSetFromServer(d.OtherBanner);
        m.FirstLoadingSceneBB = ChecksSetFromServer(d.FirstLoadingSceneBB);
        m.MainMenuSceneBB = ChecksSetFromServer(d.MainMenuSceneBB);
        m.OtherSceneBB = ChecksSetFromServer(d.OtherSceneBB);
        m.LoadingSceneBB = ChecksSetFromServer(d.LoadingSceneBB);
        m.PausePanelBB = ChecksSetFromServer(d.PausePanelBB);
        m.LevelCompletePanelBB = ChecksSetFromServer(d.LevelCompletePanelBB);
        m.LevelFailPanelBB = ChecksSetFromServer(d.LevelFailPanelBB);
        return waiting;
    }

    static void SetUnlessFixed<V>(ref V field, V value, bool isFixed, string member, List<string> waiting)
    {
        if (!isFixed) field = value;
        else if (!EqualityComparer<V>.Default.Equals(field, value)) waiting.Add(member);
    }
}
