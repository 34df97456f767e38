#!/usr/bin/python3
"""Rebuilds the game's font: one face of Debian's Noto Sans CJK collection, subset to GB2312, printable ASCII and
every character that appears in the sources and resources under src/.

Needs Debian's fonts-noto-cjk and python3-fonttools; run with the system python:
    /usr/bin/python3 tools/build-font.py
Rerun it whenever new text brings characters outside GB2312 (the font coverage test names them).
"""
import os
import re
import subprocess
import sys
import tempfile

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
COLLECTION = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc"
COPYRIGHT = "/usr/share/doc/fonts-noto-cjk/copyright"
FAMILY = "Noto Sans CJK SC"
OUT_DIR = os.path.join(ROOT, "src", "game", "resources", "fonts")
OUT_FONT = os.path.join(OUT_DIR, "NotoSansCJKsc-Regular.otf")
OUT_LICENCE = os.path.join(OUT_DIR, "OFL.txt")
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
            return face.getBestCmap()
    sys.exit(f"no face '{FAMILY}' in {COLLECTION}")


def licence_text():
    """The OFL text as Debian ships it for this package, with the font's own copyright line on top."""
    with open(COPYRIGHT, encoding="utf-8") as f:
        text = f.read()
    block = re.search(r"^License: SIL-1\.1\n((?: .*\n?)+)", text, re.M)
    if not block:
        sys.exit(f"no SIL-1.1 licence text in {COPYRIGHT}")
    lines = [("" if l.strip() == "." else l[1:]) for l in block.group(1).splitlines()]
    head = ("Noto Sans CJK SC (subset for this game by tools/build-font.py)\n"
            "Copyright 2014-2021 Adobe (http://www.adobe.com/), with Reserved Font Name 'Source'.\n"
            "Noto is a trademark of Google Inc.\n\n")
    return head + "\n".join(lines).strip() + "\n"


def main():
    for path in (COLLECTION, COPYRIGHT):
        if not os.path.exists(path):
            sys.exit(f"missing {path}: apt-get install fonts-noto-cjk python3-fonttools")
    wanted = gb2312() | set(EXTRA) | {chr(c) for c in range(0x20, 0x7F)} | used_in_sources()
    wanted = {c for c in wanted if c.isprintable() or c == "\u3000"}
    os.makedirs(OUT_DIR, exist_ok=True)
    with tempfile.TemporaryDirectory() as tmp:
        face = os.path.join(tmp, "face.otf")
        cmap = extract_face(face)
        missing = sorted(c for c in wanted if ord(c) not in cmap)
        if missing:
            print("not in the source face (left out):", " ".join(f"U+{ord(c):04X}" for c in missing))
        text = os.path.join(tmp, "chars.txt")
        with open(text, "w", encoding="utf-8") as f:
            f.write("".join(sorted(wanted)))
        subprocess.run([sys.executable, "-m", "fontTools.subset", face,
                        f"--text-file={text}", f"--output-file={OUT_FONT}",
                        "--layout-features=kern", "--no-hinting", "--name-IDs=*", "--name-languages=*",
                        "--drop-tables+=VORG,vhea,vmtx,BASE"], check=True)
    with open(OUT_LICENCE, "w", encoding="utf-8") as f:
        f.write(licence_text())
    print(f"{OUT_FONT}: {os.path.getsize(OUT_FONT)} bytes, {len(wanted) - len(missing)} characters")


if __name__ == "__main__":
    main()
