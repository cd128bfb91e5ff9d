#!/usr/bin/env python3
"""The program's icon files, for tools/make-icons.sh. Uses only the standard library.

  icon-files.py svg COW.svg OUT.svg        the scalable master: the cow on a meadow-green rounded tile
  icon-files.py ico OUT.ico 16.png ...     a Windows icon whose every entry is the PNG given
  icon-files.py icns OUT.icns DIR          a macOS icon from DIR/quorrel-SIZE.png, 16 to 1024 px

Both containers store each PNG as it is, with nothing of the machine or the hour in them, so a rerun
makes the same bytes (ImageMagick's .ico turns the large entries into bitmaps, three times the size).
"""
import re
import struct
import sys

TILE = "#bfe6a0"


def master_svg(cow_path, out_path):
    cow = open(cow_path, encoding="utf-8").read()
    view_box = re.search(r'viewBox="([^"]+)"', cow).group(1)
    inner = cow[cow.index(">", cow.index("<svg")) + 1:cow.rindex("</svg>")]
    # The tile fills 480 of 512 units with rounded corners, the shape app icons have on every desktop;
    # the cow takes 400 units, centred and 8 units low, so its legs do not touch the tile's edge.
    svg = (
        '<svg xmlns="http://www.w3.org/2000/svg" width="512" height="512" viewBox="0 0 512 512">'
        f'<rect x="16" y="16" width="480" height="480" rx="96" ry="96" fill="{TILE}"/>'
        f'<svg x="56" y="64" width="400" height="400" viewBox="{view_box}" fill="none">{inner}</svg>'
        "</svg>\n"
    )
    open(out_path, "w", encoding="utf-8").write(svg)


def png_size(data):
    assert data[:8] == b"\x89PNG\r\n\x1a\n" and data[12:16] == b"IHDR", "not a PNG"
    return struct.unpack(">II", data[16:24])


def ico(out_path, pngs):
    images = [open(p, "rb").read() for p in pngs]
    entries, offset = b"", 6 + 16 * len(images)
    for data in images:
        width, height = png_size(data)
        assert width == height <= 256, f"an .ico entry is a square of at most 256 px, not {width}x{height}"
        # 0 stands for 256 in the one-byte width and height.
        entries += struct.pack("<BBBBHHII", width % 256, height % 256, 0, 0, 1, 32, len(data), offset)
        offset += len(data)
    open(out_path, "wb").write(struct.pack("<HHH", 0, 1, len(images)) + entries + b"".join(images))


# Each icns entry type with the PNG it holds, in pixels (the @2x types hold twice their point size).
ICNS_TYPES = [(b"icp4", 16), (b"icp5", 32), (b"ic11", 32), (b"ic12", 64), (b"ic07", 128),
              (b"ic13", 256), (b"ic08", 256), (b"ic14", 512), (b"ic09", 512), (b"ic10", 1024)]


def icns(out_path, folder):
    body = b""
    for kind, size in ICNS_TYPES:
        data = open(f"{folder}/quorrel-{size}.png", "rb").read()
        assert png_size(data) == (size, size), f"quorrel-{size}.png is not {size}x{size}"
        body += kind + struct.pack(">I", 8 + len(data)) + data
    open(out_path, "wb").write(b"icns" + struct.pack(">I", 8 + len(body)) + body)


if __name__ == "__main__":
    what, *args = sys.argv[1:]
    if what == "svg":
        master_svg(*args)
    elif what == "ico":
        ico(args[0], args[1:])
    elif what == "icns":
        icns(*args)
    else:
        sys.exit(f"icon-files: unknown kind {what!r}")
