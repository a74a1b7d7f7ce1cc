#!/usr/bin/env python3
"""Draws the cashier's and the pond's sprites and writes their templates (content/world/).

- Cashier.yaml: the world's cashier node "收银": the counter desk, the ticket sign "paizi" with
  the ticket price, the two research ornaments (hidden until bought) and, under "Prefabs", the
  counter of config id 1 (its row's PrefabPath is "Prefabs/CashierCounter").
- CashierCounter.yaml: one counter: the bill pile looks, its sign, the collection car driven by
  the timelines "CarExitTimeline"/"CarEnterTimeline", and its canvas with the collect button,
  the money text and the guide node.
- ManualFishing.yaml: the pond "手动钓鱼": its box collider, the school, swim points per line,
  the landing point of caught fish and the guide node.
- Fish.yaml and fish.skel.yaml: one pooled swimming fish with its skeleton.
Run from the repository root: python3 tools/art/make_cashier.py (then tools/art/make_world.py).
"""
import os, sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import make_world as mw  # noqa: E402

OUT = mw.OUT
SPR = mw.SPR

# ---------- sprites (y down) ----------

def car(x, y):
    # a small yellow van seen from above, cab at the top
    if 4 <= x < 76 and 2 <= y < 118:
        if 6 <= x < 74 and 6 <= y < 34:
            return (120, 180, 220, 255)      # windscreen
        if x in (4, 75) or y in (2, 117):
            return (120, 80, 20, 255)
        return (240, 196, 60, 255)
    if (x < 4 or x >= 76) and (20 <= y < 40 or 84 <= y < 104):
        return (40, 40, 40, 255)             # wheels
    return (0, 0, 0, 0)

def bills(count):
    def draw(x, y):
        for i in range(count):
            bx, by = 6 + (i % 3) * 18, 26 - (i // 3) * 8 - (i % 2) * 3
            if bx <= x < bx + 22 and by <= y < by + 12:
                edge = x in (bx, bx + 21) or y in (by, by + 11)
                return (40, 110, 50, 255) if edge else (110, 190, 110, 255)
        return (0, 0, 0, 0)
    return draw

def sign(x, y):
    if 36 <= x < 44 and y >= 40:
        return (90, 60, 40, 255)             # post
    if y < 44:
        edge = x < 3 or x >= 77 or y < 3 or y >= 41
        return (90, 60, 40, 255) if edge else (250, 236, 200, 255)
    return (0, 0, 0, 0)

def ornament_sign(x, y):
    # a golden star
    cx, cy = 24, 24
    dx, dy = abs(x - cx), abs(y - cy)
    if dx + dy <= 20 and (dx <= 6 or dy <= 6 or dx + dy <= 12):
        return (250, 200, 40, 255)
    return (0, 0, 0, 0)

def ornament_rod(x, y):
    # a rod leaning on the wall with its line
    if abs((x - 8) - (y - 4) * 0.3) <= 2 and 4 <= y < 76:
        return (120, 80, 40, 255)
    if x == 30 and 10 <= y < 60:
        return (220, 220, 220, 255)
    return (0, 0, 0, 0)

SPRITES = {
    "car": (80, 120, car),
    "bills_small": (64, 40, bills(3)),
    "bills_big": (64, 40, bills(6)),
    "cashier_sign": (80, 80, sign),
    "ornament_sign": (48, 48, ornament_sign),
    "ornament_rod": (40, 80, ornament_rod),
}

# ---------- templates ----------

obj, sprite, canvas, ui = mw.obj, mw.sprite, mw.canvas, mw.ui

def label(name, text, size=(300, 60), font=30, color="#FFFFFFFF", pos=(0, 0)):
    return ui(name, pos, size, components=[
        {"type": "RichText", "text": text, "fontSize": font, "alignment": "MiddleCenter", "color": color}])

def counter():
    return {
        "name": "CashierCounter",
        "components": [{"type": "TimelinePlayer"}],
        "children": [
            obj("收银台钞票状态", (0.3, 0.1), children=[
                obj("0", components=[sprite("bills_small", 5)], active=False),
                obj("1", components=[sprite("bills_big", 5)], active=False),
            ]),
            obj("paizi", (-0.55, 0.75), components=[sprite("cashier_sign", 6)]),
            # the car parks at the counter's lower right, behind it; the timelines drive "Car"
            # out to the right and back from the right, off the shop floor
            obj("Car", children=[obj("Body", (0.95, -0.75), components=[sprite("car", 2)])]),
            canvas("3DCanvas", (0, 0.55), [
                ui("收银按钮", (-40, 110), (180, 70), children=[
                    ui("E_SaleButton", size=(180, 70), components=[
                        {"type": "Image", "sprite": "ui/sprites/button", "imageType": "Sliced", "color": "#6BD36BFF"},
                        {"type": "Button"}], children=[
                        label("E_Text", "Collect", (170, 60), 30, "#1E4A1EFF"),
                    ]),
                ]),
                ui("ES_MoneyText", (-55, 20), (220, 50), children=[
                    label("E_MoneyValueText", "", (220, 50), 28, "#5A3A1EFF"),
                ]),
                ui("新手引导", (-40, 110), (80, 80)),
            ]),
        ],
    }

def cashier():
    return {
        "name": "收银",
        "components": [sprite("counter", 3)],
        "children": [
            obj("Prefabs", children=[{"template": "world/CashierCounter", "name": "CashierCounter"}]),
            obj("研究装饰_招牌", (-0.9, 0.2), components=[sprite("ornament_sign", 6)], active=False),
            obj("研究装饰_渔竿", (0.95, 0.45), components=[sprite("ornament_rod", 6)], active=False),
            obj("paizi", (-1.55, -0.6), components=[sprite("cashier_sign", 6)], children=[
                canvas("3DCanvas", (0, 0.18), [label("E_Ticket", "", (80, 40), 22, "#5A3A1EFF")]),
            ]),
        ],
    }

def pond():
    return {
        "name": "手动钓鱼",
        # the water strip runs the shop's height (-6.4 to 11.6); the pond node sits at its y = 0
        "components": [{"type": "BoxCollider2D", "Size": [1.9, 17.8], "Offset": [0, 2.6], "IsTrigger": True}],
        "children": [
            obj("鱼群", components=[sprite("fish_school", 2, "Background")]),
            # swim points beside each line of every world (the pond is one template for all)
            obj("游动点", children=[
                obj(str(lid), children=[obj(str(i + 1), (0.45 * ((i % 3) - 1), mw.spot_y(y, i)))
                                        for i in range(4)])
                for cfg in mw.WORLDS.values() for lid, (y, _) in mw.lines_of(cfg).items()]),
            obj("飞鱼点", (1.5, 4.5)),
            obj("新手引导", (0, -1), children=[
                {"template": "ui/guide/GuideUIThreeD", "name": "Finger", "scale": [0.01, 0.01, 0.01]},
            ]),
        ],
    }

def fish():
    return {
        "name": "Fish",
        "components": [{"type": "SkeletonAnimation", "skeletonData": "world/fish", "animationName": "walk",
                        "loop": True, "sortingLayer": "Background"}],
    }

FISH_SKELETON = """# A pond fish: a body and a tail on the fish atlas. "walk" wiggles the tail.
atlas: media/sample/fish_atlas
bones:
  - {name: root}
  - {name: body, parent: root, rotation: 90}
  - {name: tail, parent: body, x: -0.3}
slots:
  - {name: body, bone: body, attachment: body}
skins:
  default:
    body: {body: {sprite: fish_blue}}
animations:
  walk:
    duration: 0.8
    bones:
      body: {rotate: [[0, 80], [0.4, 100], [0.8, 80]]}
"""

def write(name, tree, what):
    header = (f"# {what} Written by tools/art/make_cashier.py;\n"
              "# change the script and run it again rather than editing this file by hand.\n")
    with open(os.path.join(OUT, name), "w", encoding="utf-8") as f:
        f.write(header + "\n".join(mw.emit(tree)) + "\n")

def main():
    os.makedirs(SPR, exist_ok=True)
    for name, (w, h, f) in SPRITES.items():
        mw.png(os.path.join(SPR, name + ".png"), w, h, f)
    write("Cashier.yaml", cashier(), "The world's cashier: desk, ticket sign, research ornaments and counter 1.")
    write("CashierCounter.yaml", counter(), "One cashier counter: bill pile, sign, collection car and its canvas.")
    write("ManualFishing.yaml", pond(), "The swipe pond: collider, school, swim points per line, landing point, guide.")
    write("Fish.yaml", fish(), "One pooled pond fish.")
    with open(os.path.join(OUT, "fish.skel.yaml"), "w", encoding="utf-8") as f:
        f.write(FISH_SKELETON)

if __name__ == "__main__":
    main()
