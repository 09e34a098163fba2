/*
 * Starts a real server for a test class and gives its tests the keys and the helpers to post to
 * it. xUnit awaits InitializeAsync before the first test and DisposeAsync after the last.
 * PostJsonAsync serialises an object and passes it to PostAsync, which encodes it and passes it to
 * PostBytesAsync, where the request is sent.
 */
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Kivora.LanguageServices.Tests;

/// <summary>One real embedded server per test class, on free loopback ports, with keys made for the class.</summary>
public sealed class ServerFixture : IAsyncLifetime
{
    /// <summary>
    /// Null until InitializeAsync has finished, so it must not be read from a constructor or
    /// initialiser of this class.
    /// </summary>
    public EmbeddedLanguageServices Server { get; private set; } = null!;
    public HttpClient Http { get; } = new() { Timeout = TimeSpan.FromSeconds(30) };
    /// <summary>
    /// Both keys are random for each fixture, so tests must read them from here and cannot write
    /// them out.
    /// </summary>
    public string NluKey { get; } = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
    public string CloudKey { get; } = Convert.ToHexString(RandomNumberGenerator.GetBytes(20));

    /// <summary>
    /// Port 0 asks the system for a free port, which lets test classes run side by side; the real
    /// addresses are known only from Server.
    /// </summary>
    public async Task InitializeAsync() =>
        Server = await EmbeddedLanguageServices.StartAsync(new EmbeddedOptions(NluKey, CloudKey, AnalyserPort: 0, NerPort: 0));

    public async Task DisposeAsync()
    {
        Http.Dispose();
        await Server.DisposeAsync();
    }

    public Task<(int Status, JsonDocument? Json, string Text)> PostAsync(string url, string body) =>
        PostBytesAsync(url, Encoding.UTF8.GetBytes(body));

    /// <summary>Posts the bytes as they stand (also ones that are not UTF-8).</summary>
    public async Task<(int Status, JsonDocument? Json, string Text)> PostBytesAsync(string url, byte[] body)
    {
        using var content = new ByteArrayContent(body);
        content.Headers.ContentType = MediaTypeHeaderValue.Parse("application/json; charset=UTF-8");
        using var resp = await Http.PostAsync(url, content);
        var text = await resp.Content.ReadAsStringAsync();
        JsonDocument? json = null;
        // A reply that is not JSON is a valid outcome: Json stays null and the caller still gets
        // the status and the text.
        try { json = JsonDocument.Parse(text); } catch (JsonException) { }
        return ((int)resp.StatusCode, json, text);
    }

    public Task<(int Status, JsonDocument? Json, string Text)> PostJsonAsync(string url, object body) =>
        PostAsync(url, JsonSerializer.Serialize(body));
}
