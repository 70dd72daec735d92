namespace Marbleton.Game.Tests;

/// <summary>The shared JSON parsing suite: y_ must be accepted, n_ refused, i_ either way without harm.</summary>
public static class JsonSuite
{
    public static string Folder
    {
        get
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
            throw new DirectoryNotFoundException("shared/json-suite was not found beside the repository");
        }
    }

    public static IEnumerable<object[]> Cases()
        => Directory.GetFiles(Folder, "*.json").Select(Path.GetFileName).Order(StringComparer.Ordinal).Select(n => new object[] { n! });

    public static byte[] Read(string name) => File.ReadAllBytes(Path.Combine(Folder, name));
}
