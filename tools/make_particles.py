#!/usr/bin/env python3
"""Makes the particle pictures, assets/Texture/Effect/particle_dot.png and particle_spark.png.

Standard library only. Both are white with the shape in the alpha channel, so a particle's colour tints
them without dark fringes: a soft round dot (a bright core fading smoothly to nothing at the rim) and a
four-pointed glint with a small glow, for the fireworks' sparkles.

Usage: python3 tools/make_particles.py [--size 64] [--out assets/Texture/Effect]
"""

import argparse
import math
import os

from pngwrite import write_png


def write_alpha_png(path, size, alpha):
    """A white RGBA picture whose alpha is alpha(x, y) in [0, 1]."""
    write_png(path, size, lambda x, y: (1.0, 1.0, 1.0, alpha(x, y)))


def radius(size, x, y):
    """Distance of the pixel centre from the picture centre, 1 at the middle of an edge."""
    c = size / 2.0
    return math.hypot(x + 0.5 - c, y + 0.5 - c) / c


def dot(size):
    def alpha(x, y):
        r = radius(size, x, y)
        if r >= 1:
            return 0.0
        # A solid body whose edge melts away over the outer half: soft, yet it reads as a round dot.
        t = max(0.0, min(1.0, (r - 0.3) / 0.7))
        return 1 - t * t * (3 - 2 * t)
    return alpha


def spark(size):
    c = size / 2.0

    def alpha(x, y):
        dx = (x + 0.5 - c) / c
        dy = (y + 0.5 - c) / c
        r = math.hypot(dx, dy)
        if r >= 1:
            return 0.0
        # Two thin rays that taper to the edge, over a faint round glow.
        fade = (1 - r) ** 1.5
        ray = max(math.exp(-(dx / 0.07) ** 2), math.exp(-(dy / 0.07) ** 2)) * fade
        glow = (1 - r * r) ** 3 * 0.45
        core = max(0.0, 1 - r / 0.18) ** 2
        return min(1.0, ray + glow + core)
    return alpha


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--size", type=int, default=64)
    ap.add_argument("--out", default=os.path.join("assets", "Texture", "Effect"))
    args = ap.parse_args()
    os.makedirs(args.out, exist_ok=True)
    write_alpha_png(os.path.join(args.out, "particle_dot.png"), args.size, dot(args.size))
    write_alpha_png(os.path.join(args.out, "particle_spark.png"), args.size, spark(args.size))


if __name__ == "__main__":
    main()
