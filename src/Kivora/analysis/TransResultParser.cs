/*
 * Turns tagged morphemes and recognised entities into colour-tagged text for display. A word's
 * first morpheme carries its surface text in surf; a null surf marks a morpheme that continues the
 * word. The two plain builders depend only on their argument. The two entity builders share
 * checkNeList: GetUtaggerNeTransText fills it and GetUTaggerNeTransDetailText only reads it, so
 * they must run in that order for the same text. The small helpers at the end throw on malformed
 * data, and each builder's catch turns that into a log line and a partial result.
 */
using System.Text;
using Kivora.Engine;
using Kivora.Services;

namespace Kivora.Analysis;

/// <summary>
/// Builds the rich text of an analysed Korean text: the one-line result text (each morpheme with its meaning),
/// the detail lines, and both with named entities in colour. Builders never throw: on a failure they log one
/// line and return what they built so far.
/// </summary>
public sealed class TransResultParser : MonoBehaviour
{
    /// <summary>
    /// Set by the first instance to wake; null before that and after ResetForTests.
    /// </summary>
    public static TransResultParser? instance;

    public const string GREY = "<color=#747474>";
    public const string CLOSE = "</color>";

    /// <summary>
    /// These four arrays decide which entities are selected, but ResultColour and EntityLine repeat
    /// the same type strings. A type added here also needs a case in both, or it gets neither a
    /// colour nor a detail line.
    /// </summary>
    public string[] nePERSON = { "PS_NAME" };
    public string[] neLOCATION = { "LC", "LCP", "LCG" };
    public string[] neORGANIZATION = { "OG", "OGG" };
    public string[] neARTIFACTS = { "AF_BUILDING" };

    /// <summary>The entities of the latest <see cref="GetUtaggerNeTransText"/> call that belong to a shown kind.</summary>
    public List<NEData> checkNeList = new();

    protected override void Awake()
    {
        // The first instance wins: a later one destroys its own game object and leaves the static
        // reference alone. ReferenceEquals lets the same instance wake twice without destroying
        // itself.
        if (instance != null && !ReferenceEquals(instance, this))
        {
            DestroyImmediate(gameObject);
        }
        else
        {
            instance = this;
            DontDestroyOnLoad(gameObject);
        }
        checkNeList = new List<NEData>();
    }

    /// <summary>
    /// Clears only the reference, so the next instance to wake takes the role.
    /// </summary>
    internal static void ResetForTests() => instance = null;

    // ---- plain builders ----

    /// <summary>Each morpheme's dictionary form with its meaning in parentheses; a space before each new word.</summary>
    public string GetUTaggerTransText(List<UTaggerData> listData)
    {
        var sb = new StringBuilder();
        try
        {
            int counter = 0;
            foreach (var d in listData)
            {
                // counter counts morphemes, not words; it only keeps a space from opening the
                // text. 학교 (surf "학교에", meaning "school") followed by 에 (no surf, meaning "at")
                // gives "학교(school)에(at)".
                if (!string.IsNullOrEmpty(d.surf) && counter >= 1) sb.Append(' ');
                sb.Append(Form(d));
                string meaning = Meaning(d);
                if (meaning.Length != 0) sb.Append('(').Append(meaning).Append(')');
                counter++;
            }
        }
        catch (Exception ex)
        {
            // The loop sits inside the try, so one malformed morpheme ends the text there and the
            // morphemes after it are not shown.
            LogFailure(nameof(GetUTaggerTransText), ex);
        }
        return sb.ToString();
    }

    /// <summary>One line per morpheme with a meaning: form(meaning) : LF and the explanation in grey.</summary>
    public List<string> GetUTaggerTransDetailText(List<UTaggerData> listData)
    {
        var lines = new List<string>();
        try
        {
            foreach (var d in listData)
            {
                string meaning = Meaning(d);
                if (meaning.Length == 0) continue;
                lines.Add(PlainDetailLine(d, meaning));
            }
        }
        catch (Exception ex)
        {
            LogFailure(nameof(GetUTaggerTransDetailText), ex);
        }
        return lines;
    }

    // ---- entity builders ----

    /// <summary>
    /// The result text with the selected entities in colour. Replaces <see cref="checkNeList"/> and shortens the
    /// type of selected place and organisation entities in <paramref name="neList"/> to the part before "_".
    /// </summary>
    public string GetUtaggerNeTransText(List<UTaggerData> utaggerList, List<NEData> neList)
    {
        checkNeList.Clear();
        try
        {
            foreach (var e in neList) Select(e);
        }
        catch (Exception ex)
        {
            // Unlike a failure further down, a failed selection yields no text at all. Entities
            // selected before the failure stay in checkNeList.
            LogFailure(nameof(GetUtaggerNeTransText), ex);
            return "";
        }

        var sb = new StringBuilder();
        try
        {
            // The empty placeholder means no entity has been met yet. Its text contains only an
            // empty form, so real forms take the other branch. Later, current is kept until
            // another word contains an entity, which lets morphemes without surf match the entity
            // of their word.
            NEData current = new() { text = "", type = "" };
            int counter = 0;
            foreach (var d in utaggerList)
            {
                if (d.surf != null)
                {
                    var found = FirstEntityIn(d.surf);
                    if (found != null) current = found;
                    if (d.surf.Length != 0 && counter >= 1) sb.Append(' ');
                }
                string form = Form(d);
                // The entity must contain the form, not the reverse. With entity "서울대학교" and the
                // word "서울대학교에", 서울 and 대학교 are each coloured without a meaning, while 에 falls
                // through to the tag test.
                if (EntityText(current).Contains(form, StringComparison.Ordinal))
                {
                    string? colour = ResultColour(current.type);
                    if (colour != null) sb.Append(colour).Append(form).Append(CLOSE);
                    else sb.Append(form);
                }
                else
                {
                    string tag = Tag(d);
                    // Checked first because tag[0] on an empty string would throw with a less
                    // helpful message.
                    if (tag.Length == 0) throw new FormatException("empty part-of-speech tag for '" + form + "'");
                    // Particles (J), endings (E), the copula and sentence-final punctuation appear
                    // as the bare form; their meaning is not even read.
                    if (tag[0] == 'J' || tag[0] == 'E' || tag == "VCP" || tag == "SF")
                    {
                        sb.Append(form);
                    }
                    else
                    {
                        sb.Append(form);
                        string meaning = Meaning(d);
                        if (meaning.Length != 0) sb.Append('(').Append(meaning).Append(')');
                    }
                }
                counter++;
            }
        }
        catch (Exception ex)
        {
            LogFailure(nameof(GetUtaggerNeTransText), ex);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Detail lines: an entity line (coloured entity text and the Korean name of its kind) for a morpheme inside
    /// an entity of <see cref="checkNeList"/>, the plain line otherwise.
    /// </summary>
    public List<string> GetUTaggerNeTransDetailText(List<UTaggerData> listData)
    {
        var lines = new List<string>();
        try
        {
            for (int i = 0; i < listData.Count; i++)
            {
                var d = listData[i];
                NEData? entity = null;
                if (d.surf != null)
                {
                    entity = FirstEntityIn(d.surf);
                }
                else if (i >= 1 && listData[i - 1].surf is string prevSurf)
                {
                    // Only the second morpheme of a word gets here, since the element before it
                    // must have a surf. An unset tag is allowed and simply does not match; a bsp
                    // that is too short still throws.
                    string? tag = TagForCompare(d);
                    if (tag == "NNP" || tag == "NNG")
                    {
                        string form0 = Form(d);
                        foreach (var e in checkNeList)
                        {
                            if (prevSurf.Contains(EntityText(e), StringComparison.Ordinal)
                                && prevSurf.Contains(form0, StringComparison.Ordinal))
                            {
                                // The word's entity is already listed at its first morpheme.
                                entity = new NEData { text = e.text, type = "" };
                                break;
                            }
                        }
                    }
                }

                string form = Form(d);
                // With "김철수" split into 김 and 철수, 김 yields the line for the whole name. 철수 gets
                // the copy with the empty type, for which EntityLine returns null, so the name is
                // not listed twice.
                if (entity != null && EntityText(entity).Contains(form, StringComparison.Ordinal))
                {
                    // An empty form is contained in any text, so without this it would add an
                    // entity line of its own.
                    if (form.Length == 0) continue;
                    string? line = EntityLine(entity);
                    if (line != null) lines.Add(line);
                }
                else
                {
                    string meaning = Meaning(d);
                    if (meaning.Length == 0) continue;
                    lines.Add(PlainDetailLine(d, meaning));
                }
            }
        }
        catch (Exception ex)
        {
            LogFailure(nameof(GetUTaggerNeTransDetailText), ex);
        }
        return lines;
    }

    // ---- pieces ----

    void Select(NEData e)
    {
        // Person and building types must match in full, while places and organisations match on
        // the part before "_". Shortening changes the caller's object; selecting it again still
        // works, because the head of "LCP" is "LCP".
        string type = e.type ?? throw new InvalidOperationException("entity '" + e.text + "' has no type");
        if (type == nePERSON[0]) { checkNeList.Add(e); return; }
        if (type == neARTIFACTS[0]) { checkNeList.Add(e); return; }
        foreach (var tag in neLOCATION)
        {
            string head = Head(e.type!);
            if (head == tag) { e.type = head; checkNeList.Add(e); }
        }
        foreach (var tag in neORGANIZATION)
        {
            string head = Head(e.type!);
            if (head == tag) { e.type = head; checkNeList.Add(e); }
        }
    }

    static string Head(string type)
    {
        // "LCP_CITY" gives "LCP"; a type without an underscore is returned whole.
        int at = type.IndexOf('_');
        return at >= 0 ? type.Substring(0, at) : type;
    }

    NEData? FirstEntityIn(string surf)
    {
        // The first match in list order wins, not the longest or leftmost, so the order of the
        // entities passed in matters when several occur in one word.
        foreach (var e in checkNeList)
            if (surf.Contains(EntityText(e), StringComparison.Ordinal)) return e;
        return null;
    }

    static string EntityText(NEData e) =>
        e.text ?? throw new InvalidOperationException("entity of type '" + e.type + "' has no text");

    /// <summary>
    /// The colours here are lower case with an alpha part, while EntityLine writes six upper-case
    /// digits, so code comparing the tags must treat them separately.
    /// </summary>
    static string? ResultColour(string? type) => type switch
    {
        "PS_NAME" => "<color=#ff0000ff>",
        "LC" or "LCP" or "LCG" or "AF_BUILDING" => "<color=#0000ffff>",
        "OG" or "OGG" => "<color=#008000ff>",
        _ => null,
    };

    /// <summary>
    /// Shows the whole entity text, even when the morpheme being listed is only part of it.
    /// </summary>
    static string? EntityLine(NEData e) => e.type switch
    {
        "PS_NAME" => "<color=#FF0000>" + e.text + "</color> : " + GREY + "사람 이름" + CLOSE,
        "LC" or "LCP" or "LCG" or "AF_BUILDING" => "<color=#0000FF>" + e.text + "</color> : " + GREY + "국가나 지역, 장소의 이름" + CLOSE,
        "OG" or "OGG" => "<color=#008000>" + e.text + "</color> : " + GREY + "회사나 조직의 이름" + CLOSE,
        _ => null,
    };

    /// <summary>Dictionary form, bsp element 0; unset counts as empty.</summary>
    static string Form(UTaggerData d)
    {
        var bsp = d.bsp ?? throw new InvalidOperationException("morpheme without bsp");
        if (bsp.Length < 1) throw new IndexOutOfRangeException("bsp has no element 0");
        return bsp[0] ?? "";
    }

    /// <summary>Part-of-speech tag, bsp element 2.</summary>
    static string Tag(UTaggerData d)
    {
        var bsp = d.bsp ?? throw new InvalidOperationException("morpheme without bsp");
        if (bsp.Length < 3) throw new IndexOutOfRangeException("bsp of '" + bsp.FirstOrDefault() + "' has no element 2");
        return bsp[2] ?? throw new InvalidOperationException("bsp element 2 unset");
    }

    /// <summary>bsp element 2 as the detail builder compares it: an unset tag equals no tag.</summary>
    static string? TagForCompare(UTaggerData d)
    {
        var bsp = d.bsp ?? throw new InvalidOperationException("morpheme without bsp");
        if (bsp.Length < 3) throw new IndexOutOfRangeException("bsp of '" + bsp.FirstOrDefault() + "' has no element 2");
        return bsp[2];
    }

    /// <summary>Meaning, ml element 0; must be set.</summary>
    static string Meaning(UTaggerData d)
    {
        // An empty string is valid and means there is no meaning to show; callers then leave out
        // the brackets or the whole line. Only an unset value throws.
        var ml = d.ml ?? throw new InvalidOperationException("morpheme without ml");
        if (ml.Length < 1) throw new IndexOutOfRangeException("ml has no element 0");
        return ml[0] ?? throw new InvalidOperationException("ml element 0 unset");
    }

    static string PlainDetailLine(UTaggerData d, string meaning)
    {
        string form = Form(d);
        // Cannot be null here, because both callers got the meaning through Meaning, which throws
        // on a null ml.
        var ml = d.ml!;
        // Element 1, the explanation, must exist but may be null, which leaves the grey part
        // empty.
        if (ml.Length < 2) throw new IndexOutOfRangeException("ml of '" + form + "' has no element 1");
        return form + "(" + meaning + ") : \n" + GREY + (ml[1] ?? "") + CLOSE;
    }

    static void LogFailure(string builder, Exception ex) =>
        AppLog.Line(builder + ": " + ex.GetType().Name + ": " + ex.Message);
}
