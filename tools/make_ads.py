#!/usr/bin/env python3
"""Draws the billboard sheet content/sprites/ads.png: eight posters for the city's own made-up brands, 2
columns by 4 rows of 384 x 128 cells (the boards are about three times as wide as tall). Each cell has a
4-pixel white rim that the boards never show on their face: their backs sample it, tinted by the board's
colour. Index (row by row): 0 Skyhop air, 1 Volta drink, 2 noodle bar, 3 tether club, 4 radio 99,
5 pizza, 6 drone mail, 7 sunny juice. Standard library only: shapes at 2 x 2 samples a pixel."""
import math, sys

from sheet import in_poly, write_png

CELL_W, CELL_H, COLUMNS, ROWS, RIM, SS = 384, 128, 2, 4, 4, 2
W, H = CELL_W * COLUMNS, CELL_H * ROWS
WHITE = (255, 255, 255)

# A 5 x 7 block font: enough letters for the posters.
GLYPHS = {  # rows from the top, "|" between them
    "A": ".###.|#...#|#...#|#####|#...#|#...#|#...#",
    "B": "####.|#...#|#...#|####.|#...#|#...#|####.",
    "C": ".####|#....|#....|#....|#....|#....|.####",
    "D": "####.|#...#|#...#|#...#|#...#|#...#|####.",
    "E": "#####|#....|#....|####.|#....|#....|#####",
    "F": "#####|#....|#....|####.|#....|#....|#....",
    "G": ".####|#....|#....|#..##|#...#|#...#|.####",
    "H": "#...#|#...#|#...#|#####|#...#|#...#|#...#",
    "I": "#####|..#..|..#..|..#..|..#..|..#..|#####",
    "J": "..###|...#.|...#.|...#.|...#.|#..#.|.##..",
    "K": "#...#|#..#.|#.#..|##...|#.#..|#..#.|#...#",
    "L": "#....|#....|#....|#....|#....|#....|#####",
    "M": "#...#|##.##|#.#.#|#...#|#...#|#...#|#...#",
    "N": "#...#|##..#|#.#.#|#..##|#...#|#...#|#...#",
    "O": ".###.|#...#|#...#|#...#|#...#|#...#|.###.",
    "P": "####.|#...#|#...#|####.|#....|#....|#....",
    "Q": ".###.|#...#|#...#|#...#|#.#.#|#..#.|.##.#",
    "R": "####.|#...#|#...#|####.|#.#..|#..#.|#...#",
    "S": ".####|#....|#....|.###.|....#|....#|####.",
    "T": "#####|..#..|..#..|..#..|..#..|..#..|..#..",
    "U": "#...#|#...#|#...#|#...#|#...#|#...#|.###.",
    "V": "#...#|#...#|#...#|#...#|#...#|.#.#.|..#..",
    "W": "#...#|#...#|#...#|#.#.#|#.#.#|##.##|#...#",
    "Y": "#...#|#...#|.#.#.|..#..|..#..|..#..|..#..",
    "Z": "#####|....#|...#.|..#..|.#...|#....|#####",
    "0": ".###.|#...#|#..##|#.#.#|##..#|#...#|.###.",
    "2": ".###.|#...#|....#|...#.|..#..|.#...|#####",
    "9": ".###.|#...#|#...#|.####|....#|...#.|.##..",
    "&": ".##..|#..#.|#.#..|.#...|#.#.#|#..#.|.##.#",
    "!": "..#..|..#..|..#..|..#..|..#..|.....|..#..",
    " ": ".....|.....|.....|.....|.....|.....|.....",
}
GLYPHS = {k: v.replace("|", "") for k, v in GLYPHS.items()}

TEXT_LEFT, TEXT_RIGHT = 140, 372

def text_hit(x, y, text, top, scale):
    """Whether (x, y) falls on the text centred right of the poster's picture, its top at top, in blocks of
    scale pixels (smaller when the text would not fit)."""
    columns = len(text) * 6 - 1
    scale = min(scale, (TEXT_RIGHT - TEXT_LEFT) / columns)
    gx, gy = (x - ((TEXT_LEFT + TEXT_RIGHT) / 2 - columns * scale / 2)) / scale, (y - top) / scale
    if gx < 0 or gy < 0 or gy >= 7 or gx >= columns:
        return False
    i, col = divmod(int(gx), 6)
    return col < 5 and GLYPHS[text[i]][int(gy) * 5 + col] == "#"

def mix(a, b, t):
    return tuple(int(a[k] + (b[k] - a[k]) * t) for k in range(3))

def disc(x, y, cx, cy, r):
    return (x - cx) ** 2 + (y - cy) ** 2 <= r * r

def skyhop(x, y):
    if text_hit(x, y, "SKYHOP", 30, 7): return WHITE
    if text_hit(x, y, "FLY THE CITY", 92, 2.5): return (255, 230, 120)
    if disc(x, y, 60, 64, 30): return (255, 214, 90)
    if abs(y - (70 + 22 * math.sin(x / 60.0))) < 5 and 20 < x < 140: return WHITE
    return mix((40, 110, 220), (120, 200, 255), y / CELL_H)

def volta(x, y):
    bolt = [(70, 12), (36, 70), (60, 70), (48, 118), (92, 52), (66, 52), (84, 12)]
    if in_poly(x, y, bolt): return (255, 228, 40)
    if text_hit(x, y, "VOLTA", 26, 8): return (255, 228, 40)
    if text_hit(x, y, "ENERGY IN A CAN", 96, 2.5): return WHITE
    return mix((70, 20, 110), (30, 8, 60), x / CELL_W)

def noodles(x, y):
    if y >= 64 and disc(x, y, 70, 64, 42): return (250, 250, 240) if y < 70 else (200, 40, 40)
    if 18 < y < 58 and any(abs(x - (50 + 20 * k) - 5 * math.sin(y / 6.0)) < 2.5 for k in range(3)): return (255, 255, 255)
    if text_hit(x, y, "NOODLE BAR", 34, 5): return (40, 20, 10)
    if text_hit(x, y, "OPEN LATE", 86, 3): return WHITE
    return mix((255, 150, 40), (255, 110, 30), y / CELL_H)

def tether(x, y):
    # A rope from a small drone to a racer, swinging.
    if abs(x - 70) < 22 and abs(y - 20) < 5 or disc(x, y, 44, 16, 7) or disc(x, y, 96, 16, 7): return (30, 30, 40)
    if abs((x - 70) - (y - 24) * 0.35) < 2 and 24 < y < 86: return (250, 250, 250)
    if disc(x, y, 90, 94, 12): return (255, 90, 60)
    if text_hit(x, y, "TETHER CLUB", 30, 4.5): return WHITE
    if text_hit(x, y, "SWING WITH US", 82, 3): return (190, 255, 200)
    return mix((30, 150, 90), (20, 100, 70), y / CELL_H)

def radio(x, y):
    for k in range(8):
        h = 14 + 34 * abs(math.sin(k * 1.7 + 0.4))
        if abs(x - (24 + 13 * k)) < 4 and abs(y - 64) < h: return (255, 255, 255) if k % 2 else (120, 255, 230)
    if text_hit(x, y, "RADIO 99", 30, 6): return WHITE
    if text_hit(x, y, "ALL HITS", 90, 3): return (20, 60, 70)
    return mix((0, 150, 160), (0, 110, 140), x / CELL_W)

def pizza(x, y):
    if in_poly(x, y, [(30, 20), (120, 20), (75, 112)]):
        for cx, cy in ((58, 38), (92, 40), (75, 70)):
            if disc(x, y, cx, cy, 9): return (190, 30, 30)
        return (255, 200, 60) if y > 28 else (200, 120, 40)
    if text_hit(x, y, "SPEEDY PIZZA", 34, 4): return WHITE
    if text_hit(x, y, "HOT IN 20 MIN", 84, 3): return (255, 220, 80)
    return (200, 30, 40) if (x // 24 + y // 24) % 2 else (220, 50, 50)

def drone_mail(x, y):
    if abs(x - 70) < 30 and abs(y - 50) < 6 or disc(x, y, 34, 44, 12) or disc(x, y, 106, 44, 12): return (40, 50, 70)
    if abs(x - 70) < 18 and 62 < y < 98: return (230, 170, 80)
    if abs(x - 70) < 1.5 and 56 < y < 62: return (40, 50, 70)
    if text_hit(x, y, "DRONE MAIL", 32, 5): return (40, 50, 70)
    if text_hit(x, y, "AT YOUR ROOF", 86, 3): return (230, 90, 60)
    return mix((245, 245, 240), (215, 225, 235), y / CELL_H)

def juice(x, y):
    if disc(x, y, 70, 66, 40):
        a = math.atan2(y - 66, x - 70)
        return (255, 250, 220) if disc(x, y, 70, 66, 34) and abs(math.sin(a * 4)) < 0.12 else (255, 140, 20)
    if text_hit(x, y, "SUNNY JUICE", 30, 4.5): return (200, 60, 0)
    if text_hit(x, y, "SQUEEZED TODAY", 84, 2.5): return (120, 70, 0)
    return mix((255, 236, 90), (255, 210, 60), y / CELL_H)

POSTERS = [skyhop, volta, noodles, tether, radio, pizza, drone_mail, juice]

def colour_at(px, py, dx, dy):
    col, lx = divmod(px, CELL_W)
    row, ly = divmod(py, CELL_H)
    if lx < RIM or ly < RIM or lx >= CELL_W - RIM or ly >= CELL_H - RIM:
        return WHITE
    return POSTERS[row * COLUMNS + col](lx + dx, ly + dy)

if __name__ == "__main__":
    write_png(sys.argv[1] if len(sys.argv) > 1 else "content/sprites/ads.png", W, H, SS, colour_at)
