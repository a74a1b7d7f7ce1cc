#!/usr/bin/env python3
"""Draws the first world's sprites and writes its template (content/world/), with no libraries.

The world is a small fishing shop seen from above: a plank floor, a pond strip along the left
wall with the fishing spots of both lines on its edge, a counter beside the entrance at the
bottom. One world unit is 100 pixels; the camera shows 7.2 x 12.8 units around (0, 0).
Run from the repository root: python3 tools/art/make_world.py
"""
import math, os, random, struct, zlib

OUT = "content/world"
SPR = os.path.join(OUT, "sprites")

def png(path, w, h, pixel):
    rows = bytearray()
    for y in range(h):
        rows.append(0)
        for x in range(w):
            rows.extend(pixel(x, y))
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xffffffff)
    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0)) \
        + chunk(b"IDAT", zlib.compress(bytes(rows), 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(data)

def clamp(v):
    return max(0, min(255, int(v)))

# ---------- sprites (drawn with y down; the engine shows them the right way up) ----------

def floor(x, y):
    # planks 40 px wide along y, seams every 160 px staggered; a darker wall band on top
    if y < 60:
        return (96, 70, 52, 255) if y > 6 else (60, 44, 34, 255)
    plank = x // 40
    seam = (y + (plank % 3) * 53) % 160 < 2
    edge = x % 40 < 2
    base = (200, 160, 112) if plank % 2 else (190, 150, 104)
    n = ((x * 7 + y * 3) % 11) - 5
    if seam or edge:
        return (150, 112, 76, 255)
    return (clamp(base[0] + n), clamp(base[1] + n), clamp(base[2] + n), 255)

def water(x, y):
    # pond strip: deep blue, lighter at the bank (right edge), ripple lines
    bank = 200 - x
    if bank < 10:
        return (120, 96, 70, 255)  # wooden rim
    depth = min(1.0, bank / 120)
    r = 70 - 40 * depth
    g = 160 - 50 * depth
    b = 200 - 20 * depth
    ripple = math.sin(y / 14.0 + math.sin(x / 23.0) * 2) > 0.93
    if ripple:
        r, g, b = r + 60, g + 60, b + 45
    return (clamp(r), clamp(g), clamp(b), 255)

def spot(x, y):
    # a short pier plank reaching into the pond (left) with a round mat on its end
    w, h = 120, 60
    if (x - 30) ** 2 + (y - 30) ** 2 <= 22 ** 2:
        ring = (x - 30) ** 2 + (y - 30) ** 2 >= 18 ** 2
        return (90, 140, 80, 255) if ring else (120, 180, 100, 255)
    if 14 <= y <= 46 and x >= 20:
        if (x - 20) % 25 < 2:
            return (110, 80, 50, 255)
        return (168, 122, 78, 255)
    return (0, 0, 0, 0)

def chair(x, y):
    if (x - 20) ** 2 + (y - 20) ** 2 <= 17 ** 2:
        return (70, 60, 90, 255) if (x - 20) ** 2 + (y - 20) ** 2 >= 14 ** 2 else (120, 100, 160, 255)
    return (0, 0, 0, 0)

def counter(x, y):
    # an L-shaped counter with a cash register
    w, h = 200, 110
    top = 10 <= y <= 50 and 10 <= x <= 190
    side = 10 <= x <= 50 and 10 <= y <= 100
    if 120 <= x <= 160 and 18 <= y <= 42:
        return (60, 60, 70, 255) if not (126 <= x <= 154 and 22 <= y <= 30) else (120, 220, 140, 255)
    if top or side:
        edge = x in (10, 11, 189, 190) or y in (10, 11, 50, 100) or (side and x in (49, 50))
        return (90, 60, 40, 255) if edge else (150, 96, 60, 255)
    return (0, 0, 0, 0)

def mat(x, y):
    stripe = (x // 12) % 2
    return (170, 60, 50, 255) if stripe else (200, 90, 70, 255)

def shelf(x, y):
    # a rack of fishing rods on the right wall
    if x < 8 or x > 52:
        return (110, 80, 54, 255)
    if y % 40 < 5:
        return (110, 80, 54, 255)
    if (x - 8) % 11 == 0:
        return (230, 230, 220, 255)
    return (0, 0, 0, 0)

def locked(x, y):
    # a translucent rope-off: dark veil with a diagonal hatch
    if (x + y) % 24 < 3:
        return (240, 200, 90, 160)
    return (30, 30, 40, 110)

def building(x, y):
    # a traffic cone
    cx = 30
    if 52 <= y <= 60 and 6 <= x <= 54:
        return (60, 60, 60, 255)
    half = (y - 4) * 0.45
    if 4 <= y < 52 and abs(x - cx) <= half:
        band = 20 <= y <= 28 or 38 <= y <= 44
        return (250, 250, 250, 255) if band else (245, 130, 30, 255)
    return (0, 0, 0, 0)

def fish_school(x, y):
    # a few small fish shadows for the pond
    for (cx, cy) in ((20, 14), (46, 30), (24, 44)):
        if ((x - cx) / 10) ** 2 + ((y - cy) / 4.5) ** 2 <= 1 or (cx + 8 <= x <= cx + 14 and abs(y - cy) <= (x - cx - 8) * 0.6):
            return (30, 60, 90, 150)
    return (0, 0, 0, 0)

SPRITES = {
    "floor": (720, 1280, floor),
    "water": (200, 1280, water),
    "spot": (120, 60, spot),
    "chair": (40, 40, chair),
    "counter": (200, 110, counter),
    "mat": (120, 40, mat),
    "shelf": (60, 400, shelf),
    "locked": (460, 330, locked),
    "building": (60, 60, building),
    "fish_school": (64, 56, fish_school),
}

# ---------- the template ----------

def emit(node, indent=0):
    """Writes a small subset of block YAML (maps, lists, scalars, flow lists of numbers)."""
    pad = "  " * indent
    out = []
    if isinstance(node, dict):
        for k, v in node.items():
            if isinstance(v, (dict, list)) and v and not is_flow(v):
                out.append(f"{pad}{k}:")
                out.extend(emit(v, indent + 1))
            else:
                out.append(f"{pad}{k}: {scalar(v)}")
    else:
        for item in node:
            lines = emit(item, indent + 1)
            out.append(f"{pad}- {lines[0].lstrip()}")
            out.extend(lines[1:])
    return out

def is_flow(v):
    return isinstance(v, list) and all(isinstance(i, (int, float)) for i in v)

def scalar(v):
    if isinstance(v, bool):
        return "true" if v else "false"
    if isinstance(v, (int, float)):
        return repr(round(v, 3))
    if isinstance(v, list):
        return "[" + ", ".join(scalar(i) for i in v) + "]"
    if isinstance(v, dict) and not v:
        return "{}"
    s = str(v)
    return '"' + s + '"'

def obj(name, pos=None, components=None, children=None, active=None):
    o = {"name": name}
    if active is not None:
        o["active"] = active
    if pos is not None:
        o["position"] = [pos[0], pos[1], 0]
    if components:
        o["components"] = components
    if children:
        o["children"] = children
    return o

def sprite(name, order=0, layer="Default", color=None):
    c = {"type": "SpriteRenderer", "sprite": f"world/sprites/{name}", "sortingLayer": layer, "sortingOrder": order}
    if color:
        c["color"] = color
    return c

def rect(pos=(0, 0), size=(100, 100)):
    return {"type": "RectTransform", "anchoredPosition": list(pos), "sizeDelta": list(size)}

def canvas(name, pos, children):
    # a world-space canvas: 1 canvas pixel is 0.01 world units
    return {"name": name, "layer": "UI", "position": [pos[0], pos[1], 0], "scale": [0.01, 0.01, 0.01],
            "components": [{"type": "RectTransform", "sizeDelta": [400, 300]},
                           {"type": "Canvas", "renderMode": "WorldSpace"}],
            "children": children}

def ui(name, pos=(0, 0), size=(100, 100), components=(), children=None):
    o = {"name": name, "layer": "UI", "components": [rect(pos, size)] + list(components)}
    if children:
        o["children"] = children
    return o

WATER_EDGE = -1.6              # the bank between pond and floor
SPOT_X = WATER_EDGE + 0.35     # centre of a fishing spot's plank
LINES = {                      # line id -> (centre y, producers with their floor numbers)
    101: (-2.6, [(1001, 1), (1002, 2), (1003, 3)]),
    102: (2.4, [(1004, 4), (1005, 5), (1006, 6)]),
}
SPOT_DY = 1.15
ENTRANCE = (0.9, -5.9)
EXIT_ROUTE_GROUP = 11

def spot_y(line_y, i):
    return line_y - SPOT_DY + i * SPOT_DY

def producer(pid, i, line_y):
    # every fishing spot is the nested template written by tools/art/make_producer.py
    y = spot_y(line_y, i) - line_y
    return {"template": "world/Producer_FishingSpot", "name": f"ShengChanZhe{pid}", "position": [SPOT_X, y, 0]}

def line(lid, line_y, producers):
    return obj(f"ShengChanXian{lid}", (0, line_y), children=[
        obj("未解锁", (0.7, 0), components=[sprite("locked", 6)]),
        obj("已解锁", children=[obj("生产者", children=[producer(pid, i, line_y) for i, (pid, _) in enumerate(producers)])]),
        obj("可用等待中", (0.9, 0), components=[sprite("building", 7)]),
        canvas("3DCanvas", (0.9, 0), [
            {"template": "world/ES_ProductionLineUnlockInfo"},
            {"template": "world/ES_ProductionLineAvailableInfo"},
        ]),
    ])

def seat(line_y, i):
    return (SPOT_X + 0.75, spot_y(line_y, i))

def routes():
    # start 0 (the shop entrance) holds one end per seat, keyed by the producer's floor number;
    # start k (a seat) holds the walk out under end 11. Keys are sibling positions.
    aisle_x = 0.3
    seats = {}
    for line_y, prods in LINES.values():
        for i, (_, floor_no) in enumerate(prods):
            seats[floor_no] = seat(line_y, i)
    def point(n, p):
        return obj(n, p)
    ends = []
    for j in range(0, 7):
        if j in seats:
            sx, sy = seats[j]
            ends.append(obj(f"终点{j}", children=[point("1", (aisle_x, ENTRANCE[1] + 0.8)), point("2", (aisle_x, sy)), point("3", (sx, sy))]))
        else:
            ends.append(obj(f"终点{j}"))
    starts = [obj("起点0", children=ends)]
    for k in range(1, EXIT_ROUTE_GROUP + 1):
        if k in seats:
            sx, sy = seats[k]
            out = [obj(f"终点{j}") for j in range(EXIT_ROUTE_GROUP)]
            out.append(obj(f"终点{EXIT_ROUTE_GROUP}", children=[point("1", (aisle_x + 0.4, sy)), point("2", (aisle_x + 0.4, ENTRANCE[1] + 0.8)), point("3", (ENTRANCE[0] + 0.4, ENTRANCE[1]))]))
            starts.append(obj(f"起点{k}", children=out))
        else:
            starts.append(obj(f"起点{k}"))
    return obj("路线", children=starts)

# The shop is drawn in a 7.2 × 12.8 box; it is scaled so that the overview camera of the design
# (orthographic size 15) frames it, and the close-up on the first customer (size 6.5) is a zoom.
WORLD_SCALE = 15 / 6.4

def world():
    return {
        "name": "World_Lake",
        "scale": [WORLD_SCALE, WORLD_SCALE, 1],
        "children": [
            obj("环境", children=[
                obj("Floor", components=[sprite("floor", 0, "Background")]),
                obj("Pond", (-2.6, 0), components=[sprite("water", 1, "Background")]),
                obj("Entrance", ENTRANCE, components=[sprite("mat", 2, "Background")]),
                obj("Shelf", (3.25, 1.5), components=[sprite("shelf", 2, "Background")]),
            ]),
            obj("生产线", children=[line(lid, y, prods) for lid, (y, prods) in LINES.items()]),
            obj("人群", children=[
                obj("客人出现位置", (ENTRANCE[0], -6.8)),
                obj("客人进店位置", ENTRANCE),
                obj("客人退出位置", (ENTRANCE[0] + 0.4, -6.8)),
                routes(),
            ]),
            # the cashier and the pond are templates of their own (tools/art/make_cashier.py)
            {"template": "world/Cashier", "name": "收银", "position": [2.3, -4.7, 0]},
            {"template": "world/ManualFishing", "name": "手动钓鱼", "position": [-2.6, 0, 0]},
            obj("场景讯息", (2.4, 4.8)),
            {"name": "3DCanvas", "layer": "UI", "scale": [0.01, 0.01, 0.01],
             "components": [{"type": "RectTransform", "sizeDelta": [720, 1280]},
                            {"type": "Canvas", "renderMode": "WorldSpace"}],
             "children": [
                 ui("ES_UnlockFirstChild", (90, -260), (320, 110), children=[
                     ui("E_UnlockBtn", size=(300, 96), components=[
                         {"type": "Image", "sprite": "ui/sprites/button", "imageType": "Sliced", "color": "#FFD36BFF"},
                         {"type": "Button"}], children=[
                         ui("E_Text", size=(280, 80), components=[
                             {"type": "RichText", "text": "Open the pier", "fontSize": 34, "alignment": "MiddleCenter", "color": "#5A3A1EFF"}]),
                         ui("EG_Guide", (110, -30), (80, 80)),
                     ]),
                 ]),
                 ui("ES_WorldResetInfo", (0, 0), (400, 200), children=[
                     ui("E_BlackBG", size=(400, 200)),
                     ui("E_Desc", size=(360, 80)),
                     ui("ES_MoneyUnlockBtn", children=[ui("E_MoneyUnlockButton", children=[ui("ES_MoneyText", children=[ui("E_MoneyValueText")])])]),
                     ui("ES_MoneyUnlockGrayBtn", children=[ui("E_MoneyUnlockGrayButton", children=[ui("ES_MoneyText", children=[ui("E_MoneyValueText")])])]),
                 ]),
             ]},
        ],
    }

def main():
    os.makedirs(SPR, exist_ok=True)
    for name, (w, h, f) in SPRITES.items():
        png(os.path.join(SPR, name + ".png"), w, h, f)
    header = ("# The first world: a small fishing shop seen from above. Written by tools/art/make_world.py;\n"
              "# change the script and run it again rather than editing this file by hand.\n")
    with open(os.path.join(OUT, "World_Lake.yaml"), "w", encoding="utf-8") as f:
        f.write(header + "\n".join(emit(world())) + "\n")

if __name__ == "__main__":
    main()
