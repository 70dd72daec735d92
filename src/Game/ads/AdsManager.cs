namespace MarbletonMonetization;

/// <summary>
/// The one interface of every ad network adapter, so the placement manager can try networks in a
/// configured order without knowing which SDK is behind them. Operations a network lacks do nothing.
/// </summary>
public abstract class AdsManager
{
    public abstract void LoadInterstitial();
    public abstract bool IsInterstitialLoaded();
    public abstract void ShowInterstitial();
    public abstract void RequestInterstitial();
    public abstract void LoadRewarded();
    public abstract bool IsRewardedLoaded();
    public abstract void ShowRewarded();
    public abstract void RequestRewarded();
    public abstract void AssignBannerPoition();
    public abstract void ShowBanner();
    public abstract void HideBanner();
    public abstract void ChangePositionBanner();
    public abstract void AssignBigBannerPoition();
    public abstract void ShowBigBanner();
    public abstract void HideBigBanner();
    public abstract void ChangePositionBigBanner();
}

/// <summary>What the game manager's placements call; the ad placement manager implements it.</summary>
public interface IAdPlacementManager
{
    void LoadInterstitialMediation();
    void LoadBanner();
    void LoadBigBanner();
    void LoadRewardedVideoMediation();
    void ShowInterstitial(bool AdCheck);
    void ShowRewardedVideoMediation();
    void ShowBanner(bool BannerCheck, int Position);
    void ShowBigBanner(bool MdataCheck, int Position);
    void HideBigBanner();
}
