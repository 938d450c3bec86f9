#!/usr/bin/python3
"""Builds content/fonts/*.otf: one face per language, subset to the characters the game can show.

The character set of every face is the union of
  - printable ASCII, Latin-1 and common CJK / full-width punctuation,
  - every character found in the text files under content/ and server-data/ (translations, title lines,
    stories, mails and announcements),
  - a base set of the most used characters of the face's language (see BASE below),
so a text added later renders even before the fonts are rebuilt, as long as it stays within common use.
Run it with the system python that sees fontTools (Debian: /usr/bin/python3 with python3-fonttools).
"""
import os
import sys
from fontTools.ttLib import TTCollection
from fontTools import subset

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
CONTENT = os.path.join(ROOT, "content")
# The server's records (mails, announcements, catalogue names) are shown by the game too.
SERVER_DATA = os.path.join(ROOT, "server-data")
OUT = os.path.join(CONTENT, "fonts")
TTC = os.environ.get("NOTO_CJK_TTC", "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc")
TEXT_EXT = {".txt", ".json", ".csv", ".tsv", ".md", ".xml", ".yaml", ".yml"}

# language key -> (file name, face index in the collection, base set)
FACES = {
    "EN": ("vantor-en.otf", 0, "latin"),
    "JP": ("vantor-jp.otf", 0, "jp"),
    "KR": ("vantor-kr.otf", 1, "kr"),
    "ZH_S": ("vantor-zh-s.otf", 2, "sc"),
    "ZH": ("vantor-zh.otf", 3, "tc"),
}


def decode_range(encoding, lead, trail):
    out = []
    for a in lead:
        for b in trail:
            try:
                out.append(bytes([a, b]).decode(encoding))
            except UnicodeDecodeError:
                pass
    return "".join(out)


def base_set(kind):
    chars = set(chr(c) for c in range(0x20, 0x7F))
    chars |= set(chr(c) for c in range(0xA0, 0x100))
    chars |= set("\u2018\u2019\u201c\u201d\u2026\u2013\u2014\u00b7\u2022\u2605\u2606\u25b2\u25bc\u25c0\u25b6\u00d7\u2192\u2190\u2191\u2193")
    if kind == "latin":
        return chars
    # CJK symbols and punctuation, full-width forms.
    chars |= set(chr(c) for c in range(0x3000, 0x3040))
    chars |= set(chr(c) for c in range(0xFF01, 0xFF5F))
    if kind == "jp":
        chars |= set(chr(c) for c in range(0x3041, 0x3097))  # hiragana
        chars |= set(chr(c) for c in range(0x30A1, 0x3100))  # katakana
        # JIS X 0208 level 1 kanji (rows 16-47): the everyday set, about 3000.
        chars |= set(decode_range("euc_jp", range(0xB0, 0xD0), range(0xA1, 0xFF)))
    elif kind == "kr":
        # KS X 1001 hangul syllables: the 2350 in everyday use.
        chars |= set(decode_range("euc_kr", range(0xB0, 0xC9), range(0xA1, 0xFF)))
        chars |= set(chr(c) for c in range(0x3131, 0x318F))  # compatibility jamo
    elif kind == "sc":
        # GB 2312 level 1 hanzi: the 3755 most used simplified characters.
        chars |= set(decode_range("gb2312", range(0xB0, 0xD8), range(0xA1, 0xFF)))
    elif kind == "tc":
        # Big5 level 1: the 5401 common traditional characters (ordered by strokes, so take them all).
        chars |= set(decode_range("big5", range(0xA4, 0xC7), list(range(0x40, 0x7F)) + list(range(0xA1, 0xFF))))
    return chars


def content_text():
    chars = set()
    for dirpath, _, files in [w for top in (CONTENT, SERVER_DATA) for w in os.walk(top)]:
        if os.path.abspath(dirpath).startswith(OUT):
            continue
        for name in files:
            if os.path.splitext(name)[1].lower() not in TEXT_EXT:
                continue
            with open(os.path.join(dirpath, name), encoding="utf-8", errors="ignore") as f:
                chars |= set(f.read())
    return set(c for c in chars if ord(c) >= 0x20)


def main():
    os.makedirs(OUT, exist_ok=True)
    texts = content_text()
    collection = TTCollection(TTC)
    tmp = os.path.join(OUT, ".face.otf")
    for key, (file_name, face, kind) in FACES.items():
        chars = base_set(kind) | texts
        collection.fonts[face].recalcTimestamp = False
        collection.fonts[face].save(tmp)
        target = os.path.join(OUT, file_name)
        opts = subset.Options()
        opts.layout_features = []
        opts.hinting = False
        opts.name_IDs = ["*"]
        opts.notdef_outline = True
        font = subset.load_font(tmp, opts)
        sub = subset.Subsetter(opts)
        sub.populate(unicodes=[ord(c) for c in chars])
        sub.subset(font)
        font.recalcTimestamp = False  # same inputs, same bytes: no needless changes to commit
        subset.save_font(font, target, opts)
        print(f"{key:5} {file_name:18} {len(chars):5} chars {os.path.getsize(target) // 1024:6} KB")
    os.remove(tmp)


if __name__ == "__main__":
    sys.exit(main())
