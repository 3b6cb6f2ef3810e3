#!/usr/bin/env python3
"""Draws the interface icon sheet content/sprites/icons.png (64 x 64 icons, 8 to a row) and the
end screen's large cup content/sprites/cup.png (256 x 256, the sheet's cup drawn four times finer).

Index: 0 star, 1 coin, 2 cup, 3 flag, 4 check, 5 cross, 6 arrow, 7 bolt; 8 gear, 9 sound on,
10 sound off, 11 haptics on, 12 haptics off, 13 sun, 14 moon, 15 shield, 16 lock, 17 video, 18 pencil,
19 chevron, 20 drone, 21 close. The icons from 8 on are white so the interface can tint them. Standard
library only: shapes are tested at 4 x 4 samples a pixel and written as an RGBA PNG.
"""
import math, sys

from sheet import in_poly, write_png

CELL, COLUMNS, COUNT, SS = 64, 8, 22, 4
CUP_SIZE = 256
W, H = CELL * COLUMNS, CELL * ((COUNT + COLUMNS - 1) // COLUMNS)

def seg_dist(x, y, a, b):
    (ax, ay), (bx, by) = a, b
    dx, dy = bx - ax, by - ay
    t = max(0.0, min(1.0, ((x - ax) * dx + (y - ay) * dy) / (dx * dx + dy * dy)))
    return math.hypot(x - ax - t * dx, y - ay - t * dy)

def star_pts(cx, cy, r1, r2, n=5):
    return [(cx + (r1 if k % 2 == 0 else r2) * math.sin(math.pi * k / n),
             cy - (r1 if k % 2 == 0 else r2) * math.cos(math.pi * k / n)) for k in range(2 * n)]

GOLD, GOLD_DARK, GOLD_LIGHT = (255, 200, 40), (214, 140, 10), (255, 232, 130)
GREEN, RED, WHITE, DARK = (60, 200, 90), (235, 70, 70), (255, 255, 255), (40, 44, 56)
STAR_OUT, STAR_IN = star_pts(32, 34, 29, 12.5), star_pts(32, 34, 21, 9)
COIN_STAR = star_pts(32, 33, 15, 6.5)
ARROW = [(8, 24), (34, 24), (34, 10), (58, 32), (34, 54), (34, 40), (8, 40)]
BOLT = [(38, 4), (14, 36), (29, 36), (24, 60), (50, 26), (35, 26)]
CUP = [(14, 8), (50, 8), (46, 30), (38, 38), (36, 46), (44, 50), (44, 56), (20, 56), (20, 50), (28, 46), (26, 38), (18, 30)]

SPEAKER = [(10, 24), (22, 24), (36, 12), (36, 52), (22, 40), (10, 40)]
PHONE_BODY, PHONE_SCREEN = (22, 8, 42, 56), (25, 13, 39, 47)
SHIELD = [(32, 6), (54, 14), (52, 34), (44, 48), (32, 58), (20, 48), (12, 34), (10, 14)]
PLAY = [(25, 20), (25, 44), (45, 32)]
PENCIL = [(14, 44), (42, 16), (50, 24), (22, 52), (12, 54)]
CHEVRON = [(22, 10), (32, 10), (50, 32), (32, 54), (22, 54), (40, 32)]

def rounded_box(x, y, x0, y0, x1, y1, r):
    cx, cy = min(max(x, x0 + r), x1 - r), min(max(y, y0 + r), y1 - r)
    return math.hypot(x - cx, y - cy) <= r

def phone(x, y):
    sx0, sy0, sx1, sy1 = PHONE_SCREEN
    return rounded_box(x, y, *PHONE_BODY, 5) and not (sx0 <= x <= sx1 and sy0 <= y <= sy1)

def white_icon(i, x, y):
    """Whether a point of the white icon i (8 and on) is covered."""
    if i == 8:
        d, a = math.hypot(x - 32, y - 32), math.atan2(y - 32, x - 32)
        tooth = math.cos(8 * a) > 0.1
        return 9 <= d <= (27 if tooth else 21)
    if i in (9, 10):
        if in_poly(x, y, SPEAKER): return True
        if i == 9:
            d, a = math.hypot(x - 34, y - 32), math.atan2(y - 32, x - 34)
            return abs(a) < 0.9 and (11 <= d <= 15 or 19 <= d <= 23)
        return seg_dist(x, y, (42, 24), (56, 40)) < 3.2 or seg_dist(x, y, (56, 24), (42, 40)) < 3.2
    if i in (11, 12):
        if phone(x, y): return True
        if i == 11:
            for side in (-1, 1):
                for k in (0, 1):
                    xs = 32 + side * (15 + 6 * k)
                    if abs(x - xs) < 1.8 and 20 + 4 * k <= y <= 44 - 4 * k: return True
            return False
        return seg_dist(x, y, (12, 10), (52, 54)) < 3.2
    if i == 13:
        d, a = math.hypot(x - 32, y - 32), math.atan2(y - 32, x - 32)
        if d <= 12: return True
        return 17 <= d <= 27 and math.cos(8 * a) > 0.6
    if i == 14:
        return math.hypot(x - 30, y - 32) <= 22 and math.hypot(x - 41, y - 25) > 18
    if i == 15:
        return in_poly(x, y, SHIELD) and not (seg_dist(x, y, (22, 32), (29, 40)) < 3.2 or seg_dist(x, y, (29, 40), (43, 24)) < 3.2)
    if i == 16:
        if rounded_box(x, y, 14, 28, 50, 56, 5):
            return not (math.hypot(x - 32, y - 38) <= 4 or (30 <= x <= 34 and 38 <= y <= 47))
        d = math.hypot(x - 32, y - 24)
        return y <= 28 and 9 <= d <= 15
    if i == 17:
        return rounded_box(x, y, 6, 12, 58, 52, 9) and not in_poly(x, y, PLAY)
    if i == 18:
        return in_poly(x, y, PENCIL) and not seg_dist(x, y, (38, 20), (46, 28)) < 1.4
    if i == 19:
        return in_poly(x, y, CHEVRON)
    if i == 20:
        if rounded_box(x, y, 22, 27, 42, 37, 4): return True
        if seg_dist(x, y, (14, 24), (50, 24)) < 2.2: return True
        for cx in (14, 50):
            if abs(y - 21) <= 2.2 and abs(x - cx) <= 11: return True
            if abs(x - cx) <= 2 and 21 <= y <= 27: return True
        return math.hypot(x - 32, y - 40) <= 3.5 or (abs(x - 32) < 1.3 and 40 <= y <= 60)
    if i == 21:
        return seg_dist(x, y, (16, 16), (48, 48)) < 4.2 or seg_dist(x, y, (48, 16), (16, 48)) < 4.2
    return False

def icon(i, x, y):
    """Colour (r, g, b) at a point of cell i, or None for transparent."""
    if i == 0:
        if in_poly(x, y, STAR_IN): return GOLD_LIGHT if y < 30 else GOLD
        if in_poly(x, y, STAR_OUT): return GOLD_DARK
    elif i == 1:
        d = math.hypot(x - 32, y - 32)
        if d <= 28:
            if d > 23: return GOLD_DARK
            if in_poly(x, y, COIN_STAR): return GOLD_DARK
            return GOLD if y > 30 else GOLD_LIGHT
    elif i == 2:
        for cx in (13, 51):
            d = math.hypot(x - cx, y - 17)
            if 6 <= d <= 10 and (x < 18 or x > 46): return GOLD_DARK
        if in_poly(x, y, CUP): return GOLD_LIGHT if x < 26 and y < 30 else GOLD
    elif i == 3:
        if 10 <= x <= 14 and 6 <= y <= 60: return DARK
        if 14 < x <= 56 and 8 <= y <= 38:
            return WHITE if (int((x - 14) // 7) + int((y - 8) // 7.5)) % 2 == 0 else DARK
    elif i == 4:
        d = math.hypot(x - 32, y - 32)
        if d <= 29:
            if seg_dist(x, y, (18, 33), (28, 43)) < 4.5 or seg_dist(x, y, (28, 43), (46, 21)) < 4.5: return WHITE
            return GREEN
    elif i == 5:
        d = math.hypot(x - 32, y - 32)
        if d <= 29:
            if seg_dist(x, y, (21, 21), (43, 43)) < 4.5 or seg_dist(x, y, (43, 21), (21, 43)) < 4.5: return WHITE
            return RED
    elif i == 6:
        if in_poly(x, y, ARROW): return WHITE
    elif i == 7:
        if in_poly(x, y, BOLT): return GOLD if x < 32 else GOLD_DARK
    elif white_icon(i, x, y):
        return WHITE
    return None

def big_cup(x, y):
    """The cup at 256 x 256: the sheet's shape, with a rim and a shine that read at that size."""
    u, v = x / 4, y / 4
    if 7 <= v <= 10 and 13 <= u <= 51: return GOLD_LIGHT
    if in_poly(u, v, CUP):
        if 20 <= u <= 23.5 and 12 <= v <= 28: return WHITE
        return GOLD_LIGHT if u < 26 and v < 30 else GOLD
    for cx in (13, 51):
        if 6 <= math.hypot(u - cx, v - 17) <= 10 and (u < 18 or u > 46): return GOLD_DARK
    return None

def main(path, cup_path):
    write_png(path, W, H, SS, lambda px, py, dx, dy: icon(py // CELL * COLUMNS + px // CELL, px % CELL + dx, py % CELL + dy))
    write_png(cup_path, CUP_SIZE, CUP_SIZE, SS, lambda px, py, dx, dy: big_cup(px + dx, py + dy))

if __name__ == "__main__":
    main(sys.argv[1] if len(sys.argv) > 1 else "content/sprites/icons.png",
         sys.argv[2] if len(sys.argv) > 2 else "content/sprites/cup.png")
