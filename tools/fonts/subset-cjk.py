#!/usr/bin/python3
"""Makes the game's CJK font: the glyphs of Noto Sans CJK JP Bold that the word lists use and the
two fonts before it in the chain (Quicksand, Noto Sans) lack, and nothing else.

Run it again after a translation changes (tests/Pebblegrove.App.Tests fails on a character no
bundled font has):

    /usr/bin/python3 tools/fonts/subset-cjk.py

It needs Debian's fonts-noto-cjk and python3-fonttools (or fonttools from PyPI and the font's
path given as the first argument).
"""
import glob
import html
import os
import re
import sys

from fontTools import subset
from fontTools.ttLib import TTCollection, TTFont

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
FONTS = os.path.join(ROOT, "engine-raylib", "fonts")
SOURCE = sys.argv[1] if len(sys.argv) > 1 else "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc"
OUT = os.path.join(FONTS, "NotoSansCJKjp-Bold-subset.otf")


def texts():
    for path in sorted(glob.glob(os.path.join(ROOT, "game", "model", "words", "*.resx"))):
        with open(path, encoding="utf-8") as f:
            for value in re.findall(r"<value>(.*?)</value>", f.read(), re.S):
                yield html.unescape(value)
    # Each language's name for itself, as the settings show it.
    with open(os.path.join(ROOT, "game", "model", "Language.cs"), encoding="utf-8") as f:
        yield from re.findall(r'new\("[A-Za-z-]+", "([^"]+)"', f.read())


def covered(name):
    font = TTFont(os.path.join(FONTS, name))
    return set(font.getBestCmap())


have = covered("Quicksand-Bold.ttf") | covered("NotoSans-Bold.ttf")
wanted = sorted({ord(c) for t in texts() for c in t if ord(c) >= 0x20 and ord(c) not in have})
if not wanted:
    sys.exit("no character of the word lists needs the CJK font")

# The Japanese face of the collection: its shapes are the ones Japanese readers expect.
collection = TTCollection(SOURCE)
face = next(f for f in collection.fonts if "JP" in f["name"].getDebugName(4) and "Mono" not in f["name"].getDebugName(4))
options = subset.Options()
options.layout_features = []  # the game lays out glyph by glyph
options.name_IDs = ["*"]
options.notdef_outline = True
options.hinting = False
options.desubroutinize = True
sub = subset.Subsetter(options)
sub.populate(unicodes=wanted)
sub.subset(face)
# The same word lists make the same bytes: the font keeps the source's dates.
face.recalcTimestamp = False
face.save(OUT)
print(f"{os.path.relpath(OUT, ROOT)}: {len(wanted)} characters, {os.path.getsize(OUT)} bytes")
