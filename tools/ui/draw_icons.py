#!/usr/bin/env python3
"""Draws the game's icons in the house style (flat fills, a 4 px dark outline, each world's palette) into sprite
sheets with their atlases under content/sprites/: products, HUD and markers, stations, upgrade properties and
bubbles, tasks and crises, portraits and the tutorial mask shapes (the world map's pictures, its button and the
rich-text star are draw_map.py's).

Usage: tools/ui/draw_icons.py [content/sprites] [sheet ...]   (names limit the run to those sheets)
Only the standard library (PNG writer of draw_hud_icons.py). Shapes are signed distances drawn in a 128-unit box
and scaled to each sprite's size; edges are smoothed from the distance, so no supersampling is needed.
Atlas rectangles are in pixels with the origin at the bottom left, as the engine reads them.
"""
import json
import math
import multiprocessing
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import draw_hud_icons as base  # noqa: E402

OUTLINE_PX = 4.0


def hexc(text, alpha=255):
    text = text.lstrip("#")
    return (int(text[0:2], 16), int(text[2:4], 16), int(text[4:6], 16), alpha)


INK = hexc("1D3557")
WHITE = hexc("FFFFFF")
PAPER = hexc("FBF7EE")
SHADE = hexc("D8D3C4")
# Maple Ward
TEAL, CORAL, MUSTARD, NAVY, CREAM, OAK, LEAF = (hexc(c) for c in ("2A9D8F", "E76F51", "F4A261", "264653", "F3E9D2", "D9B382", "8AB17D"))
# City Hall
MARBLE, COLUMN, CIVIC, SKY, BRASS, BURGUNDY, LAWN = (hexc(c) for c in ("ECE9E1", "D8D3C4", "3D5A80", "98C1D9", "E0B84C", "9E2A2B", "6A994E"))
# Fairhaven Square
STONE, GRASS, RED, SNOW, DEEP, GOLD = (hexc(c) for c in ("CFC7B6", "7BB662", "D62828", "F8F9FA", "1D3557", "FCBF49"))
GREEN = hexc("4CAF50")
SKIN = [hexc(c) for c in ("F1C27D", "E0AC69", "C68642", "8D5524", "FFDBAC")]


# ---- shapes: signed distances in the 128-unit box, y up ---------------------------------------------------------

class Shape:
    def __init__(self, fn, box):
        self.fn, self.box = fn, box   # box: (x0, y0, x1, y1)

    def d(self, x, y):
        return self.fn(x, y)


def circle(cx, cy, r):
    return Shape(lambda x, y: math.hypot(x - cx, y - cy) - r, (cx - r, cy - r, cx + r, cy + r))


def ellipse(cx, cy, rx, ry):
    k = min(rx, ry)
    return Shape(lambda x, y: (math.hypot((x - cx) / rx, (y - cy) / ry) - 1) * k, (cx - rx, cy - ry, cx + rx, cy + ry))


def rbox(cx, cy, hw, hh, r=0.0):
    def f(x, y):
        qx = abs(x - cx) - hw + r
        qy = abs(y - cy) - hh + r
        return math.hypot(max(qx, 0), max(qy, 0)) + min(max(qx, qy), 0) - r
    return Shape(f, (cx - hw, cy - hh, cx + hw, cy + hh))


def seg(ax, ay, bx, by, th):
    vx, vy = bx - ax, by - ay
    ll = vx * vx + vy * vy or 1e-9

    def f(x, y):
        t = max(0.0, min(1.0, ((x - ax) * vx + (y - ay) * vy) / ll))
        return math.hypot(x - ax - vx * t, y - ay - vy * t) - th
    return Shape(f, (min(ax, bx) - th, min(ay, by) - th, max(ax, bx) + th, max(ay, by) + th))


def poly(points):
    pts = list(points)

    def f(x, y):
        d = float("inf")
        s = 1.0
        j = len(pts) - 1
        for i in range(len(pts)):
            xi, yi = pts[i]
            xj, yj = pts[j]
            ex, ey = xj - xi, yj - yi
            wx, wy = x - xi, y - yi
            t = max(0.0, min(1.0, (wx * ex + wy * ey) / ((ex * ex + ey * ey) or 1e-9)))
            bx, by = wx - ex * t, wy - ey * t
            d = min(d, bx * bx + by * by)
            c1, c2, c3 = y >= yi, y < yj, ex * wy > ey * wx
            if (c1 and c2 and c3) or (not c1 and not c2 and not c3):
                s = -s
            j = i
        return s * math.sqrt(d)
    xs = [p[0] for p in pts]
    ys = [p[1] for p in pts]
    return Shape(f, (min(xs), min(ys), max(xs), max(ys)))


def star(cx, cy, outer, inner, points=5, turn=0.0):
    pts = []
    for i in range(points * 2):
        a = math.pi / 2 + turn + i * math.pi / points
        r = outer if i % 2 == 0 else inner
        pts.append((cx + r * math.cos(a), cy + r * math.sin(a)))
    return poly(pts)


def arc(cx, cy, r, th, a0, a1):
    """A stroke along a circle from angle a0 to a1 (degrees, counter-clockwise) with round ends."""
    a0r, a1r = math.radians(a0), math.radians(a1)
    ends = [(cx + r * math.cos(a0r), cy + r * math.sin(a0r)), (cx + r * math.cos(a1r), cy + r * math.sin(a1r))]
    span = (a1r - a0r) % (2 * math.pi)

    def f(x, y):
        a = (math.atan2(y - cy, x - cx) - a0r) % (2 * math.pi)
        if a <= span:
            return abs(math.hypot(x - cx, y - cy) - r) - th
        return min(math.hypot(x - ex, y - ey) for ex, ey in ends) - th
    return Shape(f, (cx - r - th, cy - r - th, cx + r + th, cy + r + th))


def union(*shapes):
    xs0 = min(s.box[0] for s in shapes)
    ys0 = min(s.box[1] for s in shapes)
    xs1 = max(s.box[2] for s in shapes)
    ys1 = max(s.box[3] for s in shapes)
    return Shape(lambda x, y: min(s.fn(x, y) for s in shapes), (xs0, ys0, xs1, ys1))


def smooth_union(k, *shapes):
    def f(x, y):
        d = shapes[0].fn(x, y)
        for s in shapes[1:]:
            e = s.fn(x, y)
            h = max(k - abs(d - e), 0.0) / k
            d = min(d, e) - h * h * k * 0.25
        return d
    xs0 = min(s.box[0] for s in shapes) - k
    ys0 = min(s.box[1] for s in shapes) - k
    xs1 = max(s.box[2] for s in shapes) + k
    ys1 = max(s.box[3] for s in shapes) + k
    return Shape(f, (xs0, ys0, xs1, ys1))


def intersect(a, b):
    return Shape(lambda x, y: max(a.fn(x, y), b.fn(x, y)), a.box)


def cut(a, b):
    """a without b."""
    return Shape(lambda x, y: max(a.fn(x, y), -b.fn(x, y)), a.box)


def heart(cx, cy, s):
    return union(circle(cx - s * 0.5, cy + s * 0.25, s * 0.55), circle(cx + s * 0.5, cy + s * 0.25, s * 0.55),
                 poly([(cx - s * 1.02, cy + s * 0.05), (cx + s * 1.02, cy + s * 0.05), (cx, cy - s * 1.05)]))


# A layer: (shape, colour, outlined). Icons are lists of layers painted in order.
def o(shape, colour):
    return (shape, colour, True)


def f(shape, colour):
    return (shape, colour, False)


# ---- glyph building blocks ------------------------------------------------------------------------------------------

def paper(cx, cy, hw, hh, colour=PAPER, lines=3, line_colour=SHADE, header=None):
    layers = [o(rbox(cx, cy, hw, hh, 5), colour)]
    if header:
        layers.append(f(rbox(cx, cy + hh - 9, hw - 6, 5, 2), header))
    top = cy + hh - (22 if header else 14)
    for k in range(lines):
        y = top - k * 12
        layers.append(f(seg(cx - hw + 10, y, cx + hw - 10 - (14 if k == lines - 1 else 0), y, 2.5), line_colour))
    return layers


def check_mark(cx, cy, s, colour, th=6):
    return [o(union(seg(cx - s, cy, cx - s * 0.3, cy - s * 0.7, th), seg(cx - s * 0.3, cy - s * 0.7, cx + s, cy + s * 0.7, th)), colour)]


def arrow_up(cx, cy, s, colour):
    return [o(poly([(cx, cy + s), (cx + s * 0.85, cy + s * 0.05), (cx + s * 0.35, cy + s * 0.05), (cx + s * 0.35, cy - s),
                    (cx - s * 0.35, cy - s), (cx - s * 0.35, cy + s * 0.05), (cx - s * 0.85, cy + s * 0.05)]), colour)]


def arrow_down(cx, cy, s, colour):
    return [o(poly([(cx, cy - s), (cx - s * 0.85, cy - s * 0.05), (cx - s * 0.35, cy - s * 0.05), (cx - s * 0.35, cy + s),
                    (cx + s * 0.35, cy + s), (cx + s * 0.35, cy - s * 0.05), (cx + s * 0.85, cy - s * 0.05)]), colour)]


def bolt(cx, cy, s, colour):
    return [o(poly([(cx + 0.15 * s, cy + s), (cx - 0.6 * s, cy - 0.1 * s), (cx - 0.05 * s, cy - 0.1 * s), (cx - 0.2 * s, cy - s),
                    (cx + 0.6 * s, cy + 0.15 * s), (cx + 0.05 * s, cy + 0.15 * s)]), colour)]


def coin(cx, cy, r, colour=GOLD, rim=BRASS):
    return [o(circle(cx, cy, r), rim), f(circle(cx, cy, r * 0.78), colour),
            f(rbox(cx, cy, r * 0.14, r * 0.45, 2), rim), f(rbox(cx, cy, r * 0.38, r * 0.12, 2), rim)]


def bill(cx, cy, colour=GREEN):
    return [o(rbox(cx, cy, 46, 26, 6), colour), f(rbox(cx, cy, 38, 18, 4), hexc("8FD694")), f(circle(cx, cy, 12), colour),
            f(circle(cx, cy, 7), hexc("8FD694"))]


def box_crate(cx, cy, hw, hh, colour=OAK):
    return [o(rbox(cx, cy, hw, hh, 4), colour), f(rbox(cx, cy + hh * 0.55, hw - 4, 3, 1), hexc("B88B55")),
            f(rbox(cx, cy, 6, hh - 4, 1), hexc("C79B65"))]


def hammer(cx, cy, s, head=SHADE, handle=OAK):
    a = math.radians(35)
    hx, hy = cx + s * 0.45 * math.cos(a + math.pi / 2), cy + s * 0.45 * math.sin(a + math.pi / 2)
    return [o(seg(cx - s * 0.35, cy - s * 0.7, hx, hy, s * 0.12), handle),
            o(poly([(hx - s * 0.55, hy + s * 0.05), (hx + s * 0.35, hy + s * 0.35), (hx + s * 0.5, hy - s * 0.05),
                    (hx - s * 0.4, hy - s * 0.35)]), head)]


def padlock(cx, cy, s, body=BRASS):
    return [o(arc(cx, cy + s * 0.25, s * 0.42, s * 0.12, 0, 180), SHADE), f(rbox(cx - s * 0.42, cy + s * 0.12, s * 0.12, s * 0.15), SHADE),
            f(rbox(cx + s * 0.42, cy + s * 0.12, s * 0.12, s * 0.15), SHADE),
            o(rbox(cx, cy - s * 0.25, s * 0.65, s * 0.5, 8), body), f(circle(cx, cy - s * 0.18, s * 0.12), INK),
            f(rbox(cx, cy - s * 0.38, s * 0.05, s * 0.15), INK)]


def clock(cx, cy, r):
    return [o(circle(cx, cy, r), PAPER), f(seg(cx, cy, cx, cy + r * 0.65, 4), INK), f(seg(cx, cy, cx + r * 0.45, cy - r * 0.1, 4), INK),
            f(circle(cx, cy, 5), CORAL)]


def shelf(cx, cy, full, colour=OAK):
    layers = [o(rbox(cx, cy, 44, 40, 4), colour), f(rbox(cx, cy, 36, 32, 2), hexc("8C6239"))]
    for k, y in enumerate((cy - 14, cy + 14)):
        layers.append(f(rbox(cx, y - 12, 36, 3), colour))
        if full:
            for i in range(3):
                layers.append(o(rbox(cx - 22 + i * 22, y, 8, 9, 2), (TEAL, CORAL, MUSTARD)[(i + k) % 3]))
    return layers


def face(cx, cy, r, colour, mouth):
    layers = [o(circle(cx, cy, r), colour), f(circle(cx - r * 0.35, cy + r * 0.2, r * 0.12), INK), f(circle(cx + r * 0.35, cy + r * 0.2, r * 0.12), INK)]
    if mouth == "smile":
        layers.append(f(arc(cx, cy - r * 0.05, r * 0.45, 4, 200, 340), INK))
    elif mouth == "frown":
        layers.append(f(arc(cx, cy - r * 0.6, r * 0.4, 4, 30, 150), INK))
    return layers


def printer(cx, cy, body, out_colour=PAPER, out=None):
    layers = [o(rbox(cx, cy + 26, 26, 16, 3), out_colour)]
    layers += out or []
    layers += [o(rbox(cx, cy, 44, 22, 7), body), f(rbox(cx, cy - 6, 32, 4, 2), INK), f(circle(cx + 30, cy + 8, 4), GREEN),
               o(rbox(cx, cy - 30, 34, 8, 3), out_colour)]
    return layers


def speech(cx, cy, hw, hh, colour, tail_left=True):
    tx = cx - hw * 0.5 if tail_left else cx + hw * 0.5
    return [o(union(rbox(cx, cy, hw, hh, 14), poly([(tx - 10, cy - hh + 4), (tx + 10, cy - hh + 4), (tx - (14 if tail_left else -14), cy - hh - 18)])), colour)]


def megaphone(cx, cy, s, colour):
    return [o(poly([(cx - s * 0.5, cy - s * 0.22), (cx + s * 0.6, cy - s * 0.6), (cx + s * 0.6, cy + s * 0.6), (cx - s * 0.5, cy + s * 0.22)]), colour),
            o(rbox(cx - s * 0.62, cy, s * 0.16, s * 0.26, 3), SHADE), o(rbox(cx - s * 0.2, cy - s * 0.42, s * 0.08, s * 0.2, 3), INK)]


def microphone(cx, cy, s, colour=SHADE):
    return [o(seg(cx, cy - s * 0.1, cx, cy - s * 0.75, s * 0.08), INK), o(rbox(cx, cy - s * 0.8, s * 0.35, s * 0.08, 3), INK),
            o(rbox(cx, cy + s * 0.3, s * 0.26, s * 0.45, s * 0.26), colour),
            f(seg(cx - s * 0.12, cy + s * 0.35, cx + s * 0.12, cy + s * 0.35, 2), INK),
            f(seg(cx - s * 0.12, cy + s * 0.2, cx + s * 0.12, cy + s * 0.2, 2), INK)]


def question(cx, cy, s, colour):
    return [o(union(arc(cx, cy + s * 0.35, s * 0.35, s * 0.13, -60, 180), seg(cx + s * 0.17, cy + s * 0.05, cx, cy - s * 0.2, s * 0.13)), colour),
            o(circle(cx, cy - s * 0.6, s * 0.15), colour)]


def exclaim(cx, cy, s, colour):
    return [o(seg(cx, cy + s * 0.65, cx, cy - s * 0.15, s * 0.14), colour), o(circle(cx, cy - s * 0.6, s * 0.15), colour)]


def envelope(cx, cy, hw, hh, colour=PAPER, flap=SHADE):
    return [o(rbox(cx, cy, hw, hh, 4), colour), f(seg(cx - hw + 4, cy + hh - 4, cx, cy - 2, 3), flap), f(seg(cx + hw - 4, cy + hh - 4, cx, cy - 2, 3), flap)]


def folded_map(cx, cy, s):
    w = s * 0.33
    return [o(poly([(cx - 3 * w, cy - s * 0.55), (cx - w, cy - s * 0.7), (cx + w, cy - s * 0.55), (cx + 3 * w, cy - s * 0.7),
                    (cx + 3 * w, cy + s * 0.55), (cx + w, cy + s * 0.7), (cx - w, cy + s * 0.55), (cx - 3 * w, cy + s * 0.7)]), SKY),
            f(poly([(cx - w, cy - s * 0.7), (cx + w, cy - s * 0.55), (cx + w, cy + s * 0.7), (cx - w, cy + s * 0.55)]), GRASS),
            f(seg(cx - 2.6 * w, cy - s * 0.2, cx + 2.6 * w, cy + s * 0.25, 3), PAPER),
            o(circle(cx + w * 0.6, cy + s * 0.25, s * 0.15), RED), f(circle(cx + w * 0.6, cy + s * 0.25, s * 0.06), WHITE)]


def ballot(cx, cy, hw, hh, mark=True):
    layers = [o(rbox(cx, cy, hw, hh, 4), PAPER), o(rbox(cx - hw * 0.45, cy + hh * 0.3, 9, 9, 2), WHITE),
              f(seg(cx - hw * 0.1, cy + hh * 0.3, cx + hw * 0.7, cy + hh * 0.3, 2.5), SHADE),
              o(rbox(cx - hw * 0.45, cy - hh * 0.35, 9, 9, 2), WHITE), f(seg(cx - hw * 0.1, cy - hh * 0.35, cx + hw * 0.7, cy - hh * 0.35, 2.5), SHADE)]
    if mark:
        layers.append(f(union(seg(cx - hw * 0.45 - 6, cy + hh * 0.3 + 1, cx - hw * 0.45 - 1, cy + hh * 0.3 - 5, 2.5),
                              seg(cx - hw * 0.45 - 1, cy + hh * 0.3 - 5, cx - hw * 0.45 + 8, cy + hh * 0.3 + 8, 2.5)), RED))
    return layers


def ballot_box(cx, cy, colour=DEEP):
    return ballot(cx + 4, cy + 30, 24, 20) + [o(rbox(cx, cy - 12, 42, 32, 5), colour), f(rbox(cx, cy + 14, 28, 3), INK),
                                              f(star(cx, cy - 14, 14, 6), GOLD)]


def badge(colour):
    return [o(rbox(64, 64, 58, 58, 18), colour)]


def round_badge(colour):
    return [o(circle(64, 64, 58), colour)]


def tent(cx, cy, s, colour):
    return [o(poly([(cx - s, cy - s * 0.7), (cx, cy + s * 0.8), (cx + s, cy - s * 0.7)]), colour),
            f(poly([(cx - s * 0.3, cy - s * 0.7), (cx, cy - s * 0.05), (cx + s * 0.3, cy - s * 0.7)]), INK)]


def sofa(cx, cy, colour):
    return [o(rbox(cx, cy + 10, 42, 18, 8), colour), o(rbox(cx, cy - 10, 36, 12, 5), colour), o(rbox(cx - 40, cy - 4, 9, 20, 5), colour),
            o(rbox(cx + 40, cy - 4, 9, 20, 5), colour), f(rbox(cx - 30, cy - 28, 4, 5), INK), f(rbox(cx + 30, cy - 28, 4, 5), INK)]


def shield(cx, cy, s, colour):
    return [o(poly([(cx - s * 0.8, cy + s * 0.7), (cx, cy + s * 0.9), (cx + s * 0.8, cy + s * 0.7), (cx + s * 0.7, cy - s * 0.2),
                    (cx, cy - s * 0.95), (cx - s * 0.7, cy - s * 0.2)]), colour), f(star(cx, cy, s * 0.4, s * 0.17), GOLD)]


def truck(cx, cy, colour):
    return [o(rbox(cx - 10, cy + 4, 30, 22, 3), colour), o(rbox(cx + 30, cy - 4, 14, 14, 4), SKY), o(circle(cx - 22, cy - 22, 10), INK),
            o(circle(cx + 26, cy - 22, 10), INK), f(circle(cx - 22, cy - 22, 4), SHADE), f(circle(cx + 26, cy - 22, 4), SHADE)]


def stamp(cx, cy, s, colour=BURGUNDY):
    return [o(circle(cx, cy + s * 0.55, s * 0.25), OAK), o(rbox(cx, cy + s * 0.15, s * 0.14, s * 0.25), OAK),
            o(rbox(cx, cy - s * 0.2, s * 0.55, s * 0.14, 4), colour), o(rbox(cx, cy - s * 0.48, s * 0.65, s * 0.1, 3), INK)]


def drum(cx, cy, s):
    return [o(rbox(cx, cy - s * 0.1, s * 0.7, s * 0.45, 6), RED), f(union(seg(cx - s * 0.65, cy + s * 0.3, cx - s * 0.2, cy - s * 0.5, 3),
                                                                     seg(cx - s * 0.2, cy - s * 0.5, cx + s * 0.2, cy + s * 0.3, 3),
                                                                     seg(cx + s * 0.2, cy + s * 0.3, cx + s * 0.65, cy - s * 0.5, 3)), GOLD),
            o(ellipse(cx, cy + s * 0.35, s * 0.7, s * 0.18), SNOW), o(seg(cx - s * 0.5, cy + s * 0.95, cx - s * 0.1, cy + s * 0.4, 4), OAK),
            o(seg(cx + s * 0.55, cy + s * 0.9, cx + s * 0.15, cy + s * 0.4, 4), OAK)]


def magnifier(cx, cy, s, lens=SKY):
    return [o(seg(cx + s * 0.25, cy - s * 0.25, cx + s * 0.75, cy - s * 0.75, s * 0.13), OAK), o(circle(cx - s * 0.1, cy + s * 0.1, s * 0.45), SHADE),
            f(circle(cx - s * 0.1, cy + s * 0.1, s * 0.33), lens), f(circle(cx - s * 0.25, cy + s * 0.25, s * 0.1), WHITE)]


def crown(cx, cy, s):
    return [o(poly([(cx - s, cy - s * 0.5), (cx - s, cy + s * 0.4), (cx - s * 0.5, cy), (cx, cy + s * 0.6), (cx + s * 0.5, cy),
                    (cx + s, cy + s * 0.4), (cx + s, cy - s * 0.5)]), GOLD), f(circle(cx, cy - s * 0.15, s * 0.12), RED)]


def pen(cx, cy, s):
    return [o(poly([(cx - s * 0.7, cy - s * 0.7), (cx - s * 0.45, cy - s * 0.2), (cx + s * 0.55, cy + s * 0.8), (cx + s * 0.8, cy + s * 0.55),
                    (cx - s * 0.2, cy - s * 0.45)]), GOLD), f(poly([(cx - s * 0.7, cy - s * 0.7), (cx - s * 0.55, cy - s * 0.4), (cx - s * 0.4, cy - s * 0.55)]), INK)]


def hand(cx, cy, s, colour=SKIN[0]):
    return [o(union(rbox(cx, cy - s * 0.3, s * 0.42, s * 0.38, s * 0.2), seg(cx - s * 0.12, cy, cx - s * 0.12, cy + s * 0.8, s * 0.13),
                    seg(cx + s * 0.12, cy - s * 0.05, cx + s * 0.14, cy + s * 0.2, s * 0.12), seg(cx + s * 0.34, cy - s * 0.1, cx + s * 0.36, cy + s * 0.12, s * 0.11),
                    seg(cx - s * 0.4, cy - s * 0.35, cx - s * 0.62, cy - s * 0.05, s * 0.12)), colour)]


def wave_hand(cx, cy, s, colour=SKIN[0]):
    return [o(union(rbox(cx, cy - s * 0.25, s * 0.4, s * 0.38, s * 0.2), *[seg(cx + dx * s, cy, cx + dx * s * 1.15, cy + s * 0.75, s * 0.11)
                                                                            for dx in (-0.3, -0.1, 0.1, 0.3)],
                    seg(cx - s * 0.38, cy - s * 0.3, cx - s * 0.7, cy, s * 0.11)), colour),
            f(arc(cx + s * 0.4, cy + s * 0.45, s * 0.5, 3, 20, 70), INK), f(arc(cx - s * 0.4, cy + s * 0.45, s * 0.5, 3, 110, 160), INK)]


def golf(cx, cy, s):
    return [o(seg(cx - s * 0.1, cy - s * 0.8, cx - s * 0.1, cy + s * 0.8, 3.5), SHADE), o(poly([(cx - s * 0.08, cy + s * 0.8), (cx + s * 0.7, cy + s * 0.55),
                                                                                             (cx - s * 0.08, cy + s * 0.3)]), RED),
            o(ellipse(cx - s * 0.1, cy - s * 0.8, s * 0.7, s * 0.18), GRASS), o(circle(cx + s * 0.45, cy - s * 0.6, s * 0.17), WHITE)]


def sign_board(cx, cy, s, colour):
    return [o(seg(cx, cy - s * 0.95, cx, cy, s * 0.09), OAK), o(rbox(cx, cy + s * 0.35, s * 0.75, s * 0.45, 6), colour),
            f(seg(cx - s * 0.45, cy + s * 0.45, cx + s * 0.45, cy + s * 0.45, 4), WHITE), f(seg(cx - s * 0.45, cy + s * 0.2, cx + s * 0.2, cy + s * 0.2, 4), WHITE)]


def heads(cx, cy, s):
    layers = []
    for dx, colour in ((-0.5, CORAL), (0.5, TEAL), (0, MUSTARD)):
        layers += [o(rbox(cx + dx * s, cy - s * 0.45, s * 0.36, s * 0.28, s * 0.25), colour), o(circle(cx + dx * s, cy + s * 0.1, s * 0.26), SKIN[int(dx * 2) % 5])]
    return layers


# ---- the icons --------------------------------------------------------------------------------------------------

PRODUCTS = {
    "icon_flyer": lambda: paper(64, 62, 36, 48, PAPER, 3, SHADE, TEAL) + [o(star(64, 44, 12, 5), CORAL)],
    "icon_coffee": lambda: [f(seg(50, 96, 54, 112, 3), SHADE), f(seg(64, 96, 68, 114, 3), SHADE), o(arc(92, 58, 14, 6, -90, 90), CREAM),
                            o(rbox(62, 56, 30, 32, 10), CREAM), f(rbox(62, 56, 30, 8), TEAL), o(ellipse(62, 88, 30, 7), hexc("6F4E37"))],
    "icon_petition": lambda: [o(rbox(64, 60, 40, 52, 6), OAK)] + paper(64, 54, 32, 40, PAPER, 3) +
                             [f(seg(44, 30, 80, 38, 2.5), NAVY), o(rbox(64, 110, 18, 7, 3), SHADE)],
    "icon_button": lambda: [o(circle(64, 64, 52), TEAL), f(circle(64, 64, 40), CREAM), f(star(64, 64, 26, 11), CORAL)],
    "icon_ream": lambda: [o(rbox(64, 44, 48, 14, 3), PAPER), o(rbox(64, 70, 48, 14, 3), PAPER), o(rbox(64, 64, 20, 32, 2), CORAL)],
    "icon_taxform": lambda: paper(64, 62, 36, 48, PAPER, 3, SHADE, CIVIC) + coin(86, 30, 14),
    "icon_citymap": lambda: folded_map(64, 64, 60),
    "icon_permit": lambda: paper(64, 62, 36, 48, PAPER, 3, SHADE, BRASS) + [o(circle(80, 34, 15), BURGUNDY), f(star(80, 34, 8, 3.5), PAPER)],
    "icon_mailbundle": lambda: envelope(60, 50, 40, 26) + envelope(68, 74, 40, 26, PAPER) +
                               [f(rbox(64, 62, 4, 44), BURGUNDY), f(rbox(64, 62, 50, 3.5), BURGUNDY)],
    "icon_ballot": lambda: ballot(64, 64, 40, 46),
    "icon_voterguide": lambda: [o(rbox(64, 62, 42, 50, 6), DEEP), f(rbox(64, 62, 36, 44, 4), hexc("2B4A7A")), f(star(64, 72, 20, 8), GOLD),
                                f(seg(40, 36, 88, 36, 3.5), SNOW), f(seg(46, 26, 82, 26, 3.5), SNOW)],
    "icon_pressstatement": lambda: paper(64, 62, 36, 48, PAPER, 2, SHADE) + [o(circle(50, 34, 8), INK), o(circle(72, 34, 8), INK),
                                                                              f(seg(46, 26, 50, 34, 3), INK), f(seg(68, 26, 72, 34, 3), INK)],
    "icon_protestsign": lambda: sign_board(64, 62, 58, RED),
    "icon_any": lambda: [o(rbox(64, 60, 46, 44, 10), SHADE)] + question(64, 62, 44, WHITE),
}

HUD = {
    "icon_speed": lambda: bolt(64, 64, 54, MUSTARD),
    "icon_carry": lambda: box_crate(64, 38, 38, 22) + box_crate(64, 82, 30, 20, hexc("E2BE8C")),
    "icon_build": lambda: hammer(70, 70, 66),
    "icon_upgrade": lambda: [o(circle(64, 64, 56), GREEN)] + arrow_up(64, 64, 38, WHITE),
    "icon_lock": lambda: padlock(64, 64, 70),
    "badge_dot": lambda: [o(circle(64, 64, 40), RED), f(circle(54, 76, 10), hexc("FF8A80"))],
    "btn_upgrade": lambda: badge(GREEN) + arrow_up(64, 64, 36, WHITE),
    "btn_election": lambda: badge(DEEP) + ballot_box(64, 48, SNOW),
    "btn_vip": lambda: badge(hexc("7B2CBF")) + crown(64, 64, 40),
    "btn_writer": lambda: badge(TEAL) + paper(54, 62, 28, 38, PAPER, 3) + pen(80, 56, 34),
    "joy_base": lambda: [o(circle(64, 64, 58), hexc("FFFFFF", 90)), f(circle(64, 64, 44), hexc("FFFFFF", 40))],
    "joy_knob_idle": lambda: [o(circle(64, 64, 40), WHITE), f(circle(58, 72, 12), hexc("FFFFFF", 255))],
    # held, the pale knob gains the campaign colour's ring
    "joy_knob_active": lambda: [o(circle(64, 64, 44), TEAL), f(circle(64, 64, 33), WHITE)],
    "toggle_track_off": lambda: [o(rbox(64, 64, 58, 30, 30), SHADE)],
    "toggle_track_on": lambda: [o(rbox(64, 64, 58, 30, 30), GREEN)],
    "toggle_knob_off": lambda: [o(circle(64, 64, 30), WHITE)],
    "toggle_knob_on": lambda: [o(circle(64, 64, 30), WHITE)] + check_mark(64, 64, 14, GREEN, 4),
    "hand_drag": lambda: hand(66, 56, 70),
    "icon_drop": lambda: arrow_down(64, 64, 56, WHITE),
    "icon_pick": lambda: arrow_up(64, 64, 56, WHITE),
}


SQUARE_BADGE = hexc("34568B")


def station(colour, glyph):
    # the outline colour is Fairhaven's navy, so its badges take a lighter one
    colour = SQUARE_BADGE if colour == DEEP else colour
    return lambda: badge(colour) + glyph()


STATIONS = {
    "st_printer": station(TEAL, lambda: printer(64, 56, CREAM, PAPER, [f(star(64, 82, 8, 3.5), CORAL)])),
    "st_coffee": station(TEAL, lambda: [o(rbox(64, 66, 36, 40, 6), NAVY), f(rbox(64, 90, 26, 6, 2), CORAL), o(rbox(64, 44, 14, 12, 4), CREAM),
                                        f(seg(64, 70, 64, 58, 3), hexc("6F4E37"))]),
    "st_rack": station(TEAL, lambda: shelf(64, 64, True)),
    "st_counter": station(TEAL, lambda: [o(rbox(64, 50, 46, 26, 5), CREAM), f(rbox(64, 50, 40, 10, 2), TEAL), o(rbox(64, 80, 50, 6, 3), OAK),
                                         o(rbox(40, 96, 10, 10, 3), CORAL)]),
    "st_box": station(TEAL, lambda: [o(rbox(64, 54, 40, 32, 6), CORAL), f(rbox(64, 80, 24, 3), INK)] + [o(heart(64, 50, 14), CREAM)] + coin(64, 100, 14)),
    "st_desk": station(TEAL, lambda: [o(rbox(64, 66, 48, 7, 3), OAK), o(rbox(30, 40, 6, 20, 2), OAK), o(rbox(98, 40, 6, 20, 2), OAK),
                                      o(rbox(54, 84, 18, 12, 3), PAPER), o(seg(86, 74, 92, 98, 3), INK), o(poly([(82, 98), (104, 98), (93, 110)]), MUSTARD)]),
    "st_tray": station(TEAL, lambda: paper(64, 74, 30, 22, PAPER, 1) + [o(rbox(64, 48, 46, 12, 4), NAVY), f(rbox(64, 52, 38, 4), hexc("3E6E80"))]),
    "st_press": station(TEAL, lambda: [o(rbox(64, 38, 44, 12, 4), NAVY), o(rbox(42, 70, 8, 28, 3), SHADE), o(rbox(64, 94, 30, 8, 3), SHADE),
                                       o(circle(72, 60, 14), CORAL), f(star(72, 60, 7, 3), CREAM)]),
    "st_copier": station(CIVIC, lambda: [o(rbox(64, 52, 44, 26, 6), MARBLE), o(rbox(64, 84, 46, 7, 3), COLUMN), f(rbox(64, 60, 34, 4), SKY),
                                         o(rbox(64, 30, 30, 6, 2), PAPER)]),
    "st_tray_forms": station(CIVIC, lambda: paper(64, 76, 30, 22, PAPER, 1, SHADE, CIVIC) + [o(rbox(64, 48, 46, 12, 4), BRASS)]),
    "st_mapprinter": station(CIVIC, lambda: printer(64, 52, MARBLE, SKY, [f(seg(48, 26, 80, 26, 0), SKY)])),
    "st_cubby": station(CIVIC, lambda: [o(rbox(64, 64, 44, 40, 4), OAK)] + [o(rbox(42 + 22 * i, 46 + 36 * j, 9, 14, 2), hexc("8C6239"))
                                                                          for i in range(3) for j in range(2)] +
                                       [o(rbox(42, 48, 6, 9, 1), PAPER), o(rbox(86, 82, 6, 9, 1), SKY)]),
    "st_stamp": station(CIVIC, lambda: stamp(64, 60, 64)),
    "st_help": station(CIVIC, lambda: speech(64, 72, 38, 30, MARBLE) + question(64, 72, 34, CIVIC)),
    "st_mail": station(CIVIC, lambda: envelope(64, 62, 42, 28)),
    "st_cashier": station(CIVIC, lambda: [o(rbox(64, 50, 44, 24, 5), BRASS), o(rbox(64, 86, 26, 14, 3), INK), f(rbox(64, 86, 20, 8, 2), GREEN),
                                          f(rbox(64, 42, 30, 4), hexc("A8892F"))]),
    "st_dock": station(CIVIC, lambda: truck(60, 64, BURGUNDY)),
    "st_dogbed": station(CIVIC, lambda: [o(ellipse(64, 50, 48, 22), BURGUNDY), f(ellipse(64, 54, 36, 13), hexc("C44536")),
                                         o(union(seg(52, 86, 76, 86, 5), circle(50, 82, 6), circle(50, 90, 6), circle(78, 82, 6), circle(78, 90, 6)), PAPER)]),
    "st_ballotprinter": station(DEEP, lambda: printer(64, 52, STONE, PAPER, [o(rbox(64, 82, 9, 9, 2), WHITE)] + check_mark(64, 82, 8, RED, 2.5))),
    "st_stand": station(DEEP, lambda: [o(rbox(64, 46, 42, 20, 4), OAK), o(rbox(30, 70, 4, 24), SHADE), o(rbox(98, 70, 4, 24), SHADE),
                                       o(rbox(64, 96, 48, 10, 4), RED)] + [f(rbox(40 + 24 * i, 96, 6, 8), SNOW) for i in range(3)]),
    "st_ballotbox": station(DEEP, lambda: ballot_box(64, 54, SNOW)),
    "st_guidepress": station(DEEP, lambda: [o(rbox(64, 40, 44, 12, 4), STONE), o(rbox(64, 86, 34, 9, 3), SHADE), o(rbox(64, 72, 6, 10), INK),
                                            o(rbox(64, 56, 22, 12, 3), DEEP), f(star(64, 56, 7, 3), GOLD)]),
    "st_kiosk": station(DEEP, lambda: [o(rbox(64, 50, 36, 30, 4), SNOW), f(rbox(64, 56, 26, 14, 2), SKY),
                                       o(poly([(20, 84), (64, 108), (108, 84)]), RED)]),
    "st_tent": station(DEEP, lambda: tent(64, 60, 46, RED) + [o(seg(64, 100, 64, 112, 2.5), INK), o(poly([(64, 112), (80, 107), (64, 102)]), GOLD)]),
    "st_urn": station(DEEP, lambda: [o(union(ellipse(64, 54, 34, 32), rbox(64, 88, 16, 10, 3)), GOLD), o(rbox(64, 100, 24, 5, 2), BRASS),
                                     f(rbox(64, 100, 14, 2), INK), f(star(64, 54, 14, 6), DEEP)]),
    "st_cart": station(DEEP, lambda: [o(rbox(60, 62, 40, 22, 4), STONE), o(seg(100, 62, 110, 92, 4), SHADE), o(circle(36, 34, 10), INK),
                                      o(circle(84, 34, 10), INK)] + ballot(58, 84, 16, 12, False)),
    "st_pressdesk": station(DEEP, lambda: [o(rbox(64, 40, 48, 14, 4), OAK)] + microphone(64, 80, 40)),
    "st_lounge": station(DEEP, lambda: sofa(64, 58, hexc("7B2CBF"))),
    "st_security": station(DEEP, lambda: shield(64, 64, 50, SNOW)),
}

BUBBLES = {
    "prop_speed": lambda: round_badge(MUSTARD) + bolt(64, 64, 44, WHITE),
    "prop_capacity": lambda: round_badge(TEAL) + box_crate(64, 46, 30, 16) + box_crate(64, 80, 24, 15, hexc("E2BE8C")),
    "prop_shelf": lambda: round_badge(NAVY) + shelf(64, 62, True),
    "prop_time": lambda: round_badge(CORAL) + clock(64, 64, 40),
    "bubble_check": lambda: [o(circle(64, 64, 52), GREEN)] + check_mark(64, 64, 28, WHITE),
    "bubble_smile": lambda: face(64, 64, 52, GOLD, "smile"),
    "bubble_angry": lambda: face(64, 64, 52, hexc("F26B5B"), "frown") + [f(seg(36, 90, 56, 82, 4), INK), f(seg(92, 90, 72, 82, 4), INK)],
    "bubble_sad": lambda: face(64, 64, 52, SKY, "frown") + [o(union(circle(36, 56, 7), poly([(30, 58), (42, 58), (36, 72)])), hexc("4FC3F7"))],
    "bubble_heart": lambda: [o(heart(64, 60, 40), hexc("E63946")), f(circle(48, 80, 7), hexc("FF8FA3"))],
    "bubble_coin": lambda: coin(64, 64, 50),
    "bubble_wave": lambda: wave_hand(64, 52, 70),
    "bubble_star": lambda: [o(star(64, 62, 56, 24), GOLD)],
    "bubble_shelf_empty": lambda: shelf(64, 64, False) + [o(union(seg(44, 44, 84, 84, 6), seg(84, 44, 44, 84, 6)), RED)],
    "bubble_shelf_full": lambda: shelf(64, 60, True) + [o(circle(100, 100, 20), RED)] + exclaim(100, 100, 28, WHITE),
    "bubble_activate": lambda: microphone(54, 64, 70) + question(96, 90, 30, CORAL),
    "bubble_crowd": lambda: heads(64, 60, 44),
    # one letter of the snooze puff that drifts up from a resting agent
    "fx_snooze": lambda: [o(union(seg(34, 100, 94, 100, 10), seg(94, 100, 34, 28, 10), seg(34, 28, 94, 28, 10)), hexc("8ECAE6"))],
}


def task(colour, glyph):
    return lambda: round_badge(colour) + glyph()


def crisis(glyph):
    return lambda: [o(poly([(64 + 58 * math.cos(math.radians(90 + 60 * i)), 64 + 58 * math.sin(math.radians(90 + 60 * i))) for i in range(6)]), BURGUNDY)] + glyph()


TASKS = {
    "task_build": task(CREAM, lambda: hammer(70, 70, 56)),
    "task_carry": task(CREAM, lambda: box_crate(64, 60, 34, 28)),
    "task_cash": task(CREAM, lambda: bill(64, 64)),
    "task_upgrade": task(GREEN, lambda: arrow_up(64, 64, 36, WHITE)),
    "task_star": task(CREAM, lambda: [o(star(64, 62, 44, 19), GOLD)]),
    "task_alert": task(MUSTARD, lambda: exclaim(64, 64, 70, WHITE)),
    "task_stamp": task(CREAM, lambda: stamp(64, 64, 70)),
    "task_golf": task(SKY, lambda: golf(64, 64, 50)),
    "task_map": task(CREAM, lambda: folded_map(64, 64, 48)),
    "crisis_forms": crisis(lambda: paper(56, 58, 26, 34, PAPER, 2) + paper(70, 68, 26, 34, PAPER, 2) + [o(circle(92, 36, 14), GOLD)] + exclaim(92, 36, 20, INK)),
    "crisis_audit": crisis(lambda: paper(54, 64, 26, 34, PAPER, 3) + magnifier(74, 58, 46)),
    "crisis_parade": crisis(lambda: drum(64, 56, 44)),
    "crisis_rally": crisis(lambda: megaphone(64, 64, 50, RED)),
    "crisis_debate": crisis(lambda: speech(50, 76, 28, 18, SNOW) + speech(78, 48, 28, 18, GOLD, tail_left=False)),
    "crisis_recount": crisis(lambda: ballot(56, 66, 28, 32, True) + magnifier(80, 50, 36)),
    "warn_protest": lambda: [o(poly([(64, 118), (124, 14), (4, 14)]), GOLD)] + sign_board(64, 50, 40, RED),
}


def person(skin, hair, shirt, bg, hair_style="short", extra=None):
    def draw():
        layers = [o(circle(64, 64, 60), bg), o(intersect(rbox(64, 8, 44, 30, 24), circle(64, 64, 60)), shirt), o(rbox(64, 36, 9, 10, 3), skin)]
        if hair_style == "long":
            layers.append(o(rbox(64, 62, 32, 32, 20), hair))
        layers.append(o(circle(64, 68, 28), skin))
        if hair_style in ("short", "long"):
            layers.append(o(cut(circle(64, 74, 30), rbox(64, 56, 40, 16)), hair))
        elif hair_style == "bun":
            layers += [o(circle(64, 104, 12), hair), o(cut(circle(64, 74, 29), rbox(64, 54, 40, 16)), hair)]
        elif hair_style == "cap":
            layers += [o(cut(circle(64, 76, 30), rbox(64, 58, 40, 18)), hair), o(rbox(80, 82, 22, 5, 3), hair)]
        elif hair_style == "bald":
            pass
        layers += [f(circle(54, 66, 3.5), INK), f(circle(74, 66, 3.5), INK), f(arc(64, 60, 10, 2.5, 210, 330), INK)]
        layers += extra() if extra else []
        return layers
    return draw


def glasses():
    return [f(arc(54, 66, 7, 2, 0, 359), INK), f(arc(74, 66, 7, 2, 0, 359), INK), f(seg(61, 66, 67, 66, 1.5), INK)]


def shades():
    return [f(rbox(54, 67, 8, 5, 2), INK), f(rbox(74, 67, 8, 5, 2), INK), f(seg(60, 68, 68, 68, 1.5), INK)]


def tie(colour):
    return lambda: [o(poly([(64, 36), (70, 28), (66, 4), (62, 4), (58, 28)]), colour)]


def dog_portrait():
    return [o(circle(64, 64, 60), LAWN), o(poly([(34, 70), (44, 112), (60, 84)]), hexc("D9822B")), o(poly([(94, 70), (84, 112), (68, 84)]), hexc("D9822B")),
            o(ellipse(64, 58, 34, 30), hexc("E59A44")), f(ellipse(64, 44, 18, 16), PAPER), f(circle(52, 64, 4), INK), f(circle(76, 64, 4), INK),
            f(ellipse(64, 50, 7, 5), INK), f(arc(64, 40, 6, 2, 200, 340), INK)]


PORTRAITS = {
    "portrait_alex": person(SKIN[0], hexc("6B4226"), TEAL, CREAM),
    "portrait_mara": person(SKIN[2], hexc("2B1B10"), CORAL, hexc("FCE5D4"), "long"),
    "portrait_otto": person(SKIN[4], hexc("B0B0B0"), CIVIC, MARBLE, "bald", glasses),
    "portrait_june": person(SKIN[1], hexc("C0392B"), MUSTARD, hexc("E8F4EA"), "bun"),
    "portrait_rex": person(SKIN[3], INK, RED, STONE, "short"),
    "portrait_ivy": person(SKIN[0], hexc("E0B84C"), GRASS, hexc("F0F7EC"), "long"),
    "portrait_volunteer": person(SKIN[1], hexc("5A3825"), TEAL, hexc("DDF1EE"), "cap"),
    "portrait_runner": person(SKIN[2], hexc("1B1B1B"), CORAL, hexc("FDEBD0"), "cap"),
    "portrait_clerk": person(SKIN[4], hexc("7A5230"), SNOW, SKY, "short", tie(CIVIC)),
    "portrait_porter": person(SKIN[3], hexc("2E2E2E"), BURGUNDY, COLUMN, "cap"),
    "portrait_dog": dog_portrait,
    "portrait_courier": person(SKIN[0], hexc("3B2A1A"), hexc("F2A541"), hexc("FFF3D6"), "cap"),
    "portrait_bouncer": person(SKIN[3], INK, INK, STONE, "bald", shades),
    "portrait_writer": person(SKIN[4], hexc("8E5B3A"), hexc("7B2CBF"), hexc("EEE4F8"), "short", glasses),
}


WHITE_MASK = hexc("FFFFFF")
TUTORIAL = {
    "Shape_Rectangle": lambda: [f(rbox(64, 64, 62, 62, 16), WHITE_MASK)],
    "Shape_Pill": lambda: [f(rbox(64, 64, 62, 30, 30), WHITE_MASK)],
    "Shape_MetaShort": lambda: [f(smooth_union(30, circle(40, 64, 28), circle(88, 64, 28)), WHITE_MASK)],
    "Shape_MetaLong": lambda: [f(smooth_union(30, circle(26, 64, 22), circle(64, 64, 26), circle(102, 64, 22)), WHITE_MASK)],
}


# ---- sheets -----------------------------------------------------------------------------------------------------

# name: (icons, sprite size, columns, 9-slice borders by sprite)
SHEETS = {
    "icons_products": (PRODUCTS, 128, 4, {}),
    "icons_hud": (HUD, 128, 6, {"toggle_track_off": (32, 32, 32, 32), "toggle_track_on": (32, 32, 32, 32)}),
    "icons_stations": (STATIONS, 128, 8, {}),
    "icons_bubbles": (BUBBLES, 128, 4, {}),
    "icons_tasks": (TASKS, 128, 4, {}),
    "portraits": (PORTRAITS, 256, 4, {}),
    "tutorial_shapes": (TUTORIAL, 128, 4, {"Shape_Rectangle": (32, 32, 32, 32), "Shape_Pill": (32, 32, 32, 32)}),
}


def over(dst, colour, alpha):
    """Paints colour (straight alpha) over a premultiplied pixel."""
    a = alpha * colour[3] / 255.0
    if a <= 0:
        return dst
    k = 1 - a
    return (colour[0] * a + dst[0] * k, colour[1] * a + dst[1] * k, colour[2] * a + dst[2] * k, a + dst[3] * k)


def draw_sprite(layers, size):
    """Pixels (premultiplied floats) of one sprite, rows bottom first."""
    scale = size / 128.0
    out_units = OUTLINE_PX / scale
    pixels = [[(0.0, 0.0, 0.0, 0.0)] * size for _ in range(size)]
    for shape, colour, outlined in layers:
        margin = (out_units if outlined else 0) + 2 / scale
        x0, y0, x1, y1 = shape.box
        px0 = max(0, int((x0 - margin) * scale))
        px1 = min(size, int((x1 + margin) * scale) + 1)
        py0 = max(0, int((y0 - margin) * scale))
        py1 = min(size, int((y1 + margin) * scale) + 1)
        for py in range(py0, py1):
            row = pixels[py]
            y = (py + 0.5) / scale
            for px in range(px0, px1):
                d = shape.fn((px + 0.5) / scale, y) * scale
                if outlined:
                    a = OUTLINE_PX + 0.5 - d
                    if a > 0:
                        row[px] = over(row[px], INK, min(a, 1.0))
                a = 0.5 - d
                if a > 0:
                    row[px] = over(row[px], colour, min(a, 1.0))
    return pixels


def straight(p):
    a = p[3]
    if a <= 0:
        return (0, 0, 0, 0)
    return (round(min(255, p[0] / a)), round(min(255, p[1] / a)), round(min(255, p[2] / a)), round(a * 255))


def render_sheet(name):
    icons, size, columns, borders = SHEETS[name]
    names = list(icons)
    rows = (len(names) + columns - 1) // columns
    width, height = columns * size, rows * size
    canvas = [[(0, 0, 0, 0)] * width for _ in range(height)]
    sprites = []
    for index, icon in enumerate(names):
        col, row = index % columns, rows - 1 - index // columns
        pixels = draw_sprite(icons[icon](), size)
        for y in range(size):
            line = canvas[row * size + y]
            src = pixels[y]
            for x in range(size):
                line[col * size + x] = straight(src[x])
        sprites.append({"name": icon, "rect": [col * size, row * size, size, size], "border": list(borders.get(icon, (0, 0, 0, 0))), "pivot": [0.5, 0.5]})
    return name, width, height, canvas, sprites


def write(folder, name, width, height, canvas, sprites=None):
    base.WIDTH, base.HEIGHT = width, height
    base.write_png(os.path.join(folder, name + ".png"), canvas)
    if sprites is None:
        return
    with open(os.path.join(folder, name + ".json"), "w") as f_out:
        json.dump({"texture": name, "size": [width, height], "sprites": sprites}, f_out, indent=1)
        f_out.write("\n")


def main():
    folder = sys.argv[1] if len(sys.argv) > 1 else os.path.join("content", "sprites")
    only = sys.argv[2:]
    os.makedirs(folder, exist_ok=True)
    names = [n for n in SHEETS if not only or n in only]
    with multiprocessing.Pool(min(4, max(1, len(names)))) as pool:
        for name, width, height, canvas, sprites in pool.imap_unordered(render_sheet, names):
            write(folder, name, width, height, canvas, sprites)
            print(f"wrote {folder}/{name}.png and {name}.json ({len(sprites)} sprites)")


if __name__ == "__main__":
    main()
