#!/usr/bin/env python3
"""Writes the putting green's template, content/templates/games/GolfCourse.json.

The green is a 13 x 6 box whose top is at y 0, with a square funnel of planks sloping down towards the cup and a hole
the ball drops through onto the cup's floor, where the flag's trigger waits. Rails keep the ball on three sides; the
tee side stays open for the player. Tune FUNNEL_RADIUS and SLOPE_DEGREES against `--golf-odds` in bench/Game.Bench.

Usage: tools/games/make_golf_course.py [content folder]
"""
import json
import math
import os
import sys

CUP = (-1.5, 24.0)
FUNNEL_RADIUS = 1.6
SLOPE_DEGREES = 10.5
HOLE_HALF = 0.16
GREEN = (-5.0, 8.0, 21.0, 27.0)  # x from, x to, z from, z to
PLANK = 0.1

GREEN_COLOUR = "#6A994E"
FUNNEL_COLOUR = "#A7C957"
RAIL_COLOUR = "#F3E9D2"


def r(v):
    return round(v, 4)


def box(name, pos, size, colour, rot=None):
    o = {"name": name, "layer": 13, "position": [r(v) for v in pos], "scale": [r(v) for v in size]}
    if rot:
        o["rotation"] = rot
    o["components"] = [{"type": "MeshRenderer", "color": colour}, {"type": "BoxCollider"}]
    return o


def course():
    cx, cz = CUP
    x0, x1, z0, z1 = GREEN
    rad = FUNNEL_RADIUS
    kids = [
        box("Green West", ((x0 + cx - rad) / 2, -0.1, (z0 + z1) / 2), (cx - rad - x0, 0.2, z1 - z0), GREEN_COLOUR),
        box("Green East", ((cx + rad + x1) / 2, -0.1, (z0 + z1) / 2), (x1 - (cx + rad), 0.2, z1 - z0), GREEN_COLOUR),
        box("Green South", (cx, -0.1, (z0 + cz - rad) / 2), (2 * rad, 0.2, cz - rad - z0), GREEN_COLOUR),
        box("Green North", (cx, -0.1, (cz + rad + z1) / 2), (2 * rad, 0.2, z1 - (cz + rad)), GREEN_COLOUR),
    ]
    # four planks sloping down towards the cup; where two meet, the higher one is the surface, as in a square funnel
    length = rad - HOLE_HALF
    mid = length / 2
    y = -math.tan(math.radians(SLOPE_DEGREES)) * mid - PLANK / 2
    a = SLOPE_DEGREES
    kids += [
        box("Slope West", (cx - HOLE_HALF - mid, y, cz), (length + 0.02, PLANK, 2 * rad), FUNNEL_COLOUR, [0, 0, -a]),
        box("Slope East", (cx + HOLE_HALF + mid, y, cz), (length + 0.02, PLANK, 2 * rad), FUNNEL_COLOUR, [0, 0, a]),
        box("Slope South", (cx, y, cz - HOLE_HALF - mid), (2 * rad, PLANK, length + 0.02), FUNNEL_COLOUR, [a, 0, 0]),
        box("Slope North", (cx, y, cz + HOLE_HALF + mid), (2 * rad, PLANK, length + 0.02), FUNNEL_COLOUR, [-a, 0, 0]),
    ]
    depth = math.tan(math.radians(SLOPE_DEGREES)) * length
    floor = -depth - 0.3
    kids.append(box("Cup", (cx, floor - 0.05, cz), (2 * HOLE_HALF, 0.1, 2 * HOLE_HALF), "#264653"))
    kids += [
        box("Rail North", ((x0 + x1) / 2, 0.125, z1 + 0.05), (x1 - x0 + 0.2, 0.25, 0.1), RAIL_COLOUR),
        box("Rail South", ((x0 + x1) / 2, 0.125, z0 - 0.05), (x1 - x0 + 0.2, 0.25, 0.1), RAIL_COLOUR),
        box("Rail West", (x0 - 0.05, 0.125, (z0 + z1) / 2), (0.1, 0.25, z1 - z0), RAIL_COLOUR),
    ]
    kids.append({
        "name": "Flag", "layer": 13, "position": [cx, 0, cz],
        "components": [
            {"type": "BoxCollider", "isTrigger": True, "size": [r(2 * HOLE_HALF - 0.02), 0.16, r(2 * HOLE_HALF - 0.02)],
             "center": [0, r(floor + 0.08), 0]},
            {"type": "GolfFlag", "Prize": 400},
        ],
        "children": [
            {"name": "Pole", "position": [0, 1.0, 0], "scale": [0.04, 1.0, 0.04],
             "components": [{"type": "MeshRenderer", "primitive": "Cylinder", "color": "#FFFFFF"}]},
            {"name": "Pennant", "position": [0.22, 1.75, 0], "scale": [0.42, 0.26, 0.02],
             "components": [{"type": "MeshRenderer", "color": "#E63946"}]},
        ],
    })
    kids.append({
        "name": "Ball", "layer": 13, "position": [5.35, 0.08, 24.1],
        "components": [
            {"type": "SphereCollider", "radius": 0.08},
            {"type": "Rigidbody", "mass": 0.05, "drag": 0.3, "angularDrag": 1.2, "restitution": 0.3, "friction": 0.55},
            {"type": "GolfBall"},
        ],
        "children": [{"name": "Mesh", "scale": [0.16, 0.16, 0.16],
                      "components": [{"type": "MeshRenderer", "primitive": "Sphere", "color": "#FFFFFF"}]}],
    })
    kids.append({
        "name": "GolfTee", "layer": 11, "position": [9, 0, 24],
        "components": [
            {"type": "BoxCollider", "isTrigger": True, "size": [2, 2, 2], "center": [0, 1, 0]},
            {"type": "WorldGameGolf", "StartOnColliderTrigger": True, "TeeOffPosition": "TeeOff", "Ball": "../Ball",
             "cameraOverride": "../GolfCam", "ClubTemplate": "GolfClub"},
        ],
        "children": [
            {"name": "TeeOff", "position": [-3, 0, 0], "rotation": [0, 270, 0]},
            {"name": "Mat", "position": [0, 0.01, 0], "scale": [1.8, 0.02, 1.8],
             "components": [{"type": "MeshRenderer", "primitive": "RoundedBox", "color": "#A7C957", "castShadows": False}]},
        ],
    })
    # the golf shot: from behind the tee down the length of the green, which fits a portrait window, looking at the
    # middle of the green; it outranks the tutorial's focus camera while a game runs
    eye = (13, 4.2, 24)
    dx, dy, dz = 1.5 - eye[0], 0 - eye[1], 24 - eye[2]
    yaw = math.degrees(math.atan2(dx, dz))
    pitch = math.degrees(math.atan2(-dy, math.hypot(dx, dz)))
    kids.append({
        "name": "GolfCam", "position": list(eye), "rotation": [round(pitch, 2), round(yaw, 2), 0],
        "components": [{"type": "VirtualCamera", "enabled": False, "Body": "Fixed", "Priority": 30, "FieldOfView": 42,
                        "BlendTime": 0.8}],
    })
    return {"children": kids}


def main():
    root = sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(__file__), "..", "..", "content")
    path = os.path.join(root, "templates", "games", "GolfCourse.json")
    header = ("// The courtyard's putting green: a tee, a ball, a cup in a funnel, rails and the golf shot.\n"
              "// Written by tools/games/make_golf_course.py: change it there.\n")
    with open(path, "w") as f:
        f.write(header + json.dumps(course(), indent=2) + "\n")


if __name__ == "__main__":
    main()
