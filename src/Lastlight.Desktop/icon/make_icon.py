#!/usr/bin/env python3
"""Draws the window icon, Icon.bmp: a small flame with its warm glow on a night-blue tile.

Run from this folder after changing the drawing; the BMP is embedded into the desktop app, where
the window system shows it in the title bar and the task bar.
"""
import math
import struct

SIZE = 64
SAMPLES = 4  # per axis, for smooth edges


def tile_alpha(x, y):
    """Rounded square covering the icon, corner radius 12."""
    r = 12.0
    cx = min(max(x, r), SIZE - r)
    cy = min(max(y, r), SIZE - r)
    return 1.0 if (x - cx) ** 2 + (y - cy) ** 2 <= r * r else 0.0


def in_flame(x, y, scale=1.0):
    """A teardrop: round at the bottom, drawn to a point at the top (y grows downwards)."""
    bx, by, br = 32.0, 40.0, 10.0 * scale
    tip = 40.0 - 27.0 * scale
    if y >= by:
        return (x - bx) ** 2 + (y - by) ** 2 <= br * br
    if y < tip:
        return False
    t = (by - y) / (by - tip)          # 0 at the widest row, 1 at the tip
    half = br * math.cos(t * math.pi / 2) ** 1.3
    return abs(x - bx - 2.5 * t * t * scale) <= half


def pixel(px, py):
    acc = [0.0, 0.0, 0.0, 0.0]
    for sy in range(SAMPLES):
        for sx in range(SAMPLES):
            x = px + (sx + 0.5) / SAMPLES
            y = py + (sy + 0.5) / SAMPLES
            a = tile_alpha(x, y)
            if a == 0:
                continue
            # night sky, a little lighter towards the bottom
            r, g, b = 16 + y * 0.15, 18 + y * 0.12, 28 + y * 0.05
            # warm glow around the flame
            d = math.hypot(x - 32, y - 36) / 30.0
            glow = max(0.0, 1.0 - d) ** 2
            r += (255 - r) * glow * 0.55
            g += (150 - g) * glow * 0.45
            b += (60 - b) * glow * 0.25
            if in_flame(x, y):
                r, g, b = 245, 120, 30      # orange skin
            if in_flame(x, y + 3, 0.62):
                r, g, b = 255, 205, 90      # yellow body
            if in_flame(x, y + 5, 0.3):
                r, g, b = 255, 248, 220     # white-hot core
            acc[0] += r * a
            acc[1] += g * a
            acc[2] += b * a
            acc[3] += a
    n = SAMPLES * SAMPLES
    if acc[3] == 0:
        return (0, 0, 0, 0)
    # colour averaged over covered samples, coverage as alpha
    return tuple(int(min(255, c / acc[3] + 0.5)) for c in acc[:3]) + (int(255 * acc[3] / n + 0.5),)


def write_bmp(path, pixels):
    # 32-bit BGRA with a BITMAPV4 header, so the alpha channel is honoured.
    header_size = 108
    data = bytearray()
    for y in reversed(range(SIZE)):  # bottom-up rows
        for x in range(SIZE):
            r, g, b, a = pixels[y][x]
            data += bytes((b, g, r, a))
    offset = 14 + header_size
    file_header = b"BM" + struct.pack("<IHHI", offset + len(data), 0, 0, offset)
    info = struct.pack("<IiiHHIIiiII", header_size, SIZE, SIZE, 1, 32, 3, len(data), 2835, 2835, 0, 0)
    masks = struct.pack("<IIII", 0x00FF0000, 0x0000FF00, 0x000000FF, 0xFF000000)
    colour_space = b"BGRs" + bytes(36) + struct.pack("<III", 0, 0, 0)
    with open(path, "wb") as f:
        f.write(file_header + info + masks + colour_space + data)


if __name__ == "__main__":
    image = [[pixel(x, y) for x in range(SIZE)] for y in range(SIZE)]
    write_bmp("Icon.bmp", image)
