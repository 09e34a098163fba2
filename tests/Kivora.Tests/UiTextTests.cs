/*
 * Checks the interface text table behind UiText and the lookups that read it. One test walks each
 * row of UiText.Rows and sends the learner texts through InScript, which decides letter by letter
 * whether a character fits the language. The others look up single keys under a chosen learner
 * language, held in the static AppGlobalDefines.MY_TRANS_LANG, which must be put back afterwards.
 */
using System.Globalization;
using System.Text;
using Xunit;

namespace Kivora.Tests;

[Collection("Scene")]
public class UiTextTests
{
    // Letters a line must be written in, per learner language (digits, punctuation and symbols are free).
    static bool InScript(string lang, Rune r)
    {
        var cat = Rune.GetUnicodeCategory(r);
        bool letter = cat is UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter
            or UnicodeCategory.OtherLetter or UnicodeCategory.ModifierLetter or UnicodeCategory.NonSpacingMark
            or UnicodeCategory.SpacingCombiningMark;
        if (!letter) return true;
        int c = r.Value;
        // The second range is needed for Vietnamese: ế is U+1EBF. A separate combining accent such
        // as U+0301 counts as a letter above but lies in neither range, so accented texts must be
        // stored precomposed.
        bool latin = c < 0x250 || c is >= 0x1E00 and <= 0x1EFF;
        bool cyr = c is >= 0x400 and <= 0x52F;
        bool han = c is >= 0x4E00 and <= 0x9FFF or >= 0x3400 and <= 0x4DBF;
        bool kana = c is >= 0x3040 and <= 0x30FF;
        // A Latin name or code (OK, ID, Wi-Fi) may stand inside any language's line.
        return lang switch
        {
            "en" or "id" or "fr" or "es" or "vi" => latin,
            "ru" or "mn" => cyr || latin,
            "ja" => kana || han || latin || c == 0x30FC,
            "zh" => han || latin,
            "th" => c is >= 0xE00 and <= 0xE7F || latin,
            "ar" => c is >= 0x600 and <= 0x6FF || latin,
            _ => false,
        };
    }

    [Fact]
    public void Every_key_has_Korean_and_all_eleven_languages_in_their_own_script()
    {
        var problems = new List<string>();
        foreach (var (key, row) in UiText.Rows)
        {
            // Twelve is the Korean text at index 0 plus eleven languages. Skipping a row of
            // another length keeps row[i + 1] below from running past its end.
            if (row.Length != 12) { problems.Add($"{key}: {row.Length} texts, want 12"); continue; }
            if (!row[0].EnumerateRunes().Any(r => r.Value is >= 0xAC00 and <= 0xD7A3))
                problems.Add($"{key}: the Korean text holds no Hangul");
            for (int i = 0; i < UiText.LanguageTags.Length; i++)
            {
                var lang = UiText.LanguageTags[i];
                var text = row[i + 1];
                if (text.Trim().Length == 0) problems.Add($"{key}/{lang}: empty");
                else if (!text.EnumerateRunes().All(r => InScript(lang, r)))
                    problems.Add($"{key}/{lang}: letters outside its script: {text}");
            }
        }
        // With no rows the loop finds no problems, so an unread table would pass without this
        // check.
        Assert.True(UiText.Rows.Count > 0, "no interface texts were read from " + UiText.TablePath);
        Assert.Empty(problems);
    }

    [Theory]
    [InlineData("ja-JP", "単語帳に登録しました。")]
    [InlineData("ar-AE", "تمت الإضافة إلى دفتر الكلمات.")]
    [InlineData(null, "Added to your word book.")]
    public void Both_gives_the_Korean_line_then_the_learners_line(string? tag, string learner)
    {
        var saved = AppGlobalDefines.MY_TRANS_LANG;
        try
        {
            // A null language stands for no choice made, and the expected line is then English.
            AppGlobalDefines.MY_TRANS_LANG = tag == null ? null : new LangParam { lang = tag };
            Assert.Equal("단어장에 등록되었습니다.\n" + learner, UiText.Both("wordbook_added"));
            Assert.Equal("단어장에 등록되었습니다.", UiText.Ko("wordbook_added"));
        }
        finally { AppGlobalDefines.MY_TRANS_LANG = saved; }
    }

    [Fact]
    public void An_unknown_key_reads_as_itself() => Assert.Equal("no_such_key", UiText.Learner("no_such_key"));
}
