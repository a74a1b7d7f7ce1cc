#!/usr/bin/env python3
"""Draws the worlds' sprites and writes their templates (content/world/), with no libraries.

Each world is a fishing shop seen from above: a plank floor, a water strip along the left wall
with the fishing spots of its three lines on its edge, a counter beside the entrance at the
bottom. One world unit is 100 pixels; the camera shows 7.2 x 12.8 units around (0, 0) and pans
up over the shop (18 units tall) as lines open. The three worlds share the layout and the
sprites; each has its own tints and decorations (a lake, a warm bay, an icy fjord).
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
    # planks 40 px wide along y, seams every 160 px staggered; a darker wall band on top (18 units tall)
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

def parasol(x, y):
    # a beach umbrella seen from above: eight red and white slices, a dark pole in the middle
    dx, dy = x - 60, y - 60
    r = math.hypot(dx, dy)
    if r > 56:
        return (0, 0, 0, 0)
    if r < 5:
        return (90, 70, 50, 255)
    slice_ = int((math.atan2(dy, dx) + math.pi) / (math.pi / 4)) % 2
    edge = r > 52
    c = (220, 60, 50) if slice_ else (250, 245, 235)
    if edge:
        c = tuple(v * 0.75 for v in c)
    return (clamp(c[0]), clamp(c[1]), clamp(c[2]), 255)

def shell(x, y):
    # a scallop shell: a fan of ribs
    dx, dy = x - 30, 52 - y
    r = math.hypot(dx, dy)
    if dy < 0 or r > 28:
        return (0, 0, 0, 0)
    rib = int((math.atan2(dy, dx)) / (math.pi / 9)) % 2
    return (250, 190, 160, 255) if rib else (235, 150, 120, 255)

def snowman(x, y):
    # two snowballs from above with a carrot nose and a dark hat
    for (cx, cy, rr) in ((40, 54, 26), (40, 22, 18)):
        d = math.hypot(x - cx, y - cy)
        if d <= rr:
            if (cx, cy) == (40, 22) and math.hypot(x - 40, y - 16) <= 8:
                return (40, 40, 50, 255)
            return (235, 242, 250, 255) if d < rr - 2 else (170, 190, 215, 255)
    if 48 <= x <= 60 and 20 <= y <= 24:
        return (240, 130, 40, 255)
    return (0, 0, 0, 0)

def ice_block(x, y):
    # a cube of ice with a bright edge
    if 4 <= x <= 76 and 4 <= y <= 56:
        if x < 8 or y < 8:
            return (235, 248, 255, 230)
        if x > 72 or y > 52:
            return (120, 170, 210, 230)
        return (180, 220, 245, 210) if (x + y) % 23 > 2 else (230, 245, 255, 230)
    return (0, 0, 0, 0)

def fish_school(x, y):
    # a few small fish shadows for the pond
    for (cx, cy) in ((20, 14), (46, 30), (24, 44)):
        if ((x - cx) / 10) ** 2 + ((y - cy) / 4.5) ** 2 <= 1 or (cx + 8 <= x <= cx + 14 and abs(y - cy) <= (x - cx - 8) * 0.6):
            return (30, 60, 90, 150)
    return (0, 0, 0, 0)

SPRITES = {
    "floor": (720, 1800, floor),
    "water": (200, 1800, water),
    "spot": (120, 60, spot),
    "chair": (40, 40, chair),
    "counter": (200, 110, counter),
    "mat": (120, 40, mat),
    "shelf": (60, 400, shelf),
    "locked": (460, 330, locked),
    "building": (60, 60, building),
    "fish_school": (64, 56, fish_school),
    "parasol": (120, 120, parasol),
    "shell": (60, 60, shell),
    "snowman": (80, 80, snowman),
    "ice_block": (80, 60, ice_block),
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

WATER_EDGE = -1.6              # the bank between water and floor
SPOT_X = WATER_EDGE + 0.35     # centre of a fishing spot's plank
SPOT_DY = 1.0                  # between two spots of a line
LINE_Y = (-2.6, 2.4, 7.4)      # centres of the three lines, from the entrance up
SHOP_TOP = 11.6                # the shop runs from -6.4 to 11.6; its floor is centred between
ENTRANCE = (0.9, -5.9)
EXIT_ROUTE_GROUP = 11

# The three worlds. Producer and line ids are those of the design data (content/design):
# producers are numbered 1-12, 13-24, 25-36 through the worlds, lines 1-3, 4-6, 7-9; a floor
# number is a spot's place in its world (1-12), which is also its customers' route key.
WORLDS = {
    "World_Lake": dict(first_line=1, first_producer=1, floor=None, water=None, locked=None,
                       title="The first world: a small fishing shop at a lake",
                       decor=[("Shelf", "shelf", (3.25, 1.5), None), ("Shelf2", "shelf", (3.25, 7.0), None)]),
    "World_Bay": dict(first_line=4, first_producer=13, floor="#F6DDA0FF", water="#7CF0E0FF", locked="#FFE2B0FF",
                      title="The second world: a beach shop at a warm coral bay",
                      decor=[("Parasol", "parasol", (2.6, 1.2), None), ("Parasol2", "parasol", (2.7, 6.4), None),
                             ("Shell", "shell", (1.9, -0.4), None), ("Shell2", "shell", (3.0, 9.6), None),
                             ("Shell3", "shell", (-2.2, 4.8), None)]),
    "World_Fjord": dict(first_line=7, first_producer=25, floor="#D2E6FFFF", water="#7E9CD8FF", locked="#D8F0FFFF",
                        title="The third world: an ice fishing hut in a frozen fjord",
                        decor=[("Snowman", "snowman", (2.8, 1.4), None), ("IceBlock", "ice_block", (2.6, 6.2), None),
                               ("IceBlock2", "ice_block", (3.1, 6.8), None), ("IceBlock3", "ice_block", (-2.4, 3.6), None),
                               ("Snowman2", "snowman", (3.0, 9.8), None)]),
}

def lines_of(cfg):
    """line id -> (centre y, [(producer id, floor number)])"""
    out = {}
    for li, y in enumerate(LINE_Y):
        lid = cfg["first_line"] + li
        out[lid] = (y, [(cfg["first_producer"] + li * 4 + k, li * 4 + k + 1) for k in range(4)])
    return out

def spot_y(line_y, i):
    return line_y + (i - 1.5) * SPOT_DY

def producer(pid, i, line_y):
    # every fishing spot is the nested template written by tools/art/make_producer.py
    y = spot_y(line_y, i) - line_y
    return {"template": "world/Producer_FishingSpot", "name": f"ShengChanZhe{pid}", "position": [SPOT_X, y, 0]}

def line(lid, line_y, producers, tint):
    locked = sprite("locked", 6, color=tint)
    return obj(f"ShengChanXian{lid}", (0, line_y), children=[
        {"name": "未解锁", "position": [0.7, 0, 0], "scale": [1, 1.3, 1], "components": [locked]},
        obj("已解锁", children=[obj("生产者", children=[producer(pid, i, line_y) for i, (pid, _) in enumerate(producers)])]),
        obj("可用等待中", (0.9, 0), components=[sprite("building", 7)]),
        canvas("3DCanvas", (0.9, 0), [
            {"template": "world/ES_ProductionLineUnlockInfo"},
            {"template": "world/ES_ProductionLineAvailableInfo"},
        ]),
    ])

def seat(line_y, i):
    return (SPOT_X + 0.75, spot_y(line_y, i))

def routes(lines):
    # start 0 (the shop entrance) holds one end per seat, keyed by the producer's floor number;
    # start k (a seat) holds the walk out under end 11. Keys are sibling positions.
    aisle_x = 0.3
    seats = {}
    for line_y, prods in lines.values():
        for i, (_, floor_no) in enumerate(prods):
            seats[floor_no] = seat(line_y, i)
    last = max(seats)
    def point(n, p):
        return obj(n, p)
    ends = []
    for j in range(0, last + 1):
        if j in seats:
            sx, sy = seats[j]
            ends.append(obj(f"终点{j}", children=[point("1", (aisle_x, ENTRANCE[1] + 0.8)), point("2", (aisle_x, sy)), point("3", (sx, sy))]))
        else:
            ends.append(obj(f"终点{j}"))
    starts = [obj("起点0", children=ends)]
    for k in range(1, max(last, EXIT_ROUTE_GROUP) + 1):
        if k in seats:
            sx, sy = seats[k]
            out = [obj(f"终点{j}") for j in range(EXIT_ROUTE_GROUP)]
            out.append(obj(f"终点{EXIT_ROUTE_GROUP}", children=[point("1", (aisle_x + 0.4, sy)), point("2", (aisle_x + 0.4, ENTRANCE[1] + 0.8)), point("3", (ENTRANCE[0] + 0.4, ENTRANCE[1]))]))
            starts.append(obj(f"起点{k}", children=out))
        else:
            starts.append(obj(f"起点{k}"))
    return obj("路线", children=starts)

# The shop is drawn in a 7.2 × 12.8 box around the camera's start; it is scaled so that the
# overview camera of the design (orthographic size 15) frames it, and the close-up on the first
# customer (size 6.5) is a zoom.
WORLD_SCALE = 15 / 6.4

def world(name, cfg):
    lines = lines_of(cfg)
    mid = (SHOP_TOP - 6.4) / 2
    decor = [obj(n, p, components=[sprite(s, 2, "Background", color=c)]) for n, s, p, c in cfg["decor"]]
    return {
        "name": name,
        "scale": [WORLD_SCALE, WORLD_SCALE, 1],
        "children": [
            obj("环境", children=[
                obj("Floor", (0, mid), components=[sprite("floor", 0, "Background", color=cfg["floor"])]),
                obj("Pond", (-2.6, mid), components=[sprite("water", 1, "Background", color=cfg["water"])]),
                obj("Entrance", ENTRANCE, components=[sprite("mat", 2, "Background")]),
            ] + decor),
            obj("生产线", children=[line(lid, y, prods, cfg["locked"]) for lid, (y, prods) in lines.items()]),
            obj("人群", children=[
                obj("客人出现位置", (ENTRANCE[0], -6.8)),
                obj("客人进店位置", ENTRANCE),
                obj("客人退出位置", (ENTRANCE[0] + 0.4, -6.8)),
                routes(lines),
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
    for name, cfg in WORLDS.items():
        header = (f"# {cfg['title']}. Written by tools/art/make_world.py;\n"
                  "# change the script and run it again rather than editing this file by hand.\n")
        with open(os.path.join(OUT, name + ".yaml"), "w", encoding="utf-8") as f:
            f.write(header + "\n".join(emit(world(name, cfg))) + "\n")

if __name__ == "__main__":
    main()
