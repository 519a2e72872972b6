#!/usr/bin/env python3
"""Checks that a smoke-run screenshot shows the gallery, not a blank or garbled frame.

usage: check_screenshot.py FILE.png X,Y=RRGGBB[~TOL] ...

X and Y are fractions of the image size (0..1, from the top-left) or whole pixels when written with a
'px' suffix; TOL is the largest difference allowed per channel (default 24). Only the Python standard
library is used: the PNG is inflated with zlib and unfiltered here.
"""
import struct
import sys
import zlib


def read_png(path):
    with open(path, "rb") as f:
        data = f.read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError("not a PNG file")
    pos, width, height, depth, ctype, interlace = 8, 0, 0, 0, 0, 0
    idat = bytearray()
    while pos + 8 <= len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        if kind == b"IHDR":
            width, height, depth, ctype, _, _, interlace = struct.unpack(">IIBBBBB", body)
        elif kind == b"IDAT":
            idat += body
        elif kind == b"IEND":
            break
        pos += 12 + length
    if depth != 8 or ctype not in (2, 6) or interlace != 0:
        raise ValueError(f"unsupported PNG layout (depth {depth}, colour type {ctype}, interlace {interlace})")
    bpp = 3 if ctype == 2 else 4
    raw = zlib.decompress(bytes(idat))
    stride = width * bpp
    rows, prev, i = [], bytearray(stride), 0
    for _ in range(height):
        kind = raw[i]
        line = bytearray(raw[i + 1:i + 1 + stride])
        i += 1 + stride
        for x in range(stride):
            a = line[x - bpp] if x >= bpp else 0
            b = prev[x]
            c = prev[x - bpp] if x >= bpp else 0
            if kind == 1:
                line[x] = (line[x] + a) & 255
            elif kind == 2:
                line[x] = (line[x] + b) & 255
            elif kind == 3:
                line[x] = (line[x] + (a + b) // 2) & 255
            elif kind == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                pred = a if pa <= pb and pa <= pc else (b if pb <= pc else c)
                line[x] = (line[x] + pred) & 255
            elif kind != 0:
                raise ValueError(f"bad PNG filter {kind}")
        rows.append(bytes(line))
        prev = line
    return width, height, bpp, rows


def coordinate(text, size):
    if text.endswith("px"):
        return int(text[:-2])
    return min(size - 1, int(float(text) * size))


def main(argv):
    if len(argv) < 3:
        print(__doc__.strip(), file=sys.stderr)
        return 2
    try:
        width, height, bpp, rows = read_png(argv[1])
    except (OSError, ValueError, zlib.error) as e:
        print(f"screenshot check: cannot read {argv[1]}: {e}", file=sys.stderr)
        return 1
    print(f"screenshot {argv[1]}: {width}x{height}")
    failures = 0
    colours = set()
    for y in range(0, height, max(1, height // 40)):
        for x in range(0, width, max(1, width // 40)):
            colours.add(rows[y][x * bpp:x * bpp + 3])
    if len(colours) < 12:
        print(f"FAIL: the frame is nearly blank ({len(colours)} distinct colours sampled)")
        failures += 1
    for check in argv[2:]:
        where, _, want = check.partition("=")
        want, _, tol = want.partition("~")
        tol = int(tol) if tol else 24
        xs, ys = where.split(",")
        x, y = coordinate(xs, width), coordinate(ys, height)
        expected = bytes.fromhex(want)
        got = rows[y][x * bpp:x * bpp + 3]
        diff = max(abs(g - e) for g, e in zip(got, expected))
        ok = diff <= tol
        failures += 0 if ok else 1
        print(f"{'ok  ' if ok else 'FAIL'} ({x},{y}) expected {want} got {got.hex()} (difference {diff}, allowed {tol})")
    print(f"screenshot check: {failures} of {len(argv) - 1} checks failed")
    return 1 if failures else 0


if __name__ == "__main__":
    sys.exit(main(sys.argv))
