/*
 * Draws the simulated networks' ads and keeps their time. AdSimulation creates the overlay when it
 * first needs one; Build then makes both full-screen views once, hidden, and later ads reuse them.
 * ShowInterstitial and ShowRewarded put an ad in the single slot "current", suspend the engine
 * clock and activate a view. Update first runs the simulation's due work, then ages that ad; a
 * button click or Update leads to End, which empties the slot, releases the clock and reports the
 * result. Banners stay outside that slot.
 */
using System.Numerics;

namespace Marbleton.Platform.Ads;

/// <summary>
/// What the simulated networks show, drawn with the engine's own UI: a persistent canvas above
/// everything with the banners, a full-window interstitial (its close button counts down first) and a
/// rewarded video (progress bar and a skip button; a skip earns nothing). Its Update also runs the
/// networks' scheduled work. Headless, a shown ad ends itself after its length in real time.
/// </summary>
internal sealed class AdOverlay : MonoBehaviour
{
    public const string ObjectName = "AdOverlay";
    public const int SortingOrder = 32000;

    /// <summary>
    /// The state of one full-screen ad, from its opening until End; a null "current" means none is
    /// up.
    /// </summary>
    sealed class Showing
    {
        public required bool Rewarded;
        /// <summary>
        /// The options the ad opened with. AdSimulation.Configure swaps in new objects, so
        /// reconfiguring leaves an ad already up on its old times.
        /// </summary>
        public required SimulatedNetworkOptions Options;
        /// <summary>
        /// Receives true when the ad ran its course and false when it was skipped; ShowInterstitial
        /// wraps a callback that ignores the value.
        /// </summary>
        public required Action<bool> End;
        public double Elapsed;
    }

    /// <summary>
    /// Create sets this straight after adding the component, and Build fills the object fields
    /// below, so they are set before the first Update.
    /// </summary>
    AdSimulation sim = null!;
    RectTransform banners = null!;
    GameObject interstitial = null!, rewarded = null!;
    Text interstitialLine = null!, interstitialBadge = null!, closeLabel = null!, rewardedLine = null!, rewardedBadge = null!, remaining = null!;
    Button close = null!, skip = null!;
    Image progress = null!, moon = null!, window = null!;
    Showing? current;
    /// <summary>
    /// Shared by banners, interstitials and rewarded videos: each one made or opened takes the next
    /// number, while a refused ad takes none.
    /// </summary>
    int lineCounter;

    public bool IsShowing => current is not null;
    public bool IsShowingRewarded => current is { Rewarded: true };
    public readonly List<SimulatedBanner> Banners = new();

    internal static AdOverlay Create(AdSimulation sim)
    {
        var go = new GameObject(ObjectName);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        // Pending loads and retries run from this object's Update, so they would stop if a scene
        // change destroyed it.
        DontDestroyOnLoad(go);
        var overlay = go.AddComponent<AdOverlay>();
        overlay.sim = sim;
        overlay.Build(go.transform);
        return overlay;
    }

    void Build(Transform root)
    {
        banners = AdUi.Full(root, "Banners");

        // Interstitial: the whole window, a card, a countdown and then a close button.
        var i = AdUi.Full(root, "Interstitial");
        AdUi.Fill(i, new Color(0, 0, 0, 0.88f));
        var card = AdUi.Centered(i.transform, "Card", new Vector2(640, 380), Vector2.Zero);
        var cardImg = AdUi.Fill(card, AdUi.Card, ImageShape.RoundedRectangle);
        cardImg.outline = 3;
        cardImg.outlineColor = AdUi.Blood;
        interstitialBadge = AdUi.Label(card.transform, "Badge", "Ad", 16, AdUi.Ash, new Vector2(120, 24), new Vector2(-240, 165), alignment: TextAnchor.MiddleLeft);
        AdUi.Label(card.transform, "Title", HouseAds.Title, 52, AdUi.Lamp, new Vector2(600, 80), new Vector2(0, 90), FontStyle.Bold);
        interstitialLine = AdUi.Label(card.transform, "Line", "", 28, AdUi.Bone, new Vector2(560, 110), new Vector2(0, -20));
        AdUi.Label(card.transform, "Footer", HouseAds.Footer, 20, AdUi.Ash, new Vector2(560, 40), new Vector2(0, -140));
        close = AdUi.Button(i.transform, "Close", "Close [Esc]", KeyCode.Escape, new Vector2(1, 1), new Vector2(200, 56), new Vector2(-24, -24));
        closeLabel = close.transform.Find("Label")!.gameObject.GetComponent<Text>()!; // counts down until it can be used
        // Closing an interstitial counts as completed. The check ignores a click that arrives when
        // no interstitial is up.
        close.onClick.AddListener(() => { if (current is { Rewarded: false }) End(true); });
        interstitial = i.gameObject;
        interstitial.SetActive(false);

        // Rewarded video: a night scene that plays for its length, a progress bar and a skip button.
        var r = AdUi.Full(root, "RewardedVideo");
        AdUi.Fill(r, new Color(0, 0, 0, 0.95f));
        var screen = AdUi.Centered(r.transform, "Screen", new Vector2(800, 450), new Vector2(0, 20));
        AdUi.Fill(screen, AdUi.Night);
        // UpdateRewarded starts the moon's drift from the same (260, 130), so change both
        // together.
        moon = AdUi.Fill(AdUi.Centered(screen.transform, "Moon", new Vector2(90, 90), new Vector2(260, 130)), Color.Hex("#E9E4C8"), ImageShape.Circle);
        AdUi.Fill(AdUi.Centered(screen.transform, "Roof", new Vector2(320, 120), new Vector2(0, -25)), Color.Hex("#05060A"), ImageShape.Triangle);
        AdUi.Fill(AdUi.Centered(screen.transform, "House", new Vector2(260, 140), new Vector2(0, -150)), Color.Hex("#05060A"));
        window = AdUi.Fill(AdUi.Centered(screen.transform, "Window", new Vector2(44, 44), new Vector2(-60, -135)), AdUi.Lamp);
        AdUi.Label(screen.transform, "Title", HouseAds.Title, 40, AdUi.Lamp, new Vector2(500, 60), new Vector2(-130, 180), FontStyle.Bold, TextAnchor.MiddleLeft);
        rewardedLine = AdUi.Label(screen.transform, "Line", "", 24, AdUi.Bone, new Vector2(720, 40), new Vector2(0, -205));
        rewardedBadge = AdUi.Label(screen.transform, "Badge", "Ad", 16, AdUi.Ash, new Vector2(120, 24), new Vector2(-330, 205), alignment: TextAnchor.MiddleLeft);
        var bar = AdUi.Centered(r.transform, "ProgressBar", new Vector2(800, 12), new Vector2(0, -222));
        AdUi.Fill(bar, Color.Hex("#2B2B2B"));
        var fill = AdUi.Full(bar.transform, "Progress");
        progress = AdUi.Fill(fill, Color.Hex("#B3202E"));
        // The filled type makes fillAmount, from 0 to 1, decide how much of the bar is drawn.
        progress.type = ImageType.Filled;
        progress.fillMethod = FillMethod.Horizontal;
        progress.fillAmount = 0;
        remaining = AdUi.Label(r.transform, "Remaining", "", 22, AdUi.Ash, new Vector2(400, 36), new Vector2(0, -260));
        skip = AdUi.Button(r.transform, "Skip", "Skip [Esc]", KeyCode.Escape, new Vector2(1, 1), new Vector2(200, 56), new Vector2(-24, -24));
        // Usable from the first frame, unlike the close button, which UpdateInterstitial holds
        // back.
        skip.onClick.AddListener(() => { if (current is { Rewarded: true }) End(false); });
        rewarded = r.gameObject;
        rewarded.SetActive(false);
    }

    internal SimulatedBanner CreateBanner(string network, string unit, int width, int height, bool big, bool testAd)
    {
        var name = $"{(big ? "BigBanner" : "Banner")} ({network})";
        var rt = SimulatedBanner.Build(banners.transform, name, width, height, big, testAd, lineCounter++);
        var b = new SimulatedBanner(network, unit, width, height, big, rt);
        Banners.Add(b);
        return b;
    }

    /// <summary>Opens an interstitial; false when another ad is already up.</summary>
    internal bool ShowInterstitial(SimulatedNetworkOptions options, bool testAd, Action onClosed)
    {
        // Refuses before anything changes, so the ad already up keeps its state and onClosed is
        // not kept.
        if (current is not null) return false;
        current = new Showing { Rewarded = false, Options = options, End = _ => onClosed() };
        interstitialLine.text = HouseAds.Line(lineCounter++);
        interstitialBadge.text = testAd ? "Test ad" : "Ad";
        close.interactable = options.CloseAfterSeconds <= 0;
        // Refreshes the countdown before the view appears, or it would open with the last ad's
        // final label.
        UpdateInterstitial();
        interstitial.SetActive(true);
        Engine.Current.Clock.Suspended = true;
        return true;
    }

    /// <summary>Opens a rewarded video; its end reports whether it was watched to the end.</summary>
    internal bool ShowRewarded(SimulatedNetworkOptions options, bool testAd, Action<bool> onEnded)
    {
        if (current is not null) return false;
        current = new Showing { Rewarded = true, Options = options, End = onEnded };
        rewardedLine.text = HouseAds.Line(lineCounter++);
        rewardedBadge.text = testAd ? "Test ad" : "Ad";
        // Resets the bar and the remaining time left over from the previous video before the view
        // is activated.
        UpdateRewarded();
        rewarded.SetActive(true);
        Engine.Current.Clock.Suspended = true;
        return true;
    }

    protected override void Update()
    {
        // Runs even with no ad up, because loads and retries depend on it. An ad opened by this
        // work is aged in the same frame.
        sim.RunDue();
        if (current is null) return;
        // Unscaled time, since the game clock is suspended while the ad runs.
        current.Elapsed += Time.unscaledDeltaTime;
        var o = current.Options;
        if (!current.Rewarded)
        {
            UpdateInterstitial();
            // With a window the ad waits for its close button. The small tolerance stops rounding
            // in the summed frame times from costing an extra frame.
            if (sim.Headless && current.Elapsed >= o.InterstitialSeconds - 1e-6) End(true);
        }
        else
        {
            UpdateRewarded();
            // Ends the video with or without a window. It is tested before the skip, so if both
            // fall due in one frame the video counts as watched.
            if (current.Elapsed >= o.RewardedSeconds - 1e-6) End(true);
            else if (sim.Headless && sim.RewardedPolicy == HeadlessRewardedPolicy.Skip && current.Elapsed >= sim.HeadlessSkipAfterSeconds - 1e-6) End(false);
        }
    }

    void UpdateInterstitial()
    {
        if (current is null) return;
        // With CloseAfterSeconds 3 and 1.2 s elapsed, 1.8 is left and the label reads "Close in
        // 2"; at 3 s the button becomes usable.
        var left = current.Options.CloseAfterSeconds - current.Elapsed;
        close.interactable = left <= 0;
        closeLabel.text = left > 0 ? $"Close in {Math.Ceiling(left):0}" : "Close [Esc]";
    }

    void UpdateRewarded()
    {
        if (current is null) return;
        var len = current.Options.RewardedSeconds;
        // For a 15 s video at 6 s this gives 0.4: the bar is 40% full, the label says 9 s and the
        // moon's x is 236. The clamp covers a last frame that overshoots.
        var t = (float)Math.Clamp(current.Elapsed / len, 0, 1);
        progress.fillAmount = t;
        remaining.text = $"Reward in {Math.Ceiling(Math.Max(0, len - current.Elapsed)):0} s";
        // The moon drifts and the lit window flickers, so it reads as a video.
        var e = (float)current.Elapsed;
        moon.rectTransform!.anchoredPosition = new Vector2(260 - 60 * t, 130 + 8 * MathF.Sin(e * 0.8f));
        // Two sines of different speeds make the flicker uneven; alpha stays between 0.55 and 1.
        window.color = AdUi.Lamp.WithAlpha(0.55f + 0.45f * MathF.Abs(MathF.Sin(e * 7.3f) * MathF.Sin(e * 2.1f)));
    }

    protected override void OnDestroy()
    {
        // Destroyed during an ad, the overlay can no longer reach End, so the clock is released
        // here. The engine itself may already be gone.
        if (current is not null && Engine.CurrentOrNull is { } engine) engine.Clock.Suspended = false;
    }

    void End(bool completed)
    {
        var c = current;
        // A second request to end the same ad does nothing, so its callback runs once.
        if (c is null) return;
        // How an ad ended is the network's answer: recorded, and read back in a replay.
        completed = Replay.Outside.Read(Engine.CurrentOrNull, c.Rewarded ? "ad rewarded end" : "ad interstitial end", () => completed ? "1" : "0") == "1";
        // The slot is emptied, the clock released and the views hidden before the callback, which
        // may open the next ad. Called earlier, that ad would be refused, or hidden and left
        // without its suspended clock.
        current = null;
        // The game behind a full-screen ad waits for it, as a phone's app does under an ad.
        Engine.Current.Clock.Suspended = false;
        interstitial.SetActive(false);
        rewarded.SetActive(false);
        c.End(completed);
    }
}
