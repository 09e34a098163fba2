namespace Kivora.LanguageServices.Korean;

/// <summary>One analysed morpheme: its form as written in dictionaries, its Sejong tag and the lemma it came from.</summary>
public readonly record struct Morpheme(string Form, string Tag, string Lemma)
{
    public override string ToString() => Form + "/" + Tag;
}

/// <summary>The analysis of one space-separated word (eojeol).</summary>
/// <param name="Correction">the intended spelling when the word is a learner slip (살어요 → 살아요); the morphemes are then
/// the intended word's</param>
public sealed record Eojeol(string Surface, IReadOnlyList<Morpheme> Morphemes, string? Correction = null);

/// <summary>Where an ending or particle may attach, judged by the sound before it.</summary>
internal enum Cond : byte
{
    Any,
    /// <summary>after a vowel only (가, 를, 는)</summary>
    Vowel,
    /// <summary>after a vowel or ㄹ (로, 면, 며)</summary>
    VowelOrL,
    /// <summary>after a consonant other than ㄹ (으로, 으면, 은 as ending)</summary>
    ConsNotL,
    /// <summary>after any consonant (이, 을, 은 as particle)</summary>
    Cons,
    /// <summary>아-forms: after ㅏ/ㅗ</summary>
    Bright,
    /// <summary>어-forms: after other vowels</summary>
    Dark,
    /// <summary>only after the copula 이다 or 아니다 (이야, 이에요, 이라서)</summary>
    Copula,
}
