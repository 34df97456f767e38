#!/usr/bin/python3
"""Shows a screenshot as a player with deuteranopia (no green-sensitive cones) sees it, to check that what must be
told apart still is: writes IN.png through the full-severity deuteranopia matrix of Machado, Oliveira and
Fernandes (2009), applied in linear light, to OUT.png, optionally side by side with the original.

    /usr/bin/python3 tools/simulate-deuteranopia.py IN.png OUT.png [--beside]
Needs numpy and PIL (Debian's python3-numpy and python3-pil).
"""
import sys

import numpy as np
from PIL import Image

DEUTERANOPIA = np.array([[0.367322, 0.860646, -0.227968],
                         [0.280085, 0.672501, 0.047413],
                         [-0.011820, 0.042940, 0.968881]])


def to_linear(c):
    return np.where(c <= 0.04045, c / 12.92, ((c + 0.055) / 1.055) ** 2.4)


def to_srgb(c):
    c = np.clip(c, 0, 1)
    return np.where(c <= 0.0031308, c * 12.92, 1.055 * c ** (1 / 2.4) - 0.055)


def simulate(rgb):
    linear = to_linear(rgb.astype(float) / 255)
    seen = linear @ DEUTERANOPIA.T
    return (to_srgb(seen) * 255 + 0.5).astype(np.uint8)


def main():
    args = [a for a in sys.argv[1:] if not a.startswith("--")]
    if len(args) != 2:
        sys.exit(__doc__)
    image = Image.open(args[0]).convert("RGB")
    seen = Image.fromarray(simulate(np.asarray(image)))
    if "--beside" in sys.argv:
        both = Image.new("RGB", (image.width * 2, image.height))
        both.paste(image, (0, 0))
        both.paste(seen, (image.width, 0))
        seen = both
    seen.save(args[1])


if __name__ == "__main__":
    main()
