#!/usr/bin/env python3
"""Draws the demo's emoji sprites into assets/emojis/ as 32x32 RGBA PNGs.

Plain Python (zlib and struct only), so the art is ours and the output is the same on every machine:
run it again after changing a shape and commit the PNGs with the change.
"""
import math
import os
import struct
import zlib

SIZE = 32
SAMPLES = 4  # per axis, for smooth edges
OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "assets", "emojis")

YELLOW = (255, 204, 51)
ORANGE = (240, 140, 30)
BROWN = (80, 50, 20)
RED = (230, 40, 60)
PINK = (255, 120, 150)
WHITE = (255, 255, 255)
BLUE = (70, 140, 230)


def png(path, pixels):
    """Writes rows of (r, g, b, a) tuples, top row first."""
    raw = b"".join(b"\x00" + bytes(c for px in row for c in px) for row in pixels)

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    header = struct.pack(">IIBBBBB", len(pixels[0]), len(pixels), 8, 6, 0, 0, 0)
    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


def render(layers):
    """layers: (inside(x, y) -> bool, colour) painted in order; x and y run from -1 to 1, y up."""
    rows = []
    for py in range(SIZE):
        row = []
        for px in range(SIZE):
            r = g = b = a = 0.0
            for sy in range(SAMPLES):
                for sx in range(SAMPLES):
                    x = ((px + (sx + 0.5) / SAMPLES) / SIZE) * 2 - 1
                    y = 1 - ((py + (sy + 0.5) / SAMPLES) / SIZE) * 2
                    colour = None
                    for inside, c in layers:
                        if inside(x, y):
                            colour = c
                    if colour is not None:
                        r, g, b, a = r + colour[0], g + colour[1], b + colour[2], a + 1
            n = SAMPLES * SAMPLES
            # Colour averaged over covered samples only, so edges do not darken.
            row.append((round(r / a), round(g / a), round(b / a), round(255 * a / n)) if a else (0, 0, 0, 0))
        rows.append(row)
    return rows


def disc(cx, cy, radius):
    return lambda x, y: (x - cx) ** 2 + (y - cy) ** 2 <= radius ** 2


def ring_arc(cx, cy, radius, width, below):
    """The lower (below=True) or upper half of a ring: a smile or a frown."""
    def inside(x, y):
        d = math.hypot(x - cx, y - cy)
        return abs(d - radius) <= width / 2 and ((y < cy) if below else (y > cy))
    return inside


def heart(scale):
    def inside(x, y):
        x, y = x / scale, y / scale + 0.15
        return (x * x + y * y - 0.55) ** 3 - x * x * y ** 3 <= 0
    return inside


def star(radius, inner, turn):
    def inside(x, y):
        angle = math.atan2(y, x) + turn
        sector = math.pi / 5
        # Distance to the star's edge along this angle, from the points (radius) to the notches (inner).
        t = abs(((angle % (2 * sector)) - sector) / sector)
        edge = inner + (radius - inner) * (1 - t) ** 1.5
        return math.hypot(x, y) <= edge
    return inside


def face(mouth, eye_colour=BROWN):
    return [
        (disc(0, 0, 0.92), ORANGE),
        (disc(0, 0.03, 0.85), YELLOW),
        (disc(-0.32, 0.25, 0.12), eye_colour),
        (disc(0.32, 0.25, 0.12), eye_colour),
        (mouth, BROWN),
    ]


def main():
    os.makedirs(OUT, exist_ok=True)
    sprites = {
        # Entry 0 of the emoji table is never shown; a faint dot keeps it a real image.
        "none": [(disc(0, 0, 0.2), (200, 200, 200))],
        "smile": face(ring_arc(0, 0.05, 0.5, 0.14, below=True)),
        "sad": face(ring_arc(0, -0.6, 0.4, 0.14, below=False), eye_colour=BLUE),
        # A beating heart: three frames that grow and shrink.
        "heart_0": [(heart(0.80), RED)],
        "heart_1": [(heart(0.92), RED), (disc(-0.35, 0.3, 0.12), PINK)],
        "heart_2": [(heart(0.86), RED), (disc(-0.32, 0.28, 0.1), PINK)],
        # A twinkling star: four frames that turn and flash.
        "star_0": [(star(0.95, 0.42, 0.0), YELLOW)],
        "star_1": [(star(0.90, 0.40, 0.15), YELLOW), (disc(0, 0, 0.15), WHITE)],
        "star_2": [(star(0.95, 0.42, 0.3), ORANGE)],
        "star_3": [(star(0.90, 0.40, 0.45), YELLOW), (disc(0, 0, 0.1), WHITE)],
    }
    for name, layers in sprites.items():
        png(os.path.join(OUT, name + ".png"), render(layers))
        print("drew", name + ".png")


if __name__ == "__main__":
    main()
