#!/usr/bin/env python3
"""Makes the seeds that come from the game's assets: small pictures, sound starts, cache files, fonts, word files.

The other seeds (the damaged settings, word and list files the tests use) are written by hand and kept
as they are. Run from anywhere: python3 tests/Quorrel.Fuzz/make-seeds.py. Uses only the standard library.
"""
import hashlib
import os
import shutil
import struct
import sys
import zlib

HERE = os.path.dirname(os.path.abspath(__file__))
ASSETS = os.path.join(HERE, "..", "..", "assets")
sys.path.insert(0, os.path.join(HERE, "..", "..", "tools", "art"))
import importlib
read_png = importlib.import_module("pad-square").read  # 8-bit RGBA pictures, as the assets are


def corpus(target, name, data):
    folder = os.path.join(HERE, "corpus", target)
    os.makedirs(folder, exist_ok=True)
    with open(os.path.join(folder, name), "wb") as f:
        f.write(data)


def chunk(kind, body):
    return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)


def png(width, height, depth, colour, rows, interlace=0, extra=b""):
    """rows are the filtered scanlines (filter byte first) as the decoder expects them."""
    header = chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, depth, colour, 0, 0, interlace))
    return b"\x89PNG\r\n\x1a\n" + header + extra + chunk(b"IDAT", zlib.compress(b"".join(rows), 9)) + chunk(b"IEND", b"")


def shrink(path, side):
    """The picture at path, sampled down to side by side RGBA pixels, as rows of bytes."""
    width, height, rows = read_png(path)
    return [b"".join(rows[y * height // side][(x * width // side) * 4:(x * width // side) * 4 + 4] for x in range(side)) for y in range(side)]


def pictures():
    cow = shrink(os.path.join(ASSETS, "pictures", "cow.png"), 16)
    corpus("png", "cow-16.png", png(16, 16, 8, 6, [b"\x00" + r for r in cow]))
    # The same pixels with every filter the format has, one per row in turn.
    filtered = [bytes([y % 5]) + r for y, r in enumerate(cow)]  # not true filtering: a decoder must still take it
    corpus("png", "cow-16-filters.png", png(16, 16, 8, 6, filtered))
    corpus("png", "grey-8.png", png(8, 8, 8, 0, [b"\x00" + bytes(r[i] for i in range(0, 64, 4)[:8]) for r in cow[:8]]))
    corpus("png", "grey-alpha-4.png", png(4, 4, 8, 4, [b"\x00" + bytes(8) for _ in range(4)]))
    corpus("png", "grey-1bit.png", png(8, 2, 1, 0, [b"\x00\xa5", b"\x00\x5a"]))
    corpus("png", "rgb-16bit-2.png", png(2, 2, 16, 2, [b"\x00" + bytes(range(12)), b"\x00" + bytes(range(12, 24))]))
    palette = chunk(b"PLTE", bytes([255, 0, 0, 0, 255, 0, 0, 0, 255])) + chunk(b"tRNS", bytes([255, 128]))
    corpus("png", "palette-4.png", png(4, 4, 2, 3, [b"\x00\x1b", b"\x00\xe4", b"\x00\x1b", b"\x00\xe4"], extra=palette))
    # Adam7 of a 3x3 grey picture: passes 1 and 4 hold a pixel, 5 a row of two, 6 two rows of one, 7 a row of three.
    passes = [b"\x00\x10", b"\x00\x20", b"\x00\x30\x40", b"\x00\x50", b"\x00\x60", b"\x00\x70\x80\x90"]
    corpus("png", "interlaced-3.png", png(3, 3, 8, 0, passes, interlace=1))
    whole = open(os.path.join(ASSETS, "pictures", "dog.png"), "rb").read()
    corpus("png", "dog-header-only.png", whole[:33])
    corpus("png", "dog-cut.png", whole[:700])  # a valid header over a body cut short
    corpus("png", "not-a-png.png", b"GIF89a" + bytes(26))

    # Cache files as the picture cache writes them: magic, width, height, the pixels' SHA-256, the
    # length of the compressed pixels, then the pixels compressed.
    for name, (w, h) in (("box-8x4.qpx", (8, 4)), ("cow-16x16.qpx", (16, 16)), ("one-pixel.qpx", (1, 1))):
        pixels = b"".join(cow)[: w * h * 4] if w * h * 4 <= 1024 else bytes(w * h * 4)
        packed = zlib.compress(pixels, 1)
        data = struct.pack("<Iii", 0x31585051, w, h) + hashlib.sha256(pixels).digest() + struct.pack("<i", len(packed)) + packed
        corpus("cache", name, data)
    corpus("cache", "box-8x4-cut.qpx", data[:40])


def sounds():
    start = open(os.path.join(ASSETS, "audio", "pop.ogg"), "rb").read()[:256]
    corpus("ogg", "pop-start.ogg", start)
    corpus("ogg", "opus-start.ogg", start[:28] + b"OpusHead" + start[36:64])
    fmt = struct.pack("<4sIHHIIHH", b"fmt ", 16, 1, 1, 16000, 32000, 2, 16)
    corpus("ogg", "tiny.wav", b"RIFF" + struct.pack("<I", 36 + 8) + b"WAVE" + fmt + b"data" + struct.pack("<I", 8) + bytes(8))
    corpus("ogg", "empty.ogg", b"")


def font(tables, version=0x00010000):
    """A TrueType file of a table directory and zeroed tables of the given lengths."""
    head, body = struct.pack(">IHHHH", version, len(tables), 0, 0, 0), b""
    for tag, length in tables:
        head += tag + struct.pack(">III", 0, 12 + 16 * len(tables) + len(body), length)
        body += bytes(length) + bytes(-length % 4)
    return head + body


def fonts():
    # The tables the window's look at a font asks for, each of its least length, and glyph outlines.
    least = [(b"cmap", 4), (b"glyf", 0), (b"head", 54), (b"hhea", 36), (b"hmtx", 4), (b"maxp", 6)]
    corpus("font", "least-tables.ttf", font(least))
    corpus("font", "open-type.otf", font([(b"CFF ", 0) if t == b"glyf" else (t, n) for t, n in least], 0x4F54544F))
    corpus("font", "collection.ttc", b"ttcf" + struct.pack(">III", 0x00010000, 1, 16) + font(least))
    corpus("font", "no-outlines.ttf", font([t for t in least if t[0] != b"glyf"]))
    real = open(os.path.join(ASSETS, "fonts", "Nunito-Bold.ttf"), "rb").read()
    corpus("font", "nunito-directory.ttf", real[: 12 + 16 * struct.unpack(">H", real[4:6])[0]])


def words():
    for code in ("en", "ru", "fr", "pl"):
        shutil.copy(os.path.join(ASSETS, "lang", code + ".txt"), os.path.join(HERE, "corpus", "language", code + ".txt"))
    shutil.copy(os.path.join(ASSETS, "voices", "lengths.txt"), os.path.join(HERE, "corpus", "lengths", "lengths.txt"))
    shutil.copy(os.path.join(ASSETS, "animals", "lengths.txt"), os.path.join(HERE, "corpus", "animals", "lengths.txt"))


if __name__ == "__main__":
    pictures()
    sounds()
    fonts()
    words()
