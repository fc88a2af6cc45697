"""Writes square RGBA pictures as PNG, with the standard library only (zlib for the pixel data).

Shared by the scripts that paint the game's generated pictures. Run them from the repository root or
from anywhere: each finds this module beside itself.
"""

import struct
import zlib


def _chunk(kind, data):
    body = kind + data
    return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)


def _byte(c):
    return int(round(max(0.0, min(1.0, c)) * 255))


def write_png(path, size, pixel):
    """A size x size RGBA picture whose pixel(x, y) is (r, g, b, a), each clamped to [0, 1]."""
    rows = bytearray()
    for y in range(size):
        rows.append(0)  # no filter
        for x in range(size):
            rows += bytes(_byte(c) for c in pixel(x, y))

    png = b"\x89PNG\r\n\x1a\n"
    png += _chunk(b"IHDR", struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0))
    png += _chunk(b"IDAT", zlib.compress(bytes(rows), 9))
    png += _chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(png)
