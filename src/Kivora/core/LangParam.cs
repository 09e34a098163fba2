namespace Kivora.Core;

/// <summary>One learner language with the codes each remote service and web page knows it by.</summary>
public sealed class LangParam
{
    /// <summary>Language tag ("en-US"; the Mongolian row is the bare "mon").</summary>
    public string lang = "";
    /// <summary>Menu and top bar label: Korean name, ".", the language's own name.</summary>
    public string val = "";
    /// <summary>The web dictionary's nation code.</summary>
    public int code;
    /// <summary>Three-letter code: web dictionary nation and Covid-19 column key.</summary>
    public string nation = "";
    /// <summary>The analyser's number for this language (1 to 11; 0 is Korean).</summary>
    public int utagger;

    public override string ToString() => $"{lang} {val}";
}
