#!/usr/bin/env python3
"""Writes the scratch card's art: the silver scratch layer (a texture of its own, alone in its folder so the
package keeps it whole) and the icons of the card and its levels (packed into one atlas page by the package
builder). Run from the repository root."""
import math
import os
import struct
import zlib

ROOT = "content/Assets/AssetsPackage/Scratch"


def write_png(path, w, h, pixel):
    rows = bytearray()
    for y in range(h):
        rows.append(0)
        for x in range(w):
            r, g, b, a = pixel(x, y)
            rows += bytes((clamp(r), clamp(g), clamp(b), clamp(a * 255)))

    def chunk(tag, data):
        return struct.pack(">I", len(data)) + tag + data + struct.pack(">I", zlib.crc32(tag + data) & 0xFFFFFFFF)

    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(bytes(rows), 9)) + chunk(b"IEND", b"")
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "wb") as f:
        f.write(png)


def clamp(v):
    return max(0, min(255, int(round(v))))


def coverage(d):
    """Anti-aliased inside test: d is the signed distance (negative inside) in pixels."""
    return max(0.0, min(1.0, 0.5 - d))


def mask(x, y):
    # Brushed silver: a soft diagonal sheen, fine grain and rows of embossed rings, fully opaque.
    sheen = 0.5 + 0.5 * math.sin((x + y) / 128 * math.pi * 2)
    grain = ((x * 73856093) ^ (y * 19349663)) % 17 / 17.0
    base = 168 + 40 * sheen + 10 * grain
    cx, cy = (x % 32) - 15.5, (y % 32) - 15.5
    ring = max(0.0, 1.0 - abs(math.hypot(cx, cy) - 9) / 1.5)
    v = base - 28 * ring
    return (v, v + 2, v + 8, 1.0)


def star(x, y, cx=47.5, cy=49.5, outer=44, inner=18):
    # Five-point star, point up: distance to the star's outline through its polygon.
    ang = math.atan2(x - cx, cy - y)
    r = math.hypot(x - cx, y - cy)
    sector = (ang % (2 * math.pi / 5)) / (2 * math.pi / 5)
    t = abs(sector - 0.5) * 2  # 1 at a point, 0 between points
    edge = inner + (outer - inner) * t ** 1.6
    a = coverage(r - edge)
    shade = 1.0 - 0.35 * (r / outer)
    return (255 * shade + 20, 196 * shade, 40 * shade, a)


def coin(x, y):
    d = math.hypot(x - 47.5, y - 47.5)
    a = coverage(d - 44)
    rim = 1.0 if d > 36 else 0.0
    inner_ring = max(0.0, 1.0 - abs(d - 26) / 2.5)
    v = 1.0 - 0.25 * rim - 0.2 * inner_ring
    return (250 * v, 190 * v, 50 * v, a)


TICKETS = [(86, 190, 120), (90, 150, 240), (230, 96, 96)]


def ticket(color):
    def px(x, y):
        w, h = 160, 100
        # A rounded card with a notch halfway up each side and a dashed tear line.
        dx = max(abs(x - 79.5) - (w / 2 - 12), 0)
        dy = max(abs(y - 49.5) - (h / 2 - 12), 0)
        d = math.hypot(dx, dy) - 10
        notch = min(math.hypot(x + 0.5, y - 49.5), math.hypot(x - 159.5, y - 49.5)) - 14
        a = coverage(max(d, -notch))
        tear = 1.0 if abs(x - 112) < 1.5 and (y // 8) % 2 == 0 else 0.0
        v = 1.0 - 0.35 * tear + 0.1 * (1 - y / h)
        r, g, b = color
        return (r * v, g * v, b * v, a)
    return px


def gear(pips):
    def px(x, y):
        # A dark pill with one to three gold pips: the level's tier.
        d = math.hypot(max(abs(x - 59.5) - 40, 0), y - 19.5) - 18
        a = coverage(d)
        v = (60, 46, 90)
        for k in range(pips):
            cx = 59.5 + (k - (pips - 1) / 2) * 30
            if math.hypot(x - cx, y - 19.5) < 10:
                v = (255, 200, 60)
        return (*v, a)
    return px


def main():
    write_png(f"{ROOT}/Mask/scratch_mask.png", 128, 128, mask)
    write_png(f"{ROOT}/Icons/star.png", 96, 96, star)
    write_png(f"{ROOT}/Icons/coin.png", 96, 96, coin)
    for k, color in enumerate(TICKETS, 1):
        write_png(f"{ROOT}/Icons/ticket_{k}.png", 160, 100, ticket(color))
        write_png(f"{ROOT}/Icons/gear_{k}.png", 120, 40, gear(k))


if __name__ == "__main__":
    main()
