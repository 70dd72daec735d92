using Marbleton.Game;
using Marbleton.Platform;

namespace MarbletonMonetization;

/// <summary>
/// The ad configuration: the order in which networks are tried and one switch per placement. One
/// instance is shared by reference between the game manager, the placement manager and the remote
/// configuration. Network codes: 0 network B, 1 to 3 network A's tiers High, Med and Low; any other
/// value names no network. Its authored values live in content/MonetizationData.json.
/// </summary>
public sealed class MonetizationData
{
    public const string FileName = "MonetizationData.json";
    const int MaxFileBytes = 64 * 1024;

    public bool isTesting;
    public int FirstPriorityInterstitial = 1;
    public int SecondPriorityInterstitial = 2;
    public int ThirdPriorityInterstitial = 3;
    public int FourthPriorityInterstitial = 0;
    /// <summary>The banner network: 0 network B, 1 network A.</summary>
    public int FirstPriorityBanner = 1;
    /// <summary>Kept, not consulted.</summary>
    public int SecondPriorityBanner = 0;
    public int FirstPriorityRewarded = 1;
    public int SecondPriorityRewarded = 2;
    public int ThirdPriorityRewarded = 3;
    public int FourthPriorityRewarded = 0;
    public bool PlayButtonInterstitial = true;
    public bool LevelButtonInterstitial = true;
    public bool LevelCompleteInterstitial = true;
    public bool LevelFailInterstitial = true;
    public bool PauseButtonInterstitial = true;
    public bool MenuButtonInterstitial = true;
    public bool GamePlayBanner = true;
    public bool OtherBanner = true;
    public bool RewardedVideo = true;
    public bool FirstLoadingSceneBB = true;
    public bool MainMenuSceneBB = true;
    public bool LoadingSceneBB = true;
    public bool PausePanelBB = true;
    public bool LevelCompletePanelBB = true;
    public bool LevelFailPanelBB = true;
    /// <summary>Consulted by no placement.</summary>
    public bool OtherSceneBB = true;

    // Run-time state, not part of the authored record (internal fields are neither read nor written as JSON).
    /// <summary>The placement manager has built its adapters from <see cref="isTesting"/>: test mode is fixed until the next start.</summary>
    internal bool TestModeFixed;
    /// <summary>A banner has been created on <see cref="FirstPriorityBanner"/>'s network: that network is fixed until the next start.</summary>
    internal bool BannerNetworkFixed;
    /// <summary>The stored remote document has been looked for (once per run, before the adapters are built).</summary>
    internal bool StoredRemoteChecked;
    /// <summary>A remote document, stored or fresh, is in force: a later failed download leaves it so.</summary>
    internal bool RemoteInForce;

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", FileName);

    /// <summary>Reads the authored record; a missing or invalid file gives the built-in values, with a log line.</summary>
    public static MonetizationData LoadAuthored(Log log, string? path = null)
    {
        path ??= DefaultPath;
        try
        {
            if (!File.Exists(path)) { log.Warning($"ad configuration {path} not found; built-in values used"); return new MonetizationData(); }
            if (new FileInfo(path).Length > MaxFileBytes) { log.Error($"ad configuration {path} is invalid (longer than {MaxFileBytes} bytes); built-in values used"); return new MonetizationData(); }
            var parsed = Parse(File.ReadAllBytes(path), out var error);
            if (parsed is not null) return parsed;
            log.Error($"ad configuration {path} is invalid ({error}); built-in values used");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"ad configuration {path} cannot be read ({e.Message}); built-in values used");
        }
        return new MonetizationData();
    }

    public static MonetizationData? Parse(ReadOnlySpan<byte> utf8, out string error)
    {
        using var doc = SafeJson.TryParse(utf8, MaxFileBytes, out error);
        if (doc is null) return null;
        if (doc.RootElement.ValueKind != System.Text.Json.JsonValueKind.Object) { error = "not a JSON object"; return null; }
        return SafeJson.TryMap<MonetizationData>(doc.RootElement, SafeJson.FieldOptions, out error);
    }
}
