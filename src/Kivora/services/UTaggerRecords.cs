namespace Kivora.Services;

// Analyser and dictionary records. Requests are written compact in field order; an unset text goes out as "".

/// <summary>Analysis request: function "multiLang2".</summary>
public sealed class UTaggerRequest
{
    string _funcName = "multiLang2", _surf = "", _ip = "";
    public string funcName { get => _funcName; set => _funcName = value ?? ""; }
    public string surf { get => _surf; set => _surf = value ?? ""; }
    public int country { get; set; }
    public string ip { get => _ip; set => _ip = value ?? ""; }
}

/// <summary>Dictionary request: function "dic"; 0 stands for Korean in both language numbers.</summary>
public sealed class UTaggerDicRequest
{
    string _funcName = "dic", _word = "";
    public string funcName { get => _funcName; set => _funcName = value ?? ""; }
    public string word { get => _word; set => _word = value ?? ""; }
    public int srcLang { get; set; }
    public int destLang { get; set; }
}

/// <summary>Analysis reply: the morphemes of the whole text, in text order.</summary>
public sealed class UTaggerRespons
{
    public List<UTaggerResponsData>? ret { get; set; }
}

/// <summary>One morpheme of an analysis reply; unset fields stay null.</summary>
public sealed class UTaggerResponsData
{
    /// <summary>0 dictionary form, 2 part-of-speech tag.</summary>
    public string?[]? BSP { get; set; }
    /// <summary>0 meaning in the learner's language, 1 explanation.</summary>
    public string?[]? ML { get; set; }
    /// <summary>The word this morpheme begins; empty or absent on continuing morphemes.</summary>
    public string? SURF { get; set; }
    /// <summary>
    /// Optional, on a word's first morpheme: the word's corrected spelling when it only analysed after undoing a
    /// learner's slip (살어요 → 살아요); servers that do not know it leave it out.
    /// </summary>
    [System.Text.Json.Serialization.JsonIgnore(Condition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull)]
    public string? HINT { get; set; }
}

/// <summary>Dictionary reply; <see cref="ret"/> is an object, not an array.</summary>
public sealed class UTaggerDicRespons
{
    public UTaggerDicResponsData? ret { get; set; }
}

public sealed class UTaggerDicResponsData
{
    /// <summary>The whole answer as LF-separated lines; empty lines separate entries.</summary>
    public string? dic_ret { get; set; }
}

/// <summary>One analysed morpheme as the screens get it; shares its arrays with the reply record.</summary>
public sealed class UTaggerData
{
    public string?[]? bsp;
    public string?[]? ml;
    /// <summary>Null (unset) and "" differ: the entity renderers treat them differently.</summary>
    public string? surf;
    /// <summary>The corrected spelling of the word this morpheme begins, when the analyser undid a slip; else null.</summary>
    public string? hint;
}
