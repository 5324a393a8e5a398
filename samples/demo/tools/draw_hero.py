#!/usr/bin/env python3
"""Draws the hero's atlas, assets/hero/hero_atlas.png: four 32x32 parts side by side (body, head, arm,
leg), left to right. assets/hero/hero.skel.json names each part's cell as an atlas region.

Same drawing helpers as draw_emojis.py; run it again after changing a part and commit the PNG.
"""
import os

from draw_emojis import png, render, disc

OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "assets", "hero", "hero_atlas.png")

TUNIC = (60, 120, 210)
BELT = (120, 80, 40)
SKIN = (240, 200, 160)
HAIR = (90, 50, 20)
EYE = (30, 30, 40)
BOOT = (70, 50, 40)


def box(x0, y0, x1, y1):
    return lambda x, y: x0 <= x <= x1 and y0 <= y <= y1


def parts():
    body = [(box(-0.6, -0.9, 0.6, 0.9), TUNIC), (box(-0.6, -0.2, 0.6, 0.05), BELT)]
    head = [(disc(0, 0, 0.85), SKIN), (lambda x, y: y > 0.3 and x * x + y * y <= 0.85 ** 2, HAIR),
            (disc(0.35, 0.05, 0.12), EYE)]
    arm = [(box(-0.95, -0.25, 0.95, 0.25), TUNIC), (disc(0.8, 0, 0.3), SKIN)]
    leg = [(box(-0.3, -0.2, 0.3, 0.95), TUNIC), (box(-0.35, -0.95, 0.45, -0.2), BOOT)]
    return [body, head, arm, leg]


def main():
    tiles = [render(layers) for layers in parts()]
    rows = [sum((tile[y] for tile in tiles), []) for y in range(len(tiles[0]))]
    png(OUT, rows)
    print("wrote", os.path.relpath(OUT))


if __name__ == "__main__":
    main()
