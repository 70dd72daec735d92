using Marbleton.Platform;
using Marbleton.Platform.Ads;
using MarbletonMonetization;

namespace Marbleton.Game.Tests;

/// <summary>A headless game with its own data folder, scenes built from delegates, and cleanup.</summary>
public sealed class TestWorld : IDisposable
{
    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    readonly bool ownsDir;

    public TestWorld(string? dataDir = null)
    {
        ownsDir = dataDir is null;
        Host = new HeadlessHost(dataDir ?? NewDataDir());
    }

    public static string NewDataDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "marbleton-game-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>Registers a scene whose authoring runs <paramref name="build"/>.</summary>
    public void Scene(string name, Action build) => Engine.Scenes.Register(name, () => new DelegateScene(name, build));

    /// <summary>
    /// Registers (if needed) and loads a scene: one frame in which the load lands (its objects awake),
    /// and the scene's first frame (they start).
    /// </summary>
    public void Load(string name, Action? build = null)
    {
        if (build is not null || !Engine.Scenes.IsRegistered(name)) Scene(name, build ?? (() => { }));
        Host.LoadScene(name, settleFrames: 2);
    }

    public static T Make<T>(string name) where T : Component, new() => new GameObject(name).AddComponent<T>();

    public int Count(string line) => Host.LogTexts.Count(t => t == line);
    public bool Logged(Func<string, bool> match) => Host.LogTexts.Any(match);

    public void Dispose()
    {
        Host.Dispose();
        if (!ownsDir) return;
        try { Directory.Delete(Host.DataDir, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>An ad placement manager that only records what it is asked, in order.</summary>
public sealed class RecordingAdPlacements : IAdPlacementManager
{
    public readonly List<string> Calls = new();
    public void LoadInterstitialMediation() => Calls.Add("LoadInterstitialMediation()");
    public void LoadBanner() => Calls.Add("LoadBanner()");
    public void LoadBigBanner() => Calls.Add("LoadBigBanner()");
    public void LoadRewardedVideoMediation() => Calls.Add("LoadRewardedVideoMediation()");
    public void ShowInterstitial(bool AdCheck) => Calls.Add($"ShowInterstitial({AdCheck})");
    public void ShowRewardedVideoMediation() => Calls.Add("ShowRewardedVideoMediation()");
    public void ShowBanner(bool BannerCheck, int Position) => Calls.Add($"ShowBanner({BannerCheck},{Position})");
    public void ShowBigBanner(bool MdataCheck, int Position) => Calls.Add($"ShowBigBanner({MdataCheck},{Position})");
    public void HideBigBanner() => Calls.Add("HideBigBanner()");
}

/// <summary>The game-wide objects of the start-up scene, wired to the shared records.</summary>
public sealed class AdRig
{
    public required GameManager Game;
    public required MonetizationManager Ads;
    public required MonetizationData Data;
    public AdSimulation Sim => AdSimulation.Current;

    /// <summary>
    /// A game manager and a real ad placement manager on the simulated networks. Every unit fills,
    /// loads take 0.5 s, interstitials run 2 s and rewarded videos 3 s unless changed.
    /// </summary>
    public static AdRig Create(TestWorld world, Action<AdSimulationOptions>? tune = null, MonetizationData? data = null)
    {
        world.Engine.MakeCurrent();
        var options = new AdSimulationOptions { Seed = 3 };
        foreach (var n in new[] { options.NetworkA, options.NetworkB })
        {
            n.FillRate = 1;
            n.LoadLatencySeconds = 0.5;
            n.InterstitialSeconds = 2;
            n.CloseAfterSeconds = 1;
            n.RewardedSeconds = 3;
            n.RetrySeconds = 1;
        }
        tune?.Invoke(options);
        var m = data ?? new MonetizationData();
        var go = new GameObject("Managers");
        var gm = go.AddComponent<GameManager>();
        gm.MData = m;
        var mm = go.AddComponent<MonetizationManager>();
        mm.MData = m;
        mm.ApplySettings(new GameSettings { SimulatedAds = options });
        world.Host.Frames(1);
        return new AdRig { Game = gm, Ads = mm, Data = m };
    }
}
