using System.Text;
using System.Text.Json;

namespace Marbleton.Platform;

/// <summary>
/// Integer and text values by key, kept in one JSON object on disk (numbers and strings).
/// Changes are written at the end of the frame they happen in, and on Save and at quit; every
/// write is atomic with the previous good copy kept. An unreadable file is set aside and logged.
/// </summary>
public sealed class PreferenceStore
{
    readonly Dictionary<string, object> values = new();
    readonly List<string> order = new();
    readonly string path;
    readonly Log log;
    readonly IFileOps ops;
    readonly HashSet<string> unreadableKeys = new();
    bool dirty;
    bool saveFailureReported;
    // A failed write is not retried every frame, only on the next change, an explicit Save or quit.
    bool failedSinceChange;

    public string FilePath => path;
    public bool LastSaveFailed { get; private set; }
    /// <summary>For tests: the clock used to date a file set aside.</summary>
    public Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    public PreferenceStore(string path, Log log, IFileOps? ops = null)
    {
        this.path = path;
        this.log = log;
        this.ops = ops ?? RealFileOps.Instance;
        Load();
    }

    public IReadOnlyList<string> Keys => order;

    public bool HasKey(string key) => values.ContainsKey(key);
    public bool HoldsText(string key) => values.TryGetValue(key, out var v) && v is string;

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);
    public void SetString(string key, string value) => Set(key, value ?? "");

    void Set(string key, object value)
    {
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
        try
        {
            SafeFile.Write(ops, path, Serialize());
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

    internal void FlushIfDirty() { if (dirty && !failedSinceChange) Save(); }

    /// <summary>
    /// The text under a key in the previous good copy of the file (kept by every save), or null
    /// when there is no such copy or it has no readable text there.
    /// </summary>
    public string? BackupString(string key)
    {
        try
        {
            var bak = path + ".bak";
            if (!ops.Exists(bak)) return null;
            if (!Parse(ops.ReadAllBytes(bak), out var parsed, out _)) return null;
            foreach (var (k, v) in parsed) if (k == key && v is string s) return s;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Writes bytes that could not be used to a dated file beside the store's file, so nothing is lost unseen.</summary>
    public string? KeepAside(string name, byte[] bytes)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
            var stamp = UtcNow().ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            var aside = Path.Combine(dir, $"{name}.unreadable-{stamp}");
            for (var n = 1; ops.Exists(aside); n++) aside = Path.Combine(dir, $"{name}.unreadable-{stamp}-{n}");
            SafeFile.Write(ops, aside, bytes);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"{name} cannot be kept aside: {e.Message}");
            return null;
        }
    }

    public byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var k in order)
            {
                if (values[k] is int i) w.WriteNumber(k, i);
                else w.WriteString(k, (string)values[k]);
            }
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    void Load()
    {
        if (TryLoadFrom(path, primary: true)) return;
        var bak = path + ".bak";
        if (TryLoadFrom(bak, primary: false)) { log.Info($"preferences restored from {Path.GetFileName(bak)}"); dirty = true; }
    }

    bool TryLoadFrom(string file, bool primary)
    {
        byte[] bytes;
        try
        {
            if (!ops.Exists(file)) return false;
            bytes = ops.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"preferences file {file} cannot be read: {e.Message}");
            return false;
        }
        if (Parse(bytes, out var parsed, out var error))
        {
            values.Clear(); order.Clear(); unreadableKeys.Clear();
            foreach (var (k, v) in parsed) { order.Add(k); values[k] = v; }
            foreach (var k in SkippedKeys(bytes)) unreadableKeys.Add(k);
            // Values of a type the store cannot hold are dropped by the next save: a copy keeps them.
            if (unreadableKeys.Count > 0 && KeepAside(Path.GetFileName(file), bytes) is { } copy)
                log.Warning($"preferences file {Path.GetFileName(file)} has values that cannot be used ({string.Join(", ", unreadableKeys)}); a copy is kept as {Path.GetFileName(copy)}");
            return true;
        }
        try
        {
            var aside = SafeFile.SetAside(ops, file, UtcNow());
            log.Warning($"preferences file {Path.GetFileName(file)} is unreadable ({error}); set aside as {Path.GetFileName(aside)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"preferences file {Path.GetFileName(file)} is unreadable ({error}) and cannot be set aside: {e.Message}");
        }
        return false;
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
