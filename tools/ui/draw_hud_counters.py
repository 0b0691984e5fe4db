#!/usr/bin/env python3
"""Draws the HUD counters' own sheet: the cash counter's bills and the settings gear, flat with a dark outline.
Writes content/sprites/hud_counters.png and its atlas content/sprites/hud_counters.json.

Usage: tools/ui/draw_hud_counters.py [content/sprites]
Reuses the shape tests and PNG writer of draw_hud_icons.py (standard library only).
"""
import json
import math
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import draw_hud_icons as base  # noqa: E402

WIDTH, HEIGHT = 256, 128
OUTLINE = (29, 53, 87, 255)

SPRITES = {
    "icon_cash_hud": ((0, 0, 128, 128), (0, 0, 0, 0)),
    "btn_settings": ((128, 0, 128, 128), (0, 0, 0, 0)),
}


def cash_hud(x, y):
    """Two bills fanned behind a gold coin."""
    layers = []
    back = base.rounded_box(x, y, 58, 74, 46, 26, 7)
    front = base.rounded_box(x, y, 52, 58, 46, 26, 7)
    coin = base.circle(x, y, 92, 40, 26)
    if back < 4:
        layers.append(OUTLINE)
    if back < 0:
        layers.append((38, 140, 62, 255))
    if front < 4:
        layers.append(OUTLINE)
    if front < 0:
        layers.append((76, 190, 96, 255))
    if base.circle(x, y, 52, 58, 12) < 0:
        layers.append((38, 140, 62, 255))
    if coin < 4:
        layers.append(OUTLINE)
    if coin < 0:
        layers.append((244, 162, 97, 255))
    if base.circle(x, y, 92, 40, 16) < 0 and base.circle(x, y, 92, 40, 12) >= 0:
        layers.append((255, 214, 150, 255))
    return layers


def gear(px, py, cx, cy, outer, inner, teeth):
    """Signed distance-like test of a toothed wheel: teeth alternate between the two radii."""
    angle = math.atan2(py - cy, px - cx)
    wave = 0.5 + 0.5 * max(-1.0, min(1.0, 2.5 * math.cos(angle * teeth)))
    return math.hypot(px - cx, py - cy) - (inner + (outer - inner) * wave)


def settings(x, y):
    layers = []
    wheel = gear(x, y, 64, 64, 56, 40, 8)
    if wheel < 4:
        layers.append(OUTLINE)
    if wheel < 0:
        layers.append((243, 233, 210, 255))
    if base.circle(x, y, 64, 64, 20) < 4:
        layers.append(OUTLINE)
    if base.circle(x, y, 64, 64, 20) < 0:
        layers.append((42, 157, 143, 255))
    return layers


SHAPES = {"icon_cash_hud": cash_hud, "btn_settings": settings}


def main():
    folder = sys.argv[1] if len(sys.argv) > 1 else os.path.join("content", "sprites")
    os.makedirs(folder, exist_ok=True)
    base.WIDTH, base.HEIGHT = WIDTH, HEIGHT
    base.SPRITES, base.SHAPES = SPRITES, SHAPES
    base.write_png(os.path.join(folder, "hud_counters.png"), base.render())
    atlas = {
        "texture": "hud_counters",
        "size": [WIDTH, HEIGHT],
        "sprites": [
            {"name": n, "rect": list(r), "border": list(b), "pivot": [0.5, 0.5]} for n, (r, b) in SPRITES.items()
        ],
    }
    with open(os.path.join(folder, "hud_counters.json"), "w") as f:
        json.dump(atlas, f, indent=1)
        f.write("\n")
    print(f"wrote {folder}/hud_counters.png and hud_counters.json ({len(SPRITES)} sprites)")


if __name__ == "__main__":
    main()
