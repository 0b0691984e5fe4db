#!/usr/bin/env python3
"""Draws the guidance sheet: the task rows' icons, the warning icon, the "drag to walk" hand and the white shapes
the tutorial shade cuts out. Writes content/sprites/tasks.png and its atlas content/sprites/tasks.json.

Usage: tools/ui/draw_task_icons.py [content/sprites]
Reuses the shape tests and PNG writer of draw_hud_icons.py (standard library only).
"""
import json
import math
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import draw_hud_icons as base  # noqa: E402

WIDTH, HEIGHT = 1024, 256
OUTLINE = (29, 53, 87, 255)
TEAL = (42, 157, 143, 255)
CORAL = (231, 111, 81, 255)
MUSTARD = (244, 162, 97, 255)
CREAM = (255, 250, 240, 255)
GREEN = (76, 190, 96, 255)


def cell(col, row):
    return (col * 128, row * 128, 128, 128)


SPRITES = {
    "task_build": (cell(0, 0), (0, 0, 0, 0)),
    "task_carry": (cell(1, 0), (0, 0, 0, 0)),
    "task_cash": (cell(2, 0), (0, 0, 0, 0)),
    "task_upgrade": (cell(3, 0), (0, 0, 0, 0)),
    "task_star": (cell(4, 0), (0, 0, 0, 0)),
    "task_alert": (cell(5, 0), (0, 0, 0, 0)),
    "task_map": (cell(6, 0), (0, 0, 0, 0)),
    "ui_hand": (cell(7, 0), (0, 0, 0, 0)),
    "shape_rect": ((0, 128, 96, 96), (32, 32, 32, 32)),
    "shape_pill": ((128, 128, 128, 128), (0, 0, 0, 0)),
    "shape_meta_short": ((256, 128, 256, 128), (0, 0, 0, 0)),
    "shape_meta_long": ((512, 128, 384, 128), (0, 0, 0, 0)),
    "icon_warning": (cell(7, 1), (0, 0, 0, 0)),
}


def outlined(layers, d, fill, width=4):
    if d < width:
        layers.append(OUTLINE)
    if d < 0:
        layers.append(fill)


def disc(x, y):
    """The round badge every task icon sits on."""
    layers = []
    outlined(layers, base.circle(x, y, 64, 64, 56), CREAM)
    return layers


def segment(px, py, ax, ay, bx, by, r):
    vx, vy = bx - ax, by - ay
    t = max(0.0, min(1.0, ((px - ax) * vx + (py - ay) * vy) / (vx * vx + vy * vy)))
    return math.hypot(px - (ax + t * vx), py - (ay + t * vy)) - r


def build(x, y):
    layers = disc(x, y)
    outlined(layers, segment(x, y, 44, 40, 80, 76, 7), MUSTARD)
    outlined(layers, base.rounded_box(x, y, 82, 82, 20, 11, 4), TEAL)
    return layers


def carry(x, y):
    layers = disc(x, y)
    for i, c in enumerate((TEAL, CORAL, MUSTARD)):
        outlined(layers, base.rounded_box(x, y, 64, 40 + i * 18, 26, 8, 3), c)
    return layers


def cash(x, y):
    layers = disc(x, y)
    outlined(layers, base.rounded_box(x, y, 64, 64, 34, 20, 6), GREEN)
    if base.circle(x, y, 64, 64, 9) < 0:
        layers.append((38, 140, 62, 255))
    return layers


def upgrade(x, y):
    layers = disc(x, y)
    head = [(64, 96), (92, 64), (36, 64)]
    d = min(base.rounded_box(x, y, 64, 48, 12, 20, 3), -8 if inside(x, y, head) else 99)
    outlined(layers, d, GREEN)
    return layers


def inside(x, y, verts):
    hit = False
    j = len(verts) - 1
    for i in range(len(verts)):
        xi, yi = verts[i]
        xj, yj = verts[j]
        if (yi > y) != (yj > y) and x < (xj - xi) * (y - yi) / (yj - yi) + xi:
            hit = not hit
        j = i
    return hit


def star(x, y):
    layers = disc(x, y)
    if base.star(x, y, 64, 62, 40, 17) < 0:
        layers.append(MUSTARD)
    return layers


def alert(x, y, badge=True):
    layers = disc(x, y) if badge else []
    tri = [(64, 104), (104, 30), (24, 30)]
    if inside(x, y, tri):
        layers.append(CORAL)
    if segment(x, y, 64, 50, 64, 80, 6) < 0 or base.circle(x, y, 64, 40, 6) < 0:
        layers.append(CREAM)
    return layers


def warning(x, y):
    return alert(x, y, badge=False)


def map_icon(x, y):
    layers = disc(x, y)
    for i, c in enumerate((TEAL, MUSTARD, TEAL)):
        cx = 40 + i * 24
        panel = [(cx - 12, 34 + (8 if i % 2 else 0)), (cx + 12, 34 + (0 if i % 2 else 8)),
                 (cx + 12, 94 + (0 if i % 2 else 8)), (cx - 12, 94 + (8 if i % 2 else 0))]
        if inside(x, y, panel):
            layers.append(c)
    return layers


def hand(x, y):
    """A pointing hand: palm, a raised finger and a thumb."""
    layers = []
    d = min(base.rounded_box(x, y, 66, 44, 26, 24, 12), segment(x, y, 58, 60, 58, 108, 9),
            segment(x, y, 40, 52, 30, 70, 8))
    outlined(layers, d, CREAM, 5)
    return layers


def rect_shape(x, y):
    return base.white_if(base.rounded_box(x, y, 48, 48, 44, 44, 14) < 0)


def pill(x, y):
    return base.white_if(base.circle(x, y, 64, 64, 60) < 0)


def meta(width):
    def shape(x, y):
        return base.white_if(base.rounded_box(x, y, width / 2, 64, width / 2 - 4, 60, 60) < 0)
    return shape


SHAPES = {
    "task_build": build, "task_carry": carry, "task_cash": cash, "task_upgrade": upgrade, "task_star": star,
    "task_alert": alert, "task_map": map_icon, "ui_hand": hand, "shape_rect": rect_shape, "shape_pill": pill,
    "shape_meta_short": meta(256), "shape_meta_long": meta(384), "icon_warning": warning,
}


def main():
    folder = sys.argv[1] if len(sys.argv) > 1 else os.path.join("content", "sprites")
    os.makedirs(folder, exist_ok=True)
    base.WIDTH, base.HEIGHT = WIDTH, HEIGHT
    base.SPRITES, base.SHAPES = SPRITES, SHAPES
    base.write_png(os.path.join(folder, "tasks.png"), base.render())
    atlas = {
        "texture": "tasks",
        "size": [WIDTH, HEIGHT],
        "sprites": [
            {"name": n, "rect": list(r), "border": list(b), "pivot": [0.5, 0.5]} for n, (r, b) in SPRITES.items()
        ],
    }
    with open(os.path.join(folder, "tasks.json"), "w") as f:
        json.dump(atlas, f, indent=1)
        f.write("\n")
    print(f"wrote {folder}/tasks.png and tasks.json ({len(SPRITES)} sprites)")


if __name__ == "__main__":
    main()
