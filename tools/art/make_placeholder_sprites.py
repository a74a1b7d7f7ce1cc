#!/usr/bin/env python3
"""Draws the placeholder sprites (a fish and a solid tile) as PNG files, with no libraries."""
import math, struct, sys, zlib, os

def png(path, w, h, pixel):
    rows = b""
    for y in range(h):
        rows += b"\x00" + b"".join(bytes(pixel(x, y)) for x in range(w))
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xffffffff)
    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0)) \
        + chunk(b"IDAT", zlib.compress(rows, 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(data)

def fish(x, y):
    w, h = 128, 64
    cx, cy = 56, 32
    # body: ellipse; tail: triangle on the right; eye: dark dot
    inside = ((x - cx) / 44) ** 2 + ((y - cy) / 22) ** 2 <= 1
    tail = 96 <= x <= 124 and abs(y - cy) <= (x - 96) * 0.9
    eye = (x - 30) ** 2 + (y - 27) ** 2 <= 16
    if eye:
        return (20, 24, 40, 255)
    if inside:
        shade = int(40 * (y / h))
        return (250 - shade, 150 - shade, 40, 255)
    if tail:
        return (230, 110, 30, 255)
    return (0, 0, 0, 0)

out = sys.argv[1] if len(sys.argv) > 1 else "content/sprites/placeholder"
os.makedirs(out, exist_ok=True)
png(os.path.join(out, "fish.png"), 128, 64, fish)
png(os.path.join(out, "tile.png"), 8, 8, lambda x, y: (255, 255, 255, 255))
