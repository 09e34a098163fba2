namespace Kivora.Core;

/// <summary>The eleven learner languages, in menu order; the row index is the language index.</summary>
internal static class LanguageTable
{
    public const int Count = 11;

    /// <summary>Builds a fresh table: eleven empty rows, then each filled from row 0 to row 10.</summary>
    public static LangParam[] Build()
    {
        var rows = new LangParam[Count];
        for (int i = 0; i < rows.Length; i++) rows[i] = new LangParam();
        Fill(rows[0], "en-US", "영어.English", 6, "eng", 1);
        Fill(rows[1], "ja-JP", "일본.日本語", 7, "jpn", 2);
        Fill(rows[2], "th-TH", "태국.ภาษาไทย", 3, "tha", 8);
        Fill(rows[3], "id-ID", "인도네시아.Indonesia", 4, "ind", 9);
        Fill(rows[4], "fr-FR", "프랑스.Français", 8, "fra", 3);
        Fill(rows[5], "es-ES", "스페인.Español", 9, "spa", 4);
        // The Russian label starts with a Latin capital P (U+0050), kept as the label has it.
        Fill(rows[6], "ru-RU", "러시아.\u0050усский", 5, "rus", 10);
        Fill(rows[7], "ar-AE", "아랍.Arabic", 10, "ara", 5);
        Fill(rows[8], "mon", "몽골.Монгол хэл", 1, "mon", 6);
        Fill(rows[9], "vi-VN", "베트남.Tiếng Việt", 2, "vie", 7);
        Fill(rows[10], "zh-CN", "중국.中国", 11, "chn", 11);
        return rows;
    }

    static void Fill(LangParam p, string lang, string val, int code, string nation, int utagger)
    {
        p.lang = lang; p.val = val; p.code = code; p.nation = nation; p.utagger = utagger;
    }

    /// <summary>First row whose tag equals <paramref name="tag"/> ordinally; null when none does.</summary>
    public static LangParam? Find(LangParam[] table, string? tag)
    {
        if (tag == null) return null;
        foreach (var row in table)
            if (string.Equals(row.lang, tag, StringComparison.Ordinal)) return row;
        return null;
    }

    public static LangParam? At(LangParam[] table, int index) =>
        index >= 0 && index < table.Length ? table[index] : null;
}
