#!/usr/bin/env python3
"""Finds where a sound begins and ends, to trim the silence around it (decoded by sox).

    edges.py DB FILE [GAP]   prints FIRST END: the first frame of the sound and one past its last

A frame is loud when a sample of it (on any channel) reaches DB under the file's peak; the sound
runs from the first loud frame to the last. With GAP (seconds), a silence longer than that splits
the file into parts and only the part with the most loud frames counts: a speech engine's breath
or click a quarter of a second before or after the word is not taken for its start or its end.

Every sample counts, not a running average: a plosive's burst or the first cycle of a note is
louder than the threshold from its first millisecond, and an average over a window finds the
onset only once the window is well into it, so that a trim by it cuts the onset away. Trimmed
at FIRST and END, a sound keeps its whole attack and its whole ring down to DB under its peak.
A silent file prints 0 0.
"""
import subprocess
import sys
from array import array


def loud_frames(path, db):
    """(sample rate, a 0/1 per frame: whether it reaches DB under the peak)."""
    info = lambda flag: subprocess.run(["soxi", flag, path], check=True, capture_output=True, text=True).stdout
    channels, rate = int(info("-c")), int(float(info("-r")))
    raw = subprocess.run(["sox", "-D", "-V1", path, "-t", "f32", "-"], check=True, capture_output=True).stdout
    samples = array("f")
    samples.frombytes(raw)
    peak = max((abs(x) for x in samples), default=0.0)
    floor = peak * 10 ** (db / 20)
    frames = len(samples) // channels
    loud = [0] * frames
    if peak > 0:
        for i, x in enumerate(samples):
            if abs(x) >= floor:
                loud[i // channels] = 1
    return rate, loud


def edges(path, db, gap=None):
    rate, loud = loud_frames(path, db)
    frames = [i for i, v in enumerate(loud) if v]
    if not frames:
        return 0, 0
    split = len(loud) if gap is None else max(1, int(rate * gap))
    parts = [[frames[0], frames[0], 0]]
    for i in frames:
        if i - parts[-1][1] > split:
            parts.append([i, i, 0])
        parts[-1][1] = i
        parts[-1][2] += 1
    first, last, _ = max(parts, key=lambda part: part[2])
    return first, last + 1


def main(argv):
    if len(argv) not in (3, 4):
        print(__doc__, file=sys.stderr)
        return 2
    first, end = edges(argv[2], float(argv[1]), float(argv[3]) if len(argv) == 4 else None)
    print(first, end)
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv))
