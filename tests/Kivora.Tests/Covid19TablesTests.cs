/*
 * Pins the contents of the two Covid-19 tables: their size, their Korean column, a few complete
 * rows and the absence of blank or untranslated cells. The theories take a bool that picks the
 * table through Table(), so one check serves words and sentences alike. Cells are addressed by row
 * and column index, with Korean in column 0, so the order of rows and columns is tested along with
 * the text.
 */
namespace Kivora.Tests;

public class Covid19TablesTests
{
    /// <summary>
    /// Compared with column 0 as a sequence, so moving a word fails the test just as changing one
    /// does, and the index in this list is the row number in the table.
    /// </summary>
    private static readonly string[] KoreanWords =
    {
        "확진자", "마스크", "발생", "착용", "타지역", "홈페이지", "방문", "거리두기",
        "자제", "손씻기", "역학조사", "안전", "동선", "접촉자", "방역수칙", "보건소",
        "외출", "모임", "추가", "준수", "완료", "위험지역", "해외입국자", "대피",
        "자택", "자가격리", "상담", "관내", "거주지", "밀집", "주의", "신고",
        "밀접", "다중이용시설", "선별진료소", "소모임", "밀폐", "예방", "음성", "연락",
    };

    private static readonly string[] KoreanSentences =
    {
        "확진자는 연락 바랍니다.(신고 바랍니다, 문의 바랍니다.)",
        "선별진료소(보건소)를 방문해주세요.",
        "마스크를 착용하시기 바랍니다.",
        "손씻기를 자주 하세요.",
        "주의하시기(유의하시기) 바랍니다.",
        "준수하여 주세요.",
        "공개하겠습니다.(공개 예정입니다.)",
        "알려드립니다.(안내하겠습니다.)",
    };

    /// <summary>
    /// A case names the table (true for words), the row index and the twelve cells from Korean to
    /// French. Odd spacing, such as the double blanks in the Arabic mask sentence, belongs to the
    /// expected text, and tidying it would fail the comparison.
    /// </summary>
    public static TheoryData<bool, int, string[]> FullRows => new()
    {
        { true, 0, new[] { "확진자", "оношлогдсон хүн", "подтвержденный случай новой коронавирусной инфекции", "ca nhiễm bệnh", "caso confirmado", "مصاب/ حالة إصابة", "Confirmed case/patient", "orang terkonfirmasi CORONA", "感染者", "确诊者", "ผู้ติดเชื้อ", "Personne confirmée" } },
        { true, 3, new[] { "착용", "өмсөх, зүүх", "носить (착용하다)", "đeo", "uso", "ارتداء", "Wear", "pemakaian", "着用", "戴", "สวมใส่", "port" } },
        { false, 2, new[] { "마스크를 착용하시기 바랍니다.", "Маскаа заавал зүүнэ үү.", "Просим вас носить маску.", "Vui lòng đeo khẩu trang.", "Por favor, póngase la máscarilla.", "يرجى ارتدا  الكمامات  الواقية .", "Please wear a mask.", "Mohon gunakan masker.", "マスク着用にご協力ください", "请戴口罩。", "กรุณาสวมหน้ากาก", "Veuillez porter le masque." } },
    };

    public static TheoryData<bool> Tables => new() { true, false };

    /// <summary>
    /// The properties hand out a new array on each read, so the tests keep one in a local instead
    /// of reading the property for each cell.
    /// </summary>
    private static string[,] Table(bool words) => words ? Covid19Tables.Words : Covid19Tables.Sentences;

    [Fact]
    public void Tables_have_forty_words_and_eight_sentences_in_twelve_columns()
    {
        Assert.Equal(40, Covid19Tables.Words.GetLength(0));
        Assert.Equal(12, Covid19Tables.Words.GetLength(1));
        Assert.Equal(8, Covid19Tables.Sentences.GetLength(0));
        Assert.Equal(12, Covid19Tables.Sentences.GetLength(1));
        Assert.Equal(12, Covid19Tables.ColumnCount);
    }

    [Theory]
    [MemberData(nameof(Tables))]
    public void No_cell_is_empty_or_padded_with_newlines(bool words)
    {
        var table = Table(words);
        for (var r = 0; r < table.GetLength(0); r++)
        {
            for (var c = 0; c < table.GetLength(1); c++)
            {
                Assert.False(string.IsNullOrWhiteSpace(table[r, c]), $"row {r} column {c} is empty");
                // Looks at the whole cell, so a line break in the middle of a text fails too.
                Assert.DoesNotContain('\n', table[r, c]);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Tables))]
    public void Korean_column_lists_the_rows_in_order(bool words)
    {
        var table = Table(words);
        var expected = words ? KoreanWords : KoreanSentences;
        var actual = Enumerable.Range(0, table.GetLength(0)).Select(r => table[r, 0]).ToArray();
        Assert.Equal(expected, actual);
    }

    [Theory]
    [MemberData(nameof(FullRows))]
    public void Published_rows_are_kept_character_for_character(bool words, int row, string[] expected)
    {
        var table = Table(words);
        var actual = Enumerable.Range(0, 12).Select(c => table[row, c]).ToArray();
        Assert.Equal(expected, actual);
    }

    [Theory]
    [MemberData(nameof(Tables))]
    public void Translations_differ_from_the_korean_text(bool words)
    {
        // A translation cell equal to column 0 would mean a row was left untranslated.
        var table = Table(words);
        for (var r = 0; r < table.GetLength(0); r++)
        {
            // Starts at 1 because column 0 is the text the others are compared with, which leaves
            // 11 comparisons for a row.
            for (var c = 1; c < table.GetLength(1); c++)
            {
                Assert.NotEqual(table[r, 0], table[r, c]);
            }
        }
    }

    [Fact]
    public void Each_call_returns_a_fresh_copy()
    {
        var first = Covid19Tables.Words;
        // Changes the English cell of row 0 in this copy; the next read must still give the first
        // text. With a shared array the write would also leak into other tests.
        first[0, 6] = "changed";
        Assert.Equal("Confirmed case/patient", Covid19Tables.Words[0, 6]);
        Assert.NotSame(Covid19Tables.Sentences, Covid19Tables.Sentences);
    }
}
