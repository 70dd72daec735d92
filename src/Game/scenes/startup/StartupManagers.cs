using Marbleton.Platform;
using MarbletonMonetization;

namespace Marbleton.Game;

/// <summary>
/// The game-wide objects of the start-up scene: the game manager, the progress-record manager and
/// the ad placement manager with the remote ad configuration beside it. Each survives every scene
/// change, and a copy that arrives later removes itself.
/// </summary>
public static class StartupManagers
{
    /// <summary>
    /// Creates the managers on the shared records and starts the remote ad configuration's download.
    /// The record itself loads on the managers' first frame.
    /// </summary>
    public static GameManager Create(GameSettings settings)
    {
        var progress = SharedRecords.Progress;
        var ads = SharedRecords.Monetization;

        var gm = new GameObject("GameManager").AddComponent<GameManager>();
        gm.Gdata = progress;
        gm.MData = ads;

        new GameObject("PersistentDataManager").AddComponent<PersistentDataManager>().gameData = progress;

        var adsObject = new GameObject("MonetizationManager");
        var placements = adsObject.AddComponent<MonetizationManager>();
        placements.MData = ads;
        placements.ApplySettings(settings);
        // On the placement manager's object, so the download outlives the start-up scene.
        var remote = adsObject.AddComponent<ServerIntegrationManager>();
        remote.MData = ads;
        remote.ApplySettings(settings);
        remote.GdataInititalizationFromServer();
        return gm;
    }

    /// <summary>
    /// Opens a scene without the start-up screen (the command line's --scene and --level): the same
    /// managers, then, on the first frame once the record is loaded, the first-run reset of a fresh
    /// record, the ads' loading and the scene. <paramref name="level"/> (1 to 10), when given, is the
    /// level to play.
    /// </summary>
    public static void CreateAndOpen(GameSettings settings, string scene, int? level)
    {
        Create(settings);
        var open = new GameObject("DirectStart").AddComponent<DirectStart>();
        open.SceneName = scene;
        open.Level = level ?? 0;
    }
}
