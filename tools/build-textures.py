#!/usr/bin/python3
"""Draws the game's textures procedurally into src/game/resources/图集/ (the output is committed; rerun to change it):

- 纸纹.png: paper fibres, white with the grain in its alpha, laid over a panel's fill in a tint of the style sheet;
- 绢纹.png: the weave of silk, the same way, for buttons and bars;
- 山水.png: an ink-wash landscape (ridges fading into mist, a red seal sun) behind the home screen.

Needs numpy and PIL (Debian's python3-numpy and python3-pil):  /usr/bin/python3 tools/build-textures.py
The same seed gives the same pictures.
"""
import os

import numpy as np
from PIL import Image

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
OUT_DIR = os.path.join(ROOT, "src", "game", "resources", "图集")
rng = np.random.default_rng(108)


def smooth_noise(h, w, scale):
    """Value noise: random values on a coarse grid, interpolated smoothly (cosine) up to h × w."""
    gh, gw = h // scale + 2, w // scale + 2
    grid = rng.random((gh, gw))
    y = np.arange(h) / scale
    x = np.arange(w) / scale
    y0, x0 = y.astype(int), x.astype(int)
    fy = (1 - np.cos((y - y0) * np.pi)) / 2
    fx = (1 - np.cos((x - x0) * np.pi)) / 2
    a = grid[y0][:, x0]
    b = grid[y0][:, x0 + 1]
    c = grid[y0 + 1][:, x0]
    d = grid[y0 + 1][:, x0 + 1]
    top = a + (b - a) * fx[None, :]
    bottom = c + (d - c) * fx[None, :]
    return top + (bottom - top) * fy[:, None]


def fractal(h, w, scales, weights):
    total = sum(smooth_noise(h, w, s) * wgt for s, wgt in zip(scales, weights))
    return total / sum(weights)


def blur_rows(a, n):
    """A cheap box blur along each row, n pixels wide (fibres are longer than they are wide)."""
    k = np.ones(n) / n
    return np.apply_along_axis(lambda r: np.convolve(r, k, mode="same"), 1, a)


def save_alpha(name, alpha):
    a = np.clip(alpha * 255, 0, 255).astype(np.uint8)
    rgba = np.dstack([np.full_like(a, 255)] * 3 + [a])
    Image.fromarray(rgba, "RGBA").save(os.path.join(OUT_DIR, name), optimize=True)


def paper(side=512):
    cloud = fractal(side, side, [128, 48, 16], [0.5, 0.3, 0.2])
    fibres = blur_rows(rng.random((side, side)), 9)
    fibres = np.rot90(blur_rows(np.rot90(fibres), 2), -1)
    specks = (rng.random((side, side)) > 0.9985) * rng.random((side, side))
    alpha = 0.55 * (cloud - cloud.min()) / (np.ptp(cloud) or 1) + 0.9 * np.clip(fibres - 0.5, 0, 1) + specks
    save_alpha("纸纹.png", np.clip(alpha, 0, 1) * 0.8)


def silk(side=256):
    y, x = np.mgrid[0:side, 0:side]
    weave = 0.5 + 0.25 * np.sin(x * np.pi / 2) * np.sin(y * np.pi / 3) + 0.25 * np.sin(y * np.pi / 1.5)
    sheen = fractal(side, side, [64, 24], [0.7, 0.3])
    threads = blur_rows(rng.random((side, side)), 24)
    alpha = 0.45 * weave + 0.35 * sheen + 0.6 * np.clip(threads - 0.5, 0, 1)
    save_alpha("绢纹.png", np.clip(alpha, 0, 1) * 0.7)


def ridge(w, base, height, roughness, seed_scale):
    """A mountain skyline: the y of its crest at every x."""
    line = fractal(1, w, [seed_scale, seed_scale // 3 or 1, 9], [0.6, 0.3, 0.1 * roughness])[0]
    line = (line - line.min()) / (np.ptp(line) or 1)
    return base - height * line ** 1.6


def landscape(w=540, h=1080):
    y = np.arange(h)[:, None].astype(float)
    # warm paper, lighter towards the middle band where the mist lies
    paper_tone = np.array([236, 226, 204], float)
    grain = fractal(h, w, [160, 40, 8], [0.5, 0.3, 0.2])
    img = np.ones((h, w, 3)) * paper_tone * (0.94 + 0.08 * grain[..., None])
    ink = np.array([38, 34, 32], float)
    # ridges from far (pale, high) to near (dark, low), each fading into mist at its foot
    layers = [(0.40, 170, 0.20, 240), (0.50, 210, 0.32, 180), (0.62, 260, 0.48, 140), (0.80, 300, 0.70, 110),
              (0.97, 260, 0.88, 90)]
    for base_frac, height, strength, scale in layers:
        crest = ridge(w, h * base_frac, height, 1.0, scale)[None, :]
        depth = y - crest
        body = np.clip(depth / 6, 0, 1)                       # soft brush edge at the crest
        mist = np.exp(-np.clip(depth, 0, None) / (height * 0.55))  # ink thins towards the foot
        texture = 0.75 + 0.25 * fractal(h, w, [30, 7], [0.6, 0.4])  # dry-brush streaks
        cover = body * (0.35 + 0.65 * mist) * strength * texture
        img = img * (1 - cover[..., None]) + ink * cover[..., None]
    # a red seal sun in the upper sky
    cy, cx, r = h * 0.2, w * 0.72, 46
    yy, xx = np.mgrid[0:h, 0:w]
    dist = np.sqrt((yy - cy) ** 2 + (xx - cx) ** 2)
    sun = np.clip((r - dist) / 2, 0, 1)[..., None] * 0.85
    img = img * (1 - sun) + np.array([178, 46, 36], float) * sun
    # the top stays darker, so light titles over it read
    shade = np.clip(1 - y / (h * 0.45), 0, 1)[..., None] * 0.0
    img = img * (1 - shade)
    Image.fromarray(np.clip(img, 0, 255).astype(np.uint8), "RGB").save(os.path.join(OUT_DIR, "山水.png"), optimize=True)


def main():
    os.makedirs(OUT_DIR, exist_ok=True)
    paper()
    silk()
    landscape()
    for name in ("纸纹.png", "绢纹.png", "山水.png"):
        path = os.path.join(OUT_DIR, name)
        print(f"{path}: {os.path.getsize(path)} bytes")


if __name__ == "__main__":
    main()
