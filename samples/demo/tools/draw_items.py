#!/usr/bin/env python3
"""Draws the bag's item sheet, assets/bag/items.png: four 32x32 items side by side (sword, shield,
potion, gem), left to right. The bag panel shows each item through its own cell of the sheet.

Same drawing helpers as draw_emojis.py; run it again after changing an item and commit the PNG.
"""
import math
import os

from draw_emojis import SIZE, png, render, disc

OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "assets", "bag", "items.png")

STEEL = (200, 210, 225)
WOOD = (140, 90, 40)
GOLD = (240, 190, 50)
RED = (220, 50, 60)
GLASS = (170, 220, 240)
GREEN = (60, 200, 120)


def box(x0, y0, x1, y1):
    return lambda x, y: x0 <= x <= x1 and y0 <= y <= y1


def diamond(cx, cy, rx, ry):
    return lambda x, y: abs(x - cx) / rx + abs(y - cy) / ry <= 1


def rotated(inside, degrees):
    c, s = math.cos(math.radians(degrees)), math.sin(math.radians(degrees))
    return lambda x, y: inside(x * c + y * s, -x * s + y * c)


ITEMS = [
    # A sword leaning to the right: blade, guard, grip.
    [(rotated(box(-0.08, -0.2, 0.08, 0.9), -35), STEEL),
     (rotated(box(-0.35, -0.32, 0.35, -0.2), -35), GOLD),
     (rotated(box(-0.07, -0.8, 0.07, -0.32), -35), WOOD)],
    # A round shield with a boss.
    [(disc(0, 0, 0.85), WOOD), (disc(0, 0, 0.7), STEEL), (disc(0, 0, 0.22), GOLD)],
    # A red potion in a glass flask.
    [(disc(0, -0.3, 0.6), GLASS), (box(-0.18, 0.2, 0.18, 0.75), GLASS), (disc(0, -0.35, 0.48), RED),
     (box(-0.22, 0.7, 0.22, 0.85), WOOD)],
    # A green gem.
    [(diamond(0, 0, 0.7, 0.9), GREEN), (diamond(-0.15, 0.2, 0.2, 0.3), (200, 255, 220))],
]


def main():
    cells = [render(layers) for layers in ITEMS]
    sheet = [sum((cell[row] for cell in cells), []) for row in range(SIZE)]
    os.makedirs(os.path.dirname(OUT), exist_ok=True)
    png(OUT, sheet)
    print("drew items.png,", len(ITEMS), "items")


if __name__ == "__main__":
    main()
