using System.Text;

namespace Kivora.Engine;

/// <summary>A packaged text or binary file.</summary>
public sealed class TextAsset : Object
{
    public TextAsset(byte[] bytes, string name = "") { this.bytes = bytes; this.name = name; }
    public TextAsset(string text, string name = "") : this(Encoding.UTF8.GetBytes(text), name) { }

    public byte[] bytes { get; }

    /// <summary>UTF-8 text without a leading byte-order mark.</summary>
    public string text
    {
        get
        {
            var s = Encoding.UTF8.GetString(bytes);
            return s.Length > 0 && s[0] == '\uFEFF' ? s[1..] : s;
        }
    }

    public override string ToString() => text;
}
