#!/usr/bin/python3
"""Draws the program's icon into src/game/resources/icon/ (the output is committed; rerun to change it):
a vermilion seal with 聚义 cut in the brush face, on the ink ground of the screens inside a gold rim.

- juyi-48.png, juyi-128.png, juyi-256.png: the window icon and the desktop entry's icons;
- juyi.ico (16 to 256 px): the Windows program's icon;
- juyi.icns (16 to 512 px): the macOS application's icon.

Needs numpy and PIL (Debian's python3-numpy and python3-pil):  /usr/bin/python3 tools/build-app-icon.py
The same seed gives the same pictures.
"""
import os

import numpy as np
from PIL import Image, ImageDraw, ImageFilter, ImageFont

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
RES = os.path.join(ROOT, "src", "game", "resources")
OUT_DIR = os.path.join(RES, "icon")
BRUSH = os.path.join(RES, "fonts", "JuyiBrush-Bold.ttf")
rng = np.random.default_rng(1121)

# The style sheet's palette (UI/样式.xml): ink ground, gold rim, parchment; the seal a brighter lacquer red.
INK = (23, 20, 15)
INK_LIGHT = (36, 27, 20)
GOLD = (224, 178, 92)
PAPER = (243, 230, 196)
SEAL = (178, 46, 30)

S = 1024  # drawn large, then reduced for each size


def rounded(size, box, radius, fill):
    m = Image.new("L", (size, size), 0)
    ImageDraw.Draw(m).rounded_rectangle(box, radius=radius, fill=fill)
    return m


def rough(mask, amount, blur):
    """Erodes a mask's edge with noise, as ink on a seal stone takes unevenly."""
    a = np.asarray(mask, dtype=np.float32) / 255
    noise = rng.random(a.shape).astype(np.float32)
    noise = np.asarray(Image.fromarray((noise * 255).astype(np.uint8)).filter(ImageFilter.GaussianBlur(blur)), dtype=np.float32) / 255
    soft = np.asarray(mask.filter(ImageFilter.GaussianBlur(blur)), dtype=np.float32) / 255
    keep = soft + (noise - 0.5) * amount
    return Image.fromarray((np.clip((keep - 0.5) * 8 + 0.5, 0, 1) * a * 255).astype(np.uint8))


def draw():
    img = Image.new("RGBA", (S, S), (0, 0, 0, 0))
    # the ground: an ink tile with a faint lighter middle and a gold rim
    ground = Image.new("RGBA", (S, S), INK + (255,))
    y, x = np.mgrid[0:S, 0:S].astype(np.float32) / S
    glow = np.clip(1 - ((x - 0.5) ** 2 + (y - 0.45) ** 2) * 3.2, 0, 1)[..., None]
    g = np.asarray(ground, dtype=np.float32)
    g[..., :3] = g[..., :3] * (1 - glow * 0.6) + np.array(INK_LIGHT, dtype=np.float32) * glow * 0.6 * 1.6
    ground = Image.fromarray(np.clip(g, 0, 255).astype(np.uint8))
    img.paste(ground, (0, 0), rounded(S, (24, 24, S - 24, S - 24), 180, 255))
    rim = Image.new("L", (S, S), 0)
    d = ImageDraw.Draw(rim)
    d.rounded_rectangle((24, 24, S - 24, S - 24), radius=180, outline=255, width=26)
    d.rounded_rectangle((70, 70, S - 70, S - 70), radius=140, outline=255, width=6)
    img.paste(Image.new("RGBA", (S, S), GOLD + (255,)), (0, 0), rim)

    # the seal: a red square, its edge worn, the two characters cut out of it
    seal_box = (170, 170, S - 170, S - 170)
    seal = rough(rounded(S, seal_box, 60, 255), 0.9, 6)
    text = Image.new("L", (S, S), 0)
    font = ImageFont.truetype(BRUSH, 330)
    td = ImageDraw.Draw(text)
    for ch, cy in (("聚", 355), ("义", 665)):
        td.text((S // 2, cy), ch, font=font, fill=255, anchor="mm", stroke_width=9, stroke_fill=255)
    text = rough(text, 0.7, 3)
    cut = np.asarray(seal, dtype=np.float32) * (1 - np.asarray(text, dtype=np.float32) / 255)
    img.paste(Image.new("RGBA", (S, S), SEAL + (255,)), (0, 0), Image.fromarray(cut.astype(np.uint8)))
    # the cut strokes show the parchment of the paper the seal is pressed on
    strokes = (np.asarray(text, dtype=np.float32) * np.asarray(seal, dtype=np.float32) / 255).astype(np.uint8)
    img.paste(Image.new("RGBA", (S, S), PAPER + (255,)), (0, 0), Image.fromarray(strokes))
    return img


def main():
    os.makedirs(OUT_DIR, exist_ok=True)
    big = draw()
    for px in (48, 128, 256):
        big.resize((px, px), Image.LANCZOS).save(os.path.join(OUT_DIR, f"juyi-{px}.png"), optimize=True)
    big.resize((256, 256), Image.LANCZOS).save(os.path.join(OUT_DIR, "juyi.ico"),
                                               sizes=[(16, 16), (24, 24), (32, 32), (48, 48), (64, 64), (128, 128), (256, 256)])
    big.resize((512, 512), Image.LANCZOS).save(os.path.join(OUT_DIR, "juyi.icns"))
    for name in sorted(os.listdir(OUT_DIR)):
        print(name, os.path.getsize(os.path.join(OUT_DIR, name)), "bytes")


if __name__ == "__main__":
    main()
