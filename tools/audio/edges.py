#!/usr/bin/env python3
"""Finds where a sound begins and ends, to trim the silence around it (decoded by sox).

    edges.py DB FILE        prints FIRST END: the first frame whose sample (on any channel)
                            reaches DB under the file's peak, and one past the last such frame

Every sample counts, not a running average: a plosive's burst or the first cycle of a note is
louder than the threshold from its first millisecond, and an average over a window finds the
onset only once the window is well into it, so that a trim by it cuts the onset away. Trimmed
at FIRST and END, a sound keeps its whole attack and its whole ring down to DB under its peak.
A silent file prints 0 0.
"""
import subprocess
import sys
from array import array


def edges(path, db):
    channels = int(subprocess.run(["soxi", "-c", path], check=True, capture_output=True, text=True).stdout)
    raw = subprocess.run(["sox", "-D", "-V1", path, "-t", "f32", "-"], check=True, capture_output=True).stdout
    samples = array("f")
    samples.frombytes(raw)
    peak = max((abs(x) for x in samples), default=0.0)
    if peak == 0:
        return 0, 0
    floor = peak * 10 ** (db / 20)
    loud = [i for i, x in enumerate(samples) if abs(x) >= floor]
    return loud[0] // channels, loud[-1] // channels + 1


def main(argv):
    if len(argv) != 3:
        print(__doc__, file=sys.stderr)
        return 2
    first, end = edges(argv[2], float(argv[1]))
    print(first, end)
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv))
