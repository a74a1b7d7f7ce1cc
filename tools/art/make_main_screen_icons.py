#!/usr/bin/env python3
"""Draws the main screen's button icons (96x96 PNG files) with no libraries:
settings gear, research flask, achievement star, catalogue book, turntable wheel, piggy bank,
world arrow, double speed and double income."""
import math, os, struct, sys, zlib

S = 96

def png(path, pixel):
    rows = b""
    for y in range(S):
        rows += b"\x00" + b"".join(bytes(pixel(x + 0.5, y + 0.5)) for x in range(S))
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xffffffff)
    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", S, S, 8, 6, 0, 0, 0))
                + chunk(b"IDAT", zlib.compress(rows, 9)) + chunk(b"IEND", b""))

CLEAR = (0, 0, 0, 0)
OUTLINE = (40, 30, 30, 255)

def polar(x, y):
    dx, dy = x - S / 2, y - S / 2
    return math.hypot(dx, dy), math.atan2(dy, dx)

def gear(x, y):
    r, a = polar(x, y)
    tooth = 38 if math.cos(a * 8) > 0.3 else 30
    if r < 12: return CLEAR
    if r < tooth - 3: return (200, 205, 215, 255)
    if r < tooth: return OUTLINE
    return CLEAR

def star_r(a, outer, inner):
    k = (a + math.pi / 2) % (2 * math.pi / 5) / (2 * math.pi / 5)
    t = abs(k - 0.5) * 2
    return inner + (outer - inner) * t ** 1.6

def star(x, y):
    r, a = polar(x, y)
    edge = star_r(a, 44, 20)
    if r < edge - 4: return (255, 205, 60, 255)
    if r < edge: return (170, 110, 20, 255)
    return CLEAR

def flask(x, y):
    cx = S / 2
    if 14 <= y <= 40 and abs(x - cx) <= 9: return (210, 235, 245, 255) if abs(x - cx) <= 6 else OUTLINE
    if 40 < y <= 84:
        half = 9 + (y - 40) * 0.75
        if abs(x - cx) <= half - 3: return (90, 210, 120, 255) if y > 58 else (210, 235, 245, 255)
        if abs(x - cx) <= half: return OUTLINE
    if 84 < y <= 88 and abs(x - cx) <= 42: return OUTLINE
    return CLEAR

def book(x, y):
    if 16 <= y <= 82 and 12 <= x <= 84:
        if abs(x - S / 2) < 3: return OUTLINE
        if y > 76 or y < 20 or x < 16 or x > 80: return (120, 60, 40, 255)
        if (int(y) - 28) % 10 < 2 and 22 < x < 74 and abs(x - S / 2) > 8: return (150, 140, 120, 255)
        return (250, 240, 215, 255)
    return CLEAR

WHEEL = [(235, 80, 70, 255), (255, 200, 60, 255), (80, 180, 235, 255), (120, 210, 100, 255)]

def wheel(x, y):
    r, a = polar(x, y)
    if r < 6: return (255, 255, 255, 255)
    if r < 38: return WHEEL[int((a + math.pi) / (math.pi / 4)) % 4]
    if r < 44: return OUTLINE
    return CLEAR

def pig(x, y):
    body = ((x - 48) / 40) ** 2 + ((y - 54) / 30) ** 2
    ear = (abs(x - 48) - 20) ** 2 + (y - 24) ** 2 < 90
    snout = ((x - 72) / 11) ** 2 + ((y - 56) / 9) ** 2
    if snout <= 1: return (230, 120, 150, 255)
    if 26 < x < 46 and 28 < y < 32: return OUTLINE  # the coin slot
    if (x - 58) ** 2 + (y - 44) ** 2 < 10: return OUTLINE
    if body <= 0.86 or ear: return (250, 165, 190, 255)
    if body <= 1: return (190, 90, 120, 255)
    return CLEAR

def arrow(x, y):
    # points right; a shaft and a head
    if 38 <= y <= 58 and 12 <= x <= 56: return (255, 255, 255, 255)
    if 56 <= x <= 86 and abs(y - 48) <= (86 - x) * 1.1: return (255, 255, 255, 255)
    return CLEAR

def speed(x, y):
    for off in (0, 28):
        t = x - 16 - off
        if 0 <= t <= 30 and abs(y - 48) <= 30 - t and abs(y - 48) >= 16 - t: return (120, 230, 255, 255)
    return CLEAR

def income(x, y):
    r, _ = polar(x, y)
    if r < 34:
        # "x2" drawn as two strokes and a 2-ish hook
        if abs((x - 30) - (y - 34)) < 4 and 34 < y < 62: return OUTLINE
        if abs((x - 30) + (y - 62)) < 4 and 34 < y < 62: return OUTLINE
        if 52 < x < 72 and (abs(y - 34) < 3 or abs(y - 62) < 3): return OUTLINE
        if 52 < x < 72 and abs((x - 52) * 1.4 - (62 - y)) < 4 and 34 < y < 62: return OUTLINE
        return (255, 205, 60, 255)
    if r < 40: return (170, 110, 20, 255)
    return CLEAR

ICONS = {"icon_settings": gear, "icon_research": flask, "icon_achievement": star, "icon_catalogue": book,
         "icon_turntable": wheel, "icon_piggy": pig, "icon_arrow": arrow, "icon_speed": speed, "icon_income": income}

out = sys.argv[1] if len(sys.argv) > 1 else "content/ui/sprites"
os.makedirs(out, exist_ok=True)
for name, fn in ICONS.items():
    png(os.path.join(out, name + ".png"), fn)
