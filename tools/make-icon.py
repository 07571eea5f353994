#!/usr/bin/env python3
"""Draws the app's icon into src/Pastimes/assets/icon: pastimes.png, .ico and .icns.

A noughts-and-crosses board on a rounded tile, in the theme's colours. Standard
library only: each shape is a distance field, so every size is drawn at its own
size with smooth edges, and the same run always writes the same bytes.

    python3 tools/make-icon.py                  # into the icon folder
    python3 tools/make-icon.py --out-dir DIR

pastimes.png (256 x 256) is the window's icon; pastimes.ico goes into the Windows
program's resources; pastimes.icns is the macOS bundle's icon. With --hicolor, tools/package.sh draws
the Debian package's icons, one for each size of the icon theme.
"""

import argparse
import functools
import math
import os
import struct
import zlib

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
OUT_DIR = os.path.join(ROOT, "src", "Pastimes", "assets", "icon")

# Windows picks from these; 256 is stored as a PNG, the rest as bitmaps, which every Explorer reads.
ICO_SIZES = (16, 24, 32, 48, 64, 256)

# The sizes a desktop's icon theme (hicolor) looks for; each drawn at its own size.
HICOLOR_SIZES = (16, 22, 24, 32, 48, 64, 128, 256, 512)

# The icns types and the pixels each holds (the ic11-ic14 ones are the Retina doubles of the sizes below them).
ICNS_TYPES = (
    (b"icp4", 16),
    (b"ic11", 32),
    (b"icp5", 32),
    (b"ic12", 64),
    (b"icp6", 64),
    (b"ic07", 128),
    (b"ic13", 256),
    (b"ic08", 256),
    (b"ic14", 512),
    (b"ic09", 512),
    (b"ic10", 1024),
)

# The theme's colours (src/Pastimes.Core/platform/Theme.cs).
TILE = (0x3D, 0x5A, 0x80)       # Secondary
TILE_EDGE = (0x2B, 0x2D, 0x42)  # Ink
GRID = (0xF5, 0xEF, 0xE6)       # Background
CROSS = (0xE7, 0x6F, 0x51)
NOUGHT = (0x2A, 0x9D, 0x8F)
NOUGHT_LIGHT = (0x7F, 0xD1, 0xC4)  # the nought lifted off the dark tile


def rounded_box(px, py, cx, cy, half, radius):
    qx = abs(px - cx) - half + radius
    qy = abs(py - cy) - half + radius
    outside = math.hypot(max(qx, 0.0), max(qy, 0.0))
    return outside + min(max(qx, qy), 0.0) - radius


def segment(px, py, ax, ay, bx, by, width):
    """Distance to a stroke with round caps from a to b."""
    dx, dy = bx - ax, by - ay
    t = max(0.0, min(1.0, ((px - ax) * dx + (py - ay) * dy) / (dx * dx + dy * dy)))
    return math.hypot(px - ax - t * dx, py - ay - t * dy) - width / 2


def ring(px, py, cx, cy, radius, width):
    return abs(math.hypot(px - cx, py - cy) - radius) - width / 2


def coverage(distance, pixel):
    """How much of a pixel a shape covers, from its distance in units of a pixel."""
    return max(0.0, min(1.0, 0.5 - distance / pixel))


def over(under, colour, alpha):
    r, g, b, a = under
    out_a = alpha + a * (1 - alpha)
    if out_a == 0:
        return (0.0, 0.0, 0.0, 0.0)
    mix = [(c * alpha + u * a * (1 - alpha)) / out_a for c, u in zip(colour, (r, g, b))]
    return (mix[0], mix[1], mix[2], out_a)


def pixel_at(x, y, pixel):
    """The icon on a unit square, y down; pixel is one pixel's width in those units."""
    colour = (0.0, 0.0, 0.0, 0.0)
    # A dark lip under the tile, as the app's buttons stand on one.
    colour = over(colour, TILE_EDGE, coverage(rounded_box(x, y, 0.5, 0.52, 0.46, 0.12), pixel) * 0.55)
    colour = over(colour, TILE, coverage(rounded_box(x, y, 0.5, 0.5, 0.46, 0.12), pixel))

    cell = 0.22
    line = 0.035
    low, high = 0.5 - cell / 2, 0.5 + cell / 2
    ends = (0.5 - 1.5 * cell + 0.02, 0.5 + 1.5 * cell - 0.02)
    grid = min(
        segment(x, y, low, ends[0], low, ends[1], line),
        segment(x, y, high, ends[0], high, ends[1], line),
        segment(x, y, ends[0], low, ends[1], low, line),
        segment(x, y, ends[0], high, ends[1], high, line),
    )
    colour = over(colour, GRID, coverage(grid, pixel) * 0.85)

    def centre(row, col):
        return 0.5 + (col - 1) * cell, 0.5 + (row - 1) * cell

    arm = cell * 0.24
    stroke = 0.05
    for row, col in ((0, 0), (1, 1), (2, 2)):
        cx, cy = centre(row, col)
        cross = min(
            segment(x, y, cx - arm, cy - arm, cx + arm, cy + arm, stroke),
            segment(x, y, cx - arm, cy + arm, cx + arm, cy - arm, stroke),
        )
        colour = over(colour, CROSS, coverage(cross, pixel))

    for row, col, tint in ((0, 2, NOUGHT_LIGHT), (2, 0, NOUGHT_LIGHT)):
        cx, cy = centre(row, col)
        colour = over(colour, tint, coverage(ring(x, y, cx, cy, cell * 0.25, stroke), pixel))

    return colour


@functools.cache
def render(size):
    """The icon's pixels at one size: rows of straight (not premultiplied) RGBA bytes."""
    pixel = 1.0 / size
    rows = []
    for j in range(size):
        row = bytearray()
        for i in range(size):
            r, g, b, a = pixel_at((i + 0.5) * pixel, (j + 0.5) * pixel, pixel)
            row += bytes((round(r), round(g), round(b), round(a * 255)))
        rows.append(bytes(row))
    return rows


def png(size, rows):
    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

    raw = b"".join(b"\x00" + row for row in rows)
    header = struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0)
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")


def dib(size, rows):
    """An icon bitmap: BGRA rows bottom up, then the 1-bit mask (set where fully transparent) that old readers want."""
    colour = b"".join(bytes(row[i + k] for i in range(0, len(row), 4) for k in (2, 1, 0, 3)) for row in reversed(rows))
    stride = (size + 31) // 32 * 4
    mask = bytearray()
    for row in reversed(rows):
        bits = bytearray(stride)
        for i in range(size):
            if row[i * 4 + 3] == 0:
                bits[i // 8] |= 0x80 >> (i % 8)
        mask += bits
    # The height counts the colour and the mask together, as icon bitmaps do.
    header = struct.pack("<IiiHHIIiiII", 40, size, size * 2, 1, 32, 0, len(colour) + len(mask), 0, 0, 0, 0)
    return header + colour + bytes(mask)


def ico(images):
    """images: (size, bytes) in order. Width and height 0 stand for 256."""
    directory = struct.pack("<HHH", 0, 1, len(images))
    offset = len(directory) + 16 * len(images)
    entries = b""
    for size, data in images:
        entries += struct.pack("<BBBBHHII", size % 256, size % 256, 0, 0, 1, 32, len(data), offset)
        offset += len(data)
    return directory + entries + b"".join(data for _, data in images)


def icns(entries):
    """entries: (type, bytes); each entry's length counts its own 8-byte header, as does the file's."""
    body = b"".join(kind + struct.pack(">I", len(data) + 8) + data for kind, data in entries)
    return b"icns" + struct.pack(">I", len(body) + 8) + body


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--out-dir", default=OUT_DIR)
    parser.add_argument("--hicolor", metavar="DIR", help="instead, the PNGs of a freedesktop icon theme: DIR/NxN/apps/NAME.png")
    parser.add_argument("--name", default="pastimes", help="the icon's name in the theme")
    args = parser.parse_args()

    if args.hicolor:
        for size in HICOLOR_SIZES:
            folder = os.path.join(args.hicolor, f"{size}x{size}", "apps")
            os.makedirs(folder, exist_ok=True)
            with open(os.path.join(folder, args.name + ".png"), "wb") as f:
                f.write(png(size, render(size)))
        return

    files = {
        "pastimes.png": png(256, render(256)),
        "pastimes.ico": ico([(s, png(s, render(s)) if s == 256 else dib(s, render(s))) for s in ICO_SIZES]),
        "pastimes.icns": icns([(kind, png(size, render(size))) for kind, size in ICNS_TYPES]),
    }

    os.makedirs(args.out_dir, exist_ok=True)
    for name, data in files.items():
        path = os.path.join(args.out_dir, name)
        with open(path, "wb") as f:
            f.write(data)
        print(path)


if __name__ == "__main__":
    main()
