#!/usr/bin/env python3
"""Draws the interface icon sheet content/sprites/icons.png (8 icons of 64 x 64 in one row).

Index: 0 star, 1 coin, 2 cup, 3 flag, 4 check, 5 cross, 6 arrow, 7 bolt. Standard library only:
shapes are tested at 4 x 4 samples a pixel and written as an RGBA PNG.
"""
import math, sys

from sheet import in_poly, write_png

CELL, COUNT, SS = 64, 8, 4
W, H = CELL * COUNT, CELL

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
    return None

def main(path):
    write_png(path, W, H, SS, lambda px, py, dx, dy: icon(px // CELL, px % CELL + dx, py + dy))

if __name__ == "__main__":
    main(sys.argv[1] if len(sys.argv) > 1 else "content/sprites/icons.png")
