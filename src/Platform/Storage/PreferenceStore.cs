using System.Text;
using System.Text.Json;

namespace Marbleton.Platform;

/// <summary>
/// Integer and text values by key, kept in one JSON object on disk (numbers and strings).
/// Changes are written at the end of the frame they happen in, and on Save and at quit; every
/// write is atomic with the previous good copy kept. A file that cannot be read or used is set
/// aside under a dated name and logged; it never becomes the backup.
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>What is read of a store file at most; a longer one (or a device, or a pipe) is set aside unread.</summary>
    public const int MaxFileBytes = 64 * 1024 * 1024;
    /// <summary>What a save writes at most: above it, entries the game has not used this run are dropped, largest first.</summary>
    public const int MaxBytes = 1024 * 1024;

    readonly Dictionary<string, object> values = new();
    readonly List<string> order = new();
    readonly string path;
    readonly Log log;
    readonly IFileOps ops;
    readonly HashSet<string> unreadableKeys = new();
    // Keys read or written this run: the game knows them, so the size cap never drops them.
    readonly HashSet<string> used = new();
    // Files that hold bytes kept nowhere else (a file that could not be read or moved, or data that
    // could not be copied aside): the next save moves them aside instead of over the backup.
    readonly HashSet<string> mustKeep = new();
    string? loadedFrom;
    bool dirty;
    bool saveFailureReported;
    // A failed write is not retried every frame, only on the next change, an explicit Save or quit.
    bool failedSinceChange;

    public string FilePath => path;
    string BackupPath => path + ".bak";
    public bool LastSaveFailed { get; private set; }
    /// <summary>For tests: the clock used to date a file set aside.</summary>
    public Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;
    /// <summary>
    /// Asked for disk space when a save finds the disk full (the log gives up its files); true when
    /// some was freed, and the save is then tried once more. A save goes before the log.
    /// </summary>
    public Func<bool>? MakeRoom { get; set; }

    public PreferenceStore(string path, Log log, IFileOps? ops = null)
    {
        this.path = path;
        this.log = log;
        this.ops = ops ?? RealFileOps.Instance;
        Load();
    }

    public IReadOnlyList<string> Keys => order;

    public bool HasKey(string key) { used.Add(key); return values.ContainsKey(key); }
    public bool HoldsText(string key) => values.TryGetValue(key, out var v) && v is string;

    public int GetInt(string key, int defaultValue = 0) { used.Add(key); return values.TryGetValue(key, out var v) && v is int i ? i : defaultValue; }

    public string GetString(string key, string defaultValue = "") { used.Add(key); return values.TryGetValue(key, out var v) && v is string s ? s : defaultValue; }

    public void SetInt(string key, int value) => Set(key, value);
    public void SetString(string key, string value) => Set(key, value ?? "");

    void Set(string key, object value)
    {
        used.Add(key);
        if (values.TryGetValue(key, out var old) && old.Equals(value)) return;
        if (!values.ContainsKey(key)) order.Add(key);
        values[key] = value;
        unreadableKeys.Remove(key);
        dirty = true;
        failedSinceChange = false;
    }

    /// <summary>True when the file held this key with a value of a type the store does not keep.</summary>
    public bool IsUnreadable(string key) => unreadableKeys.Contains(key) && !values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        unreadableKeys.Remove(key);
        if (values.Remove(key)) { order.Remove(key); dirty = true; failedSinceChange = false; }
    }

    public void DeleteAll()
    {
        if (values.Count == 0) return;
        values.Clear(); order.Clear(); dirty = true; failedSinceChange = false;
    }

    /// <summary>Writes the store now if anything changed since the last write.</summary>
    public void Save()
    {
        if (!dirty) return;
        var bytes = Serialize();
        if (bytes.Length > MaxBytes) bytes = DropUnusedOverCap(bytes);
        try
        {
            try { Write(bytes); }
            catch (IOException e) when (IsDiskFull(e) && MakeRoom?.Invoke() == true) { Write(bytes); }
            dirty = false;
            failedSinceChange = false;
            LastSaveFailed = false;
            saveFailureReported = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LastSaveFailed = true;
            // Said once; the values stay in memory and are written by the next save that works.
            if (!saveFailureReported) log.Warning($"progress cannot be saved: {e.Message}");
            saveFailureReported = true;
            failedSinceChange = true;
        }
    }

    static bool IsDiskFull(IOException e) => e.HResult is 28 /* ENOSPC */ or 122 /* EDQUOT */;

    void Write(byte[] bytes)
    {
        // A backup that must be kept goes aside first: the save would move the store's file over it.
        if (mustKeep.Contains(BackupPath) && ops.Exists(BackupPath)) KeepNow(BackupPath, SafeFile.SetAside(ops, BackupPath, UtcNow()));
        mustKeep.Remove(BackupPath);
        var keepCurrent = mustKeep.Contains(path) && ops.Exists(path);
        var aside = keepCurrent ? SafeFile.AsideName(ops, path, UtcNow()) : null;
        SafeFile.Write(ops, path, bytes, previousTo: aside);
        if (aside is not null) KeepNow(path, aside);
        mustKeep.Remove(path);
        loadedFrom = path; // what the store holds is now in this file
    }

    void KeepNow(string file, string aside) => log.Warning($"preferences file {Path.GetFileName(file)} is kept as {Path.GetFileName(aside)}, out of the backup's way");

    /// <summary>
    /// Entries the game has not read or written in this run are dropped, largest first, until the
    /// store fits its cap again; such an entry only slows every save down. A copy of them is kept aside.
    /// </summary>
    byte[] DropUnusedOverCap(byte[] bytes)
    {
        var dropped = new List<string>();
        var candidates = order.Where(k => !used.Contains(k)).OrderByDescending(k => values[k] is string s ? s.Length : 0).ToList();
        var removed = new List<(string, object)>();
        foreach (var k in candidates)
        {
            if (bytes.Length <= MaxBytes) break;
            removed.Add((k, values[k]));
            values.Remove(k);
            order.Remove(k);
            dropped.Add(k);
            bytes = Serialize();
        }
        if (dropped.Count == 0) return bytes;
        var copy = KeepAside(Path.GetFileName(path), SerializeEntries(removed), "dropped");
        log.Warning($"preferences are over {MaxBytes} bytes: unknown entries dropped ({string.Join(", ", dropped)})"
            + (copy is null ? "" : $"; a copy of them is kept as {Path.GetFileName(copy)}"));
        return bytes;
    }

    internal void FlushIfDirty() { if (dirty && !failedSinceChange) Save(); }

    /// <summary>
    /// The text under a key in the previous good copy of the file (kept by every save), or null
    /// when there is no such copy or it has no readable text there.
    /// </summary>
    public string? BackupString(string key)
    {
        try
        {
            if (!ops.Exists(BackupPath)) return null;
            if (!Parse(Utf8Bom.Strip(ops.ReadCapped(BackupPath, MaxFileBytes)), out var parsed, out _)) return null;
            foreach (var (k, v) in parsed) if (k == key && v is string s) return s;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>
    /// Writes bytes that could not be used to a dated file beside the store's file, so nothing is lost
    /// unseen. When even that fails (a full disk), the store file they came from is moved aside whole
    /// at the next save, a rename that needs no space, instead of being rotated over the backup.
    /// </summary>
    public string? KeepAside(string name, byte[] bytes, string tag = "unreadable")
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
            var stamp = UtcNow().ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            var aside = Path.Combine(dir, $"{name}.{tag}-{stamp}");
            for (var n = 1; ops.Exists(aside); n++) aside = Path.Combine(dir, $"{name}.{tag}-{stamp}-{n}");
            SafeFile.Write(ops, aside, bytes);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (loadedFrom is not { } holder) { log.Warning($"{name} cannot be kept aside: {e.Message}"); return null; }
            mustKeep.Add(holder);
            log.Warning($"{name} cannot be kept aside ({e.Message}); {Path.GetFileName(holder)}, which holds it, is set aside whole at the next save instead of being overwritten");
            return null;
        }
    }

    public byte[] Serialize() => SerializeEntries(order.Select(k => (k, values[k])));

    static byte[] SerializeEntries(IEnumerable<(string Key, object Value)> entries)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (k, v) in entries)
            {
                if (v is int i) w.WriteNumber(k, i);
                else w.WriteString(k, (string)v);
            }
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    void Load()
    {
        if (TryLoadFrom(path)) return;
        if (TryLoadFrom(BackupPath))
        {
            log.Info($"preferences restored from {Path.GetFileName(BackupPath)}");
            dirty = true;
        }
    }

    bool TryLoadFrom(string file)
    {
        byte[] bytes;
        try
        {
            if (!ops.Exists(file)) return false;
            bytes = Utf8Bom.Strip(ops.ReadCapped(file, MaxFileBytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A link to nowhere, a loop of links, no permission, a device, a pipe, a huge file: what is
            // there is not ours to judge, so it is moved out of the way, never over the backup.
            SetAsideOrKeep(file, "cannot be read", e.Message);
            return false;
        }
        if (Parse(bytes, out var parsed, out var error))
        {
            values.Clear(); order.Clear(); unreadableKeys.Clear();
            foreach (var (k, v) in parsed) { order.Add(k); values[k] = v; }
            foreach (var k in SkippedKeys(bytes)) unreadableKeys.Add(k);
            loadedFrom = file;
            // Values of a type the store cannot hold are dropped by the next save: a copy keeps them.
            if (unreadableKeys.Count > 0 && KeepAside(Path.GetFileName(file), bytes) is { } copy)
                log.Warning($"preferences file {Path.GetFileName(file)} has values that cannot be used ({string.Join(", ", unreadableKeys)}); a copy is kept as {Path.GetFileName(copy)}");
            return true;
        }
        SetAsideOrKeep(file, "is unreadable", error);
        return false;
    }

    void SetAsideOrKeep(string file, string what, string why)
    {
        var name = Path.GetFileName(file);
        try
        {
            var aside = SafeFile.SetAside(ops, file, UtcNow());
            log.Warning($"preferences file {name} {what} ({why}); set aside as {Path.GetFileName(aside)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left where it is; no save replaces it, or the backup with it, until it can be moved.
            mustKeep.Add(file);
            log.Warning($"preferences file {name} {what} ({why}) and cannot be set aside: {e.Message}; it is left in place and not overwritten");
        }
    }

    static IEnumerable<string> SkippedKeys(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 64 });
        return doc.RootElement.EnumerateObject()
            .Where(p => p.Value.ValueKind != JsonValueKind.String && !(p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out _)))
            .Select(p => p.Name).ToList();
    }

    /// <summary>Parses the stored form: one object of numbers and strings. Other members are skipped.</summary>
    public static bool Parse(byte[] bytes, out List<(string, object)> result, out string error)
    {
        result = new();
        error = "";
        try
        {
            var text = new UTF8Encoding(false, true).GetString(bytes);
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 64 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { error = "not a JSON object"; return false; }
            var seen = new HashSet<string>();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                object? v = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString(),
                    JsonValueKind.Number when p.Value.TryGetInt32(out var i) => i,
                    _ => null,
                };
                if (v is null) continue;
                if (seen.Add(p.Name)) result.Add((p.Name, v));
                else result[result.FindIndex(r => r.Item1 == p.Name)] = (p.Name, v);
            }
            return true;
        }
        // A lone surrogate escape ("\ud800") makes GetString throw InvalidOperationException.
        catch (Exception e) when (e is JsonException or DecoderFallbackException or ArgumentException or InvalidOperationException)
        {
            error = e.GetType().Name;
            return false;
        }
    }
}

/// <summary>The UTF-8 byte order mark some editors put at the start of a file; readers skip it.</summary>
public static class Utf8Bom
{
    public static byte[] Strip(byte[] bytes)
        => bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? bytes[3..] : bytes;
}

/// <summary>The familiar preference calls on the running engine's store.</summary>
public static class PlayerPrefs
{
    static PreferenceStore S => Engine.Current.Prefs;
    public static bool HasKey(string key) => S.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static void Save() => S.Save();
}
