#!/usr/bin/env python3
"""Draws the fishing spot's sprites and writes its template (content/world/Producer_FishingSpot.yaml).

A fishing spot is a pier plank on the pond's edge with a seat, a rod reaching over the water and a
fish basket; a spot not yet bought shows a faded plank with a padlock. Its world-space canvas holds
the unlock panel (price buttons) and, once bought, the open-upgrade button and the red dots.
The world template nests this one once per producer. Run from the repository root:
python3 tools/art/make_producer.py (then python3 tools/art/make_world.py)
"""
import os, sys
sys.path.insert(0, os.path.dirname(__file__))
from make_world import png, emit, obj, sprite, rect, clamp

OUT = "content/world"
SPR = os.path.join(OUT, "sprites", "producer")

def seat(x, y):
    d = (x - 18) ** 2 + (y - 18) ** 2
    if d <= 16 ** 2:
        return (80, 58, 40, 255) if d >= 13 ** 2 else (176, 120, 70, 255)
    return (0, 0, 0, 0)

def rod(x, y):
    # a thin rod from the seat (right) over the water (left), its line hanging from the tip
    t = x / 99.0
    ry = 34 - t * 30
    if abs(y - ry) <= 1.2 and x >= 8:
        return (60, 40, 25, 255)
    if 3 <= x <= 4 and 4 <= y <= 30:
        return (235, 235, 235, 200)
    if (x - 3.5) ** 2 + (y - 31) ** 2 <= 3 ** 2:
        return (230, 60, 50, 255)
    return (0, 0, 0, 0)

def basket(x, y):
    if 4 <= x <= 31 and 6 <= y <= 27:
        edge = x in (4, 31) or y in (6, 27)
        weave = (x + y) % 6 < 2 or (x - y) % 6 < 2
        if edge:
            return (110, 74, 36, 255)
        return (200, 150, 80, 255) if weave else (170, 120, 60, 255)
    return (0, 0, 0, 0)

def pier(tint):
    def f(x, y):
        if 14 <= y <= 46 and x >= 6:
            if (x - 6) % 25 < 2:
                return (clamp(110 * tint[0]), clamp(80 * tint[1]), clamp(50 * tint[2]), 255)
            return (clamp(168 * tint[0]), clamp(122 * tint[1]), clamp(78 * tint[2]), 255)
        return (0, 0, 0, 0)
    return f

def locked_spot(x, y):
    # the faded plank with a padlock in its middle
    lx, ly = x - 60, y - 30
    if -9 <= lx <= 9 and -2 <= ly <= 12:
        return (90, 90, 100, 255)
    if -6 <= lx <= 6 and -10 <= ly <= -2 and not (-3 <= lx <= 3 and ly >= -7):
        return (90, 90, 100, 255)
    if 14 <= y <= 46 and x >= 6:
        return (150, 150, 150, 110) if (x - 6) % 25 >= 2 else (110, 110, 110, 110)
    return (0, 0, 0, 0)

def red_dot(x, y):
    d = (x - 12) ** 2 + (y - 12) ** 2
    if d <= 11 ** 2:
        return (235, 50, 45, 255) if d >= 2 else (255, 255, 255, 255)
    return (0, 0, 0, 0)

def fish(x, y):
    # a small fish lying in the basket, head to the right
    if ((x - 11) / 9.0) ** 2 + ((y - 6) / 4.5) ** 2 <= 1:
        return (255, 255, 255, 255) if (x - 17) ** 2 + (y - 5) ** 2 <= 1 else (90, 150, 200, 255)
    if 0 <= x <= 4 and abs(y - 6) <= (4 - x) + 1:
        return (70, 120, 170, 255)
    return (0, 0, 0, 0)

def star(x, y):
    d = abs(x - 16) + abs(y - 16)
    return (255, 220, 80, 255) if d <= 12 else (0, 0, 0, 0)

LOOKS = [(1, 1, 1), (1.15, 1.05, 0.8), (0.85, 0.95, 1.25), (1.3, 1.2, 0.55)]

SPRITES = {"seat": (36, 36, seat), "rod": (100, 40, rod), "basket": (36, 32, basket),
           "locked_spot": (120, 60, locked_spot), "red_dot": (24, 24, red_dot), "star": (32, 32, star), "fish": (22, 12, fish)}
for i, t in enumerate(LOOKS):
    SPRITES[f"pier_{i}"] = (120, 60, pier(t))

def spr(name, order):
    return sprite(f"producer/{name}", order)

def ui(name, pos=(0, 0), size=(100, 100), components=(), children=None, active=None):
    o = {"name": name, "layer": "UI"}
    if active is not None:
        o["active"] = active
    o["components"] = [rect(pos, size)] + list(components)
    if children:
        o["children"] = children
    return o

def image(color, sprite_path="ui/sprites/button"):
    return {"type": "Image", "sprite": sprite_path, "imageType": "Sliced", "color": color}

def text(t, size=26, color="#FFFFFFFF"):
    return {"type": "RichText", "text": t, "fontSize": size, "alignment": "MiddleCenter", "color": color}

def price_button(widget, button, value, color, active=True):
    return ui(widget, children=[ui(button, size=(150, 56), components=[image(color), {"type": "Button"}], active=active, children=[
        ui(value, size=(140, 48), components=[text("0", 26)])])])

BASKET = (0.45, -0.32)

def template():
    # every look has its own basket "鱼框" with three fish, shown one by one as a customer fills its share
    def basket_fish(k):
        return obj(str(k), (-0.1 + k * 0.1, 0.02 + (k % 2) * 0.04), components=[spr("fish", 4)], active=False)
    looks = [obj(str(i), components=[spr(f"pier_{i}", 2)], active=(i == 0), children=[
        obj("鱼框", BASKET, children=[basket_fish(k) for k in range(3)])]) for i in range(len(LOOKS))]
    return {
        "name": "Producer_FishingSpot",
        "children": [
            obj("未解锁", components=[spr("locked_spot", 1)]),
            obj("已解锁", children=[
                obj("升级外观", children=looks),
                obj("Chair", (0.75, 0), components=[spr("seat", 3)]),
                obj("Rod", (0.05, 0.12), components=[spr("rod", 4)]),
                obj("Basket", BASKET, components=[spr("basket", 3)]),
                obj("操作员位置", (0.75, 0)),
                # a customer with its full share stands here until tapped; its fish fly to the basket
                obj("离开位置", (1.65, 0.05)),
                obj("飞鱼点", BASKET),
                obj("特效位置", (0.4, 0.3), children=[
                    obj("升级特效", components=[{"type": "Animator"}]),
                ]),
            ]),
            obj("可用等待中", (0.3, 0.2), components=[sprite("building", 5)], active=False),
            {"name": "3DCanvas", "layer": "UI", "position": [0.4, 0, 0], "scale": [0.01, 0.01, 0.01],
             "components": [{"type": "RectTransform", "sizeDelta": [200, 120]},
                            {"type": "Canvas", "renderMode": "WorldSpace"}],
             "children": [
                 ui("ES_ProducerUnlockInfo", (20, 0), (160, 60), children=[
                     price_button("ES_MoneyBtn", "E_MoneyButton", "E_MoneyValue", "#7BD35AFF"),
                     price_button("ES_MoneyGrayBtn", "E_MoneyGrayButton", "E_MoneyGrayValue", "#9A9A9AFF", active=False),
                     ui("ES_CanNotUnlockBtn", children=[ui("E_CanNotUnlockButton", size=(60, 60), active=False, components=[
                         image("#FFFFFFFF", "world/sprites/producer/locked_spot"), {"type": "Button"}])]),
                     ui("新手引导", (0, 30), (60, 60)),
                 ]),
                 ui("ES_ProducerAvailableInfo", active=False),
                 ui("ES_ProducerManualAvailableInfo", active=False),
                 ui("已解锁", children=[
                     ui("升级信息位置", (60, 60), (10, 10)),
                     ui("打开升级界面按钮", (0, 0), (140, 80), components=[
                         {"type": "Image", "color": "#FFFFFF00"}, {"type": "Button"}]),
                     ui("升级红点", (55, 25), (24, 24), components=[{"type": "Image", "sprite": "world/sprites/producer/red_dot"}], active=False),
                     ui("重置红点", (55, 25), (24, 24), components=[{"type": "Image", "sprite": "world/sprites/producer/red_dot", "color": "#7FD0FFFF"}], active=False),
                     ui("新手引导位置", (0, 20), (60, 60)),
                 ]),
             ]},
        ],
    }

def main():
    os.makedirs(SPR, exist_ok=True)
    for name, (w, h, f) in SPRITES.items():
        png(os.path.join(SPR, name + ".png"), w, h, f)
    header = ("# One fishing spot (a producer): seat, rod, basket, its looks and its world-space panels.\n"
              "# Written by tools/art/make_producer.py; change the script and run it again.\n")
    with open(os.path.join(OUT, "Producer_FishingSpot.yaml"), "w", encoding="utf-8") as f:
        f.write(header + "\n".join(emit(template())) + "\n")

if __name__ == "__main__":
    main()
