/*
 * Turns a tab-separated table of Korean particles and endings, embedded as a constant string, into
 * typed entries, and supplies short English notes for grammar tags. The path is one way: Table is
 * read by Parse, which runs once when All is initialised, and callers then read the finished list
 * from All. Each entry pairs what the text shows with the morphemes behind it, the sound it needs
 * before it and, for contracted forms, the start of the ending it has absorbed. Note works apart
 * from the table: it looks only at the tag, except for EP where the form also decides, and gives
 * an empty string for a tag it does not list, such as the XSN of 씩.
 */
namespace Kivora.LanguageServices.Korean;

/// <summary>An ending, a pre-final ending or a particle, as it is written after a stem or a word.</summary>
/// <param name="Surface">what the text shows (may start with a bare jamo left by the stem, e.g. ㄴ다)</param>
/// <param name="Morphs">the morphemes it stands for</param>
/// <param name="Cond">the sound it needs before it</param>
/// <param name="Kind">P = particle, E = final ending, X = pre-final ending (more endings follow)</param>
/// <param name="Pending">for a contracted pre-final ending: the start of the next ending it swallowed (셔 = 시 + 어…)</param>
internal sealed record FunctionEntry(string Surface, Morpheme[] Morphs, Cond Cond, char Kind, string Pending);

/// <summary>The closed class of particles and endings. Content words live in the lexicon files; these do not grow.</summary>
internal static class FunctionMorphemes
{
    // surface  morphemes  condition  kind  [pending]
    // Conditions: A any, V after vowel, VL after vowel or ㄹ, C after consonant but ㄹ, K after any consonant,
    // B after ㅏ/ㅗ (아-forms), D after other vowels (어-forms), CP only after the copula 이 or 아니.
    const string Table = """
        이	이/JKS	K	P
        가	가/JKS	V	P
        께서	께서/JKS	A	P
        을	을/JKO	K	P
        를	를/JKO	V	P
        의	의/JKG	A	P
        에	에/JKB	A	P
        에서	에서/JKB	A	P
        서	서/JKB	A	P
        에게	에게/JKB	A	P
        에게서	에게서/JKB	A	P
        한테	한테/JKB	A	P
        한테서	한테서/JKB	A	P
        께	께/JKB	A	P
        으로	으로/JKB	C	P
        로	로/JKB	VL	P
        으로서	으로서/JKB	C	P
        로서	로서/JKB	VL	P
        으로써	으로써/JKB	C	P
        로써	로써/JKB	VL	P
        으로부터	으로부터/JKB	C	P
        엔	에/JKB+ㄴ/JX	A	P
        에선	에서/JKB+ㄴ/JX	A	P
        에겐	에게/JKB+ㄴ/JX	A	P
        한텐	한테/JKB+ㄴ/JX	A	P
        까진	까지/JX+ㄴ/JX	A	P
        로부터	로부터/JKB	VL	P
        부터	부터/JX	A	P
        보다	보다/JKB	A	P
        처럼	처럼/JKB	A	P
        같이	같이/JKB	A	P
        만큼	만큼/JKB	A	P
        과	과/JC	K	P
        와	와/JC	V	P
        하고	하고/JC	A	P
        이랑	이랑/JKB	K	P
        랑	랑/JKB	V	P
        이나	이나/JC	K	P
        나	나/JC	V	P
        이며	이며/JC	K	P
        은	은/JX	K	P
        는	는/JX	V	P
        도	도/JX	A	P
        만	만/JX	A	P
        까지	까지/JX	A	P
        마다	마다/JX	A	P
        요	요/JX	A	P
        이요	이요/JX	K	P
        조차	조차/JX	A	P
        마저	마저/JX	A	P
        밖에	밖에/JX	A	P
        뿐	뿐/JX	A	P
        대로	대로/JX	A	P
        이야	이야/JX	K	P
        야	야/JX	V	P
        이라도	이라도/JX	K	P
        라도	라도/JX	V	P
        이든지	이든지/JX	K	P
        든지	든지/JX	V	P
        이나마	이나마/JX	K	P
        이라고	이라고/JKQ	K	P
        라고	라고/JKQ	V	P
        고	고/JKQ	A	P
        아	아/JKV	K	P
        여	여/JKV	V	P
        씩	씩/XSN	A	P
        다	다/EF	A	E
        ㄴ다	ㄴ다/EF	A	E
        는다	는다/EF	C	E
        습니다	습니다/EF	C	E
        ㅂ니다	ㅂ니다/EF	A	E
        습니까	습니까/EF	C	E
        ㅂ니까	ㅂ니까/EF	A	E
        읍니다	읍니다/EF	C	E
        어요	어요/EF	D	E
        아요	아요/EF	B	E
        에요	에요/EF	CP	E
        어	어/EF	D	E
        아	아/EF	B	E
        지	지/EC	A	E
        죠	죠/EF	A	E
        지요	지요/EF	A	E
        네요	네요/EF	A	E
        네	네/EF	A	E
        군요	군요/EF	A	E
        는군요	는군요/EF	A	E
        구나	구나/EF	A	E
        는구나	는구나/EF	A	E
        구요	구요/EC	A	E
        고요	고요/EF	A	E
        야	야/EF	CP	E
        자	자/EF	A	E
        어라	어라/EF	D	E
        아라	아라/EF	B	E
        라	라/EC	CP	E
        으라	으라/EF	C	E
        냐	냐/EF	A	E
        니	니/EF	A	E
        으니	으니/EC	C	E
        나요	나요/EF	A	E
        나	나/EF	A	E
        나	나/EC	VL	E
        으나	으나/EC	C	E
        ㄴ가	ㄴ가/EF	A	E
        은가	은가/EF	C	E
        ㄴ가요	ㄴ가요/EF	A	E
        은가요	은가요/EF	C	E
        는가	는가/EF	A	E
        ㄹ까	ㄹ까/EC	A	E
        을까	을까/EC	C	E
        ㄹ까요	ㄹ까요/EF	A	E
        을까요	을까요/EF	C	E
        ㄹ게	ㄹ게/EF	A	E
        을게	을게/EF	C	E
        ㄹ게요	ㄹ게요/EF	A	E
        을게요	을게요/EF	C	E
        ㄹ래	ㄹ래/EF	A	E
        을래	을래/EF	C	E
        ㄹ래요	ㄹ래요/EF	A	E
        을래요	을래요/EF	C	E
        ㄹ걸	ㄹ걸/EF	A	E
        거든요	거든요/EF	A	E
        거든	거든/EC	A	E
        는데요	는데요/EF	A	E
        ㄴ데요	ㄴ데요/EF	A	E
        은데요	은데요/EF	C	E
        던데요	던데요/EF	A	E
        더라	더라/EF	A	E
        더라고요	더라고요/EC	A	E
        더라구요	더라구요/EC	A	E
        더군요	더군요/EF	A	E
        잖아요	잖아요/EF	A	E
        잖아	잖아/EF	A	E
        대요	대요/EF	A	E
        ㄴ대요	ㄴ대요/EF	A	E
        는대요	는대요/EF	K	E
        래요	래요/EF	CP	E
        답니다	답니다/EF	A	E
        ㄴ답니다	ㄴ답니다/EF	A	E
        ㅂ시다	ㅂ시다/EF	A	E
        읍시다	읍시다/EF	C	E
        ㅂ시오	ㅂ시오/EF	A	E
        오	오/EF	V	E
        소	소/EF	C	E
        고	고/EC	A	E
        구	구/EC	A	E
        어서	어서/EC	D	E
        아서	아서/EC	B	E
        어도	어도/EC	D	E
        아도	아도/EC	B	E
        어야	어야/EC	D	E
        아야	아야/EC	B	E
        어야겠	어야/EC+겠/EP	D	X
        아야겠	아야/EC+겠/EP	B	X
        어다	어다/EC	D	E
        아다	아다/EC	B	E
        면	면/EC	VL	E
        으면	으면/EC	C	E
        며	며/EC	VL	E
        으며	으며/EC	C	E
        면서	면서/EC	VL	E
        으면서	으면서/EC	C	E
        니까	니까/EC	VL	E
        으니까	으니까/EC	C	E
        니깐	니깐/EC	VL	E
        으니깐	으니깐/EC	C	E
        므로	므로/EC	VL	E
        으므로	으므로/EC	C	E
        지만	지만/EC	A	E
        는데	는데/EC	A	E
        ㄴ데	ㄴ데/EC	A	E
        은데	은데/EC	C	E
        던데	던데/EC	A	E
        게	게/EC	A	E
        도록	도록/EC	A	E
        거나	거나/EC	A	E
        든지	든지/EC	A	E
        든가	든가/EC	A	E
        다가	다가/EC	A	E
        러	러/EC	VL	E
        으러	으러/EC	C	E
        려고	려고/EC	VL	E
        으려고	으려고/EC	C	E
        려면	려면/EC	VL	E
        으려면	으려면/EC	C	E
        려	려/EC	VL	E
        으려	으려/EC	C	E
        자마자	자마자/EC	A	E
        다고	다고/EC	A	E
        ㄴ다고	ㄴ다고/EC	A	E
        는다고	는다고/EC	C	E
        라고	라고/EC	CP	E
        냐고	냐고/EC	A	E
        자고	자고/EC	A	E
        으라고	으라고/EC	C	E
        라고	라고/EC	VL	E
        다면	다면/EC	A	E
        ㄴ다면	ㄴ다면/EC	A	E
        는다면	는다면/EC	C	E
        라면	라면/EC	CP	E
        라서	라서/EC	CP	E
        라며	라며/EC	CP	E
        다며	다며/EC	A	E
        라도	라도/EC	CP	E
        더니	더니/EC	A	E
        더라도	더라도/EC	A	E
        길래	길래/EC	A	E
        기에	기에/EC	A	E
        느라고	느라고/EC	A	E
        느라	느라/EC	A	E
        듯이	듯이/EC	A	E
        듯	듯/EC	A	E
        는지	는지/EC	A	E
        ㄴ지	ㄴ지/EC	A	E
        은지	은지/EC	C	E
        ㄹ지	ㄹ지/EC	A	E
        을지	을지/EC	C	E
        ㄹ수록	ㄹ수록/EC	A	E
        을수록	을수록/EC	C	E
        고서	고서/EC	A	E
        곤	곤/EC	A	E
        되	되/EC	A	E
        다니	다니/EC	A	E
        어	어/EC	D	E
        아	아/EC	B	E
        는	는/ETM	A	E
        ㄴ	ㄴ/ETM	A	E
        은	은/ETM	C	E
        ㄹ	ㄹ/ETM	A	E
        을	을/ETM	C	E
        던	던/ETM	A	E
        다는	다는/ETM	A	E
        ㄴ다는	ㄴ다는/ETM	A	E
        는다는	는다는/ETM	C	E
        라는	라는/ETM	CP	E
        자는	자는/ETM	A	E
        려는	려는/ETM	VL	E
        으려는	으려는/ETM	C	E
        란	란/ETM	CP	E
        기	기/ETN	A	E
        ㅁ	ㅁ/ETN	A	E
        음	음/ETN	C	E
        았	았/EP	B	X
        었	었/EP	D	X
        겠	겠/EP	A	X
        시	시/EP	VL	X
        신	시/EP	VL	X	ㄴ
        실	시/EP	VL	X	ㄹ
        심	시/EP	VL	X	ㅁ
        십	시/EP	VL	X	ㅂ
        셔	시/EP	VL	X	어
        셨	시/EP	VL	X	었
        세	시/EP	VL	X	어
        으시	으시/EP	C	X
        으신	으시/EP	C	X	ㄴ
        으실	으시/EP	C	X	ㄹ
        으심	으시/EP	C	X	ㅁ
        으십	으시/EP	C	X	ㅂ
        으셔	으시/EP	C	X	어
        으셨	으시/EP	C	X	었
        으세	으시/EP	C	X	어
        """;

    /// <summary>
    /// Entries keep the table's row order, and one surface may occur several times: 나 is both EF
    /// after anything and EC after a vowel or ㄹ, and 라고 has three rows. A lookup by surface must
    /// therefore expect several hits. A malformed row makes the initialiser throw, so the mistake
    /// shows up at first use of the list and not as a missing entry.
    /// </summary>
    public static readonly IReadOnlyList<FunctionEntry> All = Parse();

    /// <summary>
    /// Builds one entry per non-blank row. For example, 어야겠 with 어야/EC+겠/EP, D and X becomes two
    /// morphemes, Cond.Dark, kind 'X' and an empty Pending.
    /// </summary>
    static FunctionEntry[] Parse()
    {
        var list = new List<FunctionEntry>();
        foreach (var raw in Table.Split('\n'))
        {
            // Trimming removes the '\r' that stays behind when the source has CRLF line ends;
            // without it the last column would carry it, and Pending would no longer equal a plain
            // "ㄴ" or "어". It also strips trailing tabs, so an empty fifth column counts as absent.
            var line = raw.Trim();
            // Only blank lines are skipped. There is no comment syntax inside the table: a note
            // line without tabs would fail at f[1] below.
            if (line.Length == 0) continue;
            // Exactly one tab goes between columns, since a second tab added for alignment would
            // create an empty field and shift the rest. Four columns are required and the fifth is
            // optional.
            var f = line.Split('\t');
            // A '+' joins the morphemes of a fused form in reading order: 에선 is 에서/JKB+ㄴ/JX and
            // yields two of them, while most rows yield one.
            var morphs = f[1].Split('+').Select(m =>
            {
                // The tag is whatever follows the last slash. A morpheme without a slash gives -1
                // here, and the slice on the next line then throws.
                int slash = m.LastIndexOf('/');
                var form = m[..slash];
                // The form comes from the morpheme column, not from the surface, so 셨 and 십 both
                // carry the morpheme 시 while the written shape stays in Surface.
                return new Morpheme(form, m[(slash + 1)..], form);
            }).ToArray();
            // Codes are matched exactly, including case. "A" has no arm of its own and reaches
            // Cond.Any through the default, as does any code not listed, without an error; a new
            // condition therefore needs an arm here as well as in the table's legend.
            var cond = f[2] switch
            {
                "V" => Cond.Vowel, "VL" => Cond.VowelOrL, "C" => Cond.ConsNotL, "K" => Cond.Cons,
                "B" => Cond.Bright, "D" => Cond.Dark, "CP" => Cond.Copula, _ => Cond.Any,
            };
            // Only the first character of the kind column is kept. The fifth column matters for
            // contracted 시 forms: 신 gets Pending "ㄴ", so the ending after it has already begun
            // inside the surface, whereas plain 시 gets "" and the next ending starts fresh.
            list.Add(new FunctionEntry(f[0], morphs, cond, f[3][0], f.Length > 4 ? f[4] : ""));
        }
        return list.ToArray();
    }

    /// <summary>Grammar notes shown under function morphemes (English; the learner's gloss file may override).</summary>
    public static string Note(string form, string tag) => tag switch
    {
        "JKS" => "subject particle",
        "JKO" => "object particle",
        "JKG" => "possessive particle (of)",
        "JKB" => "adverbial particle",
        "JKC" => "complement particle",
        "JKQ" => "quotation particle",
        "JKV" => "vocative particle",
        "JC" => "conjunctive particle (and/or)",
        "JX" => "auxiliary particle",
        "EP" => form is "시" or "으시" ? "honorific marker" : form is "았" or "었" ? "past tense marker" : form == "겠" ? "future or guess marker" : "pre-final ending",
        "EF" => "sentence ending",
        "EC" => "connective ending",
        "ETM" => "ending that makes the verb modify a noun",
        "ETN" => "ending that makes the verb a noun",
        "VCP" => "copula (to be)",
        _ => "",
    };
}
