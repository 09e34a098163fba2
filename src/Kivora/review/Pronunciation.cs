using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Kivora.Platform;
using Kivora.Shell;

namespace Kivora.Review;

/// <summary>
/// Says Korean text aloud: asks the speech-synthesis service of the settings (the embedded one by default, or
/// a cloud voice) in the cloud text-to-speech REST form and plays the WAV it answers; answers are kept for the
/// run, so a word heard again plays at once. No audio device → a popup; a failed request → a popup.
/// </summary>
public static class Pronunciation
{
    public const int MAX_TEXT_LENGTH = 500;
    const int CacheSize = 64;

    /// <summary>Texts asked for, newest last (tests read it).</summary>
    internal static readonly List<string> Asked = new();

    static readonly Dictionary<string, Pcm> Cache = new(StringComparer.Ordinal);
    static readonly Queue<string> CacheOrder = new();
    static int _generation;

    public sealed record Pcm(short[] Samples, int Rate, int Channels);

    public static void Speak(string korean)
    {
        string text = korean.Trim();
        if (text.Length == 0) return;
        if (text.Length > MAX_TEXT_LENGTH) text = text[..MAX_TEXT_LENGTH];
        Asked.Add(text);
        int generation = ++_generation;
        MediaDevices.Speaker.Stop();
        if (Cache.TryGetValue(text, out var known)) { Play(known); return; }
        var s = AppSettings.Current;
        string body = JsonSerializer.Serialize(new SynthesizeRequest(new SynthesisInput(text), new SynthesisVoice("ko-KR"),
            new SynthesisAudioConfig("LINEAR16")), PronunciationJson.Default.SynthesizeRequest);
        CloudRest.Post(CloudRest.WithKey(s.textToSpeechUrl, s.textToSpeechApiKey), body, reply =>
        {
            var pcm = Decode(reply);
            return () =>
            {
                if (pcm == null) { Failed("no audio in the answer"); return; }
                Remember(text, pcm);
                if (generation == _generation) Play(pcm);
            };
        }, error => () => { if (generation == _generation) Failed(error); });
    }

    static void Play(Pcm pcm)
    {
        string? error = MediaDevices.Speaker.Play(pcm.Samples, pcm.Rate, pcm.Channels);
        if (error == null) return;
        AppLog.Line("pronunciation: " + error);
        PopupScript.Instance?.PopupMessage(UiText.Both("audio_no_device"));
    }

    static void Failed(string error)
    {
        AppLog.Line("pronunciation: " + error);
        PopupScript.Instance?.PopupMessage(UiText.Both("audio_failed"));
    }

    static void Remember(string text, Pcm pcm)
    {
        if (Cache.ContainsKey(text)) return;
        Cache[text] = pcm;
        CacheOrder.Enqueue(text);
        while (CacheOrder.Count > CacheSize) Cache.Remove(CacheOrder.Dequeue());
    }

    /// <summary>The PCM of an answer's base64 audio: a WAV (16-bit) or, without a header, 24 kHz mono LINEAR16.</summary>
    internal static Pcm? Decode(string reply)
    {
        try
        {
            var r = JsonSerializer.Deserialize(reply, PronunciationJson.Default.SynthesizeReply);
            if (string.IsNullOrEmpty(r?.audioContent)) return null;
            var bytes = Convert.FromBase64String(r.audioContent);
            return ReadWav(bytes) ?? new Pcm(ToShorts(bytes, 0, bytes.Length), 24000, 1);
        }
        catch (Exception e) when (e is JsonException or FormatException) { return null; }
    }

    /// <summary>The samples of a 16-bit PCM WAV; null when the bytes are not one.</summary>
    internal static Pcm? ReadWav(byte[] b)
    {
        if (b.Length < 12 || Encoding.ASCII.GetString(b, 0, 4) != "RIFF" || Encoding.ASCII.GetString(b, 8, 4) != "WAVE") return null;
        int pos = 12, rate = 0, channels = 0, bits = 0, format = 0;
        while (pos + 8 <= b.Length)
        {
            string id = Encoding.ASCII.GetString(b, pos, 4);
            long size = BitConverter.ToUInt32(b, pos + 4);
            if (id == "fmt " && pos + 24 <= b.Length)
            {
                format = BitConverter.ToInt16(b, pos + 8);
                channels = BitConverter.ToInt16(b, pos + 10);
                rate = BitConverter.ToInt32(b, pos + 12);
                bits = BitConverter.ToInt16(b, pos + 22);
            }
            else if (id == "data")
            {
                if (format != 1 || bits != 16 || channels is < 1 or > 2 || rate <= 0) return null;
                // A streamed WAV carries a placeholder size; its data runs to the end.
                int length = (int)Math.Min(size, b.Length - pos - 8);
                return new Pcm(ToShorts(b, pos + 8, length), rate, channels);
            }
            pos += 8 + (int)Math.Min(size + (size & 1), int.MaxValue - pos - 8);
        }
        return null;
    }

    static short[] ToShorts(byte[] b, int offset, int length)
    {
        var s = new short[length / 2];
        for (int i = 0; i < s.Length; i++) s[i] = (short)(b[offset + 2 * i] | b[offset + 2 * i + 1] << 8);
        return s;
    }

    internal static void ResetForTests()
    {
        Asked.Clear();
        Cache.Clear();
        CacheOrder.Clear();
        _generation++;
    }
}

public sealed record SynthesisInput(string text);
public sealed record SynthesisVoice(string languageCode);
public sealed record SynthesisAudioConfig(string audioEncoding);
public sealed record SynthesizeRequest(SynthesisInput input, SynthesisVoice voice, SynthesisAudioConfig audioConfig);
public sealed record SynthesizeReply(string? audioContent);

[JsonSerializable(typeof(SynthesizeRequest))]
[JsonSerializable(typeof(SynthesizeReply))]
internal sealed partial class PronunciationJson : JsonSerializerContext;
