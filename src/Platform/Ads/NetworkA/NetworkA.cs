namespace Marbleton.Platform.Ads.NetworkA;

// Simulated network A: one object per ad, events raised on the SDK's own thread, banner views
// with positions and sizes. Written from what the game's adapter relies on.

public enum AdPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }

public sealed class AdSize
{
    public static readonly AdSize Banner = new(320, 50);
    public static readonly AdSize MediumRectangle = new(300, 250);

    public int Width { get; }
    public int Height { get; }

    public AdSize(int width, int height) { Width = Math.Max(1, width); Height = Math.Max(1, height); }
}

/// <summary>A request for an ad; the simulation needs nothing in it.</summary>
public sealed class AdRequest
{
    AdRequest() { }

    public sealed class Builder
    {
        public AdRequest Build() => new();
    }
}

/// <summary>The reward of a rewarded ad watched to the end.</summary>
public sealed class Reward : EventArgs
{
    public string Type { get; init; } = "reward";
    public double Amount { get; init; } = 1;
}

public sealed class AdErrorEventArgs : EventArgs
{
    public string Message { get; }
    public AdErrorEventArgs(string message) { Message = message; }
}

public sealed class InitializationStatus { }

/// <summary>Network A's published test units: always allowed, marked as test ads.</summary>
public static class TestUnits
{
    public const string Interstitial = "network-a/test/interstitial";
    public const string Rewarded = "network-a/test/rewarded";
    public const string Banner = "network-a/test/banner";

    internal static bool IsTest(string unit) => unit is Interstitial or Rewarded or Banner;
}

public static class MobileAds
{
    /// <summary>Starts the SDK; the callback runs on the SDK's thread once it is ready.</summary>
    public static void Initialize(Action<InitializationStatus>? onComplete)
    {
        var sim = AdSimulation.Current;
        sim.Record("A", "initialize", "");
        sim.Schedule(0, () => sim.RaiseOnSdkThread(() => onComplete?.Invoke(new InitializationStatus())));
    }

    internal static AdAnchor ToAnchor(AdPosition p) => p switch
    {
        AdPosition.Top => AdAnchor.TopCenter,
        AdPosition.TopLeft => AdAnchor.TopLeft,
        AdPosition.TopRight => AdAnchor.TopRight,
        AdPosition.Bottom => AdAnchor.BottomCenter,
        AdPosition.BottomLeft => AdAnchor.BottomLeft,
        AdPosition.BottomRight => AdAnchor.BottomRight,
        _ => AdAnchor.Center,
    };
}
