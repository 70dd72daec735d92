using System.Collections;
using Marbleton.Game;
using Marbleton.Platform;
using Marbleton.Platform.Ads.NetworkB;

namespace MarbletonMonetization;

/// <summary>
/// Network B: interstitials and rewarded videos by placement name, and a banner. Its SDK loads on
/// its own after initialisation and reports a shown video's result on the main thread. It has no
/// big banner.
/// </summary>
public sealed class NetworkBMonetization : AdsManager
{
    public string NetworkBGameId;
    public string RewardedPlacementId = "rewardedVideo";
    public string BannerPlacementId = "bannerPlacement";
    /// <summary>Chosen by the placement manager, 0 to 5.</summary>
    public int BannerPositionIndex;
    public bool isTesting;

    bool bannerShown;

    public NetworkBMonetization(string gameId, bool testMode)
    {
        NetworkBGameId = gameId ?? "";
        isTesting = testMode;
    }

    public override void LoadInterstitial() => Advertisement.Initialize(NetworkBGameId, isTesting);
    public override bool IsInterstitialLoaded() => Advertisement.IsReady();
    public override void ShowInterstitial() => Advertisement.Show();
    public override void RequestInterstitial() { }

    public override void LoadRewarded() => RequestRewarded();
    public override bool IsRewardedLoaded() => Advertisement.IsReady(RewardedPlacementId);
    public override void ShowRewarded() => Advertisement.Show(RewardedPlacementId, new ShowOptions { resultCallback = HandleShowResult });
    public override void RequestRewarded() { }

    /// <summary>Only a video watched to the end earns the reward; skipped and failed ones do nothing.</summary>
    public void HandleShowResult(ShowResult result)
    {
        if (result == ShowResult.Finished) GameManager.instance?.OnWatchVideoReward();
    }

    public override void AssignBannerPoition()
    {
        BannerPosition? p = BannerPositionIndex switch
        {
            0 => BannerPosition.TopLeft,
            1 => BannerPosition.TopCenter,
            2 => BannerPosition.TopRight,
            3 => BannerPosition.BottomLeft,
            4 => BannerPosition.BottomCenter,
            5 => BannerPosition.BottomRight,
            _ => null,
        };
        if (p is { } position) Advertisement.Banner.SetPosition(position);
    }

    /// <summary>The placement manager uses <see cref="ShowBannerWhenReady"/> instead.</summary>
    public override void ShowBanner() { }

    /// <summary>Tries every 0.5 s of game time until the banner placement is ready, then shows it.</summary>
    public IEnumerator ShowBannerWhenReady()
    {
        while (!Advertisement.IsReady(BannerPlacementId)) yield return Wait.Seconds(0.5f);
        Advertisement.Banner.Show(BannerPlacementId);
        bannerShown = true;
    }

    public override void HideBanner() => Advertisement.Banner.Hide();

    /// <summary>Moves the banner and, once it has been shown, shows it again (a hide would otherwise last for good).</summary>
    public override void ChangePositionBanner()
    {
        AssignBannerPoition();
        if (bannerShown) Advertisement.Banner.Show(BannerPlacementId);
    }

    public override void AssignBigBannerPoition() { }
    public override void ShowBigBanner() { }
    public override void HideBigBanner() { }
    public override void ChangePositionBigBanner() { }
}
