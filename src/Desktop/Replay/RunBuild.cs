using System.Reflection;

namespace Marbleton.Desktop;

/// <summary>
/// The build a recording names and a replay must match: the version and the commit the build
/// stamped into the assembly's informational version ("VERSION+COMMIT"). Kept in this one place.
/// </summary>
public static class RunBuild
{
    static readonly Lazy<(string Version, string Commit)> stamped = new(() =>
        Parse(typeof(RunBuild).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion));

    public static string Version => stamped.Value.Version;
    public static string Commit => stamped.Value.Commit;

    /// <summary>Splits "VERSION+COMMIT"; a missing part reads "unknown".</summary>
    public static (string Version, string Commit) Parse(string? informational)
    {
        var text = informational?.Trim() ?? "";
        var plus = text.IndexOf('+');
        var version = plus < 0 ? text : text[..plus];
        var commit = plus < 0 ? "" : text[(plus + 1)..];
        return (version.Length > 0 ? version : "unknown", commit.Length > 0 ? commit : "unknown");
    }
}
