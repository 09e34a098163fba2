/*
 * Holds reference cells that ContentChecker.CheckCovid compares with the screen's tables by exact
 * equality, so even a changed space is reported.
 */
namespace Kivora.ContentCheck;

/// <summary>The three Covid-19 rows whose every cell is fixed, character for character.</summary>
public static class CovidGivenRows
{
    /// <summary>
    /// Row counts from 0, so word row 3 is reported as "word 4". Cells stand in table column order:
    /// Korean first, then the languages as CovidColumn numbers them.
    /// </summary>
    public static readonly (string Table, int Row, string[] Cells)[] All =
    [
        ("word", 0, ["확진자", "оношлогдсон хүн", "подтвержденный случай новой коронавирусной инфекции", "ca nhiễm bệnh", "caso confirmado",
            "مصاب/ حالة إصابة", "Confirmed case/patient", "orang terkonfirmasi CORONA", "感染者", "确诊者", "ผู้ติดเชื้อ", "Personne confirmée"]),
        ("word", 3, ["착용", "өмсөх, зүүх", "носить (착용하다)", "đeo", "uso", "ارتداء", "Wear", "pemakaian", "着用", "戴", "สวมใส่", "port"]),
        ("sentence", 2, ["마스크를 착용하시기 바랍니다.", "Маскаа заавал зүүнэ үү.", "Просим вас носить маску.", "Vui lòng đeo khẩu trang.",
            "Por favor, póngase la máscarilla.", "يرجى ارتدا  الكمامات  الواقية .", "Please wear a mask.", "Mohon gunakan masker.",
            "マスク着用にご協力ください", "请戴口罩。", "กรุณาสวมหน้ากาก", "Veuillez porter le masque."]),
    ];
}
