#!/usr/bin/python3
"""Makes the CJK fallback face, assets/fonts/WenQuanYiMicroHei-Subset.ttf, and its character list.

The full face is 5 MB and holds tens of thousands of glyphs; the game only ever draws the Chinese texts
of the cash-out SDK and of the served configuration. This script reads those texts from the sources
(every character beyond Latin-1 in a string literal under src/Kibo, and every text of the served
configuration's "text_map"), keeps only those glyphs plus printable ASCII (the window backend matches the
face's capital "H" to the main font's), and writes beside the font a UTF-8 list of the characters that
the face is asked for. Rerun it after adding or changing a Chinese text; commit both files.

Needs Debian's fonts-wqy-microhei (the source face) and python3-fonttools; the build does not, since the
generated files are committed.

Usage: /usr/bin/python3 tools/make_cjk_font.py [--source /usr/share/fonts/truetype/wqy/wqy-microhei.ttc]
"""

import argparse
import json
import os
import re
import sys

from fontTools import subset
from fontTools.ttLib import TTCollection, TTFont

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
SOURCE = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc"
OUT_FONT = os.path.join(ROOT, "assets", "fonts", "WenQuanYiMicroHei-Subset.ttf")
OUT_CHARS = os.path.join(ROOT, "assets", "fonts", "WenQuanYiMicroHei-Subset.txt")
SDK_SOURCES = os.path.join(ROOT, "src", "Kibo")
SERVED_CONFIG = os.path.join(ROOT, "src", "CashOutServer", "sdk-config.json")

# A C# string literal, plain or verbatim; raw literals ("""...""") are matched as several plain ones,
# which still yields their characters.
LITERAL = re.compile(r'@?"(?:[^"\\\n]|\\.|"")*"')


def sdk_characters():
    chars = set()
    for folder, _, files in os.walk(SDK_SOURCES):
        if os.sep + "bin" in folder or os.sep + "obj" in folder:
            continue
        for name in files:
            if not name.endswith(".cs"):
                continue
            with open(os.path.join(folder, name), encoding="utf-8") as f:
                for literal in LITERAL.findall(f.read()):
                    chars.update(c for c in literal if ord(c) > 0xFF)
    return chars


def served_characters():
    with open(SERVED_CONFIG, encoding="utf-8") as f:
        text_map = json.load(f).get("text_map", {})
    chars = set()
    for languages in text_map.values():
        for text in languages.values():
            chars.update(c for c in text if ord(c) > 0xFF)
    return chars


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--source", default=SOURCE, help="the WenQuanYi Micro Hei collection or face")
    args = parser.parse_args()
    if not os.path.exists(args.source):
        sys.exit(f"{args.source} is missing: apt-get install fonts-wqy-microhei")

    # A collection's first face is the proportional Micro Hei (the second is its monospaced twin).
    font = TTCollection(args.source).fonts[0] if args.source.endswith(".ttc") else TTFont(args.source)
    cmap = font.getBestCmap()

    wanted = sdk_characters() | served_characters()
    lacking = sorted(c for c in wanted if ord(c) not in cmap)
    if lacking:
        print("the face lacks: " + " ".join(f"U+{ord(c):04X}" for c in lacking), file=sys.stderr)
    kept = sorted(c for c in wanted if ord(c) in cmap)

    options = subset.Options()
    options.layout_features = []  # drawn glyph by glyph: no shaping
    options.hinting = False  # rasterised unhinted by the window backend
    options.name_IDs = ["*"]  # keeps the copyright and licence records
    options.notdef_outline = True
    options.drop_tables += ["FFTM"]  # a font editor's timestamps, of no use here
    subsetter = subset.Subsetter(options)
    subsetter.populate(unicodes=[ord(c) for c in kept] + list(range(0x20, 0x7F)))
    subsetter.subset(font)
    # Apache-2.0 allows changes; the subset says what it is so that it is not taken for the full face.
    names = font["name"]
    for record in names.names:
        if record.nameID in (1, 4, 16):
            record.string = f"{record.toUnicode()} Subset"
    # The same texts give the same bytes: a rerun without a new character leaves the file unchanged.
    font.recalcTimestamp = False
    font.save(OUT_FONT)

    with open(OUT_CHARS, "w", encoding="utf-8", newline="\n") as f:
        f.write("".join(kept) + "\n")
    print(f"{os.path.relpath(OUT_FONT, ROOT)}: {len(kept)} characters, {os.path.getsize(OUT_FONT)} bytes")


if __name__ == "__main__":
    main()
