#!/usr/bin/env python3
"""Writes the advance widths of the game's TrueType fonts to a small JSON file the engine lays text out with.

Usage: tools/ui/make_font_metrics.py [content/fonts]
Reads DejaVuSans.ttf and DejaVuSans-Bold.ttf, writes DejaVuSans.metrics.json next to them.
Only the standard library: the head, hhea, hmtx and cmap tables are read directly.
"""
import json
import os
import struct
import sys

# The same characters the window's font atlas holds (src/Engine/Rendering/FontCharset.cs), so headless layout
# measures every character the window can draw.
EXTRA = [ord(c) for c in "€…•–—‘’“”′″←↑→↓✓✔✕✖★☆♥‰№∞≤≥±×÷"]
CODEPOINTS = list(range(32, 127)) + list(range(160, 0x180)) + [c for c in EXTRA if c >= 0x180 or c < 160]


def tables(data):
    count = struct.unpack(">H", data[4:6])[0]
    found = {}
    for i in range(count):
        tag, _, offset, length = struct.unpack(">4sIII", data[12 + 16 * i:28 + 16 * i])
        found[tag.decode("latin-1")] = (offset, length)
    return found


def cmap_format4(data, offset):
    seg_x2 = struct.unpack(">H", data[offset + 6:offset + 8])[0]
    segs = seg_x2 // 2
    ends_at = offset + 14
    starts_at = ends_at + seg_x2 + 2
    deltas_at = starts_at + seg_x2
    ranges_at = deltas_at + seg_x2
    mapping = {}
    for s in range(segs):
        end = struct.unpack(">H", data[ends_at + 2 * s:ends_at + 2 * s + 2])[0]
        start = struct.unpack(">H", data[starts_at + 2 * s:starts_at + 2 * s + 2])[0]
        delta = struct.unpack(">h", data[deltas_at + 2 * s:deltas_at + 2 * s + 2])[0]
        range_offset = struct.unpack(">H", data[ranges_at + 2 * s:ranges_at + 2 * s + 2])[0]
        for cp in range(start, end + 1):
            if cp == 0xFFFF:
                continue
            if range_offset == 0:
                glyph = (cp + delta) & 0xFFFF
            else:
                at = ranges_at + 2 * s + range_offset + 2 * (cp - start)
                glyph = struct.unpack(">H", data[at:at + 2])[0]
                if glyph:
                    glyph = (glyph + delta) & 0xFFFF
            mapping[cp] = glyph
    return mapping


def read_font(path):
    with open(path, "rb") as f:
        data = f.read()
    t = tables(data)
    head = t["head"][0]
    units = struct.unpack(">H", data[head + 18:head + 20])[0]
    hhea = t["hhea"][0]
    ascent, descent, gap = struct.unpack(">hhh", data[hhea + 4:hhea + 10])
    metrics_count = struct.unpack(">H", data[hhea + 34:hhea + 36])[0]
    hmtx = t["hmtx"][0]
    advances = [struct.unpack(">H", data[hmtx + 4 * i:hmtx + 4 * i + 2])[0] for i in range(metrics_count)]
    cmap = t["cmap"][0]
    subtables = struct.unpack(">H", data[cmap + 2:cmap + 4])[0]
    mapping = {}
    for i in range(subtables):
        platform, encoding, offset = struct.unpack(">HHI", data[cmap + 4 + 8 * i:cmap + 12 + 8 * i])
        fmt = struct.unpack(">H", data[cmap + offset:cmap + offset + 2])[0]
        if platform == 3 and encoding == 1 and fmt == 4:
            mapping = cmap_format4(data, cmap + offset)
            break
    widths = {}
    for cp in CODEPOINTS:
        glyph = mapping.get(cp)
        if glyph is None:
            continue
        widths[str(cp)] = advances[min(glyph, metrics_count - 1)]
    return units, ascent, descent, gap, widths


def main():
    folder = sys.argv[1] if len(sys.argv) > 1 else os.path.join("content", "fonts")
    units, ascent, descent, gap, regular = read_font(os.path.join(folder, "DejaVuSans.ttf"))
    _, _, _, _, bold = read_font(os.path.join(folder, "DejaVuSans-Bold.ttf"))
    out = {
        "font": "DejaVuSans",
        "unitsPerEm": units,
        "ascent": ascent,
        "descent": abs(descent),
        "lineGap": gap,
        "regular": regular,
        "bold": bold,
    }
    path = os.path.join(folder, "DejaVuSans.metrics.json")
    with open(path, "w") as f:
        json.dump(out, f, indent=1, sort_keys=False)
        f.write("\n")
    print(f"wrote {path}: {len(regular)} regular and {len(bold)} bold advances")


if __name__ == "__main__":
    main()
