#!/usr/bin/python3
"""Rebuilds the game's icon sheet: src/game/resources/图集/图标.png (white silhouettes, tinted where they are drawn)
and 图标.json beside it, which names each icon's rectangle. Pictures show one icon as "图集/图标#NAME".

The icons come from game-icons.net (CC BY 3.0) through the npm package @iconify-json/game-icons, rasterised with
librsvg's rsvg-convert. Needs Debian's librsvg2-bin and python3-pil, and the npm package installed here:
    (cd tools && npm install) && /usr/bin/python3 tools/build-icons.py
The table below says which icon stands for what and who drew it (the credits in README and the in-game help).
"""
import json
import os
import subprocess
import sys
import tempfile

from PIL import Image

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
ICON_SET = os.path.join(ROOT, "tools", "node_modules", "@iconify-json", "game-icons", "icons.json")
OUT_DIR = os.path.join(ROOT, "src", "game", "resources", "图集")
OUT_PICTURE = os.path.join(OUT_DIR, "图标.png")
OUT_INDEX = os.path.join(OUT_DIR, "图标.json")

SIDE = 96       # pixels of one icon: sharp at the largest size a screen draws it
PAD = 2         # transparent margin around each, so scaled drawing never samples a neighbour
COLUMNS = 5     # 5 × 100 pixels keeps the sheet within one shared atlas page of small pictures

# (name in the game, game-icons.net icon, author)
ICONS = [
    ("刀", "broadsword", "Lorc"),
    ("弓", "pocket-bow", "Lorc"),
    ("骑", "cavalry", "Delapouite"),
    ("骑射", "centaur", "Delapouite"),
    ("枪", "spear-hook", "Lorc"),
    ("投", "throwing-ball", "Delapouite"),
    ("战争", "crossed-swords", "Lorc"),
    ("招兵", "rally-the-troops", "Lorc"),
    ("队伍", "backup", "Lorc"),
    ("赚钱", "receive-money", "Delapouite"),
    ("买马", "horse-head", "Delapouite"),
    ("战况", "scroll-unfurled", "Lorc"),
    ("捡钱", "open-treasure-chest", "Skoll"),
    ("钱", "two-coins", "Delapouite"),
    ("声望", "laurel-crown", "Lorc"),
    ("马", "horse-head", "Delapouite"),
    ("月", "calendar", "Delapouite"),
    ("饷", "pay-money", "Delapouite"),
    ("人", "three-friends", "Delapouite"),
    ("胜利", "laurels-trophy", "Delapouite"),
    ("失败", "broken-shield", "Lorc"),
    ("俘虏", "manacles", "Lorc"),
    ("抽签", "dice-six-faces-five", "Delapouite"),
]


def main():
    if not os.path.exists(ICON_SET):
        sys.exit(f"missing {ICON_SET}: run npm install in tools/")
    with open(ICON_SET, encoding="utf-8") as f:
        data = json.load(f)
    width, height = data.get("width", 512), data.get("height", 512)
    cell = SIDE + 2 * PAD
    rows = (len(ICONS) + COLUMNS - 1) // COLUMNS
    sheet = Image.new("RGBA", (COLUMNS * cell, rows * cell), (255, 255, 255, 0))
    index = {}
    with tempfile.TemporaryDirectory() as tmp:
        svg, png = os.path.join(tmp, "icon.svg"), os.path.join(tmp, "icon.png")
        for i, (name, icon, _) in enumerate(ICONS):
            body = data["icons"][icon]["body"].replace("currentColor", "#ffffff")
            with open(svg, "w", encoding="utf-8") as f:
                f.write(f'<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 {width} {height}">{body}</svg>')
            subprocess.run(["rsvg-convert", "-w", str(SIDE), "-h", str(SIDE), svg, "-o", png], check=True)
            x, y = (i % COLUMNS) * cell + PAD, (i // COLUMNS) * cell + PAD
            with Image.open(png) as picture:
                sheet.paste(picture.convert("RGBA"), (x, y))
            index[name] = [x, y, SIDE, SIDE]
    os.makedirs(OUT_DIR, exist_ok=True)
    sheet.save(OUT_PICTURE, optimize=True)
    # One icon a line: "name": [x, y, width, height] in pixels of the sheet.
    lines = [f'  {json.dumps(name, ensure_ascii=False)}: {json.dumps(rect)}' for name, rect in index.items()]
    with open(OUT_INDEX, "w", encoding="utf-8") as f:
        f.write("{\n" + ",\n".join(lines) + "\n}\n")
    print(f"{OUT_PICTURE}: {sheet.width}×{sheet.height}, {len(index)} icons")


if __name__ == "__main__":
    main()
