#!/usr/bin/env python3
"""Draws the HUD's sprite sheet: the cash, star and experience icons and the white UI shapes (panel, pill, bar,
circle) that images tint. Writes content/sprites/hud.png and its atlas content/sprites/hud.json.

Usage: tools/ui/draw_hud_icons.py [content/sprites]
Only the standard library (zlib writes the PNG). Shapes are signed-distance tests, sampled 4x4 per pixel.
Atlas rectangles are in pixels with the origin at the bottom left, as the engine reads them.
"""
import json
import math
import os
import struct
import sys
import zlib

WIDTH, HEIGHT = 512, 256
SAMPLES = 4

# name: (x, y, w, h) with y from the bottom, 9-slice border (left, bottom, right, top)
SPRITES = {
    "icon_cash": ((0, 0, 128, 128), (0, 0, 0, 0)),
    "icon_star": ((128, 0, 128, 128), (0, 0, 0, 0)),
    "icon_xp": ((256, 0, 128, 128), (0, 0, 0, 0)),
    "ui_circle": ((384, 0, 128, 128), (0, 0, 0, 0)),
    "ui_panel": ((0, 128, 96, 96), (32, 32, 32, 32)),
    "ui_pill": ((128, 128, 128, 64), (32, 32, 32, 32)),
    "ui_bar": ((288, 128, 96, 48), (24, 24, 24, 24)),
}


def rounded_box(px, py, cx, cy, hw, hh, r):
    """Signed distance to a box centred at (cx, cy) with half sizes and corner radius r."""
    qx = abs(px - cx) - hw + r
    qy = abs(py - cy) - hh + r
    outside = math.hypot(max(qx, 0), max(qy, 0))
    return outside + min(max(qx, qy), 0) - r


def circle(px, py, cx, cy, r):
    return math.hypot(px - cx, py - cy) - r


def star(px, py, cx, cy, outer, inner, points=5):
    """Inside test of a star polygon (distance sign only: negative inside)."""
    verts = []
    for i in range(points * 2):
        a = math.pi / 2 + i * math.pi / points
        r = outer if i % 2 == 0 else inner
        verts.append((cx + r * math.cos(a), cy + r * math.sin(a)))
    inside = False
    j = len(verts) - 1
    for i in range(len(verts)):
        xi, yi = verts[i]
        xj, yj = verts[j]
        if (yi > py) != (yj > py) and px < (xj - xi) * (py - yi) / (yj - yi) + xi:
            inside = not inside
        j = i
    return -1 if inside else 1


def chevron(px, py, cx, cy, size, thick):
    """An upward chevron: two thick strokes meeting at the top."""
    def segment(ax, ay, bx, by):
        vx, vy = bx - ax, by - ay
        t = max(0.0, min(1.0, ((px - ax) * vx + (py - ay) * vy) / (vx * vx + vy * vy)))
        return math.hypot(px - ax - vx * t, py - ay - vy * t) - thick
    top = (cx, cy + size * 0.45)
    return min(segment(cx - size * 0.55, cy - size * 0.25, *top), segment(cx + size * 0.55, cy - size * 0.25, *top))


def cash(x, y):
    layers = []
    if rounded_box(x, y, 70, 58, 50, 30, 8) < 0:
        layers.append((30, 120, 50, 255))
    if rounded_box(x, y, 58, 70, 50, 30, 8) < 0:
        layers.append((46, 170, 72, 255))
    if rounded_box(x, y, 58, 70, 42, 22, 5) < 0 and rounded_box(x, y, 58, 70, 39, 19, 4) >= 0:
        layers.append((140, 225, 150, 255))
    if circle(x, y, 58, 70, 15) < 0:
        layers.append((140, 225, 150, 255))
    if circle(x, y, 58, 70, 9) < 0:
        layers.append((30, 120, 50, 255))
    return layers


def star_icon(x, y):
    layers = []
    if star(x, y, 64, 62, 60, 26) < 0:
        layers.append((230, 140, 20, 255))
    if star(x, y, 64, 62, 50, 21) < 0:
        layers.append((255, 205, 45, 255))
    if star(x, y, 60, 70, 22, 9) < 0:
        layers.append((255, 238, 150, 255))
    return layers


def xp_icon(x, y):
    layers = []
    if circle(x, y, 64, 64, 58) < 0:
        layers.append((40, 80, 200, 255))
    if circle(x, y, 64, 64, 50) < 0:
        layers.append((70, 140, 245, 255))
    if chevron(x, y, 64, 56, 52, 9) < 0:
        layers.append((255, 255, 255, 255))
    if chevron(x, y, 64, 80, 40, 7) < 0:
        layers.append((200, 230, 255, 255))
    return layers


def white_if(inside):
    return [(255, 255, 255, 255)] if inside else []


SHAPES = {
    "icon_cash": cash,
    "icon_star": star_icon,
    "icon_xp": xp_icon,
    "ui_circle": lambda x, y: white_if(circle(x, y, 64, 64, 62) < 0),
    "ui_panel": lambda x, y: white_if(rounded_box(x, y, 48, 48, 47, 47, 30) < 0),
    "ui_pill": lambda x, y: white_if(rounded_box(x, y, 64, 32, 63, 31, 31) < 0),
    "ui_bar": lambda x, y: white_if(rounded_box(x, y, 48, 24, 47, 23, 22) < 0),
}


def over(dst, src):
    sa = src[3] / 255.0
    da = dst[3] / 255.0
    a = sa + da * (1 - sa)
    if a <= 0:
        return (0, 0, 0, 0)
    return tuple((src[i] * sa + dst[i] * da * (1 - sa)) / a for i in range(3)) + (a * 255,)


def render():
    pixels = [[(0, 0, 0, 0)] * WIDTH for _ in range(HEIGHT)]
    for name, ((sx, sy, sw, sh), _) in SPRITES.items():
        shape = SHAPES[name]
        for py in range(sh):
            for px in range(sw):
                acc = [0.0, 0.0, 0.0, 0.0]
                for j in range(SAMPLES):
                    for i in range(SAMPLES):
                        x = px + (i + 0.5) / SAMPLES
                        y = py + (j + 0.5) / SAMPLES
                        c = (0, 0, 0, 0)
                        for layer in shape(x, y):
                            c = over(c, layer)
                        a = c[3] / 255.0
                        acc[0] += c[0] * a
                        acc[1] += c[1] * a
                        acc[2] += c[2] * a
                        acc[3] += a
                n = SAMPLES * SAMPLES
                alpha = acc[3] / n
                if alpha > 0:
                    rgb = tuple(round(acc[k] / acc[3]) for k in range(3))
                    pixels[sy + py][sx + px] = rgb + (round(alpha * 255),)
    return pixels


def write_png(path, pixels):
    raw = bytearray()
    for row in reversed(pixels):  # PNG rows go top first; ours go bottom first
        raw.append(0)
        for r, g, b, a in row:
            raw += bytes((int(r), int(g), int(b), int(a)))

    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

    png = b"\x89PNG\r\n\x1a\n"
    png += chunk(b"IHDR", struct.pack(">IIBBBBB", WIDTH, HEIGHT, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(bytes(raw), 9))
    png += chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(png)


def main():
    folder = sys.argv[1] if len(sys.argv) > 1 else os.path.join("content", "sprites")
    os.makedirs(folder, exist_ok=True)
    write_png(os.path.join(folder, "hud.png"), render())
    atlas = {
        "texture": "hud",
        "size": [WIDTH, HEIGHT],
        "sprites": [
            {"name": n, "rect": list(r), "border": list(b), "pivot": [0.5, 0.5]} for n, (r, b) in SPRITES.items()
        ],
    }
    with open(os.path.join(folder, "hud.json"), "w") as f:
        json.dump(atlas, f, indent=1)
        f.write("\n")
    print(f"wrote {folder}/hud.png and hud.json ({len(SPRITES)} sprites)")


if __name__ == "__main__":
    main()
