namespace Marbleton.Platform;

/// <summary>The application as game code sees it: quit, links, data folder, focus.</summary>
public static class Application
{
    public static void Quit() => Engine.Current.RequestQuit(0);

    /// <summary>
    /// Opens an http or https link through the host; anything else is refused and logged. False when
    /// it was refused or the host could start nothing to open it (the caller can show the address).
    /// </summary>
    public static bool OpenURL(string url)
    {
        var e = Engine.Current;
        if (WebLink(url) is not { } link) { e.Log.Warning($"link refused (only http and https open): {Printable(url)}"); return false; }
        // The host gets the very address that was checked, in its normal form; a replay reads what the recorded run's browser did.
        return Replay.Outside.Read(e, "link opened", () => e.Host.OpenUrl(link.AbsoluteUri) ? "1" : "0") == "1";
    }

    public static bool IsWebLink(string? url) => WebLink(url) is not null;

    /// <summary>
    /// The link as one parsed, normalised absolute http or https address, or null. Spaces round it are
    /// trimmed; a control character anywhere (a NUL that would cut it short, a newline) refuses it.
    /// </summary>
    public static Uri? WebLink(string? url)
    {
        if (url is null) return null;
        var trimmed = url.Trim();
        if (trimmed.Length == 0 || trimmed.Any(char.IsControl)) return null;
        if (!Uri.TryCreate(trimmed, UriKind.Absolute, out var u)) return null;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps || u.Host.Length == 0) return null;
        return u;
    }

    /// <summary>A refused link as a log line can show it: control characters escaped.</summary>
    public static string Printable(string? url)
        => url is null ? "(none)" : string.Concat(url.Select(c => char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString()));

    public static string persistentDataPath => Engine.Current.DataDir;
    public static bool isFocused => Engine.Current.HasFocus;
    public static bool isHeadless => Engine.Current.Host.IsHeadless;
}

public static class Screen
{
    public static int width => Engine.Current.ScreenWidth;
    public static int height => Engine.Current.ScreenHeight;
}

/// <summary>Random numbers from the engine's seeded generator, so runs can repeat.</summary>
public static class Rand
{
    /// <summary>An integer in [min, max).</summary>
    public static int Range(int minInclusive, int maxExclusive)
        => maxExclusive <= minInclusive ? minInclusive : Engine.Current.Random.Next(minInclusive, maxExclusive);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)Engine.Current.Random.NextDouble() * (max - min);

    public static float value => (float)Engine.Current.Random.NextDouble();
}
