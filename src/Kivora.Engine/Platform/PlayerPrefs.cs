/*
 * Serves settings from a dictionary of JSON nodes that is filled from the file on first access and
 * written back whole on each change. Getters and setters take one lock and go through Values,
 * which loads the file when the cache is null; Reload empties the cache, for example after the
 * data folder moves. A failed load goes through KeepCorruptCopy, whose outcome in _corruptKept
 * decides whether WriteLocked may replace a file that cannot be parsed.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kivora.Engine;

/// <summary>
/// Persistent key-value settings in "prefs.json" of the data folder. Every change is written at once,
/// atomically (temp file + rename). A corrupt file is logged, copied to "prefs.json.corrupt" before
/// anything overwrites it, and the app goes on with defaults. Write failures are logged; the values
/// stay in memory.
/// </summary>
public static class PlayerPrefs
{
    public const string FileName = "prefs.json";
    static readonly object _lock = new();
    static Dictionary<string, JsonNode?>? _values;
    /// <summary>
    /// True once an unreadable file has been copied or found to be gone, which lets WriteLocked
    /// replace whatever is there.
    /// </summary>
    static bool _corruptKept;

    static string FilePath => Path.Combine(Application.persistentDataPath, FileName);

    /// <summary>Forgets the cached values; the next access reads the file again.</summary>
    public static void Reload()
    {
        lock (_lock) { _values = null; _corruptKept = false; }
    }

    /// <summary>
    /// Callers must hold _lock, because the first access fills the shared cache.
    /// </summary>
    static Dictionary<string, JsonNode?> Values
    {
        get
        {
            if (_values != null) return _values;
            // Assigned before the read, so a missing or broken file leaves an empty cache and is
            // not read again until Reload.
            _values = new(StringComparer.Ordinal);
            var path = FilePath;
            try
            {
                if (!File.Exists(path)) return _values;
                var bytes = File.ReadAllBytes(path);
                // Valid JSON of another shape, such as an array, takes the same path as a syntax
                // error.
                if (JsonNode.Parse(bytes) is not JsonObject obj) throw new JsonException("not a JSON object");
                foreach (var (k, v) in obj) _values[k] = v?.DeepClone();
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
            {
                Debug.LogWarning($"Settings file {path} could not be read ({e.Message}); using defaults");
                // Drops entries copied before the failure, so defaults apply to all keys instead
                // of a mix.
                _values.Clear();
                KeepCorruptCopy(path);
            }
            return _values;
        }
    }

    static void KeepCorruptCopy(string path)
    {
        if (!File.Exists(path)) { _corruptKept = true; return; }
        try
        {
            var copy = path + ".corrupt";
            // Earlier copies are kept: the names tried are .corrupt, .corrupt.1, .corrupt.2 and so
            // on.
            for (int i = 1; File.Exists(copy); i++) copy = $"{path}.corrupt.{i}";
            File.Copy(path, copy);
            _corruptKept = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Could not keep a copy of the unreadable settings file: {e.Message}");
            _corruptKept = false;
        }
    }

    /// <summary>
    /// Fractions are cut toward zero (2.9 gives 2); a number outside the int range, such as
    /// 3000000000, gives the default.
    /// </summary>
    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (_lock)
            return Number(key) is { } d && d is >= int.MinValue and <= int.MaxValue ? (int)d : defaultValue;
    }

    public static float GetFloat(string key, float defaultValue = 0)
    {
        lock (_lock) return Number(key) is { } d ? (float)d : defaultValue;
    }

    /// <summary>
    /// Numbers are not converted to text; a key holding one returns the default.
    /// </summary>
    public static string GetString(string key, string defaultValue = "")
    {
        lock (_lock)
            return Values.TryGetValue(key, out var n) && n is JsonValue v && v.TryGetValue<string>(out var s) ? s : defaultValue;
    }

    /// <summary>A stored number, whether it came from the file or from a Set call.</summary>
    static double? Number(string key)
    {
        // The types are tried in turn because a node may hold a parsed number or a CLR value; 2.5
        // from the file fails as int and is taken as double.
        if (!Values.TryGetValue(key, out var n) || n is not JsonValue v) return null;
        if (v.TryGetValue<int>(out var i)) return i;
        if (v.TryGetValue<double>(out var d)) return d;
        if (v.TryGetValue<long>(out var l)) return l;
        if (v.TryGetValue<float>(out var f)) return f;
        return null;
    }

    public static void SetInt(string key, int value) => Set(key, JsonValue.Create(value));
    /// <summary>
    /// Widening is exact, so GetFloat casts back to the same float.
    /// </summary>
    public static void SetFloat(string key, float value) => Set(key, JsonValue.Create((double)value));
    public static void SetString(string key, string value) => Set(key, JsonValue.Create(value ?? ""));

    public static bool HasKey(string key) { lock (_lock) return Values.ContainsKey(key); }

    public static void DeleteKey(string key)
    {
        lock (_lock) { if (Values.Remove(key)) WriteLocked(); }
    }

    public static void DeleteAll()
    {
        // Values loads the file first, so an unreadable one is copied aside before the empty set
        // replaces it.
        lock (_lock) { Values.Clear(); WriteLocked(); }
    }

    /// <summary>Writes the file now (changes are written as they happen anyway).</summary>
    public static void Save() { lock (_lock) WriteLocked(); }

    static void Set(string key, JsonNode value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            Values[key] = value;
            WriteLocked();
        }
    }

    /// <summary>
    /// Callers must hold _lock.
    /// </summary>
    static void WriteLocked()
    {
        var path = FilePath;
        // a corrupt file we could not copy is left alone rather than overwritten
        if (File.Exists(path) && !_corruptKept && !IsReadable(path)) return;
        var obj = new JsonObject();
        // A JsonNode can have only one parent, so clones go into the output and the cached nodes
        // stay free for the next write.
        foreach (var (k, v) in Values.OrderBy(p => p.Key, StringComparer.Ordinal)) obj[k] = v?.DeepClone();
        var tmp = path + ".tmp";
        try
        {
            // No byte order mark, since the loader parses the raw bytes and a mark would make them
            // invalid JSON.
            File.WriteAllText(tmp, obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }), new UTF8Encoding(false));
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Settings could not be saved to {path}: {e.Message}");
            try { File.Delete(tmp); } catch (Exception) { }
        }
    }

    static bool IsReadable(string path)
    {
        try { return JsonNode.Parse(File.ReadAllBytes(path)) is JsonObject; }
        catch (Exception) { return false; }
    }
}
