namespace Marbleton.Game.Tests;

/// <summary>
/// The shared JSON parsing suite, when it is beside the repository (y_ must be accepted, n_ refused,
/// i_ either way without harm). A clone elsewhere has no such folder: its tests are then skipped.
/// </summary>
public static class JsonSuite
{
    public const string NotFound = "the shared JSON parsing suite (shared/json-suite beside the repository) is not here; the repository's own hostile-JSON table still runs";

    static readonly Lazy<string?> folder = new(Find);

    /// <summary>The suite's folder, or null when there is none.</summary>
    public static string? Folder => folder.Value;

    static string? Find()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "shared", "json-suite");
            if (d.GetFiles("MarbletonHouse.sln").Length > 0)
            {
                var beside = Path.Combine(d.Parent?.FullName ?? d.FullName, "shared", "json-suite");
                if (Directory.Exists(beside)) return beside;
            }
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }

    public static IEnumerable<object[]> Cases()
        => Folder is { } f
            ? Directory.GetFiles(f, "*.json").Select(Path.GetFileName).Order(StringComparer.Ordinal).Select(n => new object[] { n! })
            : [];

    public static byte[] Read(string name) => File.ReadAllBytes(Path.Combine(Folder!, name));
}

/// <summary>A theory over the shared suite, reported as skipped with the reason when the suite is not there.</summary>
public sealed class JsonSuiteTheoryAttribute : TheoryAttribute
{
    public JsonSuiteTheoryAttribute()
    {
        if (JsonSuite.Folder is null) Skip = JsonSuite.NotFound;
    }
}
