/*
 * Holds the fixed text that the Covid19 component copies into its wordList and sentenceList fields
 * and turns into rows on screen. Column 0 fills a row's Korean label, and the column picked by
 * Covid19.GetLangIndex fills the translation label. The column order here and the numbers in that
 * switch must therefore change together, or learners get another language's text without any
 * error. Row counts are read with GetLength(0), so a row can be added without touching the screen
 * code. Cloning copies only the array, which is enough because strings are immutable: a caller can
 * replace cells in its copy but not here.
 */
namespace Kivora.Screens.Covid;

/// <summary>
/// The Covid-19 words and public-health sentences shown on the Covid-19 screen.
/// Column 0 is the Korean text; columns 1-11 are Mongolian, Russian, Vietnamese, Spanish,
/// Arabic, English, Indonesian, Japanese, Chinese, Thai and French.
/// </summary>
internal static class Covid19Tables
{
    /// <summary>Number of translation columns, Korean included.</summary>
    public const int ColumnCount = 12;

    /// <summary>The 40 words, a fresh copy on every call so callers cannot alter the source.</summary>
    public static string[,] Words => (string[,])_words.Clone();

    /// <summary>The 8 sentences, a fresh copy on every call.</summary>
    public static string[,] Sentences => (string[,])_sentences.Clone();

    // Some cells keep the exact wording of the published notices, spacing and spelling included.
    private static readonly string[,] _words =
    {
        { "확진자", "оношлогдсон хүн", "подтвержденный случай новой коронавирусной инфекции", "ca nhiễm bệnh", "caso confirmado", "مصاب/ حالة إصابة", "Confirmed case/patient", "orang terkonfirmasi CORONA", "感染者", "确诊者", "ผู้ติดเชื้อ", "Personne confirmée" },
        { "마스크", "амны хаалт, маск", "маска", "khẩu trang", "mascarilla", "كمامة", "Mask", "masker", "マスク", "口罩", "หน้ากากอนามัย", "masque" },
        { "발생", "гарах, үүсэх", "возникновение (вспышка)", "phát sinh, xuất hiện", "aparición (brote)", "حدوث/ ظهور", "Occurrence/outbreak", "kemunculan (terjadinya kasus)", "発生", "发生", "การเกิดขึ้น (การระบาด)", "apparition (foyer)" },
        { "착용", "өмсөх, зүүх", "носить (착용하다)", "đeo", "uso", "ارتداء", "Wear", "pemakaian", "着用", "戴", "สวมใส่", "port" },
        { "타지역", "бусад бүс нутаг", "другой регион", "khu vực khác", "otra región", "منطقة أخرى", "Other region", "daerah lain", "他の地域", "其他地区", "พื้นที่อื่น", "autre région" },
        { "홈페이지", "вэб хуудас", "веб-сайт", "trang web", "página web", "الموقع الإلكتروني", "Website/homepage", "situs web", "ホームページ", "网站", "เว็บไซต์", "site web" },
        { "방문", "очих, зочлох", "посещение", "đến thăm", "visita", "زيارة", "Visit", "kunjungan", "訪問", "访问", "การไปเยือน", "visite" },
        { "거리두기", "зай барих", "социальное дистанцирование", "giãn cách xã hội", "distanciamiento social", "التباعد الاجتماعي", "Social distancing", "jaga jarak", "ソーシャルディスタンス", "保持社交距离", "การเว้นระยะห่างทางสังคม", "distanciation sociale" },
        { "자제", "хязгаарлах, татгалзах", "воздержание (избегать)", "hạn chế", "evitar (abstenerse)", "الامتناع/ التجنب", "Refrain/avoid", "menahan diri (menghindari)", "自粛", "自我克制(避免)", "การงดเว้น", "s'abstenir" },
        { "손씻기", "гар угаах", "мытьё рук", "rửa tay", "lavado de manos", "غسل اليدين", "Hand washing", "cuci tangan", "手洗い", "洗手", "การล้างมือ", "lavage des mains" },
        { "역학조사", "тархвар судлалын судалгаа", "эпидемиологическое расследование", "điều tra dịch tễ", "investigación epidemiológica", "التحقيق الوبائي", "Epidemiological investigation", "penyelidikan epidemiologi", "疫学調査", "流行病学调查", "การสอบสวนโรค", "enquête épidémiologique" },
        { "안전", "аюулгүй байдал", "безопасность", "an toàn", "seguridad", "السلامة", "Safety", "keselamatan", "安全", "安全", "ความปลอดภัย", "sécurité" },
        { "동선", "явсан маршрут", "маршрут передвижения", "lộ trình di chuyển", "ruta de desplazamiento", "مسار التنقل", "Travel route/movements", "riwayat perjalanan", "移動経路", "行动轨迹", "เส้นทางการเดินทาง", "déplacements (itinéraire)" },
        { "접촉자", "хавьтал", "контактное лицо", "người tiếp xúc", "contacto (persona)", "المخالط", "Contact (person)", "kontak erat (orang)", "接触者", "接触者", "ผู้สัมผัสเชื้อ", "cas contact" },
        { "방역수칙", "халдвар хамгааллын дэглэм", "санитарно-эпидемиологические правила", "quy tắc phòng dịch", "normas sanitarias", "قواعد الوقاية من الوباء", "Disease control rules/guidelines", "protokol kesehatan", "感染防止対策のルール", "防疫守则", "มาตรการป้องกันโรค", "règles sanitaires" },
        { "보건소", "эрүүл мэндийн төв", "центр общественного здравоохранения", "trung tâm y tế", "centro de salud", "المركز الصحي", "Public health center", "puskesmas", "保健所", "保健所", "ศูนย์สาธารณสุข", "centre de santé publique" },
        { "외출", "гадуур гарах", "выход из дома", "ra ngoài", "salir de casa", "الخروج من المنزل", "Going out", "keluar rumah", "外出", "外出", "การออกนอกบ้าน", "sortie" },
        { "모임", "цугларалт, уулзалт", "собрание (встреча)", "tụ tập, họp mặt", "reunión", "التجمع", "Gathering/meeting", "pertemuan", "集まり", "聚会", "การรวมตัว", "rassemblement" },
        { "추가", "нэмэлт", "дополнительный", "bổ sung, thêm", "adicional", "إضافي", "Additional", "tambahan", "追加", "新增", "เพิ่มเติม", "supplémentaire" },
        { "준수", "дагаж мөрдөх", "соблюдение", "tuân thủ", "cumplimiento", "الالتزام", "Observance/compliance", "kepatuhan", "遵守", "遵守", "การปฏิบัติตาม", "respect (des règles)" },
        { "완료", "дуусгах", "завершение", "hoàn thành", "finalización", "الإتمام", "Completion", "selesai", "完了", "完成", "เสร็จสิ้น", "achèvement" },
        { "위험지역", "эрсдэлтэй бүс", "зона риска", "khu vực nguy cơ", "zona de riesgo", "منطقة خطر", "High-risk area", "daerah berisiko", "危険地域", "风险地区", "พื้นที่เสี่ยง", "zone à risque" },
        { "해외입국자", "гадаадаас ирсэн хүн", "прибывшие из-за рубежа", "người nhập cảnh từ nước ngoài", "viajero procedente del extranjero", "القادمون من الخارج", "Traveller arriving from abroad", "pendatang dari luar negeri", "海外からの入国者", "境外入境人员", "ผู้เดินทางมาจากต่างประเทศ", "voyageur arrivant de l'étranger" },
        { "대피", "нүүлгэн шилжүүлэх", "эвакуация", "sơ tán", "evacuación", "الإخلاء", "Evacuation", "evakuasi", "避難", "疏散", "การอพยพ", "évacuation" },
        { "자택", "гэр", "дом (место проживания)", "nhà riêng", "domicilio", "المنزل", "Home/residence", "rumah", "自宅", "家中", "บ้านพัก", "domicile" },
        { "자가격리", "гэрийн тусгаарлалт", "самоизоляция", "tự cách ly", "cuarentena domiciliaria", "العزل الذاتي", "Self-quarantine", "karantina mandiri", "自宅隔離", "居家隔离", "การกักตัวที่บ้าน", "quarantaine à domicile" },
        { "상담", "зөвлөгөө", "консультация", "tư vấn", "consulta", "الاستشارة", "Consultation", "konsultasi", "相談", "咨询", "การให้คำปรึกษา", "consultation" },
        { "관내", "харьяа нутаг дэвсгэрт", "на территории района", "trong địa bàn", "dentro del distrito", "داخل المنطقة", "Within the district", "di wilayah setempat", "管内", "辖区内", "ภายในเขตพื้นที่", "dans la circonscription" },
        { "거주지", "оршин суугаа газар", "место жительства", "nơi cư trú", "lugar de residencia", "مكان الإقامة", "Place of residence", "tempat tinggal", "居住地", "居住地", "ที่อยู่อาศัย", "lieu de résidence" },
        { "밀집", "бөөгнөрөл", "скопление людей", "đông đúc, tập trung đông người", "aglomeración", "الازدحام", "Crowding", "kerumunan", "密集", "密集", "ความแออัด", "foule dense" },
        { "주의", "болгоомжлол, анхаарал", "осторожность", "chú ý, cẩn thận", "precaución", "الحذر/ الانتباه", "Caution", "waspada", "注意", "注意", "ความระมัดระวัง", "attention (prudence)" },
        { "신고", "мэдэгдэх", "сообщение (уведомление)", "khai báo", "notificación", "الإبلاغ", "Report", "lapor", "届け出", "申报", "การแจ้ง", "déclaration" },
        { "밀접", "ойрын, нягт", "тесный (близкий) контакт", "tiếp xúc gần", "contacto estrecho", "مخالطة لصيقة", "Close (contact)", "kontak erat", "密接", "密切接触", "การสัมผัสใกล้ชิด", "contact étroit" },
        { "다중이용시설", "олон нийтийн үйлчилгээний газар", "места массового пребывания людей", "cơ sở công cộng đông người", "establecimientos de uso público", "المرافق العامة المزدحمة", "Public facilities (multi-use facilities)", "fasilitas umum", "不特定多数が利用する施設", "公共场所", "สถานที่สาธารณะ", "établissements recevant du public" },
        { "선별진료소", "шинжилгээний цэг", "пункт тестирования", "phòng khám sàng lọc", "centro de cribado", "عيادة الفحص", "Screening clinic", "klinik skrining", "PCR検査所(選別診療所)", "筛查诊所", "คลินิกคัดกรอง", "centre de dépistage" },
        { "소모임", "жижиг цугларалт", "небольшое собрание", "nhóm tụ tập nhỏ", "reunión pequeña", "التجمعات الصغيرة", "Small gathering", "pertemuan kecil", "小規模な集まり", "小型聚会", "การรวมกลุ่มขนาดเล็ก", "petit rassemblement" },
        { "밀폐", "битүү орчин", "замкнутое пространство", "không gian kín", "espacio cerrado", "مكان مغلق", "Enclosed space", "ruang tertutup", "密閉", "密闭空间", "พื้นที่ปิด", "espace clos" },
        { "예방", "урьдчилан сэргийлэх", "профилактика", "phòng ngừa", "prevención", "الوقاية", "Prevention", "pencegahan", "予防", "预防", "การป้องกัน", "prévention" },
        { "음성", "сөрөг", "отрицательный (результат)", "âm tính", "negativo", "سلبي", "Negative (test result)", "negatif", "陰性", "阴性", "ผลเป็นลบ", "négatif" },
        { "연락", "холбоо барих", "связь (контакт)", "liên lạc", "contacto", "الاتصال", "Contact/get in touch", "menghubungi", "連絡", "联系", "การติดต่อ", "contact" },
    };

    /// <summary>
    /// Rows appear in this order, since CreateSentenceList walks them from 0 and CreateRow puts
    /// each new row last. For example, nation "eng" gives column 6, so row 2 shows "마스크를 착용하시기
    /// 바랍니다." with "Please wear a mask."; with no language set the index is 0 and both labels show
    /// the Korean. A rectangular array needs the same number of cells in every row, so a missing
    /// cell stops the build, but two swapped cells compile and show under the wrong language.
    /// Unlike column 0 of the words, which is passed as it stands to the word book, this Korean
    /// text is only displayed, so it can carry bracketed alternatives.
    /// </summary>
    private static readonly string[,] _sentences =
    {
        { "확진자는 연락 바랍니다.(신고 바랍니다, 문의 바랍니다.)", "Халдвар нь батлагдсан хүмүүс холбогдоно уу. (Мэдэгдэнэ үү, лавлана уу.)", "Лиц с подтверждённым диагнозом просим связаться с нами. (Просим сообщить, просим обратиться.)", "Người nhiễm bệnh vui lòng liên lạc. (Vui lòng khai báo, vui lòng liên hệ hỏi đáp.)", "Se ruega a los casos confirmados que se pongan en contacto. (Que lo notifiquen, que consulten.)", "يرجى من المصابين التواصل معنا. (يرجى الإبلاغ، يرجى الاستفسار.)", "Confirmed patients, please contact us. (Please report it, please ask us.)", "Bagi yang terkonfirmasi, mohon menghubungi kami. (Mohon melapor, mohon bertanya.)", "感染者の方はご連絡ください。(届け出てください、お問い合わせください。)", "确诊者请联系。（请申报，请咨询。）", "ผู้ติดเชื้อกรุณาติดต่อ (กรุณาแจ้ง, กรุณาสอบถาม)", "Les personnes testées positives sont priées de nous contacter. (De se déclarer, de se renseigner.)" },
        { "선별진료소(보건소)를 방문해주세요.", "Шинжилгээний цэг (эрүүл мэндийн төв)-д очно уу.", "Пожалуйста, обратитесь в пункт тестирования (центр общественного здравоохранения).", "Vui lòng đến phòng khám sàng lọc (trung tâm y tế).", "Por favor, acuda al centro de cribado (centro de salud).", "يرجى زيارة عيادة الفحص (المركز الصحي).", "Please visit a screening clinic (public health center).", "Silakan kunjungi klinik skrining (puskesmas).", "PCR検査所(保健所)を受診してください。", "请前往筛查诊所（保健所）。", "กรุณาไปที่คลินิกคัดกรอง (ศูนย์สาธารณสุข)", "Veuillez vous rendre dans un centre de dépistage (centre de santé publique)." },
        { "마스크를 착용하시기 바랍니다.", "Маскаа заавал зүүнэ үү.", "Просим вас носить маску.", "Vui lòng đeo khẩu trang.", "Por favor, póngase la máscarilla.", "يرجى ارتدا  الكمامات  الواقية .", "Please wear a mask.", "Mohon gunakan masker.", "マスク着用にご協力ください", "请戴口罩。", "กรุณาสวมหน้ากาก", "Veuillez porter le masque." },
        { "손씻기를 자주 하세요.", "Гараа байнга угаана уу.", "Чаще мойте руки.", "Hãy rửa tay thường xuyên.", "Lávese las manos con frecuencia.", "يرجى غسل اليدين باستمرار.", "Wash your hands often.", "Sering-seringlah mencuci tangan.", "こまめに手を洗いましょう。", "请勤洗手。", "กรุณาล้างมือบ่อย ๆ", "Lavez-vous souvent les mains." },
        { "주의하시기(유의하시기) 바랍니다.", "Болгоомжтой байна уу. (Анхаарна уу.)", "Просим соблюдать осторожность. (Просим быть внимательными.)", "Xin hãy cẩn thận. (Xin lưu ý.)", "Por favor, tenga precaución. (Preste atención.)", "يرجى توخي الحذر. (يرجى الانتباه.)", "Please be careful. (Please take note.)", "Mohon berhati-hati. (Mohon diperhatikan.)", "ご注意ください。(ご留意ください。)", "请注意。（请留意。）", "กรุณาระมัดระวัง (กรุณาใส่ใจ)", "Veuillez faire attention. (Veuillez rester vigilant.)" },
        { "준수하여 주세요.", "Дагаж мөрдөнө үү.", "Просим соблюдать правила.", "Vui lòng tuân thủ.", "Por favor, cumpla las normas.", "يرجى الالتزام.", "Please comply (with the rules).", "Mohon dipatuhi.", "遵守してください。", "请遵守。", "กรุณาปฏิบัติตาม", "Veuillez respecter les règles." },
        { "공개하겠습니다.(공개 예정입니다.)", "Олон нийтэд мэдээлнэ. (Нийтлэхээр төлөвлөж байна.)", "Информация будет опубликована. (Публикация запланирована.)", "Chúng tôi sẽ công bố. (Dự kiến sẽ công bố.)", "Se hará público. (Está previsto publicarlo.)", "سيتم الإعلان. (من المقرر الإعلان.)", "We will make it public. (It is scheduled to be made public.)", "Akan kami umumkan. (Rencananya akan diumumkan.)", "公開します。(公開予定です。)", "将予以公开。（计划公开。）", "จะเปิดเผยข้อมูล (มีกำหนดเปิดเผย)", "Nous le rendrons public. (Publication prévue.)" },
        { "알려드립니다.(안내하겠습니다.)", "Мэдэгдэж байна. (Танилцуулна.)", "Сообщаем. (Проинформируем вас.)", "Xin thông báo. (Chúng tôi sẽ hướng dẫn.)", "Le informamos. (Le daremos indicaciones.)", "نود إعلامكم. (سنقدم لكم الإرشادات.)", "We would like to inform you. (We will guide you.)", "Kami beritahukan. (Kami akan memberikan panduan.)", "お知らせします。(ご案内いたします。)", "特此通知。（将为您说明。）", "ขอแจ้งให้ทราบ (จะแจ้งรายละเอียดให้ทราบ)", "Nous vous informons. (Nous allons vous guider.)" },
    };
}
