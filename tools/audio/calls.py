#!/usr/bin/env python3
"""Finds where an animal's recording starts and where it may end without cutting a call.

    calls.py WAV LONGEST        prints "START END HOW" in seconds (HOW: whole or pause)

The level is followed in windows of 50 ms, every 10 ms, from the file (decoded by sox, mono).
  start  the first window within FLOOR dB of the loudest one, less a short lead, so that the
         call's onset stays whole
  end    the last such window, plus a short tail for the call's own decay
When start to end is longer than LONGEST seconds, the sound is cut in the last pause that ends
by then: a window at least PAUSE dB under the loudest one, where one call has ended and the
next not begun (after the first call has come within CALL dB of the loudest). The end is then taken again before that pause. A sound with no such pause
before LONGEST has one call longer than LONGEST: the script stops rather than cut it.
"""
import math
import subprocess
import sys
from array import array

RATE = 44100
WINDOW = RATE // 20      # 50 ms
HOP = RATE // 100        # 10 ms
FLOOR = 30.0             # dB under the loudest window: quieter is silence or room noise
PAUSE = 20.0             # dB under the loudest window: a pause between two calls
CALL = 10.0              # dB under the loudest window: a call has begun
LEAD = 0.02              # seconds kept before the first loud window
TAIL = 0.05              # seconds kept after the last loud window


def levels(samples):
    """dB of each window (one per hop)."""
    out = []
    for i in range(0, max(1, len(samples) - WINDOW + 1), HOP):
        block = samples[i:i + WINDOW]
        power = sum(x * x for x in block) / max(1, len(block))
        out.append(10 * math.log10(power) if power > 0 else -200.0)
    return out


def main(argv):
    if len(argv) != 3:
        raise SystemExit(__doc__)
    path, longest = argv[1], float(argv[2])
    raw = subprocess.run(["sox", "-V1", path, "-t", "f32", "-r", str(RATE), "-c", "1", "-"],
                         check=True, capture_output=True).stdout
    samples = array("f")
    samples.frombytes(raw)
    length = len(samples) / RATE
    db = levels(samples)
    top = max(db)
    if top < -90:
        raise SystemExit("calls: %s is silent" % path)
    loud = [i for i, v in enumerate(db) if v >= top - FLOOR]

    def end_before(limit_window):
        last = max(i for i in loud if i <= limit_window)
        return min(length, (last * HOP + WINDOW) / RATE + TAIL)

    start = max(0.0, loud[0] * HOP / RATE - LEAD)
    end = end_before(len(db) - 1)
    how = "whole"
    if end - start > longest:
        # The last quiet window that ends within LONGEST of the start.
        called = next(i for i, v in enumerate(db) if v >= top - CALL)
        pauses = [i for i, v in enumerate(db)
                  if v <= top - PAUSE and called < i and (i * HOP + WINDOW) / RATE <= start + longest]
        if not pauses:
            raise SystemExit("calls: %s has no pause in its first %.2f s (its call is %.2f s long)"
                             % (path, longest, end - start))
        pause = pauses[-1]
        end = min((pause * HOP + WINDOW) / RATE, end_before(pause))
        how = "pause"
    print("%.3f %.3f %s" % (start, end, how))


if __name__ == "__main__":
    main(sys.argv)
