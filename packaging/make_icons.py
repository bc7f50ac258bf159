#!/usr/bin/env python3
"""Writes icon.png (256 px) and icon.ico from the same heart the window draws as its icon."""
import math, struct, zlib, os

def pixels(size):
    px = bytearray(size * size * 4)
    samples = 4
    for y in range(size):
        for x in range(size):
            inside = 0
            for sy in range(samples):
                for sx in range(samples):
                    fx = ((x + (sx + 0.5) / samples) / size - 0.5) * 2.7
                    fy = -((y + (sy + 0.5) / samples) / size - 0.54) * 2.7
                    a = fx * fx + fy * fy - 1.0
                    if a * a * a - fx * fx * fy * fy * fy <= 0.0:
                        inside += 1
            cover = inside / (samples * samples)
            hx, hy = x - size * 0.33, y - size * 0.32
            shine = max(0.0, 1.0 - math.sqrt(hx * hx + hy * hy) / (size * 0.12))
            i = (y * size + x) * 4
            px[i] = 255
            px[i + 1] = int(92 + (255 - 92) * shine * 0.8)
            px[i + 2] = int(138 + (255 - 138) * shine * 0.8)
            px[i + 3] = int(cover * 255)
    return px

def png(size, px):
    raw = b"".join(b"\x00" + bytes(px[y * size * 4:(y + 1) * size * 4]) for y in range(size))
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    return (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))

here = os.path.dirname(os.path.abspath(__file__))
big = png(256, pixels(256))
with open(os.path.join(here, "icon.png"), "wb") as f:
    f.write(big)
# An .ico may hold PNG images; 256 is written as 0 in the directory.
images = [(s, png(s, pixels(s))) for s in (16, 32, 48, 256)]
header = struct.pack("<HHH", 0, 1, len(images))
offset = 6 + 16 * len(images)
entries, blobs = b"", b""
for s, data in images:
    entries += struct.pack("<BBBBHHII", s % 256, s % 256, 0, 0, 1, 32, len(data), offset + len(blobs))
    blobs += data
with open(os.path.join(here, "icon.ico"), "wb") as f:
    f.write(header + entries + blobs)
