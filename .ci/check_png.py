#!/usr/bin/env python3
"""Checks a screenshot: it exists, is a PNG of the expected size, and shows more than one colour.

usage: check_png.py FILE [WIDTH HEIGHT]
"""
import struct
import sys
import zlib


def fail(message):
    print(f"check_png: {message}")
    sys.exit(1)


def read_png(path):
    try:
        data = open(path, "rb").read()
    except OSError as e:
        fail(f"{path}: no screenshot ({e.strerror})")
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        fail(f"{path}: not a PNG file")
    pos, idat, header = 8, [], None
    while pos + 8 <= len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        if kind == b"IHDR":
            header = struct.unpack(">IIBBBBB", body)
        elif kind == b"IDAT":
            idat.append(body)
        elif kind == b"IEND":
            break
        pos += 12 + length
    if header is None or not idat:
        fail(f"{path}: PNG without header or pixels")
    width, height, depth, colour, _, _, interlace = header
    channels = {0: 1, 2: 3, 3: 1, 4: 2, 6: 4}.get(colour)
    if depth != 8 or channels is None or interlace != 0:
        fail(f"{path}: unexpected PNG kind (depth {depth}, colour type {colour}, interlace {interlace})")
    raw = zlib.decompress(b"".join(idat))
    return width, height, channels, unfilter(raw, width, height, channels)


def unfilter(raw, width, height, bpp):
    stride = width * bpp
    out = bytearray(height * stride)
    prev = bytearray(stride)
    pos = 0
    for y in range(height):
        kind = raw[pos]
        line = bytearray(raw[pos + 1:pos + 1 + stride])
        pos += 1 + stride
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
                line[x] = (line[x] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        out[y * stride:(y + 1) * stride] = line
        prev = line
    return bytes(out)


def main():
    if len(sys.argv) not in (2, 4):
        fail(__doc__.strip().splitlines()[-1])
    path = sys.argv[1]
    width, height, channels, pixels = read_png(path)
    if len(sys.argv) == 4 and (width, height) != (int(sys.argv[2]), int(sys.argv[3])):
        fail(f"{path}: {width}x{height}, expected {sys.argv[2]}x{sys.argv[3]}")
    colours = set()
    for i in range(0, len(pixels), channels * 7):  # every seventh pixel is plenty
        colours.add(pixels[i:i + min(channels, 3)])
        if len(colours) > 1000:
            break
    if len(colours) < 2:
        fail(f"{path}: the whole frame is one colour {tuple(next(iter(colours)))}")
    print(f"check_png: {path}: {width}x{height}, {len(colours)}{'+' if len(colours) > 1000 else ''} colours")


if __name__ == "__main__":
    main()
