#!/usr/bin/env python3
"""Draws the map window's art and writes its map files, all under assets/map/:

- tiles.png: eight 32x32 tiles in two rows of four, with a 1-pixel margin round the sheet and 1 pixel
  between tiles: grass, path, water, sand / tree, rock, flowers, hero.
- terrain.tsj: the tile set over that sheet (tile numbers 1 to 8 in the scripts).
- village.tmj: a 16 x 28 map of three layers: "ground" (stored compressed), "props" (some trees
  mirrored with the horizontal flip bit) and an empty "units" layer the scripts put the hero on.
  The map's custom properties give the fog's colour and sorting order.

Same drawing helpers as draw_emojis.py; run it again after changing a tile or the layout and commit
the three files.
"""
import base64
import json
import os
import random
import struct
import zlib

from draw_emojis import SIZE, png, render, disc

HERE = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "assets", "map")
COLUMNS, ROWS = 16, 28
MARGIN, SPACING = 1, 1
FLIP_HORIZONTAL = 0x80000000

GRASS, PATH, WATER, SAND, TREE, ROCK, FLOWERS, HERO = range(1, 9)


def box(x0, y0, x1, y1):
    return lambda x, y: x0 <= x <= x1 and y0 <= y <= y1


def everywhere(colour):
    return (box(-2, -2, 2, 2), colour)


def speckles(colour, seed, count, size):
    rng = random.Random(seed)
    dots = [(rng.uniform(-0.85, 0.85), rng.uniform(-0.85, 0.85)) for _ in range(count)]
    return (lambda x, y: any((x - dx) ** 2 + (y - dy) ** 2 <= size * size for dx, dy in dots), colour)


TILES = [
    [everywhere((70, 150, 70)), speckles((95, 175, 85), 1, 9, 0.08)],
    [everywhere((170, 130, 80)), speckles((145, 105, 65), 2, 7, 0.1)],
    [everywhere((50, 100, 190)), (lambda x, y: abs(y - 0.3 - 0.15 * x) < 0.05 or abs(y + 0.4 - 0.15 * x) < 0.05, (120, 170, 230))],
    [everywhere((225, 205, 140)), speckles((200, 180, 120), 3, 8, 0.07)],
    # A tree leaning left on a transparent cell, so mirrored copies stand apart.
    [(box(-0.12, -0.9, 0.12, -0.2), (110, 70, 35)), (disc(-0.1, 0.2, 0.62), (30, 110, 45)), (disc(-0.3, 0.4, 0.25), (50, 140, 60))],
    [(disc(0, -0.2, 0.6), (120, 120, 130)), (disc(-0.2, 0.0, 0.25), (160, 160, 170))],
    [(disc(-0.4, 0.3, 0.18), (240, 90, 120)), (disc(0.35, -0.2, 0.18), (250, 220, 80)), (disc(0.1, 0.5, 0.15), (180, 120, 240))],
    # The hero: a red cloak, a face and a golden helmet.
    [(disc(0, -0.35, 0.55), (200, 50, 60)), (disc(0, 0.3, 0.36), (245, 210, 175)), (box(-0.38, 0.42, 0.38, 0.62), (240, 190, 50)),
     (disc(-0.13, 0.3, 0.06), (30, 30, 40)), (disc(0.13, 0.3, 0.06), (30, 30, 40))],
]


def sheet():
    cells = [render(layers) for layers in TILES]
    width = 2 * MARGIN + 4 * SIZE + 3 * SPACING
    height = 2 * MARGIN + 2 * SIZE + SPACING
    rows = [[(0, 0, 0, 0)] * width for _ in range(height)]
    for i, cell in enumerate(cells):
        left = MARGIN + (i % 4) * (SIZE + SPACING)
        top = MARGIN + (i // 4) * (SIZE + SPACING)
        for y in range(SIZE):
            rows[top + y][left:left + SIZE] = cell[y]
    return rows, width, height


def loop_path():
    """The hero's round: along row 3, down column 13, back along row 24 and up column 2."""
    cells = [(c, 3) for c in range(2, 14)] + [(13, r) for r in range(4, 25)]
    cells += [(c, 24) for c in range(12, 1, -1)] + [(2, r) for r in range(23, 3, -1)]
    return cells


def layers():
    ground = [GRASS] * (COLUMNS * ROWS)
    props = [0] * (COLUMNS * ROWS)
    for c, r in loop_path():
        ground[r * COLUMNS + c] = PATH
    for r in range(9, 19):
        for c in range(4, 12):
            inside = ((c - 7.5) / 3.6) ** 2 + ((r - 13.5) / 4.8) ** 2
            if inside <= 1:
                ground[r * COLUMNS + c] = WATER if inside <= 0.6 else SAND
    rng = random.Random(18)
    for i in range(COLUMNS * ROWS):
        if ground[i] == GRASS and rng.random() < 0.22:
            kind = rng.choice([TREE, TREE, TREE, ROCK, FLOWERS])
            props[i] = kind | (FLIP_HORIZONTAL if kind == TREE and rng.random() < 0.5 else 0)
    return ground, props


def layer(name, layer_id, data, **packing):
    return {"type": "tilelayer", "id": layer_id, "name": name, "x": 0, "y": 0, "width": COLUMNS, "height": ROWS,
            "opacity": 1, "visible": True, "data": data, **packing}


def main():
    os.makedirs(HERE, exist_ok=True)
    rows, width, height = sheet()
    png(os.path.join(HERE, "tiles.png"), rows)
    tileset = {"type": "tileset", "name": "terrain", "tilewidth": SIZE, "tileheight": SIZE, "tilecount": 8, "columns": 4,
               "margin": MARGIN, "spacing": SPACING, "image": "tiles.png", "imagewidth": width, "imageheight": height}
    with open(os.path.join(HERE, "terrain.tsj"), "w") as f:
        json.dump(tileset, f, indent=1)
        f.write("\n")
    ground, props = layers()
    packed = base64.b64encode(zlib.compress(struct.pack("<%dI" % len(ground), *ground), 9)).decode()
    village = {
        "type": "map", "orientation": "orthogonal", "renderorder": "right-down", "infinite": False,
        "width": COLUMNS, "height": ROWS, "tilewidth": SIZE, "tileheight": SIZE,
        "properties": [{"name": "fogColor", "type": "color", "value": "#f00c1018"}, {"name": "fogOrder", "type": "int", "value": 100}],
        "tilesets": [{"firstgid": 1, "source": "terrain.tsj"}],
        "layers": [layer("ground", 1, packed, encoding="base64", compression="zlib"),
                   layer("props", 2, props), layer("units", 3, [0] * (COLUMNS * ROWS))],
    }
    with open(os.path.join(HERE, "village.tmj"), "w") as f:
        json.dump(village, f, separators=(",", ":"))
        f.write("\n")
    print("drew tiles.png and wrote terrain.tsj and village.tmj,", COLUMNS, "x", ROWS, "cells")


if __name__ == "__main__":
    main()
