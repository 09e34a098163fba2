using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization;
using Kivora.Engine;

namespace Kivora.Core;

/// <summary>
/// The app's settings file (JSON): service endpoints and keys, the IP echo page, the web dictionary, the
/// error-report address, the request time-out and whether the embedded language services start.
/// Keys are never written to the log.
/// </summary>
public sealed class AppSettings
{
    public const string DEFAULT_FILE_NAME = "settings.json";

    public string analyserUrl { get; set; } = "http://127.0.0.1:18082/UTaggerRest";
    public string nerUrl { get; set; } = "http://127.0.0.1:8000/WiseNLU";
    public string nerAccessKey { get; set; } = "";
    public string translateUrl { get; set; } = "https://translation.googleapis.com/language/translate/v2";
    public string translateApiKey { get; set; } = "";
    /// <summary>Ends with the query start "?key="; the key is appended to it.</summary>
    public string visionUrl { get; set; } = "https://vision.googleapis.com/v1/images:annotate?key=";
    public string visionApiKey { get; set; } = "";
    public string speechUrl { get; set; } = "https://speech.googleapis.com/v1/speech:recognize";
    public string speechApiKey { get; set; } = "";
    public string textToSpeechUrl { get; set; } = "https://texttospeech.googleapis.com/v1/text:synthesize";
    public string textToSpeechApiKey { get; set; } = "";
    /// <summary>A Whisper model file for the embedded speech service; empty: speech recognition is unavailable there.</summary>
    public string whisperModelPath { get; set; } = "";
    public string ipEchoUrl { get; set; } = "http://checkip.dyndns.org/";
    public string dictionaryBaseUrl { get; set; } = "https://krdict.korean.go.kr";
    public string errorReportAddress { get; set; } = "";
    public int requestTimeoutSeconds { get; set; } = 20;
    /// <summary>True: the app starts its own language services and takes their addresses and keys.</summary>
    public bool startEmbeddedServices { get; set; } = true;
    /// <summary>Access key the embedded named-entity service expects; made at the first start.</summary>
    public string embeddedNluAccessKey { get; set; } = "";
    /// <summary>API key the embedded cloud services expect; made at the first start.</summary>
    public string embeddedCloudApiKey { get; set; } = "";

    /// <summary>The file these settings came from and are saved to; null for settings kept in memory only.</summary>
    [JsonIgnore] public string? filePath { get; private set; }

    // What the file holds, kept apart once embedded addresses are put over the endpoints in memory.
    AppSettings? _persisted;

    static AppSettings? _current;

    /// <summary>The settings in use; defaults until start-up loads the file.</summary>
    public static AppSettings Current
    {
        get => _current ??= new AppSettings();
        set => _current = value;
    }

    /// <summary>The path given by "--settings FILE", else "settings.json" in the app's data folder.</summary>
    public static string ResolvePath(IReadOnlyList<string> args)
    {
        for (int i = 0; i < args.Count - 1; i++)
            if (args[i] == "--settings" && !string.IsNullOrWhiteSpace(args[i + 1])) return Path.GetFullPath(args[i + 1]);
        return Path.Combine(Application.persistentDataPath, DEFAULT_FILE_NAME);
    }

    /// <summary>Loads the settings named by the command line and makes them <see cref="Current"/>.</summary>
    public static AppSettings LoadForStartup(IReadOnlyList<string> args)
    {
        var s = Load(ResolvePath(args));
        Current = s;
        return s;
    }

    /// <summary>Largest settings file read; a bigger one is refused (it cannot be settings, and reading it could exhaust memory).</summary>
    public const long MAX_FILE_BYTES = 1 << 20;

    /// <summary>
    /// Reads <paramref name="path"/>. A missing file gives defaults. Each key is read on its own: a value of the
    /// wrong kind leaves that key at its default with one log line. A file that is not a JSON object, or has any
    /// such value, is first copied to "*.corrupt" (readable by its owner only) before anything can overwrite it.
    /// A file over <see cref="MAX_FILE_BYTES"/> is refused with a log line and never written: the settings stay
    /// in memory.
    /// </summary>
    public static AppSettings Load(string path)
    {
        var s = new AppSettings();
        bool keepFile = true;
        if (File.Exists(path))
        {
            try
            {
                long size = new FileInfo(path).Length;
                if (size > MAX_FILE_BYTES)
                {
                    AppLog.Line($"settings: '{path}' is {size} bytes, more than the {MAX_FILE_BYTES} a settings file may hold; " +
                                "running with defaults and leaving the file as it is");
                    keepFile = false;
                }
                else if (!s.ReadLeniently(File.ReadAllBytes(path), path)) KeepCorruptCopy(path);
            }
            catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
            {
                AppLog.Line($"settings: cannot read '{path}' ({ex.GetType().Name}); running with defaults");
                s = new AppSettings();
                KeepCorruptCopy(path);
            }
        }
        s.Normalise();
        s.filePath = keepFile ? path : null;
        return s;
    }

    static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    // The keys the file may hold, by their JSON names.
    static readonly Dictionary<string, System.Reflection.PropertyInfo> Keys = typeof(AppSettings)
        .GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance)
        .Where(p => p.CanWrite && p.GetCustomAttributes(typeof(JsonIgnoreAttribute), false).Length == 0)
        .ToDictionary(p => p.Name, StringComparer.Ordinal);

    /// <summary>Takes every key whose value has the right kind; false when the file is not an object or any value was refused.</summary>
    bool ReadLeniently(byte[] json, string path)
    {
        using var doc = JsonDocument.Parse(json, ReadOptions);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            AppLog.Line($"settings: '{path}' holds no JSON object; running with defaults");
            return false;
        }
        bool clean = true;
        foreach (var prop in doc.RootElement.EnumerateObject())
        {
            if (!Keys.TryGetValue(prop.Name, out var key)) continue;
            var v = prop.Value;
            object? value = key.PropertyType switch
            {
                var t when t == typeof(string) => v.ValueKind switch { JsonValueKind.String => v.GetString(), JsonValueKind.Null => "", _ => null },
                var t when t == typeof(bool) => v.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => null },
                var t when t == typeof(int) => v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : null,
                _ => null,
            };
            if (value == null)
            {
                // The value is not shown: it may be a key.
                AppLog.Line($"settings: '{prop.Name}' in '{path}' is not {KindOf(key.PropertyType)}; its default is used");
                clean = false;
                continue;
            }
            key.SetValue(this, value);
        }
        return clean;
    }

    static string KindOf(Type t) => t == typeof(bool) ? "true or false" : t == typeof(int) ? "a whole number" : "a text";

    // The copy holds whatever the file held, keys included: readable by the learner's account only.
    static void KeepCorruptCopy(string path)
    {
        try
        {
            WordbookStore.RewriteWhole(path + ".corrupt", File.ReadAllBytes(path), withBom: false,
                UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            AppLog.Line($"settings: cannot keep a copy of '{path}' ({ex.GetType().Name})");
        }
    }

    void Normalise()
    {
        analyserUrl ??= ""; nerUrl ??= ""; nerAccessKey ??= ""; translateUrl ??= ""; translateApiKey ??= "";
        visionUrl ??= ""; visionApiKey ??= ""; speechUrl ??= ""; speechApiKey ??= ""; textToSpeechUrl ??= ""; textToSpeechApiKey ??= ""; whisperModelPath ??= ""; ipEchoUrl ??= "";
        dictionaryBaseUrl ??= ""; errorReportAddress ??= ""; embeddedNluAccessKey ??= ""; embeddedCloudApiKey ??= "";
        if (requestTimeoutSeconds <= 0) requestTimeoutSeconds = 20;
    }

    /// <summary>Writes the file's settings (atomically); an unwritable file is logged and the app goes on in memory.</summary>
    public bool Save()
    {
        if (filePath == null) return false;
        try
        {
            var json = JsonSerializer.Serialize(_persisted ?? this, AppSettingsJsonContext.Default.AppSettings);
            string? dir = Path.GetDirectoryName(filePath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // The file holds service keys: readable by the learner's account only.
            WordbookStore.RewriteWhole(filePath, new System.Text.UTF8Encoding(false).GetBytes(json), withBom: false,
                UnixFileMode.UserRead | UnixFileMode.UserWrite);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            AppLog.Line($"settings: cannot write '{filePath}' ({ex.GetType().Name}); keeping them in memory");
            return false;
        }
    }

    /// <summary>Makes the embedded services' keys when they are missing; true when any was made.</summary>
    public bool EnsureEmbeddedKeys()
    {
        bool made = false;
        var target = _persisted ?? this;
        if (!IsUuid(embeddedNluAccessKey)) { embeddedNluAccessKey = NewAccessKey(); made = true; }
        if (embeddedCloudApiKey.Length != 39) { embeddedCloudApiKey = NewApiKey(); made = true; }
        if (!ReferenceEquals(target, this))
        {
            target.embeddedNluAccessKey = embeddedNluAccessKey;
            target.embeddedCloudApiKey = embeddedCloudApiKey;
        }
        return made;
    }

    /// <summary>
    /// Points the endpoints and keys at running embedded services, in memory only: the file keeps its own values.
    /// </summary>
    public void UseEmbedded(string analyser, string ner, string translate, string ipEcho, string vision, string speech)
    {
        _persisted ??= Clone();
        analyserUrl = analyser;
        nerUrl = ner;
        translateUrl = translate;
        ipEchoUrl = ipEcho;
        visionUrl = vision.Contains("?key=", StringComparison.Ordinal) ? vision : vision + "?key=";
        speechUrl = speech;
        // The synthesis route lives beside the recognition route on the embedded host.
        textToSpeechUrl = speech.Replace("/v1/speech:recognize", "/v1/text:synthesize", StringComparison.Ordinal);
        nerAccessKey = embeddedNluAccessKey;
        translateApiKey = visionApiKey = speechApiKey = textToSpeechApiKey = embeddedCloudApiKey;
    }

    AppSettings Clone()
    {
        var json = JsonSerializer.Serialize(this, AppSettingsJsonContext.Default.AppSettings);
        var copy = JsonSerializer.Deserialize(json, AppSettingsJsonContext.Default.AppSettings)!;
        copy.filePath = filePath;
        return copy;
    }

    /// <summary>A random 39-character API key: "AIza" and 35 characters of [A-Za-z0-9_-].</summary>
    public static string NewApiKey()
    {
        const string alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789_-";
        Span<char> tail = stackalloc char[35];
        for (int i = 0; i < tail.Length; i++) tail[i] = alphabet[RandomNumberGenerator.GetInt32(alphabet.Length)];
        return "AIza" + new string(tail);
    }

    /// <summary>A random access key: a lower-case UUID text (8-4-4-4-12).</summary>
    public static string NewAccessKey() => Guid.NewGuid().ToString("D");

    internal static bool IsUuid(string? s) =>
        s != null && s.Length == 36 && Guid.TryParseExact(s, "D", out _) && s == s.ToLowerInvariant();

    /// <summary>Never shows the keys.</summary>
    public override string ToString() =>
        $"settings(file={filePath}, analyser={analyserUrl}, ner={nerUrl}, embedded={startEmbeddedServices}, timeout={requestTimeoutSeconds}s)";

    internal static void ResetForTests() => _current = null;
}

[JsonSourceGenerationOptions(WriteIndented = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(AppSettings))]
internal sealed partial class AppSettingsJsonContext : JsonSerializerContext { }
