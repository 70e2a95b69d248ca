#!/usr/bin/env python3
"""Draws the game's icon, a heap of coloured blobs on the island, into assets/icon/blobworks.png.

Only the standard library: the picture is computed pixel by pixel at three times its size and averaged down,
which smooths the edges. Run it again after changing the drawing; the PNG it writes is committed.
"""
import math
import os
import struct
import sys
import zlib

SIZE = 256
SCALE = 3
N = SIZE * SCALE


def hex_colour(text):
    return tuple(int(text[i:i + 2], 16) / 255 for i in (1, 3, 5))


# The blob types' colours (content/blob-settings.json), the gold one on top.
BLOBS = [
    # (x, y, radius, colour) in icon pixels, drawn in this order (the back first)
    (128, 92, 30, "#FFE14D"),
    (96, 130, 32, "#0072B2"),
    (160, 130, 32, "#CC79A7"),
    (64, 172, 33, "#D55E00"),
    (128, 170, 34, "#009E73"),
    (192, 172, 33, "#56B4E9"),
    (100, 204, 30, "#E69F00"),
    (158, 206, 30, "#D55E00"),
]
LIGHT = (-0.45, -0.6, 0.66)


def normalise(v):
    n = math.sqrt(sum(c * c for c in v))
    return tuple(c / n for c in v)


LIGHT = normalise(LIGHT)


def background(x, y):
    """The sky, the sea of grass and the sandy island the heap stands on."""
    t = y / SIZE
    sky = tuple(a + (b - a) * t for a, b in zip(hex_colour("#7CC8F0"), hex_colour("#CFEFFF")))
    if y < 118:
        return sky
    island = ((x - 128) / 118) ** 2 + ((y - 196) / 62) ** 2
    if island < 1:
        shade = 1 - 0.12 * island
        return tuple(c * shade for c in hex_colour("#E2D6A2"))
    return hex_colour("#5FB35C")


def inside_rounded_square(x, y, margin=6, radius=46):
    lo, hi = margin + radius, SIZE - margin - radius
    dx = max(lo - x, 0, x - hi)
    dy = max(lo - y, 0, y - hi)
    return dx * dx + dy * dy <= radius * radius


def blob(x, y, cx, cy, r, colour):
    """The colour of a shaded blob at a point, or None outside it (a thin dark rim rounds it off)."""
    dx, dy = (x - cx) / r, (y - cy) / r
    d2 = dx * dx + dy * dy
    if d2 > 1:
        return None
    if d2 > 0.86:
        return tuple(c * 0.45 for c in colour)
    nz = math.sqrt(max(0.0, 1 - d2 / 0.86))
    n = normalise((dx, dy, nz))
    diffuse = max(0.0, sum(a * b for a, b in zip(n, LIGHT)))
    half = normalise((LIGHT[0], LIGHT[1], LIGHT[2] + 1))
    specular = max(0.0, sum(a * b for a, b in zip(n, half))) ** 40
    lit = tuple(min(1.0, c * (0.35 + 0.75 * diffuse) + 0.8 * specular) for c in colour)
    return lit


def shadow(x, y):
    """How much the heap darkens the island under it."""
    e = ((x - 128) / 112) ** 2 + ((y - 226) / 20) ** 2
    return 0.55 + 0.45 * min(1.0, e) if e < 1 else 1.0


def sample(x, y):
    if not inside_rounded_square(x, y):
        return (0.0, 0.0, 0.0, 0.0)
    c = background(x, y)
    s = shadow(x, y)
    c = tuple(v * s for v in c)
    for cx, cy, r, colour in BLOBS:
        hit = blob(x, y, cx, cy, r, hex_colour(colour))
        if hit is not None:
            c = hit
    return (*c, 1.0)


def render():
    rows = []
    for py in range(SIZE):
        row = bytearray([0])  # PNG filter: none
        for px in range(SIZE):
            acc = [0.0, 0.0, 0.0, 0.0]
            for sy in range(SCALE):
                for sx in range(SCALE):
                    r, g, b, a = sample(px + (sx + 0.5) / SCALE, py + (sy + 0.5) / SCALE)
                    acc[0] += r * a
                    acc[1] += g * a
                    acc[2] += b * a
                    acc[3] += a
            alpha = acc[3] / (SCALE * SCALE)
            if acc[3] > 0:
                rgb = [acc[i] / acc[3] for i in range(3)]
            else:
                rgb = [0, 0, 0]
            row += bytes(round(255 * min(1.0, max(0.0, v))) for v in (*rgb, alpha))
        rows.append(bytes(row))
    return b"".join(rows)


def png(width, height, rgba):
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    header = struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0)
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(rgba, 9)) + chunk(b"IEND", b"")


def main():
    root = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
    out = sys.argv[1] if len(sys.argv) > 1 else os.path.join(root, "assets", "icon", "blobworks.png")
    with open(out, "wb") as f:
        f.write(png(SIZE, SIZE, render()))
    print(out)


if __name__ == "__main__":
    main()
