namespace Kivora.LanguageServices.Hosting;

/// <summary>Limits and the data folder of the language services (section "ServiceOptions").</summary>
public sealed class ServiceOptions
{
    /// <summary>Data folder with Lexicon/, Gazetteer/ and Memory/; empty = the one shipped with the program.</summary>
    public string DataDirectory { get; set; } = "";
    /// <summary>Largest request body in bytes for text services.</summary>
    public long MaxBodyBytes { get; set; } = 1 << 20;
    /// <summary>Largest request body in bytes for image and audio services.</summary>
    public long MaxMediaBodyBytes { get; set; } = 16 << 20;
    /// <summary>Longest text (UTF-16 units) one request may ask to analyse or translate.</summary>
    public int MaxTextLength { get; set; } = 20_000;
    /// <summary>One Information line per request (method, path, status, time; never the query string or a header).</summary>
    public bool LogRequests { get; set; }
}

/// <summary>The named-entity service (section "NerOptions"); the key also comes from KIVORA_NLU_ACCESS_KEY.</summary>
public sealed class NerOptions
{
    public string AccessKey { get; set; } = "";
}

/// <summary>The cloud REST forms (section "CloudOptions"); the key also comes from KIVORA_CLOUD_API_KEY.</summary>
public sealed class CloudOptions
{
    public string ApiKey { get; set; } = "";
}
