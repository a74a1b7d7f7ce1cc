#!/usr/bin/env python3
"""Draws the side-bar information offers' sprites with no libraries:
the speech bubble that floats in the world (ui/sprites/bubble_info.png, 128x128) and the three
offer pictures of the offer window (ui/sprites/info_frog.png, info_rod.png, info_octopus.png,
256x256). Shapes are signed distances, sampled 4x4 per pixel for smooth edges.
Run from the repository root: python3 tools/art/make_sidebar_information.py
"""
import math, os, struct, zlib

OUT = "content/ui/sprites"
INK = (59, 42, 26)

def write_png(path, size, pixel):
    rows = bytearray()
    for y in range(size):
        rows.append(0)
        for x in range(size):
            rows.extend(pixel(x, y))
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xffffffff)
    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0))
                + chunk(b"IDAT", zlib.compress(bytes(rows), 9)) + chunk(b"IEND", b""))

def render(path, size, layers):
    """layers: list of (distance function of (x, y) in 0..1 units, rgb); later layers lie on top."""
    n = 4
    def pixel(px, py):
        acc = [0.0, 0.0, 0.0, 0.0]
        for sy in range(n):
            for sx in range(n):
                x = (px + (sx + 0.5) / n) / size
                y = (py + (sy + 0.5) / n) / size
                col, a = (0, 0, 0), 0.0
                for dist, rgb in layers:
                    if dist(x, y) <= 0:
                        col, a = rgb, 1.0
                if a:
                    for i in range(3):
                        acc[i] += col[i]
                    acc[3] += 1
        if acc[3] == 0:
            return (0, 0, 0, 0)
        return tuple(int(acc[i] / acc[3]) for i in range(3)) + (int(255 * acc[3] / (n * n)),)
    write_png(path, size, pixel)

# ---- distance helpers (negative inside) ----

def circle(cx, cy, r):
    return lambda x, y: math.hypot(x - cx, y - cy) - r

def ellipse(cx, cy, rx, ry):
    return lambda x, y: (math.hypot((x - cx) / rx, (y - cy) / ry) - 1) * min(rx, ry)

def box(cx, cy, hw, hh, r=0.0):
    def d(x, y):
        qx, qy = abs(x - cx) - hw + r, abs(y - cy) - hh + r
        return math.hypot(max(qx, 0), max(qy, 0)) + min(max(qx, qy), 0) - r
    return d

def union(*fs):
    return lambda x, y: min(f(x, y) for f in fs)

def grow(f, by):
    return lambda x, y: f(x, y) - by

def tri(ax, ay, bx, by, cx, cy):
    """A triangle: the largest of the three edge distances (exact enough near the edges)."""
    pts = [(ax, ay), (bx, by), (cx, cy)]
    area = (bx - ax) * (cy - ay) - (by - ay) * (cx - ax)
    sign = 1 if area > 0 else -1
    def d(x, y):
        worst = -1e9
        for i in range(3):
            (px, py), (qx, qy) = pts[i], pts[(i + 1) % 3]
            ex, ey = qx - px, qy - py
            worst = max(worst, -sign * (ex * (y - py) - ey * (x - px)) / math.hypot(ex, ey))
        return worst
    return d

def segment(ax, ay, bx, by, r):
    def d(x, y):
        vx, vy, wx, wy = bx - ax, by - ay, x - ax, y - ay
        t = max(0.0, min(1.0, (wx * vx + wy * vy) / (vx * vx + vy * vy)))
        return math.hypot(wx - vx * t, wy - vy * t) - r
    return d

def outlined(shape, fill, shade=None, line=INK, width=0.025, shade_from=None):
    """An ink outline, the fill, and the shade on the lower part (below y = shade_from)."""
    layers = [(grow(shape, width), line), (shape, fill)]
    if shade is not None and shade_from is not None:
        layers.append((lambda x, y, s=shape: s(x, y) if y > shade_from else 1, shade))
    return layers

# ---- the bubble: a cream speech bubble with a gold coin and a sparkle ----

def bubble():
    body = union(box(0.5, 0.44, 0.40, 0.34, 0.16), tri(0.40, 0.74, 0.60, 0.74, 0.47, 0.93))
    coin = circle(0.5, 0.44, 0.20)
    layers = outlined(body, (255, 244, 220), (240, 224, 190), line=(201, 164, 106), width=0.035, shade_from=0.62)
    layers += outlined(coin, (255, 200, 61), (217, 148, 0), line=(150, 95, 10), width=0.025, shade_from=0.50)
    layers.append((box(0.5, 0.40, 0.035, 0.09, 0.03), (255, 250, 225)))
    layers.append((circle(0.5, 0.54, 0.035), (255, 250, 225)))
    sparkle = union(ellipse(0.80, 0.20, 0.018, 0.075), ellipse(0.80, 0.20, 0.075, 0.018))
    layers.append((sparkle, (255, 255, 255)))
    return layers

# ---- the offer pictures ----

def frog():
    backdrop = circle(0.5, 0.5, 0.46)
    head = ellipse(0.5, 0.58, 0.34, 0.26)
    eyes = union(circle(0.33, 0.36, 0.11), circle(0.67, 0.36, 0.11))
    layers = [(backdrop, (230, 247, 255))]
    layers += outlined(union(head, eyes), (92, 196, 62), (47, 138, 30), shade_from=0.66)
    layers += [(circle(0.33, 0.36, 0.07), (255, 255, 255)), (circle(0.67, 0.36, 0.07), (255, 255, 255)),
               (circle(0.35, 0.37, 0.035), INK), (circle(0.65, 0.37, 0.035), INK)]
    mouth = lambda x, y: (abs(math.hypot(x - 0.5, y - 0.52) - 0.17) - 0.014) if y > 0.60 else 1
    layers.append((mouth, INK))
    layers += [(circle(0.30, 0.62, 0.04), (242, 140, 130)), (circle(0.70, 0.62, 0.04), (242, 140, 130))]
    # a music note: it sings
    layers += [(ellipse(0.84, 0.30, 0.045, 0.034), INK), (box(0.875, 0.20, 0.010, 0.10), INK),
               (box(0.905, 0.115, 0.035, 0.016), INK)]
    return layers

def rod():
    backdrop = circle(0.5, 0.5, 0.46)
    water = lambda x, y: backdrop(x, y) if y > 0.68 else 1
    layers = [(backdrop, (230, 247, 255)), (water, (59, 167, 217))]
    layers += [(segment(0.20, 0.82, 0.78, 0.18, 0.034), INK), (segment(0.20, 0.82, 0.78, 0.18, 0.020), (196, 138, 76))]
    layers += [(segment(0.20, 0.82, 0.34, 0.66, 0.030), (94, 59, 31))]
    layers += [(circle(0.30, 0.72, 0.05), INK), (circle(0.30, 0.72, 0.032), (185, 185, 185))]
    layers += [(segment(0.78, 0.18, 0.78, 0.62, 0.006), (59, 42, 26))]
    hook = lambda x, y: (abs(math.hypot(x - 0.74, y - 0.62) - 0.04) - 0.008) if y > 0.60 else 1
    layers.append((hook, (90, 90, 100)))
    layers += outlined(ellipse(0.62, 0.76, 0.05, 0.035), (242, 71, 63), width=0.012)
    return layers

def octopus():
    backdrop = circle(0.5, 0.5, 0.46)
    head = ellipse(0.5, 0.40, 0.26, 0.24)
    legs = []
    for i in range(5):
        x0 = 0.28 + i * 0.11
        bend = 0.05 if i % 2 else -0.05
        pts = [(x0 + bend * math.sin(t * math.pi * 1.5), 0.50 + t * 0.32) for t in (k / 6 for k in range(7))]
        for (ax, ay), (bx, by) in zip(pts, pts[1:]):
            legs.append(segment(ax, ay, bx, by, 0.045 - 0.02 * (by - 0.5) / 0.32))
    body = union(head, *legs)
    layers = [(backdrop, (230, 247, 255))]
    layers += outlined(body, (190, 120, 220), (150, 85, 185), shade_from=0.58)
    layers += [(circle(0.40, 0.40, 0.065), (255, 255, 255)), (circle(0.60, 0.40, 0.065), (255, 255, 255)),
               (circle(0.41, 0.42, 0.032), INK), (circle(0.59, 0.42, 0.032), INK)]
    spots = union(circle(0.50, 0.25, 0.03), circle(0.38, 0.29, 0.02), circle(0.63, 0.29, 0.022))
    layers.append((spots, (225, 170, 245)))
    return layers

if __name__ == "__main__":
    os.makedirs(OUT, exist_ok=True)
    render(os.path.join(OUT, "bubble_info.png"), 128, bubble())
    render(os.path.join(OUT, "info_frog.png"), 256, frog())
    render(os.path.join(OUT, "info_rod.png"), 256, rod())
    render(os.path.join(OUT, "info_octopus.png"), 256, octopus())
