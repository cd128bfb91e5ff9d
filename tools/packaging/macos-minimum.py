#!/usr/bin/env python3
"""The oldest macOS that every Mach-O file given runs on, for tools/package.sh and .ci/release.sh: the
highest "minos" of their LC_BUILD_VERSION (or LC_VERSION_MIN_MACOSX) load commands, and never below
the oldest macOS that .NET 10 supports. Prints it as MAJOR.MINOR, or with --each each file's own on a
line. Uses only the standard library.

  macos-minimum.py [--each] FILE...
"""
import struct
import sys

MH_MAGIC_64, FAT_MAGIC = 0xFEEDFACF, 0xCAFEBABE
LC_VERSION_MIN_MACOSX, LC_BUILD_VERSION = 0x24, 0x32
PLATFORM_MACOS = 1
# .NET 10 supports macOS 14 and later: its support policy says so, its binaries do not.
DOTNET_FLOOR = (14, 0)


def version(packed):
    return (packed >> 16, (packed >> 8) & 0xFF)


def minimum(data, path):
    if struct.unpack_from(">I", data)[0] == FAT_MAGIC:
        count = struct.unpack_from(">I", data, 4)[0]
        slices = [struct.unpack_from(">5I", data, 8 + 20 * i) for i in range(count)]
        return max(minimum(data[offset:offset + size], path) for _, _, offset, size, _ in slices)
    if struct.unpack_from("<I", data)[0] != MH_MAGIC_64:
        sys.exit(f"macos-minimum: {path} is not a 64-bit Mach-O file")
    commands, offset, found = struct.unpack_from("<I", data, 16)[0], 32, []
    for _ in range(commands):
        cmd, size = struct.unpack_from("<II", data, offset)
        if cmd == LC_BUILD_VERSION and struct.unpack_from("<I", data, offset + 8)[0] == PLATFORM_MACOS:
            found.append(version(struct.unpack_from("<I", data, offset + 12)[0]))
        elif cmd == LC_VERSION_MIN_MACOSX:
            found.append(version(struct.unpack_from("<I", data, offset + 8)[0]))
        offset += size
    if not found:
        sys.exit(f"macos-minimum: {path} declares no macOS version")
    return max(found)


def main(args):
    each = bool(args) and args[0] == "--each"
    args = args[1:] if each else args
    found = {path: minimum(open(path, "rb").read(), path) for path in args}
    if each:
        for path, (major, minor) in found.items():
            print(f"{major}.{minor} {path}")
    else:
        major, minor = max([DOTNET_FLOOR, *found.values()])
        print(f"{major}.{minor}")


if __name__ == "__main__":
    main(sys.argv[1:])
