#!/usr/bin/env python3
"""Draws the world map's sprite sheet: the painted city (river, three districts, the dotted path between the worlds),
each world's building in its selected and plain look, the pedestals, the bobbing arrow, the three flags and the
HUD's map button. Writes content/sprites/map.png and its atlas content/sprites/map.json.

Usage: tools/ui/draw_map.py [content/sprites]
Only the standard library. Atlas rectangles are in pixels with the origin at the bottom left, as the engine reads them.
"""
import json
import math
import os
import struct
import sys
import zlib

WIDTH, HEIGHT = 1024, 1024

SPRITES = {
    "map_background": (0, 0, 512, 768),
    "map_maple_building_sel": (512, 0, 192, 192),
    "map_maple_building_desel": (704, 0, 192, 192),
    "map_cityhall_building_sel": (512, 192, 192, 192),
    "map_cityhall_building_desel": (704, 192, 192, 192),
    "map_square_building_sel": (512, 384, 192, 192),
    "map_square_building_desel": (704, 384, 192, 192),
    "map_pedestal_sel": (512, 576, 192, 64),
    "map_pedestal_desel": (704, 576, 192, 64),
    "map_arrow": (512, 640, 96, 96),
    "btn_map": (608, 640, 128, 128),
    "flag_maple": (736, 640, 128, 96),
    "flag_lindenport": (512, 768, 128, 96),
    "flag_fairhaven": (640, 768, 128, 96),
    "star": (768, 768, 64, 64),
}


def hexc(h, a=255):
    h = h.lstrip("#")
    return (int(h[0:2], 16), int(h[2:4], 16), int(h[4:6], 16), a)


def box(px, py, x0, y0, x1, y1, r=0.0):
    cx, cy, hw, hh = (x0 + x1) / 2, (y0 + y1) / 2, (x1 - x0) / 2, (y1 - y0) / 2
    qx, qy = abs(px - cx) - hw + r, abs(py - cy) - hh + r
    return math.hypot(max(qx, 0), max(qy, 0)) + min(max(qx, qy), 0) - r < 0


def disc(px, py, cx, cy, r):
    return (px - cx) ** 2 + (py - cy) ** 2 < r * r


def ellipse(px, py, cx, cy, rx, ry):
    return ((px - cx) / rx) ** 2 + ((py - cy) / ry) ** 2 < 1


def tri(px, py, a, b, c):
    def s(p1, p2):
        return (px - p2[0]) * (p1[1] - p2[1]) - (p1[0] - p2[0]) * (py - p2[1])
    d1, d2, d3 = s(a, b), s(b, c), s(c, a)
    neg = d1 < 0 or d2 < 0 or d3 < 0
    pos = d1 > 0 or d2 > 0 or d3 > 0
    return not (neg and pos)


# ---- buildings (local 192 x 192, y up) -------------------------------------------------------------

def maple(x, y):
    c = None
    if box(x, y, 36, 24, 156, 110, 4): c = hexc("#C8553D")
    if tri(x, y, (26, 108), (166, 108), (96, 160)): c = hexc("#7A3B2E")
    if box(x, y, 84, 24, 108, 70, 3): c = hexc("#264653")
    for wx in (48, 122):
        if box(x, y, wx, 62, wx + 24, 90, 2): c = hexc("#F3E9D2")
    if box(x, y, 66, 112, 126, 132, 3): c = hexc("#2A9D8F")
    if box(x, y, 130, 120, 146, 168): c = hexc("#5A2E24")
    return c


def cityhall(x, y):
    c = None
    if box(x, y, 20, 18, 172, 30): c = hexc("#D8D3C4")
    if box(x, y, 28, 30, 164, 40): c = hexc("#ECE9E1")
    if box(x, y, 30, 40, 162, 104): c = hexc("#ECE9E1")
    for i in range(6):
        cx = 40 + i * 22.4
        if box(x, y, cx, 44, cx + 10, 100): c = hexc("#D8D3C4")
    if tri(x, y, (24, 104), (168, 104), (96, 136)): c = hexc("#3D5A80")
    if box(x, y, 74, 128, 118, 146): c = hexc("#ECE9E1")
    if disc(x, y, 96, 146, 24) and y > 146: c = hexc("#E0B84C")
    if box(x, y, 94, 168, 98, 184): c = hexc("#9E2A2B")
    if box(x, y, 86, 40, 106, 70, 2): c = hexc("#3D5A80")
    return c


def square(x, y):
    c = None
    if ellipse(x, y, 96, 30, 78, 14): c = hexc("#1D3557")
    if box(x, y, 74, 30, 118, 142, 2): c = hexc("#F8F9FA")
    if box(x, y, 70, 30, 122, 40): c = hexc("#1D3557")
    if tri(x, y, (66, 140), (126, 140), (96, 184)): c = hexc("#D62828")
    if disc(x, y, 96, 112, 16): c = hexc("#FCBF49")
    if disc(x, y, 96, 112, 12): c = hexc("#F8F9FA")
    if box(x, y, 95, 110, 97, 122) or box(x, y, 95, 110, 105, 112): c = hexc("#1D3557")
    for i in range(7):
        bx = 22 + i * 22
        if tri(x, y, (bx, 74), (bx + 14, 74), (bx + 7, 62)): c = hexc("#D62828" if i % 2 == 0 else "#FCBF49")
    if box(x, y, 86, 40, 106, 70, 2): c = hexc("#D62828")
    return c


def selected(shape):
    """The selected look: the building with a warm outline."""
    def f(x, y):
        c = shape(x, y)
        if c is not None:
            return c
        for dx, dy in ((6, 0), (-6, 0), (0, 6), (0, -6), (4, 4), (-4, 4), (4, -4), (-4, -4)):
            if shape(x + dx, y + dy) is not None:
                return hexc("#FFF3B0")
        return None
    return f


def pedestal(sel):
    def f(x, y):
        if ellipse(x, y, 96, 30, 90, 24):
            top = ellipse(x, y, 96, 36, 84, 18)
            if sel:
                return hexc("#F4D35E") if top else hexc("#C9A227")
            return hexc("#B8C4CC") if top else hexc("#8896A0")
        return None
    return f


def arrow(x, y):
    if tri(x, y, (14, 52), (82, 52), (48, 10)) or box(x, y, 34, 50, 62, 88, 4):
        return hexc("#E76F51")
    return None


def map_button(x, y):
    if not box(x, y, 8, 8, 120, 120, 28):
        return None
    c = hexc("#FFFFFF")
    panels = [(24, 30, 52, 98, "#98C1D9"), (52, 24, 78, 92, "#A7C957"), (78, 30, 104, 98, "#98C1D9")]
    for x0, y0, x1, y1, col in panels:
        if box(x, y, x0, y0, x1, y1):
            c = hexc(col)
    if disc(x, y, 64, 70, 12) or tri(x, y, (53, 66), (75, 66), (64, 46)):
        c = hexc("#E76F51")
    if disc(x, y, 64, 70, 5):
        c = hexc("#FFFFFF")
    return c


def star(x, y):
    verts = []
    for i in range(10):
        a = math.pi / 2 + i * math.pi / 5
        r = 30 if i % 2 == 0 else 13
        verts.append((32 + r * math.cos(a), 32 + r * math.sin(a)))
    inside = False
    j = len(verts) - 1
    for i in range(len(verts)):
        xi, yi = verts[i]
        xj, yj = verts[j]
        if (yi > y) != (yj > y) and x < (xj - xi) * (y - yi) / (yj - yi) + xi:
            inside = not inside
        j = i
    return hexc("#F4A261") if inside else None


def flag(colors):
    def f(x, y):
        if box(x, y, 6, 4, 14, 92):
            return hexc("#5A5A5A")
        if box(x, y, 14, 40, 122, 90, 3):
            band = int((y - 40) / (50 / len(colors)))
            return hexc(colors[min(band, len(colors) - 1)])
        return None
    return f


# ---- the painted city (local 512 x 768) ---------------------------------------------------------------

POINTS = [(112.6, 148.5), (384.0, 394.2), (143.4, 629.8)]


def river_x(y):
    return 300 + 70 * math.sin(y / 130.0)


def bezier(p0, p1, p2, t):
    u = 1 - t
    return (u * u * p0[0] + 2 * u * t * p1[0] + t * t * p2[0], u * u * p0[1] + 2 * u * t * p1[1] + t * t * p2[1])


DOTS = []
for (a, b, ctrl) in ((POINTS[0], POINTS[1], (330, 160)), (POINTS[1], POINTS[2], (330, 620))):
    for i in range(1, 14):
        DOTS.append(bezier(a, ctrl, b, i / 14))


def background(x, y):
    c = hexc("#E8E2C8")
    if box(x, y, 20, 40, 250, 280, 30): c = hexc("#CFE3B4")
    if box(x, y, 250, 280, 500, 520, 30): c = hexc("#F1DDBF")
    if box(x, y, 20, 500, 280, 740, 30): c = hexc("#F6D3C6")
    rx = river_x(y)
    if abs(x - rx) < 22: c = hexc("#98C1D9")
    if abs(x - rx) < 22 and (abs(y - 260) < 9 or abs(y - 560) < 9): c = hexc("#B5A58A")
    for k in range(0, 768, 64):
        if abs(y - k) < 2 and abs(x - rx) >= 22: c = (c[0] - 10, c[1] - 10, c[2] - 10, 255)
    for dx, dy in DOTS:
        if disc(x, y, dx, dy, 5): c = hexc("#FFFFFF")
    return c


def render():
    pixels = [[(0, 0, 0, 0)] * WIDTH for _ in range(HEIGHT)]
    shapes = {
        "map_background": (background, 1),
        "map_maple_building_sel": (selected(maple), 2),
        "map_maple_building_desel": (maple, 2),
        "map_cityhall_building_sel": (selected(cityhall), 2),
        "map_cityhall_building_desel": (cityhall, 2),
        "map_square_building_sel": (selected(square), 2),
        "map_square_building_desel": (square, 2),
        "map_pedestal_sel": (pedestal(True), 2),
        "map_pedestal_desel": (pedestal(False), 2),
        "map_arrow": (arrow, 2),
        "btn_map": (map_button, 2),
        "flag_maple": (flag(["#2A9D8F", "#F4A261", "#E76F51"]), 2),
        "flag_lindenport": (flag(["#3D5A80", "#E0B84C", "#3D5A80"]), 2),
        "flag_fairhaven": (flag(["#D62828", "#F8F9FA", "#1D3557"]), 2),
        "star": (star, 2),
    }
    for name, (sx, sy, w, h) in SPRITES.items():
        shape, samples = shapes[name]
        for py in range(h):
            for px in range(w):
                acc = [0.0, 0.0, 0.0, 0.0]
                for j in range(samples):
                    for i in range(samples):
                        c = shape(px + (i + 0.5) / samples, py + (j + 0.5) / samples)
                        if c is None:
                            continue
                        a = c[3] / 255
                        acc[0] += c[0] * a
                        acc[1] += c[1] * a
                        acc[2] += c[2] * a
                        acc[3] += a
                alpha = acc[3] / (samples * samples)
                if alpha > 0:
                    rgb = tuple(max(0, min(255, round(acc[k] / acc[3]))) for k in range(3))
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
    write_png(os.path.join(folder, "map.png"), render())
    atlas = {
        "texture": "map",
        "size": [WIDTH, HEIGHT],
        "sprites": [{"name": n, "rect": list(r), "border": [0, 0, 0, 0], "pivot": [0.5, 0.5]} for n, r in SPRITES.items()],
    }
    with open(os.path.join(folder, "map.json"), "w") as f:
        json.dump(atlas, f, indent=1)
        f.write("\n")
    print(f"wrote {folder}/map.png and map.json ({len(SPRITES)} sprites)")


if __name__ == "__main__":
    main()
