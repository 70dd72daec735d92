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
    bool dirty;
    bool saveFailureReported;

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

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);
    public void SetString(string key, string value) => Set(key, value ?? "");

    void Set(string key, object value)
    {
        if (values.TryGetValue(key, out var old) && old.Equals(value)) return;
        if (!values.ContainsKey(key)) order.Add(key);
        values[key] = value;
        dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) { order.Remove(key); dirty = true; }
    }

    public void DeleteAll()
    {
        if (values.Count == 0) return;
        values.Clear(); order.Clear(); dirty = true;
    }

    /// <summary>Writes the store now if anything changed since the last write.</summary>
    public void Save()
    {
        if (!dirty) return;
        try
        {
            SafeFile.Write(ops, path, Serialize());
            dirty = false;
            LastSaveFailed = false;
            saveFailureReported = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LastSaveFailed = true;
            // Said once; the values stay in memory and the next change tries again.
            if (!saveFailureReported) log.Warning($"progress cannot be saved: {e.Message}");
            saveFailureReported = true;
            dirty = false;
        }
    }

    internal void FlushIfDirty() { if (dirty) Save(); }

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
            values.Clear(); order.Clear();
            foreach (var (k, v) in parsed) { order.Add(k); values[k] = v; }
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
