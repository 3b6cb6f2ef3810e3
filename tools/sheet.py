"""What the sheet generators share: a point-in-polygon test, and drawing a sheet into an RGBA PNG with
each pixel sampled SS x SS times. Standard library only."""
import struct, zlib

def in_poly(x, y, pts):
    inside = False
    j = len(pts) - 1
    for i in range(len(pts)):
        xi, yi = pts[i]; xj, yj = pts[j]
        if (yi > y) != (yj > y) and x < (xj - xi) * (y - yi) / (yj - yi) + xi:
            inside = not inside
        j = i
    return inside

def write_png(path, width, height, ss, colour_at):
    """colour_at(px, py, dx, dy) is the colour (r, g, b) or None at offset (dx, dy) inside pixel (px, py);
    a pixel's colour is the mean of its covered samples, its alpha the share of them covered."""
    rows = []
    for py in range(height):
        row = bytearray([0])
        for px in range(width):
            r = g = b = a = 0
            for sy in range(ss):
                for sx in range(ss):
                    c = colour_at(px, py, (sx + 0.5) / ss, (sy + 0.5) / ss)
                    if c:
                        r += c[0]; g += c[1]; b += c[2]; a += 1
            row += bytes((r // a, g // a, b // a, a * 255 // (ss * ss))) if a else b"\0\0\0\0"
        rows.append(bytes(row))
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(b"".join(rows), 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(png)
