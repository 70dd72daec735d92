/*
 * Writes a folder tree as a .tar.gz or a .zip, with Unix permissions set from a list of
 * executables and not read from disk. TarGz and Zip both loop over Entries, which yields the root
 * and then what Walk finds, and both build entry names with Name. Executables must be given
 * relative to the root with '/' separators, since they are compared with those paths.
 */
using System.Formats.Tar;
using System.IO.Compression;

namespace Marbleton.Release;

/// <summary>
/// Packs a folder so it unpacks as itself: one top folder named after the archive, executables
/// marked executable (the zip carries Unix modes too, which macOS's Archive Utility honours).
/// </summary>
public static class Archives
{
    /// <summary>
    /// Mode 0755, used for folders too, which need the execute bit to be entered.
    /// </summary>
    const UnixFileMode Exec = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
        | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
    const UnixFileMode Plain = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;

    public static void TarGz(string root, string archive, IReadOnlyList<string> executables)
    {
        File.Delete(archive);
        // Disposal runs in reverse order: the tar writer ends its archive into the gzip stream,
        // which then finishes into the file.
        using var file = File.Create(archive);
        using var gz = new GZipStream(file, CompressionLevel.SmallestSize);
        using var tar = new TarWriter(gz, TarEntryFormat.Pax);
        // A root ending in a separator would give an empty name here, so pass it without one.
        var top = Path.GetFileName(root);
        foreach (var (rel, isDir) in Entries(root))
        {
            var entry = new PaxTarEntry(isDir ? TarEntryType.Directory : TarEntryType.RegularFile, Name(top, rel, isDir))
            {
                Mode = isDir || executables.Contains(rel) ? Exec : Plain,
                ModificationTime = isDir ? Directory.GetLastWriteTimeUtc(Path.Combine(root, rel)) : File.GetLastWriteTimeUtc(Path.Combine(root, rel)),
            };
            if (!isDir) entry.DataStream = File.OpenRead(Path.Combine(root, rel));
            tar.WriteEntry(entry);
            entry.DataStream?.Dispose();
        }
    }

    public static void Zip(string root, string archive, IReadOnlyList<string> executables)
    {
        // Create mode refuses a file that already exists, so an earlier archive has to go first.
        File.Delete(archive);
        using var zip = ZipFile.Open(archive, ZipArchiveMode.Create);
        var top = Path.GetFileName(root);
        foreach (var (rel, isDir) in Entries(root))
        {
            var entry = zip.CreateEntry(Name(top, rel, isDir), isDir ? CompressionLevel.NoCompression : CompressionLevel.SmallestSize);
            // The high 16 bits are the Unix mode with its file type: 040000 a folder, 0100000 a file.
            var mode = (isDir ? 0x4000 : 0x8000) | (int)(isDir || executables.Contains(rel) ? Exec : Plain);
            entry.ExternalAttributes = mode << 16;
            if (isDir) continue;
            // Must come before Open: in create mode an entry's time cannot be changed once it has
            // been opened for writing.
            entry.LastWriteTime = File.GetLastWriteTime(Path.Combine(root, rel));
            using var to = entry.Open();
            using var from = File.OpenRead(Path.Combine(root, rel));
            from.CopyTo(to);
        }
    }

    /// <summary>
    /// The trailing slash marks a folder: an empty rel gives "top/", folder "a" gives "top/a/" and
    /// file "a/b" gives "top/a/b".
    /// </summary>
    static string Name(string top, string rel, bool isDir) => rel.Length == 0 ? top + "/" : top + "/" + rel + (isDir ? "/" : "");

    /// <summary>Every folder and file under the root, folders before what they hold, with '/' separators, in a stable order.</summary>
    static IEnumerable<(string Rel, bool IsDir)> Entries(string root)
    {
        yield return ("", true);
        foreach (var (rel, isDir) in Walk(root, root)) yield return (rel, isDir);
    }

    static IEnumerable<(string, bool)> Walk(string root, string dir)
    {
        // The file system promises no order, so names are sorted by ordinal value, with a folder's
        // files ahead of its subfolders.
        foreach (var file in Directory.GetFiles(dir).Order(StringComparer.Ordinal))
            yield return (Path.GetRelativePath(root, file).Replace('\\', '/'), false);
        foreach (var sub in Directory.GetDirectories(dir).Order(StringComparer.Ordinal))
        {
            yield return (Path.GetRelativePath(root, sub).Replace('\\', '/'), true);
            foreach (var e in Walk(root, sub)) yield return e;
        }
    }
}
