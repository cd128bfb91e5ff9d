#!/usr/bin/env python3
"""Lists or extracts the sounds of a .cat sound bank (the format of Debian's openttd-opensfx).

    soundbank.py BANK.cat                 # index, size and title of every sound
    soundbank.py BANK.cat TITLE OUT.wav   # the sound whose title is TITLE, as a WAV file

The bank starts with a table of (offset, size) pairs, little-endian 32-bit, the first offset
with its top bit set; the table's length is the first offset over 8. At each offset: one byte
N, N bytes of description (its title in double quotes first, then author and licence, ending
in a zero byte), then a complete RIFF WAVE file.
"""
import struct
import sys


def sounds(data):
    first = struct.unpack_from("<I", data, 0)[0] & 0x7FFFFFFF
    if first % 8 or first > len(data):
        raise SystemExit("soundbank: not a sound bank (table of %d bytes)" % first)
    for i in range(first // 8):
        offset, size = struct.unpack_from("<II", data, i * 8)
        offset &= 0x7FFFFFFF
        n = data[offset]
        text = data[offset + 1:offset + 1 + n].rstrip(b"\0").decode("utf-8", "replace")
        start = offset + 1 + n
        if data[start:start + 4] != b"RIFF" or data[start + 8:start + 12] != b"WAVE":
            raise SystemExit("soundbank: sound %d (%s) is not a WAVE file" % (i, text))
        riff_len = struct.unpack_from("<I", data, start + 4)[0] + 8
        title = text.split('"')[1] if text.startswith('"') else text
        yield i, title, text, data[start:start + riff_len]


def main(argv):
    if len(argv) not in (2, 4):
        raise SystemExit(__doc__)
    with open(argv[1], "rb") as f:
        data = f.read()
    if len(argv) == 2:
        for i, _, text, wav in sounds(data):
            print("%3d %8d  %s" % (i, len(wav), text))
        return
    found = [(text, wav) for _, title, text, wav in sounds(data) if title == argv[2]]
    if len(found) != 1:
        raise SystemExit("soundbank: %d sounds titled '%s' in %s" % (len(found), argv[2], argv[1]))
    with open(argv[3], "wb") as f:
        f.write(found[0][1])
    print(found[0][0])


if __name__ == "__main__":
    main(sys.argv)
