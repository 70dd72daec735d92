using Marbleton.Platform;
using MarbletonMonetization;

namespace Marbleton.Game;

/// <summary>
/// The two records shared by reference between scenes, one of each per running game: the progress
/// record (built-in values until loaded) and the ad configuration (the authored data file). Scene
/// authoring hands these same instances to every component that needs them.
/// </summary>
public static class SharedRecords
{
    static readonly EngineLocal<GameData?> progress = new();
    static readonly EngineLocal<MonetizationData?> monetization = new();

    public static GameData Progress => progress.Value ??= GameData.CreateBuiltIn();

    public static MonetizationData Monetization => monetization.Value ??= MonetizationData.LoadAuthored(Engine.Current.Log);
}
