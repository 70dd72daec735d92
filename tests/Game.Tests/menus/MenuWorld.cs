using Marbleton.Platform;
using Marbleton.Platform.Ads;

namespace Marbleton.Game.Tests;

/// <summary>
/// A headless game with the real scenes registered. <see cref="Managers"/> makes the game-wide
/// managers as the start-up scene does; ads either go to a recorder or to the simulated networks.
/// </summary>
public sealed class MenuWorld : IDisposable
{
    public TestWorld World { get; }
    public HeadlessHost Host => World.Host;
    public Engine Engine => World.Engine;
    public RecordingAdPlacements Ads { get; } = new();
    public GameData Progress => SharedRecords.Progress;
    public GameManager Game => GameManager.instance!;

    /// <summary>With <paramref name="firstRun"/> false the first-run question counts as answered, as on every start after the first.</summary>
    public MenuWorld(string? dataDir = null, bool firstRun = false)
    {
        World = new TestWorld(dataDir);
        Engine.MakeCurrent();
        if (!firstRun && !Engine.Prefs.HasKey(OptionKeys.FirstRunDone)) Engine.Prefs.SetInt(OptionKeys.FirstRunDone, 1);
        GameBoot.RegisterScenes(Engine);
    }

    /// <summary>Every unit fills, loads take 0.5 s, interstitials 2 s and rewarded videos 3 s.</summary>
    public static GameSettings QuickAds()
    {
        var settings = new GameSettings();
        settings.SimulatedAds.Seed = 3;
        foreach (var n in new[] { settings.SimulatedAds.NetworkA, settings.SimulatedAds.NetworkB })
        {
            n.FillRate = 1;
            n.LoadLatencySeconds = 0.5;
            n.InterstitialSeconds = 2;
            n.CloseAfterSeconds = 1;
            n.RewardedSeconds = 3;
            n.RetrySeconds = 1;
        }
        return settings;
    }

    /// <summary>
    /// The managers, after their first frame (the record is loaded). With <paramref name="realAds"/>
    /// the placements reach the simulated networks (and the ads are loaded); otherwise the recorder.
    /// </summary>
    public GameManager Managers(bool realAds = false)
    {
        Engine.MakeCurrent();
        var gm = StartupManagers.Create(QuickAds());
        if (!realAds) gm.AdPlacementsOverride = Ads;
        Host.Frames(1);
        if (realAds)
        {
            gm.LoadAds();
            Host.RunSeconds(1); // the networks fill
        }
        return gm;
    }

    /// <summary>A record as the first-run reset leaves it, or as a later run saved it.</summary>
    public void Record(int levelCompleted = 0, int score = 0, string name = "", bool nameCheck = false)
    {
        var p = Progress;
        p.LevelCompleted = levelCompleted;
        p.TotalScores = score;
        p.PlayerName = name;
        p.SetPlayerName = name.Length > 0;
        p.FirstTime = false;
        p.NameCheck = nameCheck;
    }

    /// <summary>The main menu of a returning player (Ann), with the options panel opened on it.</summary>
    public OptionsPanelHandler OpenOptions()
    {
        Managers();
        Record(name: "Ann", nameCheck: true);
        Open(SceneNames.MainMenu);
        var h = Get<OptionsPanelHandler>(OptionsPanel.Path, mayBeHidden: true);
        h.Open();
        return h;
    }

    /// <summary>Loads a real scene: the frame it lands in, and its first frame.</summary>
    public void Open(string scene)
    {
        Engine.MakeCurrent();
        Engine.Scenes.LoadScene(scene);
        Host.Frames(2);
        Assert.Equal(scene, ActiveScene);
    }

    public string ActiveScene => Engine.Scenes.ActiveSceneName;

    public GameObject Find(string path) => Host.Find(path) ?? throw new InvalidOperationException($"no active object at {path}");

    public T Get<T>(string path) where T : Component => Find(path).GetComponent<T>() ?? throw new InvalidOperationException($"{path} has no {typeof(T).Name}");

    /// <summary>Finds a component at a path whether or not its object is active now.</summary>
    public T Get<T>(string path, bool mayBeHidden) where T : Component
    {
        if (!mayBeHidden) return Get<T>(path);
        foreach (var go in Engine.LiveObjects)
            if (HeadlessHost.PathOf(go) == path && go.GetComponent<T>() is { } c) return c;
        throw new InvalidOperationException($"no object at {path}");
    }

    public string? StoredRecord => Engine.Prefs.HasKey(PrefKeys.GameData) ? Engine.Prefs.GetString(PrefKeys.GameData) : null;

    public void Dispose() => World.Dispose();
}
