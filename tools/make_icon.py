#!/usr/bin/env python3
"""Makes the window's icon, assets/Icon/icon.png: four number tiles on the board's night blue, two of them
linked by a chain line, as a player links equal tiles.

Standard library only, drawn from shapes (no font): rounded squares in the tile colours of 2, 4, 8 and 16,
a white line with round ends between the two lower tiles. Each pixel is 4 x 4 supersampled, so edges are
smooth; outside the rounded background the picture is transparent.

Usage: python3 tools/make_icon.py [--size 128] [--out assets/Icon]
"""

import argparse
import math
import os

from pngwrite import write_png

BACKGROUND = (0x1D / 255, 0x22 / 255, 0x38 / 255)
TILES = [  # (column, row from the top, colour)
    (0, 0, (0xFE / 255, 0xCD / 255, 0x6E / 255)),
    (1, 0, (0xE5 / 255, 0x8A / 255, 0x8A / 255)),
    (0, 1, (0x5A / 255, 0x8F / 255, 0xCF / 255)),
    (1, 1, (0x5A / 255, 0x8F / 255, 0xCF / 255)),
]
LINE = (1.0, 1.0, 1.0)
SAMPLES = 4


def in_rounded(u, v, x0, y0, x1, y1, r):
    """Inside the rounded rectangle [x0, x1] x [y0, y1] with corner radius r (unit coordinates)."""
    if u < x0 or u > x1 or v < y0 or v > y1:
        return False
    cx = min(max(u, x0 + r), x1 - r)
    cy = min(max(v, y0 + r), y1 - r)
    return (u - cx) ** 2 + (v - cy) ** 2 <= r * r


def on_segment(u, v, ax, ay, bx, by, half_width):
    dx, dy = bx - ax, by - ay
    t = max(0.0, min(1.0, ((u - ax) * dx + (v - ay) * dy) / (dx * dx + dy * dy)))
    return math.hypot(u - (ax + t * dx), v - (ay + t * dy)) <= half_width


def colour_at(u, v):
    """The colour (r, g, b, a) at unit point (u, v), y down; None outside the icon."""
    if not in_rounded(u, v, 0.02, 0.02, 0.98, 0.98, 0.2):
        return None
    margin, gap = 0.12, 0.06
    cell = (1 - 2 * margin - gap) / 2
    centres = []
    for col, row, colour in TILES:
        x0 = margin + col * (cell + gap)
        y0 = margin + row * (cell + gap)
        centres.append((x0 + cell / 2, y0 + cell / 2))
    (ax, ay), (bx, by) = centres[2], centres[3]
    if on_segment(u, v, ax, ay, bx, by, 0.045):
        return LINE
    for col, row, colour in TILES:
        x0 = margin + col * (cell + gap)
        y0 = margin + row * (cell + gap)
        if in_rounded(u, v, x0, y0, x0 + cell, y0 + cell, 0.07):
            # A little lighter towards the top, as the tiles are drawn in the game.
            shade = 1.0 + 0.12 * (0.5 - (v - y0) / cell)
            return tuple(min(1.0, c * shade) for c in colour)
    return BACKGROUND


def pixel_of(size):
    def pixel(x, y):
        r = g = b = a = 0.0
        for sy in range(SAMPLES):
            for sx in range(SAMPLES):
                c = colour_at((x + (sx + 0.5) / SAMPLES) / size, (y + (sy + 0.5) / SAMPLES) / size)
                if c is None:
                    continue
                r, g, b, a = r + c[0], g + c[1], b + c[2], a + 1
        if a == 0:
            return (0.0, 0.0, 0.0, 0.0)
        return (r / a, g / a, b / a, a / (SAMPLES * SAMPLES))
    return pixel


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--size", type=int, default=128)
    parser.add_argument("--out", default=os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "assets", "Icon"))
    args = parser.parse_args()
    os.makedirs(args.out, exist_ok=True)
    path = os.path.join(args.out, "icon.png")
    write_png(path, args.size, pixel_of(args.size))
    print(path)


if __name__ == "__main__":
    main()
