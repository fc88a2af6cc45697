#!/usr/bin/env python3
"""Makes the two theme background pictures, assets/Texture/Bg/bg1.png and bg2.png.

Standard library only: the pictures are painted here (a soft vertical gradient, large faint glows and
bokeh discs) and written as PNG with zlib. Both are darker in the middle, where the board sits, so the
coloured tiles read well on top. Seeds are fixed: a rerun gives the same files.

Usage: python3 tools/make_backgrounds.py [--width 1080] [--height 1920] [--out assets/Texture/Bg]
"""

import argparse
import math
import os
import random
import struct
import zlib

# A 4 x 4 ordered dither, in units of one 8-bit step: hides banding in the dark gradients while
# staying regular enough for the PNG filters to compress it well.
BAYER4 = [[0, 8, 2, 10], [12, 4, 14, 6], [3, 11, 1, 9], [15, 7, 13, 5]]
DITHER = [[(v + 0.5) / 16.0 - 0.5 for v in row] for row in BAYER4]


def hex_rgb(text):
    text = text.lstrip("#")
    return tuple(int(text[i:i + 2], 16) for i in (0, 2, 4))


def smooth(t):
    t = 0.0 if t < 0 else 1.0 if t > 1 else t
    return t * t * (3 - 2 * t)


def gradient(stops, t):
    """Colour at t in [0, 1] from (position, colour) stops, on a Catmull-Rom curve: easing to a stop
    and away from it would leave a flat band at every stop, which the eye picks out as a stripe."""
    if t <= stops[0][0]:
        return stops[0][1]
    if t >= stops[-1][0]:
        return stops[-1][1]
    k = 0
    while stops[k + 1][0] < t:
        k += 1
    p0 = stops[max(k - 1, 0)][1]
    p1, p2 = stops[k][1], stops[k + 1][1]
    p3 = stops[min(k + 2, len(stops) - 1)][1]
    u = (t - stops[k][0]) / (stops[k + 1][0] - stops[k][0])
    u2, u3 = u * u, u * u * u
    return tuple(
        0.5 * (2 * b + (-a + c) * u + (2 * a - 5 * b + 4 * c - d) * u2 + (-a + 3 * b - 3 * c + d) * u3)
        for a, b, c, d in zip(p0, p1, p2, p3))


THEMES = {
    # Deep blue-violet night: violet sky above, deep blue below, darkest behind the board.
    1: {
        "seed": 11,
        "stops": [(0.00, "#3b3080"), (0.22, "#2a2466"), (0.50, "#121233"), (0.78, "#18245a"), (1.00, "#22357a")],
        "glows": [("#6a5ad0", 0.22), ("#3d5fc0", 0.85)],
        "bokeh_top": ["#9c8cff", "#c8a2ff", "#8f86f0"],
        "bokeh_bottom": ["#6f96ff", "#8fb4ff", "#7c8cf5"],
    },
    # Warm dusk: a muted peach glow at the top fading through mauve into dark teal, teal below.
    2: {
        "seed": 23,
        "stops": [(0.00, "#c98c78"), (0.16, "#8e6e78"), (0.33, "#3a4656"), (0.52, "#112e35"), (0.78, "#17474c"), (1.00, "#21605f")],
        "glows": [("#f2b48e", 0.04), ("#3fa39a", 0.9)],
        "bokeh_top": ["#ffd2ad", "#ffc09a", "#f5b8a8"],
        "bokeh_bottom": ["#8fe0d2", "#6cc9c0", "#7fd0b8"],
    },
}


def make_shapes(theme, width, height):
    """Large faint glows plus bokeh discs, kept mostly out of the band where the board sits."""
    rng = random.Random(theme["seed"])
    shapes = []
    for colour, fy in theme["glows"]:
        # A glow: a very wide, faint radial light (its own falloff, no hard edge).
        shapes.append(("glow", width * rng.uniform(0.3, 0.7), height * fy, width * 0.75, hex_rgb(colour), 0.16))
    for i in range(26):
        top = i % 2 == 0
        if rng.random() < 0.15:
            cy = rng.uniform(0.3, 0.72) * height   # a few in the middle, fainter
            alpha = rng.uniform(0.02, 0.04)
        else:
            cy = (rng.uniform(-0.03, 0.3) if top else rng.uniform(0.74, 1.03)) * height
            alpha = rng.uniform(0.045, 0.11)
        r = width * rng.uniform(0.05, 0.22)
        cx = rng.uniform(-0.05, 1.05) * width
        # Warm or light discs above, cool ones below, so no disc looks grey against its sky.
        palette = theme["bokeh_top"] if cy < height * 0.5 else theme["bokeh_bottom"]
        shapes.append(("disc", cx, cy, r, hex_rgb(rng.choice(palette)), alpha))
    return shapes


def shape_alpha(kind, d, r):
    if kind == "glow":
        return math.exp(-(d / r) ** 2 * 2.2)
    # A bokeh disc: flat inside, a faintly brighter rim, a soft edge.
    if d >= r:
        return 0.0
    edge = 1.0 - smooth((d - r * 0.82) / (r * 0.18))
    rim = 1.0 + 0.25 * smooth((d - r * 0.6) / (r * 0.3))
    return edge * rim


def render(theme, width, height):
    stops = [(p, hex_rgb(c)) for p, c in theme["stops"]]
    shapes = make_shapes(theme, width, height)
    cx0, cy0 = width / 2, height * 0.5
    rows = []
    for y in range(height):
        base = gradient(stops, y / (height - 1))
        row = [0.0] * (width * 3)
        # A mild side vignette: the centre a little darker still, so the board's middle is calmest.
        dy = (y - cy0) / (height * 0.3)
        for x in range(width):
            dx = (x - cx0) / (width * 0.7)
            dark = 1.0 - 0.12 * math.exp(-(dx * dx + dy * dy))
            i = x * 3
            row[i] = base[0] * dark
            row[i + 1] = base[1] * dark
            row[i + 2] = base[2] * dark
        for kind, sx, sy, r, colour, alpha in shapes:
            reach = r * (2.0 if kind == "glow" else 1.0)
            if abs(y - sy) >= reach:
                continue
            half = math.sqrt(reach * reach - (y - sy) ** 2)
            x0 = max(0, int(sx - half))
            x1 = min(width, int(sx + half) + 1)
            for x in range(x0, x1):
                a = alpha * shape_alpha(kind, math.hypot(x - sx, y - sy), r)
                if a <= 0.0:
                    continue
                i = x * 3
                # Screen blend: light adds without ever clipping to white.
                for c in range(3):
                    v = row[i + c] / 255.0
                    row[i + c] = 255.0 * (1 - (1 - v) * (1 - colour[c] / 255.0 * a))
        dither = DITHER[y & 3]
        out = bytearray(width * 3)
        for x in range(width):
            d = dither[x & 3]
            i = x * 3
            for c in range(3):
                v = int(row[i + c] + d + 0.5)
                out[i + c] = 0 if v < 0 else 255 if v > 255 else v
        rows.append(bytes(out))
    return rows


def write_png(path, width, height, rows):
    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

    raw = bytearray()
    prev = bytes(width * 3)
    for row in rows:
        # Filter "Up": the picture changes slowly from row to row, so differences are tiny.
        raw.append(2)
        raw.extend(bytes((a - b) & 0xFF for a, b in zip(row, prev)))
        prev = row
    data = (b"\x89PNG\r\n\x1a\n"
            + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 2, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(bytes(raw), 9))
            + chunk(b"IEND", b""))
    tmp = path + ".tmp"
    with open(tmp, "wb") as f:
        f.write(data)
    os.replace(tmp, path)


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--width", type=int, default=1080)
    parser.add_argument("--height", type=int, default=1920)
    here = os.path.dirname(os.path.abspath(__file__))
    parser.add_argument("--out", default=os.path.join(here, "..", "assets", "Texture", "Bg"))
    args = parser.parse_args()
    os.makedirs(args.out, exist_ok=True)
    for theme_id, theme in THEMES.items():
        path = os.path.join(args.out, f"bg{theme_id}.png")
        write_png(path, args.width, args.height, render(theme, args.width, args.height))
        print(f"{os.path.relpath(path)}: {args.width} x {args.height}, {os.path.getsize(path)} bytes")


if __name__ == "__main__":
    main()
