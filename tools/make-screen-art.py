#!/usr/bin/env python3
"""Writes the generated art of the battle and rewards screens (run from the repository root).
Battle:
- Battle/Textures/flowlight.png: the buttons' shine, one soft slanted streak on transparent (64x64);
- Battle/Sky/Far, Mid, Near: the three parallax layers of the sky, each tiling seamlessly across its width
  (every shape repeats a whole number of times), each alone in its folder so it stays one whole picture;
- Battle/Buttons: the buttons' boxes at their size on screen (wide for "collect");
- Battle/Coin/coin.png: the flying coin, a gold disc with a dark rim so a pile of coins shows each one.
Rewards (drawn at their size on screen, edges anti-aliased, so the spinning wheel stays smooth):
- Rewards/Art/wheel_disc.png: the wheel's face, eight alternating slices centred on the items' angles;
- Rewards/Art/wheel_rim.png: the ring round it, studded with lights; Rewards/Art/wheel_hub.png;
- Rewards/Art/slot_prize.png: the prize picture of a slot-reel item."""
import math
import struct
import zlib

ROOT = "content/Assets/AssetsPackage/"


def write(path, w, h, pixel):
    rows = bytearray()
    for y in range(h):
        rows.append(0)
        for x in range(w):
            r, g, b, a = pixel(x, y)
            rows += bytes((clamp(r), clamp(g), clamp(b), clamp(a * 255)))

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0)) \
        + chunk(b"IDAT", zlib.compress(bytes(rows), 9)) + chunk(b"IEND", b"")
    with open(ROOT + path, "wb") as f:
        f.write(png)


def clamp(v):
    return max(0, min(255, int(round(v))))


def mix(a, b, t):
    return tuple(x + (y - x) * t for x, y in zip(a, b))


def ridge(u, waves):
    """A periodic height profile over u in 0..1: a sum of sines with whole frequencies."""
    return sum(amp * math.sin(2 * math.pi * (k * u + phase)) for k, amp, phase in waves)


def edge(d):
    """Coverage of a pixel whose centre is d pixels inside a shape's edge."""
    return max(0.0, min(1.0, d + 0.5))


def flowlight(x, y):
    u, v = (x + 0.5) / 64, (y + 0.5) / 64
    d = (u - 0.5) + 0.35 * (v - 0.5)
    return (255, 255, 255, 0.45 * math.exp(-(d / 0.08) ** 2))


FAR_W, FAR_H = 540, 350
MOUNTAINS = [(3, 22, 0.1), (7, 12, 0.35), (13, 6, 0.7)]
# cloud puffs: (centre across the width, centre down the picture, radius across, radius down), in pixels
PUFFS = [(40, 70, 46, 16), (80, 58, 34, 14), (190, 84, 60, 15), (236, 70, 30, 13), (330, 60, 40, 14),
         (372, 76, 52, 15), (470, 66, 44, 15), (505, 80, 30, 12)]


def cloudiness(x, y):
    c = 0.0
    for cx, cy, rx, ry in PUFFS:
        for shift in (-FAR_W, 0, FAR_W):  # puffs wrap round the edges, so the picture tiles
            d = ((x - cx - shift) / rx) ** 2 + ((y - cy) / ry) ** 2
            c = max(c, 1 - d)
    return max(0.0, min(1.0, c * 3))


def far(x, y):
    u, v = (x + 0.5) / FAR_W, (y + 0.5) / FAR_H
    c = mix((22, 34, 72), (86, 104, 150), v)
    # soft clouds, dim enough that the white title and status lines stay readable over them
    c = mix(c, (128, 142, 186), cloudiness(x + 0.5, y + 0.5) * 0.9)
    # distant mountains, snow where they rise highest
    top = FAR_H * 0.68 - ridge(u, MOUNTAINS) * 2.2
    rock = mix((50, 62, 104), (36, 46, 80), max(0.0, min(1.0, (y - top) / 90)))
    if top < FAR_H * 0.6 and y - top < 8:
        rock = mix((224, 230, 246), rock, max(0.0, (y - top) / 8))
    return (*mix(c, rock, edge(y - top)), 1.0)


MID_W, MID_H = 540, 150
HILLS = [(2, 20, 0.2), (5, 14, 0.6), (11, 5, 0.15)]


def mid(x, y):
    u = (x + 0.5) / MID_W
    top = MID_H * 0.42 - ridge(u, HILLS)
    # pines: narrow spikes on the hills, forty across the width
    t = (u * 40) % 1
    top -= max(0.0, 1 - abs(t - 0.5) * 6) * 16
    shade = mix((52, 78, 110), (34, 54, 82), (y + 0.5) / MID_H)
    # stands of trees down the slopes: lighter and darker columns, so the layer's body shows its motion
    light = 1 + 0.12 * math.sin(2 * math.pi * (u * 24 + 0.15 * math.sin(2 * math.pi * u * 5)))
    return (*(c * light for c in shade), edge(y - top))


NEAR_W, NEAR_H = 540, 60
BUSHES = [(9, 6, 0.0), (17, 4, 0.4), (29, 2, 0.8)]


def near(x, y):
    u = (x + 0.5) / NEAR_W
    top = NEAR_H * 0.45 - ridge(u, BUSHES) - abs(math.sin(math.pi * u * 12)) * 10
    shade = mix((62, 110, 66), (36, 70, 44), (y + 0.5) / NEAR_H)
    return (*shade, edge(y - top))


def button(w, h, radius):
    """A white rounded box, lighter at the top, for tinted buttons drawn whole (not sliced), so the shine's
    streak runs evenly across the whole button."""
    def pixel(x, y):
        px, py = x + 0.5, y + 0.5
        dx = max(radius - px, 0, px - (w - radius))
        dy = max(radius - py, 0, py - (h - radius))
        inside = radius - math.hypot(dx, dy)
        g = 255 - 40 * py / h
        if inside < 3:
            g *= 0.8
        return (g, g, g, edge(inside))
    return pixel


WHEEL = 390  # the face: 780 canvas units at the sample's scale of one half


def wheel_disc(x, y):
    c = WHEEL / 2
    dx, dy = x + 0.5 - c, c - (y + 0.5)
    r = math.hypot(dx, dy)
    # item k sits at k x 45 degrees counter-clockwise from the top; slices are centred on the items
    angle = (math.degrees(math.atan2(-dx, dy)) + 22.5) % 360
    k, within = int(angle // 45), angle % 45
    face = (246, 240, 226) if k % 2 == 0 else (232, 220, 196)
    divider = min(within, 45 - within) * math.pi / 180 * r  # distance to the nearest slice edge, in pixels
    if r > 40:
        face = mix((150, 120, 170), face, min(1.0, divider / 1.5))
    return (*face, edge(c - 1 - r))


RIM = 410


def wheel_rim(x, y):
    c = RIM / 2
    dx, dy = x + 0.5 - c, y + 0.5 - c
    r = math.hypot(dx, dy)
    a = min(edge(c - 1 - r), edge(r - (c - 14)))
    col = (59, 42, 92)
    angle = math.atan2(dy, dx) % (2 * math.pi / 16)
    bulb = math.hypot(r - (c - 7.5), (angle - math.pi / 16) * (c - 7.5))
    if bulb < 4.5:
        col = mix((255, 220, 120), col, max(0.0, bulb - 3.5))
    return (*col, a)


def hub(x, y):
    c = 35
    r = math.hypot(x + 0.5 - c, y + 0.5 - c)
    col = mix((90, 66, 130), (59, 42, 92), r / c)
    return (*col, edge(c - 1 - r))


def star(x, y):
    """A five-pointed gold star with a darker outline, for the slot reels' prizes."""
    cx = cy = 36
    dx, dy = x + 0.5 - cx, cy - (y + 0.5)
    r = math.hypot(dx, dy)
    t = math.atan2(dx, dy) % (2 * math.pi / 5) - math.pi / 5
    # radius of the star's outline at this angle: lerp between the points and the notches
    reach = 20 + 14 * (1 - abs(t) / (math.pi / 5)) ** 2
    inside = (reach - r) * 1.2
    col = (255, 200, 60) if inside > 3 else (176, 110, 20)
    return (*col, edge(inside))


def coin(x, y):
    d = math.hypot(x + 0.5 - 32, y + 0.5 - 32)
    a = edge(30 - d)
    if d > 26:
        return (120, 72, 10, a)
    face = mix((255, 226, 110), (226, 160, 30), (y + x) / 128)
    # a stamped ring inside the face
    if abs(d - 18) < 2:
        face = mix(face, (176, 112, 18), 0.7)
    return (*face, a)


write("Battle/Textures/flowlight.png", 64, 64, flowlight)
write("Battle/Sky/Far/sky_far.png", FAR_W, FAR_H, far)
write("Battle/Sky/Mid/sky_mid.png", MID_W, MID_H, mid)
write("Battle/Sky/Near/sky_near.png", NEAR_W, NEAR_H, near)
write("Battle/Coin/coin.png", 64, 64, coin)
write("Battle/Buttons/button_wide.png", 210, 65, button(210, 65, 14))
write("Battle/Buttons/button.png", 120, 60, button(120, 60, 14))
write("Rewards/Art/wheel_disc.png", WHEEL, WHEEL, wheel_disc)
write("Rewards/Art/wheel_rim.png", RIM, RIM, wheel_rim)
write("Rewards/Art/wheel_hub.png", 70, 70, hub)
write("Rewards/Art/slot_prize.png", 72, 72, star)
