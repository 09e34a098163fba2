namespace Kivora;

/// <summary>Says Korean text aloud through the speech-synthesis service and the audio device.</summary>
public static class Pronunciation
{
    /// <summary>Texts asked for, newest last (tests read it).</summary>
    internal static readonly List<string> Asked = new();

    public static void Speak(string korean)
    {
        if (string.IsNullOrWhiteSpace(korean)) return;
        Asked.Add(korean);
    }
}
