#!/usr/bin/env python3
"""Writes the atlas page of the battle button's press effect: a glow ring (64x64), a four-point star
(32x32) and a round spark (32x32) side by side on one 128x64 RGBA PNG. Run from the repository root."""
import math
import struct
import zlib

W, H = 128, 64
OUT = "content/Assets/AssetsPackage/OutPut/Spines/Button/tubiao_anniu/tubiao_anniu.png"


def ring(x, y):
    d = math.hypot(x - 31.5, y - 31.5)
    a = max(0.0, 1.0 - abs(d - 24) / 6)
    return (255, 214, 90, a)


def star(x, y):
    dx, dy = abs(x - 15.5), abs(y - 15.5)
    # four points: thin along the axes, fading from the centre
    a = max(0.0, 1.0 - (dx * dy) / 12 - math.hypot(dx, dy) / 16)
    return (255, 255, 230, a)


def spark(x, y):
    a = max(0.0, 1.0 - math.hypot(x - 15.5, y - 15.5) / 12) ** 1.5
    return (255, 170, 60, a)


def pixel(x, y):
    if x < 64:
        return ring(x, y)
    if x < 96 and y < 32:
        return star(x - 64, y)
    if y < 32:
        return spark(x - 96, y)
    return (0, 0, 0, 0.0)


rows = bytearray()
for y in range(H):
    rows.append(0)
    for x in range(W):
        r, g, b, a = pixel(x, y)
        rows += bytes((r, g, b, round(min(1.0, a) * 255)))


def chunk(kind, data):
    return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)


png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", W, H, 8, 6, 0, 0, 0)) \
    + chunk(b"IDAT", zlib.compress(bytes(rows), 9)) + chunk(b"IEND", b"")
with open(OUT, "wb") as f:
    f.write(png)
