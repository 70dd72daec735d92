using Marbleton.Platform;
using Marbleton.Platform.Ads;

namespace Marbleton.Game;

/// <summary>
/// What the build supplies, read from settings.json: the links, the remote ad configuration's
/// address, the ad unit identifiers and the simulated ad networks' behaviour. The player's own
/// options live in the preference store, not here.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";
    public const int MaxFileBytes = 1024 * 1024;
    public const double DefaultRemoteTimeoutSeconds = 5;

    /// <summary>The store page, opened by the rate-us buttons.</summary>
    public string StoreUrl { get; set; } = "https://marbletonhouse.example/store";
    public string PrivacyPolicyUrl { get; set; } = "https://marbletonhouse.example/privacy";
    /// <summary>Address of the remote ad configuration; empty means none is fetched.</summary>
    public string RemoteAdConfigUrl { get; set; } = "";
    public double RemoteAdConfigTimeoutSeconds { get; set; } = DefaultRemoteTimeoutSeconds;
    public AdUnitSettings AdUnits { get; set; } = new();
    public AdSimulationOptions SimulatedAds { get; set; } = new();

    static readonly EngineLocal<GameSettings?> current = new();

    /// <summary>The settings in force for the running game: the shipped file until its host sets others.</summary>
    public static GameSettings Current
    {
        get => current.Value ??= Load(null, Engine.Current.Log);
        set => current.Value = value;
    }

    /// <summary>The file shipped beside the game's binaries.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", FileName);

    /// <summary>
    /// Reads a settings file (the shipped one when <paramref name="path"/> is null). A missing file
    /// gives the built-in defaults; an unreadable or invalid one gives them too, with a log line.
    /// </summary>
    public static GameSettings Load(string? path, Log log)
    {
        path ??= DefaultPath;
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) { log.Info($"settings file {path} not found; using the built-in settings"); return new GameSettings(); }
            // A plain file, with a cap: a device never ends and a pipe would hold the start up for good.
            bytes = Utf8Bom.Strip(PlainFile.Read(path, MaxFileBytes));
        }
        catch (FileTooLongException)
        {
            log.Error($"settings file {path} is invalid (longer than {MaxFileBytes} bytes); using the built-in settings");
            return new GameSettings();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"settings file {path} cannot be read ({e.Message}); using the built-in settings");
            return new GameSettings();
        }
        var parsed = Parse(bytes, out var error);
        if (parsed is null)
        {
            log.Error($"settings file {path} is invalid ({error}); using the built-in settings");
            return new GameSettings();
        }
        foreach (var w in parsed.Normalise()) log.Warning($"settings file {path}: {w}");
        return parsed;
    }

    /// <summary>Parses settings text; null with a reason when it is not a valid settings object.</summary>
    public static GameSettings? Parse(ReadOnlySpan<byte> utf8, out string error)
    {
        using var doc = SafeJson.TryParse(utf8, MaxFileBytes, out error);
        if (doc is null) return null;
        if (doc.RootElement.ValueKind != System.Text.Json.JsonValueKind.Object) { error = "not a JSON object"; return null; }
        return SafeJson.TryMap<GameSettings>(doc.RootElement, SafeJson.PropertyOptions, out error);
    }

    /// <summary>Replaces missing parts and out-of-range numbers; returns what was wrong.</summary>
    List<string> Normalise()
    {
        var notes = new List<string>();
        StoreUrl = Text(StoreUrl, nameof(StoreUrl), new GameSettings().StoreUrl, notes);
        PrivacyPolicyUrl = Text(PrivacyPolicyUrl, nameof(PrivacyPolicyUrl), new GameSettings().PrivacyPolicyUrl, notes);
        RemoteAdConfigUrl = Text(RemoteAdConfigUrl, nameof(RemoteAdConfigUrl), "", notes);
        if (double.IsNaN(RemoteAdConfigTimeoutSeconds) || RemoteAdConfigTimeoutSeconds <= 0 || RemoteAdConfigTimeoutSeconds > 600)
        {
            notes.Add($"{nameof(RemoteAdConfigTimeoutSeconds)} must be above 0 and at most 600; {DefaultRemoteTimeoutSeconds} s is used");
            RemoteAdConfigTimeoutSeconds = DefaultRemoteTimeoutSeconds;
        }
        if (AdUnits is null) { notes.Add($"{nameof(AdUnits)} is null; the built-in units are used"); AdUnits = new AdUnitSettings(); }
        AdUnits.Normalise(notes);
        if (SimulatedAds is null) { notes.Add($"{nameof(SimulatedAds)} is null; the built-in simulation is used"); SimulatedAds = new AdSimulationOptions(); }
        SimulatedAds.NetworkA ??= new SimulatedNetworkOptions();
        SimulatedAds.NetworkB ??= new SimulatedNetworkOptions();
        foreach (var n in SimulatedAds.NetworkA.Normalise()) notes.Add($"SimulatedAds.NetworkA.{n} is out of range and was corrected");
        foreach (var n in SimulatedAds.NetworkB.Normalise()) notes.Add($"SimulatedAds.NetworkB.{n} is out of range and was corrected");
        return notes;
    }

    internal static string Text(string? value, string name, string fallback, List<string> notes)
    {
        if (value is not null) return value;
        notes.Add($"{name} is null; \"{fallback}\" is used");
        return fallback;
    }
}

/// <summary>The ad unit identifiers the build supplies to the ad placement manager.</summary>
public sealed class AdUnitSettings
{
    public string NetworkBId { get; set; } = "marbleton-desktop";
    public string NetworkAHighInterstitialId { get; set; } = "marbleton/interstitial/high";
    public string NetworkAMedInterstitialId { get; set; } = "marbleton/interstitial/med";
    public string NetworkALowInterstitialId { get; set; } = "marbleton/interstitial/low";
    public string NetworkAHighRewardedId { get; set; } = "marbleton/rewarded/high";
    public string NetworkAMedRewardedId { get; set; } = "marbleton/rewarded/med";
    public string NetworkALowRewardedId { get; set; } = "marbleton/rewarded/low";
    public string NetworkABannerId { get; set; } = "marbleton/banner";
    public string NetworkABigBannerId { get; set; } = "marbleton/bigbanner";

    internal void Normalise(List<string> notes)
    {
        var d = new AdUnitSettings();
        NetworkBId = GameSettings.Text(NetworkBId, $"AdUnits.{nameof(NetworkBId)}", d.NetworkBId, notes);
        NetworkAHighInterstitialId = GameSettings.Text(NetworkAHighInterstitialId, $"AdUnits.{nameof(NetworkAHighInterstitialId)}", d.NetworkAHighInterstitialId, notes);
        NetworkAMedInterstitialId = GameSettings.Text(NetworkAMedInterstitialId, $"AdUnits.{nameof(NetworkAMedInterstitialId)}", d.NetworkAMedInterstitialId, notes);
        NetworkALowInterstitialId = GameSettings.Text(NetworkALowInterstitialId, $"AdUnits.{nameof(NetworkALowInterstitialId)}", d.NetworkALowInterstitialId, notes);
        NetworkAHighRewardedId = GameSettings.Text(NetworkAHighRewardedId, $"AdUnits.{nameof(NetworkAHighRewardedId)}", d.NetworkAHighRewardedId, notes);
        NetworkAMedRewardedId = GameSettings.Text(NetworkAMedRewardedId, $"AdUnits.{nameof(NetworkAMedRewardedId)}", d.NetworkAMedRewardedId, notes);
        NetworkALowRewardedId = GameSettings.Text(NetworkALowRewardedId, $"AdUnits.{nameof(NetworkALowRewardedId)}", d.NetworkALowRewardedId, notes);
        NetworkABannerId = GameSettings.Text(NetworkABannerId, $"AdUnits.{nameof(NetworkABannerId)}", d.NetworkABannerId, notes);
        NetworkABigBannerId = GameSettings.Text(NetworkABigBannerId, $"AdUnits.{nameof(NetworkABigBannerId)}", d.NetworkABigBannerId, notes);
    }
}
