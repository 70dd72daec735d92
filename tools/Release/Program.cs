using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Marbleton.Release;

/// <summary>
/// Builds the player's downloads: one self-contained, single-file game per platform with its
/// content, settings, icon, read-me and licence notices, packed as out/release/marbleton-house-VERSION-RID.{tar.gz,zip}.
/// </summary>
public static partial class Program
{
    /// <summary>
    /// ReadyToRun is on because it starts the game sooner. The startup benchmark on the unpacked
    /// linux-x64 archives under Xvfb, nine alternating runs each, median first-frame-s: 0.267 s with
    /// it, 0.305 s without, 0.323 s for the SDK-run build (the archive grows by 5 MiB).
    /// </summary>
    const bool ReadyToRunByDefault = true;

    static readonly string[] AllRids = ["linux-x64", "win-x64", "osx-arm64"];
    public static readonly int[] IconSizes = [256, 128, 64, 32];

    const string Usage = """
        usage: dotnet run --project tools/Release -- VERSION [--only RID[,RID...]] [--ready-to-run on|off]
          VERSION             such as 1.0.0 or 1.1.0-rc.1; it names the archives and is stamped into the game
          --only RID,...      build only these of linux-x64, win-x64, osx-arm64 (default: all three)
          --ready-to-run X    compile ahead of time (on) or not (off); default on, as it starts sooner
        """;

    public static int Main(string[] args)
    {
        string? version = null;
        var rids = AllRids.ToList();
        var readyToRun = ReadyToRunByDefault;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--only" when i + 1 < args.Length:
                    rids = args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();
                    if (rids.Count == 0 || rids.Except(AllRids).Any())
                        return Fail($"--only: choose from {string.Join(", ", AllRids)}");
                    break;
                case "--ready-to-run" when i + 1 < args.Length:
                    var v = args[++i];
                    if (v is not ("on" or "off")) return Fail("--ready-to-run takes on or off");
                    readyToRun = v == "on";
                    break;
                case "--help" or "-h":
                    Console.WriteLine(Usage);
                    return 0;
                default:
                    if (args[i].StartsWith('-') || version is not null) return Fail($"unexpected argument {args[i]}");
                    version = args[i];
                    break;
            }
        }
        if (version is null) return Fail("give the VERSION to build");
        // The version names files and goes into a property list: digits, letters, dots and dashes only.
        if (!VersionPattern().IsMatch(version)) return Fail($"{version} is not a version such as 1.0.0 or 1.1.0-rc.1");

        try
        {
            var repo = FindRepo();
            var commit = Commit(repo);
            var outDir = Path.Combine(repo, "out", "release");
            var stage = Path.Combine(outDir, "stage");
            if (Directory.Exists(stage)) Directory.Delete(stage, true);
            Directory.CreateDirectory(stage);
            Console.WriteLine($"release {version}, commit {commit}, ReadyToRun {(readyToRun ? "on" : "off")}");

            var icons = IconSet.Draw(IconSizes);
            var built = new List<string>();
            foreach (var rid in rids)
            {
                var name = $"marbleton-house-{version}-{rid}";
                var app = Path.Combine(stage, rid, "publish");
                Publish(repo, rid, version, commit, readyToRun, app, Path.Combine(stage, "build"));
                var root = Path.Combine(stage, rid, name);
                var layout = Layout.Make(rid, version, app, root, icons, repo);
                var notices = Notices.Write(rid, Path.Combine(stage, "build", "obj", "Desktop", "project.assets.json"));
                File.WriteAllText(Path.Combine(root, "THIRD-PARTY-NOTICES.txt"), notices);
                File.WriteAllText(Path.Combine(root, "README.txt"), PlayerReadme.For(rid, version, commit, repo));
                var archive = Path.Combine(outDir, name + (rid.StartsWith("linux", StringComparison.Ordinal) ? ".tar.gz" : ".zip"));
                if (archive.EndsWith(".tar.gz", StringComparison.Ordinal)) Archives.TarGz(root, archive, layout.Executables);
                else Archives.Zip(root, archive, layout.Executables);
                built.Add(archive);
            }
            Console.WriteLine();
            foreach (var a in built) Console.WriteLine($"{new FileInfo(a).Length / 1048576.0,8:0.0} MiB  {Path.GetRelativePath(repo, a)}");
            return 0;
        }
        catch (ReleaseException e) { return Fail(e.Message); }
    }

    [GeneratedRegex(@"^[0-9]+\.[0-9]+\.[0-9]+(-[0-9A-Za-z][0-9A-Za-z.-]*)?$")]
    private static partial Regex VersionPattern();

    static int Fail(string message)
    {
        Console.Error.WriteLine("release: " + message);
        Console.Error.WriteLine(Usage);
        return 2;
    }

    /// <summary>The clone this tool was built in: the folder above it that holds the solution.</summary>
    static string FindRepo()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "MarbletonHouse.sln"))) return dir.FullName;
        throw new ReleaseException("cannot find MarbletonHouse.sln above " + AppContext.BaseDirectory);
    }

    /// <summary>The commit checked out, marked -dirty when tracked files differ from it.</summary>
    static string Commit(string repo)
    {
        var sha = Run(repo, "git", "rev-parse", "HEAD").Trim();
        if (!Regex.IsMatch(sha, "^[0-9a-f]{40}$")) throw new ReleaseException($"git rev-parse HEAD gave {sha}");
        var changes = Run(repo, "git", "status", "--porcelain", "--untracked-files=no").Trim();
        if (changes.Length == 0) return sha;
        Console.Error.WriteLine("release: warning: the work tree has uncommitted changes; the build is marked -dirty");
        return sha + "-dirty";
    }

    /// <summary>
    /// Publishes the game for one platform: self-contained, one file (the native raylib beside it, as
    /// it is loaded by name at run time), the symbols inside it so a fault's stack names its lines.
    /// Its own build folder keeps it clear of the builds of the clone.
    /// </summary>
    static void Publish(string repo, string rid, string version, string commit, bool readyToRun, string output, string buildDir)
    {
        Console.WriteLine($"== publish {rid}");
        Run(repo, "dotnet", "publish", Path.Combine("src", "Desktop", "Desktop.csproj"),
            "-c", "Release", "-r", rid, "--self-contained", "true",
            "--artifacts-path", buildDir, "-o", output, "-nologo", "-v", "quiet",
            "-p:PublishSingleFile=true",
            $"-p:PublishReadyToRun={(readyToRun ? "true" : "false")}",
            "-p:DebugType=embedded",
            $"-p:Version={version}",
            $"-p:SourceRevisionId={commit}");
    }

    public static string Run(string dir, string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { WorkingDirectory = dir, UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new ReleaseException($"cannot start {file}");
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
            throw new ReleaseException($"{file} {string.Join(' ', args)} failed ({p.ExitCode}):\n{stdout}{stderr.Result}");
        return stdout;
    }
}

public sealed class ReleaseException(string message) : Exception(message);
