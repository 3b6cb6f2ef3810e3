#!/usr/bin/env python3
"""Draws the window icon content/sprites/window_icon.png (64 x 64): the interface's drone on the launch
screen's night-blue sky, its rope hanging down to a gold racer swinging through a ring. Standard library
only, like the other sheets."""
import math, sys

from sheet import write_png
from make_icons import seg_dist, white_icon, GOLD, GOLD_DARK, GOLD_LIGHT, WHITE

SIZE, SS = 64, 4
SKY_TOP, SKY_BOTTOM = (10, 20, 51), (47, 111, 196)

def rounded_square(x, y, r):
    cx, cy = min(max(x, r), SIZE - r), min(max(y, r), SIZE - r)
    return math.hypot(x - cx, y - cy) <= r

def colour(x, y):
    if not rounded_square(x, y, 13): return None
    # The drone of the interface's sheet, a little smaller and at the top.
    u, v = 32 + (x - 32) / 0.8, (y + 6) / 0.8
    if white_icon(20, u, v) and v < 40: return WHITE
    if abs(x - 32) < 1.2 and 26 <= y <= 40: return WHITE
    if 13 <= math.hypot(x - 32, y - 45) <= 16.5 and y > 37: return GOLD_DARK
    if math.hypot(x - 32, y - 44) <= 5: return GOLD_LIGHT if x < 31 and y < 43 else GOLD
    if seg_dist(x, y, (32, 47), (40, 55)) < 2.6 or seg_dist(x, y, (32, 47), (25, 56)) < 2.6: return GOLD
    t = y / SIZE
    return tuple(round(a + (b - a) * t) for a, b in zip(SKY_TOP, SKY_BOTTOM))

if __name__ == "__main__":
    write_png(sys.argv[1] if len(sys.argv) > 1 else "content/sprites/window_icon.png", SIZE, SIZE, SS,
              lambda px, py, dx, dy: colour(px + dx, py + dy))
