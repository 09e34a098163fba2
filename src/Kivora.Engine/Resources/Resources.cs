/*
 * Turns a resource path and a requested type into an object. Load asks Locate for a file, hands
 * GameObject requests to the layout loader uncached, and otherwise decodes the file and stores the
 * result. The cache is guarded by its own lock, and repeated loads return the stored instance
 * until it is destroyed or the cache is cleared. Failures are not stored, so a later call tries
 * the disk again.
 */
namespace Kivora.Engine;

/// <summary>
/// Packaged resources by path without extension, below <see cref="RootPath"/> (default "Resources/"
/// next to the binary): TextAsset (.xml .txt .json .csv .bytes), Sprite (.png .jpg .jpeg .webp) and
/// GameObject templates (a layout file). Missing: null and one log line.
/// </summary>
public static class Resources
{
    static string _root = Path.Combine(AppContext.BaseDirectory, "Resources");
    static readonly Dictionary<string, Object> _cache = new(StringComparer.Ordinal);

    public static string RootPath
    {
        get => _root;
        set { _root = Path.GetFullPath(value); lock (_cache) _cache.Clear(); }
    }

    static readonly string[] TextExt = [".xml", ".txt", ".json", ".csv", ".bytes"];
    static readonly string[] ImageExt = [".png", ".jpg", ".jpeg", ".webp"];

    public static T? Load<T>(string path) where T : Object => (T?)Load(path, typeof(T));

    public static Object? Load(string path, Type type)
    {
        // Extensions are tried in array order: with both a.xml and a.txt present, a TextAsset
        // request for "a" gets a.xml.
        var file = Locate(path, type == typeof(Sprite) || type == typeof(Texture2D) ? ImageExt : TextExt);
        if (file == null)
        {
            Debug.LogWarning($"Resource not found: {path} ({type.Name})");
            return null;
        }
        if (type == typeof(GameObject)) return Layouts.LayoutLoader.LoadTemplateFile(file, SceneManager.ActiveScene);
        // The type is part of the key because one picture can be cached both as a Sprite and as a
        // Texture2D.
        var key = type.Name + ":" + file;
        lock (_cache) if (_cache.TryGetValue(key, out var hit) && !hit._destroyed) return hit;
        Object? result = null;
        try
        {
            if (type == typeof(TextAsset)) result = new TextAsset(File.ReadAllBytes(file), Path.GetFileNameWithoutExtension(file));
            else if (type == typeof(Sprite)) result = Sprite.FromFile(file);
            else if (type == typeof(Texture2D))
            {
                var t = new Texture2D(1, 1);
                result = t.LoadImage(File.ReadAllBytes(file)) ? t : null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Resource {path} could not be read: {e.Message}");
        }
        if (result == null) { Debug.LogWarning($"Resource {path} is not a {type.Name}"); return null; }
        lock (_cache) _cache[key] = result;
        return result;
    }

    /// <summary>The file for a resource path, refusing paths that leave the root.</summary>
    internal static string? Locate(string path, string[] extensions)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        var rel = path.Replace('\\', '/').Trim('/');
        if (rel.Split('/').Any(p => p is ".." or ".") || Path.IsPathRooted(rel)) return null;
        var root = Path.GetFullPath(_root);
        var baseFile = Path.GetFullPath(Path.Combine(root, rel));
        // The appended separator keeps a sibling folder such as ResourcesOld from matching the
        // root Resources as a prefix.
        if (!baseFile.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        foreach (var ext in extensions)
            if (File.Exists(baseFile + ext)) return baseFile + ext;
        // A path that already carries its extension is accepted only if the list has it; "a.XML"
        // matches ".xml" because the extension is lowercased first.
        return File.Exists(baseFile) && extensions.Contains(Path.GetExtension(baseFile).ToLowerInvariant()) ? baseFile : null;
    }

    /// <summary>
    /// Only forgets the cached references; objects already handed out are not destroyed, and the
    /// next Load builds a new instance.
    /// </summary>
    public static void UnloadUnusedAssets() { lock (_cache) _cache.Clear(); }
}
