using System.Text.Json;
using Marbleton.Game;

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

public sealed record RemoteDocument<T>(RemoteDocumentStatus Status, T? Record, string Detail) where T : class;

/// <summary>Reading the remote ad document and translating its strings into the configuration.</summary>
public static class RemoteAdConfig
{
    public const int MaxBytes = 64 * 1024;

    /// <summary>Reads a body. Empty text is no document; anything but an object of strings is invalid.</summary>
    public static RemoteDocument<T> ParseBody<T>(ReadOnlySpan<byte> body) where T : class
    {
        if (body.IsEmpty) return new(RemoteDocumentStatus.NoDocument, null, "empty body");
        using var doc = SafeJson.TryParse(body, MaxBytes, out var error);
        if (doc is null) return new(RemoteDocumentStatus.Invalid, null, error);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) return new(RemoteDocumentStatus.Invalid, null, "not a JSON object");
        var record = SafeJson.TryMap<T>(doc.RootElement, SafeJson.PropertyOptions, out error);
        return record is null ? new(RemoteDocumentStatus.Invalid, null, error) : new(RemoteDocumentStatus.Parsed, record, "");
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

    /// <summary>Stores every member, translated, in the configuration, in the document's order.</summary>
    public static void Apply(ServerDataAds d, MonetizationData m)
    {
        m.isTesting = IsTestingCheckSetFromServer(d.isTesting);
        m.FirstPriorityInterstitial = PrioritySetFromServer(d.FirstPriorityInterstitial, 1);
        m.SecondPriorityInterstitial = PrioritySetFromServer(d.SecondPriorityInterstitial, 2);
        m.ThirdPriorityInterstitial = PrioritySetFromServer(d.ThirdPriorityInterstitial, 3);
        m.FourthPriorityInterstitial = PrioritySetFromServer(d.FourthPriorityInterstitial, 0);
        m.FirstPriorityBanner = BannerPrioritySetFromServer(d.FirstPriorityBanner, 1);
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
    }
}
