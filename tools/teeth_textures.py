#!/usr/bin/env python3
"""Draws the toothache level's two overlay pictures: the stains the brush cleans away and the shine that shows
through as it does. They must line up with the teeth in templates/parts/Tooth and levels/Level05Teeth (teeth
positions and sizes below, in the mouth camera's world units).

    python3 tools/teeth_textures.py [OUT_DIR]      (default: content/textures next to this script's folder)

Standard library only, and the same bytes on every run, so CI can regenerate and compare.
"""
import math
import os
import random
import struct
import sys
import zlib

DY = 0.75                                            # the mouth sits between the hint and the tool bar
UPPER = [(-3.85 + 1.1 * k, -0.05 + DY, 1.0, 1.45) for k in range(8)]
LOWER = [(-3.5 + 1.0 * k, -1.55 + DY, 0.9, 1.2) for k in range(8)]
TEETH = UPPER + LOWER
OVER_CENTRE, OVER_SIZE = (0, -0.8 + DY), (8.6, 3.0)  # where the Clean and Stains images sit, in world units
PX = 80                                              # texture pixels per world unit


def inside_tooth(x, y, inset=0.06):
    # The teeth are rounded rects whose corners take 38 % of each side, as their sprites draw them.
    for tx, ty, w, h in TEETH:
        hw, hh = w / 2 - inset, h / 2 - inset
        qx, qy = abs(x - tx), abs(y - ty)
        if qx >= hw or qy >= hh:
            continue
        rx, ry = 0.38 * w - inset, 0.38 * h - inset
        cx, cy = qx - (hw - rx), qy - (hh - ry)
        if cx > 0 and cy > 0 and (cx / rx) ** 2 + (cy / ry) ** 2 > 1:
            continue
        return (tx, ty, w, h)
    return None


def blots():
    rnd = random.Random(5)
    out = []
    for tx, ty, w, h in TEETH:
        for _ in range(3):
            out.append((tx + rnd.uniform(-0.3, 0.3) * w, ty + rnd.uniform(-0.4, 0.2) * h, rnd.uniform(0.14, 0.26)))
    return out


def stain(x, y, spots):
    t = inside_tooth(x, y)
    if not t:
        return (0, 0, 0, 0)
    tx, ty, w, h = t
    # A yellow film, darker towards the gums, with brown blots.
    near_gum = abs(y - ty) / (h / 2)
    a, r, g, b = 0.38 + 0.25 * near_gum, 196, 160, 64
    for bx, by, br in spots:
        d = math.hypot(x - bx, (y - by) * 1.3)
        if d < br:
            k = min(1.0, (br - d) / 0.05)
            a, r, g, b = max(a, 0.85 * k), int(r + (122 - r) * k), int(g + (84 - g) * k), int(b + (30 - b) * k)
    return (r, g, b, int(255 * min(a, 1)))


def shine(x, y, _spots):
    t = inside_tooth(x, y, inset=0.02)
    a = 0.0
    if t:
        tx, ty, w, h = t
        # A soft upright highlight left of each tooth's middle.
        u = (x - (tx - w * 0.18)) / (w * 0.12)
        a = max(0.0, 1 - u * u) * 0.75 * max(0.0, 1 - abs(y - ty) / (h * 0.45))
    for k, (tx, ty, w, h) in enumerate(TEETH):
        if k % 3:
            continue
        sx, sy = tx + w * 0.28, ty + h * 0.3
        dx, dy = abs(x - sx), abs(y - sy)
        star = max(0.0, 1 - (dx * 14 + dy * 2.2)) + max(0.0, 1 - (dy * 14 + dx * 2.2))
        a = max(a, min(1.0, star))
    return (255, 255, 250, int(255 * min(a, 1)))


def png(w, h, pixel):
    """An 8-bit RGBA PNG, one filter byte per row."""
    rows = bytearray()
    for j in range(h):
        rows.append(0)
        for i in range(w):
            # Pixel centres as world points of the overlay, y up.
            x = OVER_CENTRE[0] - OVER_SIZE[0] / 2 + (i + 0.5) / PX
            y = OVER_CENTRE[1] + OVER_SIZE[1] / 2 - (j + 0.5) / PX
            rows += bytes(pixel(x, y))

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xffffffff)

    return (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(bytes(rows), 9)) + chunk(b"IEND", b""))


def main(argv):
    out = argv[1] if len(argv) > 1 else os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content", "textures")
    os.makedirs(out, exist_ok=True)
    w, h = int(OVER_SIZE[0] * PX), int(OVER_SIZE[1] * PX)
    spots = blots()
    for name, pixel in (("teeth_stains.png", stain), ("teeth_shine.png", shine)):
        with open(os.path.join(out, name), "wb") as f:
            f.write(png(w, h, lambda x, y: pixel(x, y, spots)))


if __name__ == "__main__":
    main(sys.argv)
