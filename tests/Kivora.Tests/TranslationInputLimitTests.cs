/*
 * Checks that text far over the limit is cut to a fitting prefix at once, whether set or pasted,
 * and that the cut keeps surrogate pairs whole.
 */
using Kivora.Engine.Input;
using Kivora.Engine.Platform;
using Kivora.Engine.UI;

namespace Kivora.Tests;

/// <summary>The translation box's 300-character guard with texts far over the limit, typed or pasted.</summary>
[Collection("Scene")]
public sealed class TranslationInputLimitTests
{
    [Theory]
    [InlineData(10_000, false)]
    [InlineData(1_000_000, false)]
    [InlineData(10_000, true)]
    [InlineData(1_000_000, true)]
    public async Task A_long_text_is_cut_to_300_in_one_step(int length, bool paste)
    {
        await using var w = TranslationWorld.WithSettings(_ => { });
        w.OpenTranslationForTyping();
        var field = w.Translation.inputText!;
        var count = w.Get<Text>(TranslationWorld.TRANS_CONTENT + "/InputCard/TextCount");
        // The listener joins after the page is open, so it counts only changes caused by the long
        // text.
        int notified = 0;
        field.onValueChanged.AddListener(_ => notified++);
        string big = string.Concat(Enumerable.Repeat("가a", length / 2));
        if (paste)
        {
            Engine.Platform.Services.Clipboard.SetText(big);
            w.Host.Engine.EnqueueInput(new KeyDown(Key.V, KeyModifiers.Ctrl));
            w.Host.Step();
        }
        else field.text = big;

        Assert.Equal(big[..300], field.text);
        Assert.Equal("300 / 300", count.text);
        // Trimming one character at a time would notify about 9,700 times for 10,000 characters.
        Assert.True(notified <= 2, $"{notified} change notifications");
    }

    [Theory]
    [InlineData("", 300)]     // 150 whole pairs
    [InlineData("b", 299)]    // the 300th unit would be half a pair: it goes too
    public void The_cut_never_leaves_half_a_surrogate_pair(string lead, int wantUnits)
    {
        string text = lead + string.Concat(Enumerable.Repeat("😀", 1000));
        // With the lead "b", 149 pairs give 1 + 298 = 299 units, and one more pair would need 301.
        // Without it, 150 pairs fill 300 exactly.
        int k = TranslationContent.FittingPrefixLength(text);
        Assert.Equal(wantUnits, k);
        Assert.False(char.IsHighSurrogate(text[k - 1]));
        Assert.True(TextMeasure.StringLength(text[..k], "ASCII") <= 300);
    }
}
