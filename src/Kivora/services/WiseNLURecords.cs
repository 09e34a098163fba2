/*
 * Holds both sides of the named-entity exchange and the entity form handed on to the screens.
 * `ServiceJson.Write` turns `WiseNLUData` with its nested `Argument` into the request, and
 * `ServiceJson.ReadWiseNLU` fills the tree under `WiseNLURespons` from the answer. Member names
 * are the JSON keys in exact case, so a rename changes what is sent or silently stops a value from
 * being read. Request setters replace null, while reply texts, lists and records may be null.
 */
namespace Kivora.Services;

// Named-entity records. The app reads result, and of each return_object.sentence element its text and the
// text and type of its NE elements; the rest is declared so replies map whole, and never read.

/// <summary>Named-entity request.</summary>
public sealed class WiseNLUData
{
    /// <summary>
    /// The backing field lets the setter turn null into "", so the key goes out as text and never
    /// as a JSON null.
    /// </summary>
    string _access_key = "";
    public string access_key { get => _access_key; set => _access_key = value ?? ""; }
    Argument _argument = new();
    /// <summary>
    /// Null is replaced by a fresh `Argument`, so the request keeps its nested object and the "ner"
    /// code.
    /// </summary>
    public Argument argument { get => _argument; set => _argument = value ?? new Argument(); }
}

/// <summary>The named-entity request's argument: analysis code "ner" and the text.</summary>
public sealed class Argument
{
    string _analysis_code = "ner", _text = "";
    public string analysis_code { get => _analysis_code; set => _analysis_code = value ?? ""; }
    public string text { get => _text; set => _text = value ?? ""; }
}

public sealed class WiseNLURespons
{
    /// <summary>-1: the service did not analyse the text.</summary>
    public int result { get; set; }
    /// <summary>
    /// An absent result key reads as 0, so a result other than -1 does not prove that this is set.
    /// </summary>
    public WiseNLUReturnObject? return_object { get; set; }
}

public sealed class WiseNLUReturnObject
{
    public string? doc_id { get; set; }
    public string? DCT { get; set; }
    public string? category { get; set; }
    public int category_weight { get; set; }
    public WiseNLUTitle? title { get; set; }
    public WiseNLUmetaInfo? metaInfo { get; set; }
    /// <summary>
    /// Elements must be JSON strings or null; an object among them makes the whole read throw
    /// `JsonException`.
    /// </summary>
    public List<string?>? paragraphInfo { get; set; }
    public List<WiseNLUsentence?>? sentence { get; set; }
    public List<string?>? entity { get; set; }
}

public sealed class WiseNLUTitle
{
    public string? text { get; set; }
    /// <summary>
    /// Text here but a list of records in `WiseNLUsentence`: the same key has two shapes, so the
    /// two types cannot be merged.
    /// </summary>
    public string? NE { get; set; }
}

/// <summary>Declared without fields.</summary>
public sealed class WiseNLUmetaInfo { }

public sealed class WiseNLUsentence
{
    public int id { get; set; }
    public string? reserve_str { get; set; }
    public string? text { get; set; }
    public List<WiseNLUmorp?>? morp { get; set; }
    public List<WiseNLUWSD?>? WSD { get; set; }
    public List<WiseNLUword?>? word { get; set; }
    public List<WiseNLUNE?>? NE { get; set; }
    public List<WiseNLUdependency?>? dependency { get; set; }
    public List<WiseNLUSRL?>? SRL { get; set; }
}

public sealed class WiseNLUmorp
{
    public int id { get; set; }
    public string? lemma { get; set; }
    public string? type { get; set; }
    public int position { get; set; }
    /// <summary>
    /// `LenientInt32Converter` cuts fractions toward zero: 0.87 is not an Int32, is read as a
    /// double and becomes 0, and 2.9 becomes 2.
    /// </summary>
    public int weight { get; set; }
}

public sealed class WiseNLUWSD
{
    public int id { get; set; }
    public string? text { get; set; }
    public string? type { get; set; }
    public string? scode { get; set; }
    public int weight { get; set; }
    public int position { get; set; }
    public int begin { get; set; }
    public int end { get; set; }
}

public sealed class WiseNLUword
{
    public int id { get; set; }
    public string? text { get; set; }
    public string? type { get; set; }
    public int begin { get; set; }
    public int end { get; set; }
}

public sealed class WiseNLUNE
{
    public int id { get; set; }
    public string? text { get; set; }
    public string? type { get; set; }
    public int begin { get; set; }
    public int end { get; set; }
    public int weight { get; set; }
    public int common_noun { get; set; }
}

public sealed class WiseNLUdependency
{
    public int id { get; set; }
    public string? text { get; set; }
    public int head { get; set; }
    public string? label { get; set; }
    /// <summary>
    /// The int converter also handles the elements, so a null inside the array becomes 0 and keeps
    /// its place.
    /// </summary>
    public List<int>? mod { get; set; }
    public int weight { get; set; }
}

public sealed class WiseNLUSRL
{
    public string? verb { get; set; }
    public int sense { get; set; }
    public int word_id { get; set; }
    public int weight { get; set; }
    public List<WiseNLUargument?>? argument { get; set; }
}

public sealed class WiseNLUargument
{
    /// <summary>
    /// An int, unlike the text `type` of the other records; a JSON string here reads as 0 rather
    /// than throwing.
    /// </summary>
    public int type { get; set; }
    public int word_id { get; set; }
    public string? text { get; set; }
    public int weight { get; set; }
}

/// <summary>One named entity as the screens get it. Entity highlighting shortens <see cref="type"/> in place.</summary>
public sealed class NEData
{
    public string? text;
    /// <summary>
    /// Because it is changed in place, all holders of the same `NEData` see the shortened value;
    /// copy the object first if the full type is still needed.
    /// </summary>
    public string? type;
}
