#!/usr/bin/python3
"""Rebuilds the game's two fonts under src/game/resources/fonts/, each with its licence beside it:

- the body face, Noto Sans CJK SC from Debian's Noto Sans CJK collection, subset to GB2312, printable ASCII and
  every character that appears in the sources and resources under src/;
- the brush face of titles and headings, LXGW WenKai Bold (Debian's fonts-lxgw-wenkai), subset to printable ASCII
  and every character under src/ (headings are the game's own words and table names; anything else falls back to
  the body face when drawn). The licence reserves the names "LXGW" and "霞鹜" for unmodified fonts, so the subset
  is renamed "Juyi Brush".

Needs Debian's fonts-noto-cjk, fonts-lxgw-wenkai and python3-fonttools; run with the system python:
    /usr/bin/python3 tools/build-font.py
Rerun it whenever new text brings characters outside GB2312 (the font coverage test names them).
"""
import os
import re
import subprocess
import sys
import tempfile

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
OUT_DIR = os.path.join(ROOT, "src", "game", "resources", "fonts")

COLLECTION = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc"
COPYRIGHT = "/usr/share/doc/fonts-noto-cjk/copyright"
FAMILY = "Noto Sans CJK SC"
OUT_FONT = os.path.join(OUT_DIR, "NotoSansCJKsc-Regular.otf")
OUT_LICENCE = os.path.join(OUT_DIR, "OFL.txt")
NOTO_HEAD = ("Noto Sans CJK SC (subset for this game by tools/build-font.py)\n"
             "Copyright 2014-2021 Adobe (http://www.adobe.com/), with Reserved Font Name 'Source'.\n"
             "Noto is a trademark of Google Inc.\n\n")

BRUSH_SOURCE = "/usr/share/fonts/truetype/lxgw-wenkai/LXGWWenKai-Bold.ttf"
BRUSH_COPYRIGHT = "/usr/share/doc/fonts-lxgw-wenkai/copyright"
BRUSH_FAMILY = "Juyi Brush"
OUT_BRUSH = os.path.join(OUT_DIR, "JuyiBrush-Bold.ttf")
OUT_BRUSH_LICENCE = os.path.join(OUT_DIR, "OFL-brush.txt")
BRUSH_HEAD = ("Juyi Brush: a subset of LXGW WenKai Bold made for this game by tools/build-font.py, renamed because\n"
              "the licence reserves the font's names for unmodified versions.\n"
              "Copyright 2021-2022 lxgw <calxgw2018@gmail.com> (https://github.com/lxgw/LxgwWenKai),\n"
              "with Reserved Font Names \"霞鹜\" and \"LXGW\".\n\n")

SCANNED = (".cs", ".xml", ".txt", ".json", ".md", ".csv")
# Punctuation that GB2312's usual mapping spells with neighbouring code points (— and ―, ～ and 〜, · and ・).
EXTRA = "—―～〜·・•…‥“”‘’「」『』〈〉《》【】〔〕"


def gb2312():
    chars = set()
    for hi in range(0xA1, 0xF8):
        for lo in range(0xA1, 0xFF):
            try:
                chars.add(bytes((hi, lo)).decode("gb2312"))
            except UnicodeDecodeError:
                pass
    return chars


def used_in_sources():
    chars = set()
    for folder, dirs, files in os.walk(os.path.join(ROOT, "src")):
        dirs[:] = [d for d in dirs if d not in ("bin", "obj")]
        for name in files:
            if name.endswith(SCANNED):
                with open(os.path.join(folder, name), encoding="utf-8-sig", errors="replace") as f:
                    chars.update(c for c in f.read() if ord(c) >= 0x80)
    return chars


def extract_face(target):
    from fontTools.ttLib import TTCollection
    collection = TTCollection(COLLECTION)
    for face in collection.fonts:
        if face["name"].getDebugName(1) == FAMILY and face["name"].getDebugName(2) == "Regular":
            face.save(target)
            return
    sys.exit(f"no face '{FAMILY}' in {COLLECTION}")


def subset(face, wanted, out, tmp):
    """Subsets a font file to the wanted characters; returns how many of them it has."""
    from fontTools.ttLib import TTFont
    cmap = TTFont(face, lazy=True).getBestCmap()
    missing = sorted(c for c in wanted if ord(c) not in cmap)
    if missing:
        print(f"not in {os.path.basename(face)} (left out):", " ".join(f"U+{ord(c):04X}" for c in missing))
    text = os.path.join(tmp, "chars.txt")
    with open(text, "w", encoding="utf-8") as f:
        f.write("".join(sorted(wanted)))
    subprocess.run([sys.executable, "-m", "fontTools.subset", face,
                    f"--text-file={text}", f"--output-file={out}",
                    "--layout-features=kern", "--no-hinting", "--name-IDs=*", "--name-languages=*",
                    "--drop-tables+=VORG,vhea,vmtx,BASE"], check=True)
    return len(wanted) - len(missing)


def rename(path, family):
    """Gives a font a new family name in every record that names it (family, full, unique, PostScript)."""
    from fontTools.ttLib import TTFont
    font = TTFont(path)
    table = font["name"]
    style = table.getDebugName(2) or "Regular"
    names = {1: family, 3: f"{family} {style}", 4: f"{family} {style}",
             6: family.replace(" ", "") + "-" + style, 16: family, 17: style}
    for record in list(table.names):
        if record.nameID in names:
            table.setName(names[record.nameID], record.nameID, record.platformID, record.platEncID, record.langID)
    font.save(path)


def licence_text(copyright_file, licence_name, head):
    """The OFL text as Debian ships it for a package, with the font's own copyright lines on top."""
    with open(copyright_file, encoding="utf-8") as f:
        text = f.read()
    block = re.search(r"^License: " + re.escape(licence_name) + r"\n((?: .*\n?)+)", text, re.M)
    if not block:
        sys.exit(f"no {licence_name} licence text in {copyright_file}")
    lines = [("" if l.strip() == "." else l[1:]) for l in block.group(1).splitlines()]
    return head + "\n".join(lines).strip() + "\n"


def main():
    for path in (COLLECTION, COPYRIGHT, BRUSH_SOURCE, BRUSH_COPYRIGHT):
        if not os.path.exists(path):
            sys.exit(f"missing {path}: apt-get install fonts-noto-cjk fonts-lxgw-wenkai python3-fonttools")
    printable = lambda chars: {c for c in chars if c.isprintable() or c == "\u3000"}
    ascii_chars = {chr(c) for c in range(0x20, 0x7F)}
    sources = used_in_sources()
    body = printable(gb2312() | set(EXTRA) | ascii_chars | sources)
    brush = printable(set(EXTRA) | ascii_chars | sources)
    os.makedirs(OUT_DIR, exist_ok=True)
    with tempfile.TemporaryDirectory() as tmp:
        face = os.path.join(tmp, "face.otf")
        extract_face(face)
        n = subset(face, body, OUT_FONT, tmp)
        print(f"{OUT_FONT}: {os.path.getsize(OUT_FONT)} bytes, {n} characters")
        n = subset(BRUSH_SOURCE, brush, OUT_BRUSH, tmp)
        rename(OUT_BRUSH, BRUSH_FAMILY)
        print(f"{OUT_BRUSH}: {os.path.getsize(OUT_BRUSH)} bytes, {n} characters")
    with open(OUT_LICENCE, "w", encoding="utf-8") as f:
        f.write(licence_text(COPYRIGHT, "SIL-1.1", NOTO_HEAD))
    with open(OUT_BRUSH_LICENCE, "w", encoding="utf-8") as f:
        f.write(licence_text(BRUSH_COPYRIGHT, "OFL-1.1", BRUSH_HEAD))


if __name__ == "__main__":
    main()
