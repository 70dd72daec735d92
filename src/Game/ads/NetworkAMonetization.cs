using System.Collections.Concurrent;
using Marbleton.Game;
using Marbleton.Platform;
using Marbleton.Platform.Ads.NetworkA;

namespace MarbletonMonetization;

/// <summary>
/// Network A: interstitials, rewarded videos, a banner and a big banner, each a separately loaded
/// ad object. Asking whether an ad is loaded doubles as reloading: every "not loaded" answer starts
/// a fresh request, and every closed ad starts the next one. The SDK raises its events on its own
/// thread; the handlers only queue work, which <see cref="Update"/> runs on the main thread.
/// </summary>
public sealed class NetworkAMonetization : AdsManager
{
    public string InterstitialAdID = "";
    public string RewardedAdID = "";
    public string BannerAdId = "";
    public string BigBannerAdId = "";
    public InterstitialAd? interstitialAd;
    public RewardedAd? rewardedAd;
    public BannerView? bannerAd;
    public BannerView? bigbannerAd;
    public int BannerWidth;
    public int BannerHeight;
    /// <summary>Chosen by the placement manager, 0 to 5.</summary>
    public int BannerPositionIndex;
    public int BigBannerWidth;
    public int BigBannerHeight;
    /// <summary>Chosen by the placement manager, 0 to 3.</summary>
    public int BigBannerPositionIndex;
    public AdPosition BannerAdPositions = AdPosition.Bottom;
    public AdPosition BigBannerAdPositions = AdPosition.Bottom;

    readonly ConcurrentQueue<Action> mainThreadWork = new();

    /// <summary>An interstitial and rewarded adapter for one tier.</summary>
    public NetworkAMonetization(string IntId, string RewId)
    {
        InterstitialAdID = IntId ?? "";
        RewardedAdID = RewId ?? "";
    }

    /// <summary>The banner and big-banner adapter.</summary>
    public NetworkAMonetization(string BanId, string BBId, int BanW, int BanH, int BBW, int BBH)
    {
        BannerAdId = BanId ?? "";
        BigBannerAdId = BBId ?? "";
        BannerWidth = BanW;
        BannerHeight = BanH;
        BigBannerWidth = BBW;
        BigBannerHeight = BBH;
    }

    /// <summary>Runs, on the main thread, the work the SDK's events queued. Called every frame.</summary>
    public void Update()
    {
        while (mainThreadWork.TryDequeue(out var work))
        {
            try { work(); }
            catch (Exception e) { Debug.LogError($"network A callback failed: {e.GetType().Name}: {e.Message}"); }
        }
    }

    internal int QueuedWork => mainThreadWork.Count;

    static AdRequest DefaultRequest() => new AdRequest.Builder().Build();

    // ---- interstitial ----

    public override void LoadInterstitial() => RequestInterstitial();

    public override void RequestInterstitial()
    {
        interstitialAd?.Destroy();
        var ad = new InterstitialAd(InterstitialAdID);
        // Loaded, failed and opening need no work: readiness is asked through IsLoaded.
        ad.OnAdClosed += (_, _) => mainThreadWork.Enqueue(LoadInterstitial);
        interstitialAd = ad;
        ad.LoadAd(DefaultRequest());
    }

    public override bool IsInterstitialLoaded()
    {
        if (interstitialAd is not null && interstitialAd.IsLoaded()) return true;
        LoadInterstitial();
        return false;
    }

    public override void ShowInterstitial() => interstitialAd?.Show();

    // ---- rewarded ----

    public override void LoadRewarded() => RequestRewarded();

    public override void RequestRewarded()
    {
        rewardedAd?.Destroy();
        var ad = new RewardedAd(RewardedAdID);
        ad.OnUserEarnedReward += (_, _) => mainThreadWork.Enqueue(() => GameManager.instance?.OnWatchVideoReward());
        ad.OnAdClosed += (_, _) => mainThreadWork.Enqueue(LoadRewarded);
        rewardedAd = ad;
        ad.LoadAd(DefaultRequest());
    }

    public override bool IsRewardedLoaded()
    {
        if (rewardedAd is not null && rewardedAd.IsLoaded()) return true;
        LoadRewarded();
        return false;
    }

    public override void ShowRewarded() => rewardedAd?.Show();

    // ---- banner ----

    public override void AssignBannerPoition()
    {
        BannerAdPositions = BannerPositionIndex switch
        {
            0 => AdPosition.TopLeft,
            1 => AdPosition.Top,
            2 => AdPosition.TopRight,
            3 => AdPosition.BottomLeft,
            4 => AdPosition.Bottom,
            5 => AdPosition.BottomRight,
            _ => BannerAdPositions,
        };
    }

    /// <summary>Creates the banner view once; later calls only show it again.</summary>
    public override void ShowBanner()
    {
        if (bannerAd is not null) { bannerAd.Show(); return; }
        bannerAd = new BannerView(BannerAdId, new AdSize(BannerWidth, BannerHeight), BannerAdPositions);
        bannerAd.LoadAd(DefaultRequest());
    }

    public override void HideBanner() => bannerAd?.Hide();

    public override void ChangePositionBanner()
    {
        if (bannerAd is null) return;
        AssignBannerPoition();
        bannerAd.SetPosition(BannerAdPositions);
        bannerAd.Show();
    }

    // ---- big banner ----

    public override void AssignBigBannerPoition()
    {
        BigBannerAdPositions = BigBannerPositionIndex switch
        {
            0 => AdPosition.TopLeft,
            1 => AdPosition.TopRight,
            2 => AdPosition.BottomLeft,
            3 => AdPosition.BottomRight,
            _ => BigBannerAdPositions,
        };
    }

    public override void ShowBigBanner()
    {
        if (bigbannerAd is not null) { bigbannerAd.Show(); return; }
        bigbannerAd = new BannerView(BigBannerAdId, new AdSize(BigBannerWidth, BigBannerHeight), BigBannerAdPositions);
        bigbannerAd.LoadAd(DefaultRequest());
    }

    public override void HideBigBanner() => bigbannerAd?.Hide();

    public override void ChangePositionBigBanner()
    {
        if (bigbannerAd is null) return;
        AssignBigBannerPoition();
        bigbannerAd.SetPosition(BigBannerAdPositions);
        bigbannerAd.Show();
    }
}
