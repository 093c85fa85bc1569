#!/usr/bin/env python3
"""Compares PNG screenshots of one size: RMSE over the RGB channels as a percentage of full scale,
the mean difference (A minus B: positive when A is brighter), the largest difference of one
channel, and how many pixels differ at all.
Usage: bench/picture-diff.py A.png B.png [A2.png B2.png ...]   (pairs; one line each)
       bench/picture-diff.py DIR_A DIR_B                       (every PNG of DIR_A against its namesake)"""
import os
import struct
import sys
import zlib


def read_png(path):
    data = open(path, "rb").read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise SystemExit(f"{path}: not a PNG")
    pos, idat, width, height, ctype = 8, bytearray(), 0, 0, 0
    while pos < len(data):
        (length,) = struct.unpack(">I", data[pos:pos + 4])
        kind = data[pos + 4:pos + 8]
        body = data[pos + 8:pos + 8 + length]
        if kind == b"IHDR":
            width, height, depth, ctype, _, _, interlace = struct.unpack(">IIBBBBB", body)
            if depth != 8 or interlace or ctype not in (2, 6):
                raise SystemExit(f"{path}: only 8-bit RGB or RGBA, not interlaced")
        elif kind == b"IDAT":
            idat += body
        pos += 12 + length
    bpp = 4 if ctype == 6 else 3
    raw = zlib.decompress(bytes(idat))
    stride = width * bpp
    out = bytearray(height * stride)
    prev = bytearray(stride)
    for y in range(height):
        f = raw[y * (stride + 1)]
        line = bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        if f == 1:
            for i in range(bpp, stride):
                line[i] = (line[i] + line[i - bpp]) & 255
        elif f == 2:
            for i in range(stride):
                line[i] = (line[i] + prev[i]) & 255
        elif f == 3:
            for i in range(stride):
                left = line[i - bpp] if i >= bpp else 0
                line[i] = (line[i] + ((left + prev[i]) >> 1)) & 255
        elif f == 4:
            for i in range(stride):
                a = line[i - bpp] if i >= bpp else 0
                b = prev[i]
                c = prev[i - bpp] if i >= bpp else 0
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                pr = a if pa <= pb and pa <= pc else (b if pb <= pc else c)
                line[i] = (line[i] + pr) & 255
        out[y * stride:(y + 1) * stride] = line
        prev = line
    rgb = bytearray()
    if bpp == 3:
        rgb = out
    else:
        rgb = bytearray(width * height * 3)
        rgb[0::3], rgb[1::3], rgb[2::3] = out[0::4], out[1::4], out[2::4]
    return width, height, bytes(rgb)


def compare(a, b):
    wa, ha, pa = read_png(a)
    wb, hb, pb = read_png(b)
    if (wa, ha) != (wb, hb):
        raise SystemExit(f"{a} is {wa}x{ha}, {b} is {wb}x{hb}")
    sq, worst, differing, signed = 0, 0, 0, 0
    for i in range(0, len(pa), 3):
        d0, d1, d2 = pa[i] - pb[i], pa[i + 1] - pb[i + 1], pa[i + 2] - pb[i + 2]
        if d0 or d1 or d2:
            differing += 1
            sq += d0 * d0 + d1 * d1 + d2 * d2
            signed += d0 + d1 + d2
            worst = max(worst, abs(d0), abs(d1), abs(d2))
    rmse = (sq / len(pa)) ** 0.5 / 255 * 100
    return rmse, worst, differing, wa * ha, signed / len(pa) / 255 * 100


if __name__ == "__main__":
    args = sys.argv[1:]
    if len(args) == 2 and os.path.isdir(args[0]):
        names = sorted(n for n in os.listdir(args[0]) if n.endswith(".png") and os.path.exists(os.path.join(args[1], n)))
        args = [p for n in names for p in (os.path.join(args[0], n), os.path.join(args[1], n))]
    if not args or len(args) % 2:
        raise SystemExit(__doc__)
    for a, b in zip(args[0::2], args[1::2]):
        rmse, worst, differing, total, mean = compare(a, b)
        print(f"{a} vs {b}: RMSE {rmse:.2f} %, mean {mean:+.2f} %, largest channel difference {worst}/255, {differing} of {total} pixels differ")
