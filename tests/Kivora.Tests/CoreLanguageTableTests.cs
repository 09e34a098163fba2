/*
 * Pins the language table row by row, and the two ways of finding a row in it: by tag and by
 * position. Other code stores the position and builds addresses from the row's columns, so the
 * order and the exact texts both matter. Each test builds its own table and needs no scene.
 */
namespace Kivora.Tests;

public class CoreLanguageTableTests
{
    /// <summary>
    /// The position, code and utagger columns number the languages independently: Mongolian is at
    /// position 8 with code 1 and utagger 6. None can be derived from another.
    /// </summary>
    [Theory]
    [InlineData(0, DataManager.CRNT_LANG.ENG, "en-US", "영어.English", 6, "eng", 1)]
    [InlineData(1, DataManager.CRNT_LANG.JPN, "ja-JP", "일본.日本語", 7, "jpn", 2)]
    [InlineData(2, DataManager.CRNT_LANG.TAI, "th-TH", "태국.ภาษาไทย", 3, "tha", 8)]
    [InlineData(3, DataManager.CRNT_LANG.INA, "id-ID", "인도네시아.Indonesia", 4, "ind", 9)]
    [InlineData(4, DataManager.CRNT_LANG.FRA, "fr-FR", "프랑스.Français", 8, "fra", 3)]
    [InlineData(5, DataManager.CRNT_LANG.ESP, "es-ES", "스페인.Español", 9, "spa", 4)]
    [InlineData(6, DataManager.CRNT_LANG.RUS, "ru-RU", "러시아.Pусский", 5, "rus", 10)]
    [InlineData(7, DataManager.CRNT_LANG.ARAB, "ar-AE", "아랍.Arabic", 10, "ara", 5)]
    [InlineData(8, DataManager.CRNT_LANG.MGL, "mon", "몽골.Монгол хэл", 1, "mon", 6)]
    [InlineData(9, DataManager.CRNT_LANG.VIE, "vi-VN", "베트남.Tiếng Việt", 2, "vie", 7)]
    [InlineData(10, DataManager.CRNT_LANG.CHN, "zh-CN", "중국.中国", 11, "chn", 11)]
    public void Row_matches_the_table_exactly(int index, DataManager.CRNT_LANG id, string lang, string val, int code, string nation, int utagger)
    {
        var table = LanguageTable.Build();
        Assert.Equal(11, table.Length);
        Assert.Equal(index, (int)id);
        var row = table[index];
        Assert.Equal(lang, row.lang);
        // Comparing bytes keeps look-alike letters apart: a Latin P is one byte in UTF-8, its
        // Cyrillic twin is two.
        Assert.Equal(System.Text.Encoding.UTF8.GetBytes(val), System.Text.Encoding.UTF8.GetBytes(row.val));
        Assert.Equal(code, row.code);
        Assert.Equal(nation, row.nation);
        Assert.Equal(utagger, row.utagger);
    }

    [Fact]
    public void Russian_label_starts_with_a_latin_capital_P()
    {
        var row = LanguageTable.Build()[(int)DataManager.CRNT_LANG.RUS];
        // Three Hangul syllables and a dot fill positions 0 to 3, so the letter after the dot is
        // at 4. It is Latin, while the next one is Cyrillic.
        Assert.Equal('\u0050', row.val[4]);
        Assert.Equal('\u0443', row.val[5]);
    }

    /// <summary>
    /// Case counts and no partial match is tried, so "MON" and "mon-MN" find nothing. Null gives
    /// null and no exception.
    /// </summary>
    [Theory]
    [InlineData("mon", 8)]
    [InlineData("en-US", 0)]
    [InlineData("ar-AE", 7)]
    [InlineData("zh-CN", 10)]
    [InlineData("MON", -1)]
    [InlineData("en-us", -1)]
    [InlineData("mon-MN", -1)]
    [InlineData("", -1)]
    [InlineData(null, -1)]
    public void Lookup_by_tag_is_exact(string? tag, int expectedIndex)
    {
        var table = LanguageTable.Build();
        var row = LanguageTable.Find(table, tag);
        if (expectedIndex < 0) Assert.Null(row);
        else Assert.Same(table[expectedIndex], row);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(10, true)]
    [InlineData(11, false)]
    [InlineData(-1, false)]
    [InlineData(int.MaxValue, false)]
    public void Lookup_by_index_covers_0_to_10(int index, bool found)
    {
        var table = LanguageTable.Build();
        var row = LanguageTable.At(table, index);
        if (found) Assert.Same(table[index], row); else Assert.Null(row);
    }

    [Fact]
    public void Every_build_is_a_fresh_table()
    {
        var a = LanguageTable.Build();
        var b = LanguageTable.Build();
        // Different row objects with equal content mean that changing one table cannot affect
        // another.
        Assert.NotSame(a[0], b[0]);
        Assert.Equal(a.Select(r => r.lang), b.Select(r => r.lang));
    }
}
