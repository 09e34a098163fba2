#!/usr/bin/python3
"""Builds the bundled font subsets in src/Kivora.Engine/Fonts from Debian's Noto packages.

Needs: apt-get install fonts-noto-cjk fonts-noto-core fonttools
Run:   /usr/bin/python3 tools/fonts/subset_fonts.py
"""
import os
import sys
from fontTools import subset
from fontTools.ttLib import TTCollection, TTFont

HERE = os.path.dirname(os.path.abspath(__file__))
OUT = os.path.normpath(os.path.join(HERE, "..", "..", "src", "Kivora.Engine", "Fonts"))
CJK = "/usr/share/fonts/opentype/noto"
CORE = "/usr/share/fonts/truetype/noto"


def double_byte_set(codec, lead, trail):
    """Every character of a two-byte national set (GB 2312, JIS X 0208, KS X 1001)."""
    chars = set()
    for a in lead:
        for b in trail:
            try:
                s = bytes([a, b]).decode(codec)
            except UnicodeDecodeError:
                continue
            chars.update(ord(c) for c in s)
    return chars


def ranges(*pairs):
    out = set()
    for lo, hi in pairs:
        out.update(range(lo, hi + 1))
    return out


COMMON = ranges(
    (0x0020, 0x007E), (0x00A0, 0x024F),   # Latin, Latin-1, Latin Extended-A/B
    (0x2000, 0x206F),                     # general punctuation (incl. U+2060 word joiner)
    (0x20A0, 0x20BF), (0x2100, 0x218F),   # currency, letterlike, number forms
    (0x2190, 0x21FF), (0x2460, 0x24FF),   # arrows, enclosed alphanumerics
    (0x25A0, 0x25FF), (0x2600, 0x26FF),   # shapes, misc symbols
    (0xFFFD, 0xFFFD),
)

CJK_SET = COMMON | ranges(
    (0x1100, 0x11FF), (0x3130, 0x318F), (0xA960, 0xA97F), (0xD7B0, 0xD7FF),  # Jamo
    (0xAC00, 0xD7A3),                     # Hangul syllables
    (0x3000, 0x303F), (0x3040, 0x30FF), (0x31F0, 0x31FF),  # CJK punctuation, kana
    (0x3200, 0x32FF), (0x3300, 0x33FF),   # enclosed CJK, compatibility
    (0xFF00, 0xFFEF),                     # half/full width forms
)
CJK_SET |= double_byte_set("gb2312", range(0xA1, 0xF8), range(0xA1, 0xFF))
CJK_SET |= double_byte_set("euc_jp", range(0xA1, 0xF5), range(0xA1, 0xFF))
CJK_SET |= double_byte_set("euc_kr", range(0xA1, 0xFE), range(0xA1, 0xFF))

LATIN_SET = COMMON | ranges(
    (0x0250, 0x02FF), (0x0300, 0x036F),   # IPA, combining marks
    (0x0370, 0x03FF),                     # Greek
    (0x0400, 0x052F),                     # Cyrillic + supplement (Mongolian ө ү are here)
    (0x1E00, 0x1EFF),                     # Latin Extended Additional (Vietnamese)
)
THAI_SET = ranges((0x0020, 0x007E), (0x0E00, 0x0E7F), (0x200B, 0x200D), (0x2060, 0x2060))
ARABIC_SET = ranges(
    (0x0020, 0x007E), (0x0600, 0x06FF), (0x0750, 0x077F), (0x08A0, 0x08FF),
    (0xFB50, 0xFDFF), (0xFE70, 0xFEFF), (0x200B, 0x200F), (0x2060, 0x2060),
)


# Vertical forms and regional (locl) variants are never used by a horizontal, untagged layout and
# would pull thousands of extra glyphs into the CJK subset.
CJK_DROPPED_FEATURES = {"vert", "vrt2", "valt", "vhal", "vkna", "vkrn", "vpal", "locl"}


def build(src, dst, unicodes, font_number=None):
    opts = subset.Options()
    if font_number is None:
        opts.layout_features = ["*"]   # keep all shaping (Arabic joining, Thai marks, kerning)
    else:
        opts.layout_features = [f for f in opts.layout_features if f not in CJK_DROPPED_FEATURES]
        opts.layout_features += ["palt", "halt", "ljmo", "vjmo", "tjmo"]
    opts.name_IDs = ["*"]
    opts.name_languages = ["*"]
    opts.notdef_outline = True
    opts.hinting = False               # rendered with Skia anti-aliasing; hints only add size
    opts.drop_tables += ["DSIG"]
    if font_number is not None:
        font = TTCollection(src).fonts[font_number]
    else:
        font = TTFont(src)
    sub = subset.Subsetter(opts)
    sub.populate(unicodes=unicodes)
    sub.subset(font)
    font.save(os.path.join(OUT, dst))
    print(f"{dst}: {os.path.getsize(os.path.join(OUT, dst)) // 1024} KiB")


def main():
    os.makedirs(OUT, exist_ok=True)
    # Index 1 of the Noto Sans CJK collections is the Korean face (Noto Sans CJK KR).
    build(f"{CJK}/NotoSansCJK-Regular.ttc", "NotoSansCJKkr-Regular.otf", CJK_SET, 1)
    build(f"{CJK}/NotoSansCJK-Bold.ttc", "NotoSansCJKkr-Bold.otf", CJK_SET, 1)
    build(f"{CORE}/NotoSans-Regular.ttf", "NotoSans-Regular.ttf", LATIN_SET)
    build(f"{CORE}/NotoSans-Bold.ttf", "NotoSans-Bold.ttf", LATIN_SET)
    build(f"{CORE}/NotoSansThai-Regular.ttf", "NotoSansThai-Regular.ttf", THAI_SET)
    build(f"{CORE}/NotoSansThai-Bold.ttf", "NotoSansThai-Bold.ttf", THAI_SET)
    build(f"{CORE}/NotoSansArabic-Regular.ttf", "NotoSansArabic-Regular.ttf", ARABIC_SET)
    build(f"{CORE}/NotoSansArabic-Bold.ttf", "NotoSansArabic-Bold.ttf", ARABIC_SET)


if __name__ == "__main__":
    sys.exit(main())
