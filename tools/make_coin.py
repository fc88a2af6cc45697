#!/usr/bin/env python3
"""Makes the reward coin's picture, assets/Texture/Effect/coin.png: a gold coin with a "$".

Standard library only, drawn from shapes (no font): a gold face lit from the top left, a darker rim, an
engraved inner ring, and a "$" made of two half-open rings and a bar. Each pixel is 4 x 4 supersampled,
so the edges are smooth; outside the coin is transparent.

Usage: python3 tools/make_coin.py [--size 128] [--out assets/Texture/Effect]
"""

import argparse
import math
import os

from pngwrite import write_png

RIM = (0.78, 0.50, 0.09)
FACE_LIGHT = (1.00, 0.88, 0.36)
FACE_DARK = (0.94, 0.66, 0.14)
ENGRAVE = (0.80, 0.52, 0.08)
GLYPH = (0.62, 0.36, 0.02)
GLYPH_LIGHT = (1.00, 0.95, 0.70)


def mix(a, b, t):
    return tuple(x + (y - x) * t for x, y in zip(a, b))


def in_ring(u, v, cy, radius, width, gap_from, gap_to):
    """On a ring around (0, cy), outside the gap of angles [gap_from, gap_to] (degrees, y down)."""
    r = math.hypot(u, v - cy)
    if abs(r - radius) > width / 2:
        return False
    a = math.degrees(math.atan2(v - cy, u))
    if gap_from <= gap_to:
        return not gap_from < a < gap_to
    return not (a > gap_from or a < gap_to)


def dollar(u, v):
    """The "$": an S of two rings that are point-symmetric about the centre, and a bar through it."""
    if abs(u) < 0.05 and abs(v) < 0.64:
        return True
    # Upper bowl open on the right below its terminal; the lower one is the same turned half a turn.
    return in_ring(u, v, -0.2, 0.21, 0.11, -35, 90) or in_ring(u, v, 0.2, 0.21, 0.11, 145, -90)


def sample(u, v):
    """Colour and coverage of one point, u and v in [-1, 1] with v down."""
    r = math.hypot(u, v)
    if r > 0.96:
        return None
    if r > 0.84:
        return RIM
    # Light from the top left across the face.
    light = max(0.0, min(1.0, 0.5 + (-u - v) * 0.45))
    face = mix(FACE_DARK, FACE_LIGHT, light)
    if abs(r - 0.74) < 0.025:
        return ENGRAVE
    if dollar(u, v):
        return GLYPH
    # A thin highlight below and right of the glyph, as if it were stamped in.
    if dollar(u - 0.03, v - 0.03):
        return mix(face, GLYPH_LIGHT, 0.6)
    return face


def coin(size, samples=4):
    def pixel(x, y):
        acc = [0.0, 0.0, 0.0]
        hits = 0
        for sy in range(samples):
            for sx in range(samples):
                u = ((x + (sx + 0.5) / samples) / size) * 2 - 1
                v = ((y + (sy + 0.5) / samples) / size) * 2 - 1
                c = sample(u, v)
                if c is None:
                    continue
                hits += 1
                for i in range(3):
                    acc[i] += c[i]
        if hits == 0:
            return (0.0, 0.0, 0.0, 0.0)
        return (acc[0] / hits, acc[1] / hits, acc[2] / hits, hits / (samples * samples))
    return pixel


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--size", type=int, default=128)
    ap.add_argument("--out", default=os.path.join("assets", "Texture", "Effect"))
    args = ap.parse_args()
    os.makedirs(args.out, exist_ok=True)
    write_png(os.path.join(args.out, "coin.png"), args.size, coin(args.size))


if __name__ == "__main__":
    main()
