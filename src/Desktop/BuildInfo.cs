using System.Reflection;

namespace Marbleton.Desktop;

/// <summary>
/// The version and the commit this build was made from. The build stamps both into the assembly's
/// informational version as "VERSION+COMMIT" (the release tool passes them; a build from a clone
/// gets the commit from git).
/// </summary>
public static class BuildInfo
{
    static readonly Lazy<(string Version, string Commit)> stamped = new(() =>
        Parse(typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion));

    public static string Version => stamped.Value.Version;
    public static string Commit => stamped.Value.Commit;

    /// <summary>What --version prints and the log's first line says.</summary>
    public static string Line => Describe(Version, Commit);

    public static string Describe(string version, string commit) => $"Marbleton House {version} (commit {commit})";

    /// <summary>Splits "VERSION+COMMIT"; a part that is missing reads "unknown".</summary>
    public static (string Version, string Commit) Parse(string? informational)
    {
        var text = informational?.Trim() ?? "";
        var plus = text.IndexOf('+');
        var version = plus < 0 ? text : text[..plus];
        var commit = plus < 0 ? "" : text[(plus + 1)..];
        return (version.Length > 0 ? version : "unknown", commit.Length > 0 ? commit : "unknown");
    }
}
