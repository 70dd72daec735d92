using Marbleton.Game;
using Marbleton.Platform;
using Marbleton.Platform.Ads;
using Marbleton.Platform.Ads.NetworkA;

namespace MarbletonMonetization;

/// <summary>
/// The one object through which the game shows ads. It owns five adapters: network A's tiers
/// High, Med and Low for interstitials and rewarded videos, network A's Banners for the banner and
/// big banner, and network B. It tries networks in the order the configuration gives until one has
/// an ad ready; a banner is created once per run and afterwards only moved, shown and hidden.
/// None of its operations returns a result or waits for an ad to close.
/// </summary>
public sealed class MonetizationManager : MonoBehaviour, IAdPlacementManager
{
    public static MonetizationManager? instance => Singleton<MonetizationManager>.Value;

    public MonetizationData? MData;
    public string NetworkBId = "";
    public string NetworkAHighInterstitialId = "";
    public string NetworkAMedInterstitialId = "";
    public string NetworkALowInterstitialId = "";
    public string NetworkAHighRewardedId = "";
    public string NetworkAMedRewardedId = "";
    public string NetworkALowRewardedId = "";
    public string NetworkABannerId = "";
    public int BannerWidth = 320;
    public int BannerHeight = 50;
    public string NetworkABigBannerId = "";
    public int BigBannerWidth = 300;
    public int BigBannerHeight = 250;
    public string InterstitialTestID = TestUnits.Interstitial;
    public string RewardedTestID = TestUnits.Rewarded;
    public string BannerTestID = TestUnits.Banner;
    public string BigBannerTestID = TestUnits.Banner;
    public NetworkAMonetization? High;
    public NetworkAMonetization? Med;
    public NetworkAMonetization? Low;
    public NetworkAMonetization? Banners;
    public NetworkBMonetization? networkB;
    public bool bannerAlreadyShown;
    public bool bigbannerbannerAlreadyShown;
    /// <summary>How the simulated networks behave (from settings.json); null leaves them as they are.</summary>
    public AdSimulationOptions? Simulation;

    /// <summary>Takes the unit identifiers and the networks' behaviour from the build's settings.</summary>
    public void ApplySettings(GameSettings settings)
    {
        var u = settings.AdUnits;
        NetworkBId = u.NetworkBId;
        NetworkAHighInterstitialId = u.NetworkAHighInterstitialId;
        NetworkAMedInterstitialId = u.NetworkAMedInterstitialId;
        NetworkALowInterstitialId = u.NetworkALowInterstitialId;
        NetworkAHighRewardedId = u.NetworkAHighRewardedId;
        NetworkAMedRewardedId = u.NetworkAMedRewardedId;
        NetworkALowRewardedId = u.NetworkALowRewardedId;
        NetworkABannerId = u.NetworkABannerId;
        NetworkABigBannerId = u.NetworkABigBannerId;
        Simulation = settings.SimulatedAds;
    }

    protected override void Awake() => Singleton<MonetizationManager>.ClaimGameWide(this);

    protected override void Start() => EnsureAdapters();

    protected override void Update()
    {
        High?.Update();
        Med?.Update();
        Low?.Update();
        Banners?.Update();
    }

    /// <summary>
    /// Creates the adapters on the first frame, or on the first call that comes earlier, so that no
    /// placement ever finds them missing. Needs the configuration record. The remote document kept
    /// by an earlier run is applied first, so its test mode decides the units.
    /// </summary>
    bool EnsureAdapters()
    {
        if (networkB is not null) return true;
        if (MData is null) return false;
        RemoteAdConfig.ActivateStored(MData);
        MData.TestModeFixed = true;
        if (Simulation is not null) AdSimulation.Current.Configure(Simulation);
        networkB = new NetworkBMonetization(NetworkBId, MData.isTesting);
        string bannerUnit, bigBannerUnit;
        if (MData.isTesting)
        {
            High = new NetworkAMonetization(InterstitialTestID, RewardedTestID);
            Med = new NetworkAMonetization(InterstitialTestID, RewardedTestID);
            Low = new NetworkAMonetization(InterstitialTestID, RewardedTestID);
            bannerUnit = BannerTestID;
            bigBannerUnit = BigBannerTestID;
        }
        else
        {
            High = new NetworkAMonetization(NetworkAHighInterstitialId, NetworkAHighRewardedId);
            Med = new NetworkAMonetization(NetworkAMedInterstitialId, NetworkAMedRewardedId);
            Low = new NetworkAMonetization(NetworkALowInterstitialId, NetworkALowRewardedId);
            bannerUnit = NetworkABannerId;
            bigBannerUnit = NetworkABigBannerId;
        }
        Banners = new NetworkAMonetization(bannerUnit, bigBannerUnit, BannerWidth, BannerHeight, BigBannerWidth, BigBannerHeight);
        MobileAds.Initialize(_ => { });
        return true;
    }

    AdsManager? AdapterFor(int code) => code switch
    {
        0 => networkB,
        1 => High,
        2 => Med,
        3 => Low,
        _ => null,
    };

    // ---- interstitials ----

    public void LoadInterstitialMediation()
    {
        if (!EnsureAdapters()) return;
        networkB!.LoadInterstitial();
        High!.LoadInterstitial();
        Med!.LoadInterstitial();
        Low!.LoadInterstitial();
    }

    public void ShowInterstitial(bool AdCheck)
    {
        if (!AdCheck || !EnsureAdapters()) return;
        var m = MData!;
        PrioritySettingInterstitial(m.FirstPriorityInterstitial, m.SecondPriorityInterstitial, m.ThirdPriorityInterstitial, m.FourthPriorityInterstitial);
    }

    public void PrioritySettingInterstitial(int FirstPriority, int SecondPriority, int ThirdPriority, int FourthPriority)
    {
        if (SwitchInterstitial(FirstPriority)) return;
        if (SwitchInterstitial(SecondPriority)) return;
        if (SwitchInterstitial(ThirdPriority)) return;
        SwitchInterstitial(FourthPriority);
    }

    /// <summary>Shows an interstitial from the network with this code if it has one ready.</summary>
    public bool SwitchInterstitial(int Priority)
    {
        if (!EnsureAdapters() || AdapterFor(Priority) is not { } adapter) return false;
        if (!adapter.IsInterstitialLoaded()) return false;
        adapter.ShowInterstitial();
        return true;
    }

    // ---- rewarded videos ----

    /// <summary>Network B loads its rewarded placement on its own and is not asked.</summary>
    public void LoadRewardedVideoMediation()
    {
        if (!EnsureAdapters()) return;
        High!.LoadRewarded();
        Med!.LoadRewarded();
        Low!.LoadRewarded();
    }

    public void ShowRewardedVideoMediation()
    {
        if (!EnsureAdapters() || !MData!.RewardedVideo) return;
        PrioritySettingRewarded();
    }

    public void PrioritySettingRewarded()
    {
        if (!EnsureAdapters()) return;
        var m = MData!;
        if (SwitchRewarded(m.FirstPriorityRewarded)) return;
        if (SwitchRewarded(m.SecondPriorityRewarded)) return;
        if (SwitchRewarded(m.ThirdPriorityRewarded)) return;
        SwitchRewarded(m.FourthPriorityRewarded);
    }

    public bool SwitchRewarded(int Priority)
    {
        if (!EnsureAdapters() || AdapterFor(Priority) is not { } adapter) return false;
        if (!adapter.IsRewardedLoaded()) return false;
        adapter.ShowRewarded();
        return true;
    }

    // ---- banner and big banner ----

    public void LoadBanner()
    {
        if (!EnsureAdapters()) return;
        Banners!.AssignBannerPoition();
        networkB!.AssignBannerPoition();
    }

    public void ShowBanner(bool BannerCheck, int Position)
    {
        if (!EnsureAdapters()) return;
        if (BannerCheck) PriorityBanner(MData!.FirstPriorityBanner, Position);
        else HideBanner();
    }

    /// <summary>Creates the banner on the chosen network the first time, then only moves and shows it.</summary>
    public void PriorityBanner(int priority, int Position)
    {
        if (!EnsureAdapters()) return;
        switch (priority)
        {
            case 1:
                Banners!.BannerPositionIndex = Position;
                if (!bannerAlreadyShown)
                {
                    bannerAlreadyShown = true;
                    MData!.BannerNetworkFixed = true; // hiding goes to the configured network: it must stay this one
                    Banners.ShowBanner();
                }
                Banners.ChangePositionBanner();
                break;
            case 0:
                networkB!.BannerPositionIndex = Position;
                if (!bannerAlreadyShown)
                {
                    bannerAlreadyShown = true;
                    MData!.BannerNetworkFixed = true;
                    StartCoroutine(networkB.ShowBannerWhenReady());
                }
                networkB.ChangePositionBanner();
                break;
        }
    }

    /// <summary>Hides the banner of the configured network; it is never destroyed.</summary>
    public void HideBanner()
    {
        if (!EnsureAdapters()) return;
        switch (MData!.FirstPriorityBanner)
        {
            case 1: Banners!.HideBanner(); break;
            case 0: networkB!.HideBanner(); break;
        }
    }

    public void LoadBigBanner()
    {
        if (!EnsureAdapters()) return;
        Banners!.AssignBigBannerPoition();
    }

    public void ShowBigBanner(bool MdataCheck, int Position)
    {
        if (!EnsureAdapters()) return;
        if (MdataCheck) PriorityBigBanner(Position);
        else Banners!.HideBigBanner();
    }

    public void PriorityBigBanner(int Position)
    {
        if (!EnsureAdapters()) return;
        Banners!.BigBannerPositionIndex = Position;
        if (!bigbannerbannerAlreadyShown)
        {
            bigbannerbannerAlreadyShown = true;
            Banners.ShowBigBanner();
        }
        Banners.ChangePositionBigBanner();
    }

    public void HideBigBanner()
    {
        if (!EnsureAdapters()) return;
        Banners!.HideBigBanner();
    }
}
