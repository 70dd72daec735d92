namespace Marbleton.Platform;

/// <summary>The application as game code sees it: quit, links, data folder, focus.</summary>
public static class Application
{
    public static void Quit() => Engine.Current.RequestQuit(0);

    /// <summary>Opens an http or https link through the host; anything else is refused and logged.</summary>
    public static void OpenURL(string url)
    {
        var e = Engine.Current;
        if (!IsWebLink(url)) { e.Log.Warning($"link refused (only http and https open): {url}"); return; }
        e.Host.OpenUrl(url);
    }

    public static bool IsWebLink(string url)
        => Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);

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
