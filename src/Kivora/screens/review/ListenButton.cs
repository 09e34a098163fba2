using System.Text.RegularExpressions;
using Kivora.Engine;
using Kivora.Engine.UI;
using Kivora.Review;

namespace Kivora.Screens.Review;

/// <summary>
/// A listen button beside a Korean text: says the text of <see cref="source"/> (a path from the button's
/// parent) aloud, without markup and without a speaker's "가 : " label.
/// </summary>
public sealed partial class ListenButton : MonoBehaviour
{
    public string source = "";

    public void Speak()
    {
        var label = transform.parent?.Find(source)?.gameObject.GetComponent<Text>();
        if (label == null) return;
        string text = Spoken(label.text);
        if (text.Length > 0) Pronunciation.Speak(text);
    }

    internal static string Spoken(string shown)
    {
        string plain = Markup().Replace(shown, "");
        return SpeakerLabel().Replace(plain, "").Trim();
    }

    [GeneratedRegex("<[^>]*>")]
    private static partial Regex Markup();

    [GeneratedRegex(@"^\s*[가나]\s*:\s*")]
    private static partial Regex SpeakerLabel();
}
