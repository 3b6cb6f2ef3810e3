#!/usr/bin/env python3
"""Draws the name stickers' flag sheet content/bots/flags.png: 26 small made-up flags of 48 x 32
in two rows of 13, numbered row by row from the top-left (the "<sprite=N>" tags of the bots' names).

Every flag is one of a few simple patterns (stripes, crosses, discs, stars, chevrons, quarters) in a
palette of its own, with a thin dark outline. Standard library only: each pixel is sampled 4 x 4
times and the sheet is written as an RGBA PNG.
"""
import math, sys

from sheet import in_poly, write_png

CW, CH, COLS, COUNT, SS = 48, 32, 13, 26, 4
ROWS = (COUNT + COLS - 1) // COLS
W, H = CW * COLS, CH * ROWS
MARGIN = 1.0          # transparent border around each flag
OUTLINE = (34, 38, 50)

def hexc(s):
    return tuple(int(s[i:i + 2], 16) for i in (1, 3, 5))

def star(cx, cy, r1, r2, n=5, turn=0.0):
    return [(cx + (r1 if k % 2 == 0 else r2) * math.sin(math.pi * k / n + turn),
             cy - (r1 if k % 2 == 0 else r2) * math.cos(math.pi * k / n + turn)) for k in range(2 * n)]

# (pattern, colours...). u, v run 0..1 across and down the flag.
FLAGS = [
    ("h3", "#2bb6c9", "#ffc7a1", "#2bb6c9"),              # 0 teal, peach band
    ("v3", "#9b6fd6", "#b8f0d4", "#ff7a59"),              # 1 lilac, mint, coral
    ("h2star", "#2e8f6b", "#f7f3ea", "#ff9f1c"),          # 2 green over cream, orange star
    ("cross", "#19a7a0", "#ff8fb1"),                      # 3 teal, pink cross
    ("saltire", "#1f9e89", "#f7f3ea"),                    # 4 teal, white saltire
    ("disc", "#9fe3c1", "#24336b"),                       # 5 mint, navy disc
    ("chevron", "#7a4fc9", "#f7f3ea", "#ffb02e"),         # 6 violet, white, amber chevron
    ("diag", "#ff6f61", "#2d3a8c"),                       # 7 coral and navy halves
    ("canton", "#7fd8be", "#f7f3ea", "#3b3f8f"),          # 8 mint stripes, indigo canton
    ("quarters", "#ffc93c", "#2e7d5b"),                   # 9 gold and green quarters
    ("stripes5", "#e0457b", "#fbe7ef"),                   # 10 pink stripes
    ("border", "#46b06c", "#f7f3ea", "#1d5c3a"),          # 11 green border, white field
    ("sun", "#3b6fd8", "#ffd23a"),                        # 12 blue, rising sun
    ("h3", "#5b2a86", "#ffb347", "#5b2a86"),              # 13 plum, apricot band
    ("v2disc", "#1b998b", "#f46036", "#f7f3ea"),          # 14 teal and orange, white disc
    ("wave", "#0e7c86", "#f7f3ea"),                       # 15 sea and white wave
    ("tri", "#6a3fb5", "#f7f3ea", "#17a398", "#ff8c2b"),  # 16 purple, white, teal, orange emblem
    ("cross", "#ff8a3d", "#24336b"),                      # 17 orange, navy cross
    ("stars3", "#223a70", "#f7f3ea"),                     # 18 navy, three stars
    ("disc", "#c9b6f2", "#f7f3ea", "small"),              # 19 lavender, small white disc
    ("chevron", "#24336b", "#9fe3c1", "#ff6f61"),         # 20 navy, mint, coral chevron
    ("diag", "#9bd14b", "#3a2e7a"),                       # 21 lime and indigo halves
    ("ring", "#ff8c42", "#f7f3ea"),                       # 22 orange, white ring
    ("h3", "#b8f0d4", "#24336b", "#ff7a59"),              # 23 mint, navy, coral
    ("h3star", "#ffe8c2", "#17a398", "#ffe8c2", "#ffd23a"),  # 24 teal band, gold star
    ("h2", "#ff6f61", "#24336b"),                         # 25 coral over navy
]
assert len(FLAGS) == COUNT

def flag(i, u, v):
    """Colour (r, g, b) of flag i at (u, v) in 0..1 (u across, v down)."""
    kind, *cols = FLAGS[i]
    c = [hexc(s) if s.startswith("#") else s for s in cols]
    x, y = u * 3.0, v * 2.0          # flag units, 3 by 2
    if kind == "h3":
        return c[0] if v < 1 / 3 else c[1] if v < 2 / 3 else c[2]
    if kind == "h3star":
        if in_poly(x, y, star(1.5, 1.0, 0.42, 0.17)): return c[3]
        return c[0] if v < 0.28 else c[1] if v < 0.72 else c[2]
    if kind == "h2":
        return c[0] if v < 0.5 else c[1]
    if kind == "v3":
        return c[0] if u < 1 / 3 else c[1] if u < 2 / 3 else c[2]
    if kind == "h2star":
        if in_poly(x, y, star(0.6, 0.5, 0.32, 0.13)): return c[2]
        return c[0] if v < 0.5 else c[1]
    if kind == "cross":
        if abs(x - 1.05) < 0.2 or abs(y - 1.0) < 0.2: return c[1]
        return c[0]
    if kind == "saltire":
        d1 = abs(y - x * 2 / 3) / math.hypot(1, 2 / 3)
        d2 = abs(y - (2 - x * 2 / 3)) / math.hypot(1, 2 / 3)
        return c[1] if min(d1, d2) < 0.2 else c[0]
    if kind == "disc":
        r = 0.4 if len(c) > 2 else 0.6
        return c[1] if math.hypot(x - 1.5, y - 1.0) < r else c[0]
    if kind == "v2disc":
        if math.hypot(x - 1.5, y - 1.0) < 0.5: return c[2]
        return c[0] if u < 0.5 else c[1]
    if kind == "chevron":
        if in_poly(x, y, [(0, 0), (1.2, 1.0), (0, 2)]): return c[2]
        return c[0] if v < 0.5 else c[1]
    if kind == "diag":
        return c[0] if y < 2 - x * 2 / 3 else c[1]
    if kind == "canton":
        if x < 1.3 and y < 1.0:
            return c[1] if in_poly(x, y, star(0.65, 0.5, 0.36, 0.15)) else c[2]
        return c[0] if int(v * 6) % 2 == 0 else c[1]
    if kind == "quarters":
        return c[0] if (u < 0.5) == (v < 0.5) else c[1]
    if kind == "stripes5":
        return c[0] if int(v * 5) % 2 == 0 else c[1]
    if kind == "border":
        if x < 0.3 or x > 2.7 or y < 0.3 or y > 1.7: return c[0]
        if in_poly(x, y, [(1.5, 0.55), (1.95, 1.0), (1.5, 1.45), (1.05, 1.0)]): return c[2]
        return c[1]
    if kind == "sun":
        dx, dy = x - 1.5, y - 1.55
        d = math.hypot(dx, dy)
        if y > 1.55: return c[0]
        if d < 0.55: return c[1]
        a = math.atan2(dy, dx)
        if d < 1.25 and int((a + math.pi) / (math.pi / 9)) % 2 == 0: return c[1]
        return c[0]
    if kind == "wave":
        yc = 1.0 + 0.28 * math.sin(x * math.pi * 1.3)
        return c[1] if abs(y - yc) < 0.22 else c[0]
    if kind == "tri":
        if math.hypot(x - 1.5, y - 1.0) < 0.36: return c[3]
        return c[0] if u < 1 / 3 else c[1] if u < 2 / 3 else c[2]
    if kind == "stars3":
        for sx in (0.75, 1.5, 2.25):
            if in_poly(x, y, star(sx, 1.0, 0.34, 0.14)): return c[1]
        return c[0]
    if kind == "ring":
        d = math.hypot(x - 1.5, y - 1.0)
        return c[1] if 0.4 < d < 0.62 else c[0]
    raise ValueError(kind)

def sample(px, py):
    """Colour (r, g, b) or None at a point of the sheet in pixels."""
    i = int(py // CH) * COLS + int(px // CW)
    if i >= COUNT: return None
    lx, ly = px % CW, py % CH
    x0, y0, x1, y1 = MARGIN, MARGIN, CW - MARGIN, CH - MARGIN
    if not (x0 <= lx <= x1 and y0 <= ly <= y1): return None
    if lx < x0 + 1 or lx > x1 - 1 or ly < y0 + 1 or ly > y1 - 1: return OUTLINE
    return flag(i, (lx - x0 - 1) / (x1 - x0 - 2), (ly - y0 - 1) / (y1 - y0 - 2))

def main(path):
    write_png(path, W, H, SS, lambda px, py, dx, dy: sample(px + dx, py + dy))

if __name__ == "__main__":
    main(sys.argv[1] if len(sys.argv) > 1 else "content/bots/flags.png")
