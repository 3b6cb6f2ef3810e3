#!/usr/bin/env python3
"""Draws the sky's cloud sheet content/sprites/clouds.png: 256 x 256 grey fractal noise that tiles in both
directions (bright where clouds are thick). The sky shader samples it at two scales on a plane above the
track and cuts it at the cover the atmosphere asks for. Standard library only."""
import math, random, sys

from sheet import write_png

SIZE, OCTAVES, SEED = 256, 5, 7

def lattice(period, rng):
    return [[rng.random() for _ in range(period)] for _ in range(period)]

def smooth(t):
    return t * t * (3 - 2 * t)

def value_noise(grid, period, x, y):
    """Value noise on a period x period lattice, wrapped so the sheet tiles."""
    x0, y0 = int(math.floor(x)), int(math.floor(y))
    fx, fy = smooth(x - x0), smooth(y - y0)
    x0 %= period; y0 %= period
    x1, y1 = (x0 + 1) % period, (y0 + 1) % period
    a = grid[y0][x0] + (grid[y0][x1] - grid[y0][x0]) * fx
    b = grid[y1][x0] + (grid[y1][x1] - grid[y1][x0]) * fx
    return a + (b - a) * fy

def main(path):
    rng = random.Random(SEED)
    octaves = [(4 << i, lattice(4 << i, rng)) for i in range(OCTAVES)]
    values = []
    for py in range(SIZE):
        row = []
        for px in range(SIZE):
            v, amp, total = 0.0, 1.0, 0.0
            for period, grid in octaves:
                v += amp * value_noise(grid, period, px * period / SIZE, py * period / SIZE)
                total += amp; amp *= 0.5
            row.append(v / total)
        values.append(row)
    lo = min(min(r) for r in values); hi = max(max(r) for r in values)
    def colour_at(px, py, dx, dy):
        g = int(255 * (values[py][px] - lo) / (hi - lo))
        return (g, g, g)
    write_png(path, SIZE, SIZE, 1, colour_at)

if __name__ == "__main__":
    main(sys.argv[1] if len(sys.argv) > 1 else "content/sprites/clouds.png")
