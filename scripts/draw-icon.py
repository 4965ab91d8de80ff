#!/usr/bin/env python3
"""Draws the game's icon, a delivery box hanging from an elastic rope in front of a sky, as PNG files.

Usage: draw-icon.py OUT_FOLDER SIZE...   writes OUT_FOLDER/SIZExSIZE.png for each size.

Every size is drawn afresh from the same shapes, each pixel covered by what the shapes' signed distances say (a
pixel-wide edge), so the small sizes stay sharp instead of being scaled down from a large picture. Only the
standard library is used: the PNG is written with zlib.
"""
import math
import struct
import sys
import zlib

SKY_TOP = (63, 167, 224)
SKY_BOTTOM = (150, 220, 248)
ROPE = (250, 236, 200)
ROPE_EDGE = (92, 60, 36)
PIN = (224, 73, 60)
BOX = (201, 138, 75)
BOX_EDGE = (120, 78, 40)
TAPE = (236, 204, 146)


def rounded_box(px, py, cx, cy, hw, hh, r):
    """Signed distance to a rectangle with rounded corners (negative inside)."""
    qx = abs(px - cx) - hw + r
    qy = abs(py - cy) - hh + r
    outside = math.hypot(max(qx, 0.0), max(qy, 0.0))
    return outside + min(max(qx, qy), 0.0) - r


def segment(px, py, ax, ay, bx, by):
    """Distance to the segment from a to b."""
    dx, dy = bx - ax, by - ay
    t = max(0.0, min(1.0, ((px - ax) * dx + (py - ay) * dy) / (dx * dx + dy * dy)))
    return math.hypot(px - ax - t * dx, py - ay - t * dy)


# The rope sags from the pin to the box's top: a few straight pieces along a quadratic curve.
def _rope_points():
    a, c, b = (0.22, 0.22), (0.40, 0.56), (0.62, 0.45)
    points = []
    for i in range(13):
        t = i / 12
        points.append(((1 - t) ** 2 * a[0] + 2 * t * (1 - t) * c[0] + t * t * b[0],
                       (1 - t) ** 2 * a[1] + 2 * t * (1 - t) * c[1] + t * t * b[1]))
    return points


ROPE_POINTS = _rope_points()


def rope_distance(px, py):
    return min(segment(px, py, *ROPE_POINTS[i], *ROPE_POINTS[i + 1]) for i in range(len(ROPE_POINTS) - 1))


def cover(distance, pixel):
    """How much of a pixel a shape covers, from its signed distance in icon units."""
    return max(0.0, min(1.0, 0.5 - distance / pixel))


def blend(under, over, amount):
    return tuple(u + (o - u) * amount for u, o in zip(under, over))


def shade(px, py, pixel):
    """The colour and opacity at a point of the unit square."""
    background = rounded_box(px, py, 0.5, 0.5, 0.47, 0.47, 0.12)
    alpha = cover(background, pixel)
    if alpha <= 0.0:
        return (0, 0, 0), 0.0
    colour = blend(SKY_TOP, SKY_BOTTOM, py)
    # The rope, drawn thick enough to read at 16 pixels.
    rope = rope_distance(px, py)
    width = max(0.035, 1.6 * pixel)
    colour = blend(colour, ROPE_EDGE, cover(rope - width, pixel))
    colour = blend(colour, ROPE, cover(rope - width * 0.55, pixel))
    # The pin the rope hangs from.
    pin = math.hypot(px - 0.22, py - 0.22)
    colour = blend(colour, ROPE_EDGE, cover(pin - 0.085, pixel))
    colour = blend(colour, PIN, cover(pin - 0.06, pixel))
    # The box, with its edge and a band of tape across it.
    box = rounded_box(px, py, 0.62, 0.64, 0.22, 0.2, 0.035)
    colour = blend(colour, BOX_EDGE, cover(box, pixel))
    colour = blend(colour, BOX, cover(box + max(0.025, 1.2 * pixel), pixel))
    tape = rounded_box(px, py, 0.62, 0.64, 0.055, 0.2 - max(0.025, 1.2 * pixel), 0.0)
    colour = blend(colour, TAPE, cover(tape, pixel) * cover(box, pixel))
    return colour, alpha


def render(size):
    rows = []
    pixel = 1.0 / size
    for y in range(size):
        row = bytearray([0])  # no filter
        for x in range(size):
            colour, alpha = shade((x + 0.5) * pixel, (y + 0.5) * pixel, pixel)
            row += bytes(int(round(c)) for c in colour) + bytes([int(round(alpha * 255))])
        rows.append(bytes(row))
    return b"".join(rows)


def png(size, pixels):
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    header = struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0)
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(pixels, 9)) + chunk(b"IEND", b"")


def main():
    if len(sys.argv) < 3:
        sys.exit("usage: draw-icon.py OUT_FOLDER SIZE...")
    folder = sys.argv[1]
    for text in sys.argv[2:]:
        size = int(text)
        with open(f"{folder}/{size}x{size}.png", "wb") as out:
            out.write(png(size, render(size)))


if __name__ == "__main__":
    main()
