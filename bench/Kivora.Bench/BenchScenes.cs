/*
 * Builds the fixed scenes that the benchmarks draw, so different runs and surface sizes measure
 * the same content. RichTextPage stresses text shaping and wrapping in many scripts, and
 * ScreenTree stresses a nested tree of rounded images, labels, buttons and a clipped list. Both
 * place everything through Add, and text through Label, in a 1080 by 1920 space whose y axis
 * points up. They only create objects; the caller must run a frame for layout and then render.
 */
using Kivora.Engine;
using Kivora.Engine.UI;

namespace Kivora.Bench;

/// <summary>Scenes the rendering benchmarks draw.</summary>
internal static class BenchScenes
{
    /// <summary>
    /// The order matters: RichTextPage right-aligns the entry at index 8, the Arabic one, so
    /// inserting a line above it means changing that index too.
    /// </summary>
    static readonly string[] Samples =
    [
        "<b>안녕하세요</b> 저는 <color=#E53935>한국어</color>를 배우는 학생입니다. 오늘은 날씨가 정말 좋네요.",
        "Hello, I am a <b>student</b> learning <color=#1E88E5>Korean</color> every day.",
        "こんにちは。私は<b>韓国語</b>を勉強している学生です。",
        "สวัสดีครับ ผมเป็น<b>นักเรียน</b> กำลังเรียนภาษาเกาหลี",
        "Halo, saya <b>pelajar</b> bahasa Korea.",
        "Bonjour, je suis <b>étudiant</b> en coréen. Où est la gare ?",
        "¡Hola! Soy <b>estudiante</b> de coreano. ¿Dónde está el baño?",
        "Здравствуйте, я <b>студент</b>, изучаю корейский язык.",
        "مرحبا، أنا <b>طالب</b> أدرس اللغة الكورية.",
        "Сайн байна уу, би <b>оюутан</b>. Өдөр бүр солонгос хэл үзэж байна.",
        "Xin chào, tôi là <b>sinh viên</b> đang học tiếng Hàn Quốc.",
        "你好，我是<b>学生</b>，我正在学习韩国语。",
    ];

    /// <summary>
    /// Anchors and pivot all sit at the parent's bottom-left corner, which makes x and y the offset
    /// of the child's own bottom-left corner and makes sizeDelta its plain size.
    /// </summary>
    static GameObject Add(Transform parent, string name, float x, float y, float w, float h)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.anchorMin = go.transform.anchorMax = go.transform.pivot = Vector2.zero;
        go.transform.anchoredPosition = new Vector2(x, y);
        go.transform.sizeDelta = new Vector2(w, h);
        return go;
    }

    static Text Label(Transform parent, string text, float x, float y, float w, float h, float size, TextAnchor align = TextAnchor.UpperLeft)
    {
        var t = Add(parent, "Text", x, y, w, h).AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.alignment = align;
        return t;
    }

    /// <summary>A page of rich text: every learner language, twice, wrapped at the page width.</summary>
    public static void RichTextPage(Scene scene)
    {
        var page = Add(scene.root.transform, "Page", 0, 0, 1080, 1920);
        page.AddComponent<Image>().color = Color.white;
        for (int i = 0; i < Samples.Length * 2; i++)
        {
            // Rows go downwards while y grows upwards: row 0 has its bottom at 1840 and the last
            // of the 24 rows, i = 23, at 1920 - 80 - 1748 = 92, so the whole page fits on the
            // canvas.
            var t = Label(page.transform, Samples[i % Samples.Length], 40, 1920 - 80 - i * 76, 1000, 76, 34,
                i % Samples.Length == 8 ? TextAnchor.UpperRight : TextAnchor.UpperLeft);
            t.color = new Color(0.15f, 0.15f, 0.15f, 1);
        }
    }

    /// <summary>Something like a result screen: top bar, input box, buttons, a scrolling list of cards.</summary>
    public static RectTransform ScreenTree(Scene scene)
    {
        var root = Add(scene.root.transform, "Canvas", 0, 0, 1080, 1920);
        root.AddComponent<Image>().color = new Color(0.96f, 0.97f, 0.99f, 1);
        var bar = Add(root.transform, "TopBar", 0, 1710, 1080, 210);
        bar.AddComponent<Image>().color = new Color(0.23f, 0.44f, 0.97f, 1);
        Label(bar.transform, "<b>번역</b>", 0, 0, 1080, 210, 56, TextAnchor.MiddleCenter).color = Color.white;
        var input = Add(root.transform, "Input", 40, 1400, 1000, 260);
        var inputImage = input.AddComponent<Image>();
        inputImage.cornerRadius = 30;
        inputImage.outlineColor = new Color(0.8f, 0.8f, 0.85f, 1);
        inputImage.outlineWidth = 4;
        Label(input.transform, "오늘은 친구와 함께 한강공원에 갔어요. 날씨가 정말 좋았어요.", 30, 20, 940, 220, 40);
        for (int b = 0; b < 3; b++)
        {
            // Three buttons at x = 40, 380 and 720, each 320 wide, leave gaps of 20 and end at
            // 1040, level with the input box above.
            var btn = Add(root.transform, "Button" + b, 40 + b * 340, 1260, 320, 110);
            var img = btn.AddComponent<Image>();
            img.color = new Color(0.23f, 0.44f, 0.97f, 1);
            // Half the height of 110, which gives the button fully round ends.
            img.cornerRadius = 55;
            btn.AddComponent<Button>();
            Label(btn.transform, b switch { 0 => "번역", 1 => "음성", _ => "사진" }, 0, 0, 320, 110, 42, TextAnchor.MiddleCenter).color = Color.white;
        }
        var view = Add(root.transform, "Scroll", 0, 0, 1080, 1220);
        // Clips the list to the view, since the content below is more than twice as tall as the
        // view.
        view.AddComponent<RectMask2D>();
        // The content's top edge is at -1400 + 2620 = 1220, level with the top of the view, so the
        // list starts unscrolled and 1400 units hang below the clip.
        var content = Add(view.transform, "Content", 0, -1400, 1080, 2620);
        for (int i = 0; i < 20; i++)
        {
            // Card 0 sits at 2490 and card 19 at 20, in steps of 130 with gaps of 14. In the
            // unscrolled view the first nine cards show in full and the tenth only in part; the
            // rest exist but are clipped.
            var card = Add(content.transform, "Card" + i, 40, 2620 - (i + 1) * 130, 1000, 116);
            var ci = card.AddComponent<Image>();
            ci.cornerRadius = 20;
            ci.color = Color.white;
            Label(card.transform, $"<b>단어 {i + 1}</b> (word) : <color=#747474>설명이 여기에 나옵니다</color>", 24, 10, 800, 96, 36, TextAnchor.MiddleLeft);
            var plus = Add(card.transform, "Add", 900, 18, 80, 80);
            var pi = plus.AddComponent<Image>();
            pi.cornerRadius = 40;
            pi.color = new Color(0.2f, 0.7f, 0.4f, 1);
        }
        // Returned so that a caller can scroll the list by moving the content.
        return content.transform;
    }
}
