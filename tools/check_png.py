#!/usr/bin/env python3
"""Checks that a PNG decodes, has the expected size and is not one flat colour (a blank frame)."""
import struct
import sys
import zlib


def read_png(path):
    with open(path, "rb") as f:
        data = f.read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError("not a PNG file")
    pos, idat, width, height, ctype, depth = 8, b"", 0, 0, 0, 0
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        if kind == b"IHDR":
            width, height, depth, ctype = struct.unpack(">IIBB", body[:10])
        elif kind == b"IDAT":
            idat += body
        pos += 12 + length
    if depth != 8 or ctype not in (2, 6):
        raise ValueError(f"unsupported PNG: depth {depth}, colour type {ctype}")
    bpp = 3 if ctype == 2 else 4
    raw = zlib.decompress(idat)
    stride = width * bpp
    rows, prev, i = [], bytearray(stride), 0
    for _ in range(height):
        ftype, line = raw[i], bytearray(raw[i + 1:i + 1 + stride])
        i += 1 + stride
        for x in range(stride):
            a = line[x - bpp] if x >= bpp else 0
            b = prev[x]
            c = prev[x - bpp] if x >= bpp else 0
            if ftype == 1:
                line[x] = (line[x] + a) & 255
            elif ftype == 2:
                line[x] = (line[x] + b) & 255
            elif ftype == 3:
                line[x] = (line[x] + (a + b) // 2) & 255
            elif ftype == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[x] = (line[x] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(line)
        prev = line
    return width, height, bpp, rows


def main():
    path = sys.argv[1]
    want = sys.argv[2] if len(sys.argv) > 2 else None
    width, height, bpp, rows = read_png(path)
    if want:
        w, h = (int(v) for v in want.split("x"))
        if (width, height) != (w, h):
            print(f"{path}: size {width}x{height}, expected {w}x{h}")
            return 1
    counts = {}
    for y in range(0, height, max(1, height // 64)):
        row = rows[y]
        for x in range(0, width, max(1, width // 64)):
            c = bytes(row[x * bpp:x * bpp + 3])
            counts[c] = counts.get(c, 0) + 1
    total = sum(counts.values())
    top = max(counts.values())
    # A blank frame is one flat colour; a drawn one has several colours over a real share of the picture.
    if len(counts) < 3 or top / total > 0.95:
        print(f"{path}: looks blank ({len(counts)} distinct colours, {100 * top / total:.0f}% one colour)")
        return 1
    print(f"{path}: {width}x{height}, {len(counts)} distinct colours sampled, {100 * top / total:.0f}% the most common")
    return 0


if __name__ == "__main__":
    sys.exit(main())
