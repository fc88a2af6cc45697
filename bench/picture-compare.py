#!/usr/bin/env python3
"""Compares two screenshots of the same scene: passes when they differ by no more than antialiasing.

    picture-compare.py BEFORE.png AFTER.png

A pixel may differ by up to FLAT (8) levels in any channel anywhere: rounding in blending and filtering.
A larger difference is allowed only on an edge: where the before picture's 3 x 3 neighbourhood spans more
than EDGE (48) levels in some channel, so that the pixel is partly covered by a shape's outline, a glyph or
a picture's detail. At most SHARE (0.5 %) of all pixels may differ by more than FLAT, edges or not. The
pictures must be the same size. Prints the figures and exits 0 when the pictures pass, 1 when not.
Standard library only: the PNGs are decoded here (8-bit RGB or RGBA, not interlaced).
"""
import struct
import sys
import zlib

FLAT, EDGE, SHARE = 8, 48, 0.005


def read_png(path):
    with open(path, "rb") as f:
        data = f.read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise SystemExit(f"{path} is not a PNG")
    pos, idat, width = 8, b"", 0
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        pos += 12 + length
        if kind == b"IHDR":
            width, height, depth, colour, _, _, interlace = struct.unpack(">IIBBBBB", body)
            if depth != 8 or colour not in (2, 6) or interlace:
                raise SystemExit(f"{path}: only 8-bit RGB or RGBA, not interlaced")
            channels = 3 if colour == 2 else 4
        elif kind == b"IDAT":
            idat += body
    raw = zlib.decompress(idat)
    stride = width * channels
    rows, prev = [], bytearray(stride)
    for y in range(height):
        kind, line = raw[y * (stride + 1)], bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        for i in range(stride):
            a = line[i - channels] if i >= channels else 0
            b = prev[i]
            c = prev[i - channels] if i >= channels else 0
            if kind == 1: line[i] = (line[i] + a) & 255
            elif kind == 2: line[i] = (line[i] + b) & 255
            elif kind == 3: line[i] = (line[i] + (a + b) // 2) & 255
            elif kind == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(bytes(line[x * channels + k] for x in range(width) for k in range(3)))
        prev = line
    return width, height, rows


def main():
    if len(sys.argv) != 3:
        raise SystemExit(__doc__)
    (w, h, a), (w2, h2, b) = read_png(sys.argv[1]), read_png(sys.argv[2])
    if (w, h) != (w2, h2):
        print(f"different sizes: {w}x{h} and {w2}x{h2}")
        return 1
    worst, over, off_edge = 0, 0, []
    for y in range(h):
        for i in range(w * 3):
            d = abs(a[y][i] - b[y][i])
            if d <= FLAT:
                continue
            over += 1
            worst = max(worst, d)
            x, k = divmod(i, 3)
            near = [a[yy][xx * 3 + k] for yy in range(max(y - 1, 0), min(y + 2, h)) for xx in range(max(x - 1, 0), min(x + 2, w))]
            if max(near) - min(near) <= EDGE:
                off_edge.append((x, y, d))
    pixels = w * h
    share = over / 3 / pixels
    print(f"{w}x{h}: largest difference {worst} levels; {over} channel values over {FLAT} levels "
          f"({share:.3%} of the pixels at most), {len(off_edge)} of them away from an edge")
    for x, y, d in off_edge[:10]:
        print(f"  at {x},{y}: {d} levels")
    return 0 if not off_edge and share <= SHARE else 1


if __name__ == "__main__":
    sys.exit(main())
