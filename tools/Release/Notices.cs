using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Marbleton.Release;

/// <summary>
/// THIRD-PARTY-NOTICES.txt of one platform's release, written from the packages themselves as
/// restored into the NuGet cache: every package whose code or native library the build ships
/// (read from the restore's assets file, so a new dependency cannot be missed), and the .NET
/// runtime that a self-contained build carries. A licence text is taken from the package's own
/// file; a package that names its licence only by expression gets that licence's terms from
/// another package's file, and the build stops when none has them.
/// </summary>
public static class Notices
{
    sealed record Package(string Id, string Version, string Dir);

    public static string Write(string rid, string assetsPath)
    {
        using var assets = JsonDocument.Parse(File.ReadAllText(assetsPath));
        var root = assets.RootElement;
        var cache = root.GetProperty("packageFolders").EnumerateObject().First().Name;
        var target = root.GetProperty("targets").EnumerateObject().FirstOrDefault(t => t.Name.EndsWith("/" + rid, StringComparison.Ordinal));
        if (target.Value.ValueKind != JsonValueKind.Object) throw new ReleaseException($"the restore has no target for {rid}");

        var shipped = new List<Package>();
        foreach (var lib in target.Value.EnumerateObject())
        {
            if (lib.Value.GetProperty("type").GetString() != "package") continue;
            // Build-time packages (analysers, tasks) bring no runtime or native files and are not shipped.
            if (!Ships(lib.Value, "runtime") && !Ships(lib.Value, "native")) continue;
            var path = root.GetProperty("libraries").GetProperty(lib.Name).GetProperty("path").GetString()!;
            var (id, version) = (lib.Name.Split('/')[0], lib.Name.Split('/')[1]);
            shipped.Add(new Package(id, version, Path.Combine(cache, path)));
        }
        var runtimeName = "Microsoft.NETCore.App.Runtime." + rid;
        var runtimeVersion = root.GetProperty("project").GetProperty("frameworks").EnumerateObject().First().Value
            .GetProperty("downloadDependencies").EnumerateArray()
            .Where(d => d.GetProperty("name").GetString() == runtimeName)
            .Select(d => d.GetProperty("version").GetString()!.Trim('[', ']').Split(',')[0].Trim())
            .FirstOrDefault() ?? throw new ReleaseException($"the restore did not bring {runtimeName}");
        var runtime = new Package(runtimeName, runtimeVersion, Path.Combine(cache, runtimeName.ToLowerInvariant(), runtimeVersion));

        var text = new StringBuilder();
        text.Append($"""
            Marbleton House uses the software below, which comes with its own licences. Their texts
            follow, as the packages of this build carry them.

            Contents:
              .NET runtime {runtimeVersion} (the self-contained runtime and the program's host)

            """);
        foreach (var p in shipped.OrderBy(p => p.Id, StringComparer.OrdinalIgnoreCase))
        {
            text.Append($"  {p.Id} {p.Version}\n");
            if (p.Id == "Raylib-cs") text.Append($"  raylib {RaylibVersion(p)} (the native library inside Raylib-cs)\n");
        }
        var (fontTitle, fontCopyright) = Fonts.Notice();
        text.Append($"  {fontTitle}\n\n");

        Section(text, $".NET runtime {runtimeVersion} ({runtimeName})", Where(Metadata(runtime)),
            Required(runtime, "LICENSE.TXT"), [("Its third-party notices", Required(runtime, "THIRD-PARTY-NOTICES.TXT"))]);
        foreach (var p in shipped.OrderBy(p => p.Id, StringComparer.OrdinalIgnoreCase))
            PackageSection(text, p, runtime);
        Section(text, fontTitle, Regex.Match(fontCopyright, @"^Source: (\S+)", RegexOptions.Multiline).Groups[1].Value, fontCopyright, []);
        return text.ToString().Replace("\r\n", "\n");
    }

    static XElement Metadata(Package p)
        => XDocument.Load(Directory.GetFiles(p.Dir, "*.nuspec").Single()).Root!.Elements().First(e => e.Name.LocalName == "metadata");

    static string? Field(XElement meta, string name) => meta.Elements().FirstOrDefault(e => e.Name.LocalName == name)?.Value.Trim();

    /// <summary>The project's page and source repository, as the nuspec gives them.</summary>
    static string Where(XElement meta)
    {
        var repo = meta.Elements().FirstOrDefault(e => e.Name.LocalName == "repository")?.Attribute("url")?.Value;
        return string.Join("\n", new[] { Field(meta, "projectUrl"), repo }.Where(u => !string.IsNullOrEmpty(u)).Distinct());
    }

    static bool Ships(JsonElement lib, string kind)
        => lib.TryGetProperty(kind, out var files) && files.EnumerateObject().Any(f => !f.Name.EndsWith("/_._", StringComparison.Ordinal));

    static void PackageSection(StringBuilder text, Package p, Package runtime)
    {
        var meta = Metadata(p);
        var licence = meta.Elements().FirstOrDefault(e => e.Name.LocalName == "license")
            ?? throw new ReleaseException($"{p.Id} {p.Version} names no licence in its nuspec");
        var where = Where(meta);
        // Any notices file the package carries besides its licence goes in too.
        var extras = Directory.GetFiles(p.Dir).Where(f => Path.GetFileName(f).StartsWith("THIRD-PARTY-NOTICES", StringComparison.OrdinalIgnoreCase))
            .Select(f => ("Its third-party notices", File.ReadAllText(f))).ToArray();

        if (licence.Attribute("type")?.Value == "file")
        {
            Section(text, $"{p.Id} {p.Version}", where, Required(p, licence.Value.Trim()), extras);
            return;
        }
        var expression = licence.Value.Trim();
        var terms = TermsOf(expression, runtime)
            ?? throw new ReleaseException($"{p.Id} {p.Version} names its licence only as {expression}, and no package of the build has its text; add it");
        var preface = $"""
            The package names its licence as the SPDX expression "{expression}" and carries no
            licence file. Authors, as the package names them: {Field(meta, "authors")}.


            """;
        Section(text, $"{p.Id} {p.Version}", where, preface + terms, extras);
        if (p.Id == "Raylib-cs") RaylibSection(text, p, terms);
    }

    /// <summary>
    /// raylib itself ships inside Raylib-cs as its native library. The package's read-me names the
    /// raylib release it is built from and the licence; the library names its author in its own
    /// embedded headers.
    /// </summary>
    static void RaylibSection(StringBuilder text, Package p, string zlibTerms)
    {
        var readme = File.ReadAllText(Path.Combine(p.Dir, "README.md"));
        if (!readme.Contains("license-zlib%2Flibpng", StringComparison.Ordinal))
            throw new ReleaseException("Raylib-cs's README no longer names raylib's licence as zlib/libpng; check it and update these notices");
        var native = Directory.GetFiles(Path.Combine(p.Dir, "runtimes"), "*raylib*", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal).First();
        var strings = Encoding.Latin1.GetString(File.ReadAllBytes(native));
        var copyright = Regex.Match(strings, @"Copyright \(c\) [0-9]{4}(-[0-9]{4})? Ramon Santamaria \(@raysan5\)");
        if (!copyright.Success) throw new ReleaseException($"no copyright line found in {native}");
        var body = $"""
            The native library (libraylib.so, raylib.dll, libraylib.dylib) in Raylib-cs is raylib,
            built from its official {RaylibVersion(p)} release, as Raylib-cs's read-me says; the read-me gives
            its licence as zlib/libpng. The library's own embedded headers read:
            "{copyright.Value}".

            raylib compiles in further libraries of its own choosing (its messages name miniaudio);
            the package carries no notices for them.

            {zlibTerms}
            """;
        var release = Regex.Match(readme, @"\(https://github\.com/raysan5/raylib/releases/tag/[^)\s]+\)");
        Section(text, $"raylib {RaylibVersion(p)}", release.Success ? release.Value.Trim('(', ')') : "", body, []);
    }

    static string RaylibVersion(Package p)
    {
        var m = Regex.Match(File.ReadAllText(Path.Combine(p.Dir, "README.md")), @"official ([0-9]+\.[0-9]+(\.[0-9]+)?) release");
        return m.Success ? m.Groups[1].Value : throw new ReleaseException("Raylib-cs's README names no raylib release");
    }

    /// <summary>
    /// The terms of a licence named by expression, quoted from another package's notices. Only the
    /// zlib licence is needed so far: the runtime's notices quote it in full for zlib-ng.
    /// </summary>
    static string? TermsOf(string expression, Package runtime)
    {
        if (expression != "Zlib") return null;
        var notices = Required(runtime, "THIRD-PARTY-NOTICES.TXT").Replace("\r\n", "\n");
        var m = Regex.Match(notices, @"This software is provided 'as-is'.*?3\. This notice may not be removed or altered from any source distribution\.", RegexOptions.Singleline);
        return m.Success ? m.Value : null;
    }

    static string Required(Package p, string file)
    {
        var path = Path.Combine(p.Dir, file);
        if (!File.Exists(path)) throw new ReleaseException($"{p.Id} {p.Version} has no {file} in {p.Dir}");
        return File.ReadAllText(path).Trim();
    }

    static void Section(StringBuilder text, string title, string where, string licence, (string Title, string Text)[] extras)
    {
        var rule = new string('=', 78);
        text.Append($"{rule}\n{title}\n{where}\n{rule}\n\n{licence.Trim()}\n\n");
        foreach (var (t, body) in extras) text.Append($"--- {title}: {t} ---\n\n{body.Trim()}\n\n");
    }
}
