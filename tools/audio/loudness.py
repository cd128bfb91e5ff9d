#!/usr/bin/env python3
"""Measures how loud a sound is heard, from the file (decoded by sox).

    loudness.py FILE...                    one line per file (see COLUMNS)
    loudness.py --level FILE               prints loud, whole and peak (for make-audio.sh)

Levels are K-weighted as in ITU-R BS.1770 (a high-pass near 38 Hz and a +4 dB shelf above
about 1.7 kHz, so that a bass hum counts for less and a bright tap for more than the raw
samples say), in LUFS. A mono file is counted as heard on two speakers, the way the game
plays it, so that a mono effect and a stereo track compare directly.

    loud     the loud part: the loudest 400 ms anywhere in the sound (momentary loudness; a
             sound shorter than 400 ms is measured over 400 ms with the silence after it,
             as the ear hears a short tap softer than a long note of the same height)
    whole    the whole piece, gated as BS.1770 gates it (quiet passages below -70 LUFS and
             10 LU under the piece's own level are left out): the level of a music bed
    head     the first 0.5 s, and tail the last 0.5 s (for a loop: the two sides of the seam)
    first    the first 10 ms, and last the last 10 ms (for a loop: right at the loop point)
    peak     the highest sample, dBFS
"""
import math
import subprocess
import sys
from array import array

RATE = 44100
BLOCK = RATE // 100          # 10 ms
MOMENTARY = 40               # blocks in 400 ms
SEAM = 50                    # blocks in 0.5 s


def biquad_k(rate):
    """The two BS.1770 K-weighting stages for RATE, as sox 'biquad' arguments."""
    # Stage 1: the head's high shelf.
    f0, gain, q = 1681.974450955533, 3.999843853973347, 0.7071752369554196
    a = 10 ** (gain / 40)
    w0 = 2 * math.pi * f0 / rate
    alpha = math.sin(w0) / (2 * q)
    c = math.cos(w0)
    shelf = [a * ((a + 1) + (a - 1) * c + 2 * math.sqrt(a) * alpha),
             -2 * a * ((a - 1) + (a + 1) * c),
             a * ((a + 1) + (a - 1) * c - 2 * math.sqrt(a) * alpha),
             (a + 1) - (a - 1) * c + 2 * math.sqrt(a) * alpha,
             2 * ((a - 1) - (a + 1) * c),
             (a + 1) - (a - 1) * c - 2 * math.sqrt(a) * alpha]
    # Stage 2: the RLB high-pass.
    f0, q = 38.13547087602444, 0.5003270373238773
    w0 = 2 * math.pi * f0 / rate
    alpha = math.sin(w0) / (2 * q)
    c = math.cos(w0)
    highpass = [(1 + c) / 2, -(1 + c), (1 + c) / 2, 1 + alpha, -2 * c, 1 - alpha]
    return [f"{v:.12g}" for v in shelf], [f"{v:.12g}" for v in highpass]


def decode(path, weighted):
    """(channels, interleaved float samples), K-weighted when asked."""
    channels = int(subprocess.run(["soxi", "-c", path], check=True, capture_output=True, text=True).stdout)
    # The weighting's coefficients are for RATE: a file made at another rate is brought to RATE
    # first (sox would otherwise weight it at its own rate and resample after).
    effects = ["rate", str(RATE)]
    if weighted:
        shelf, highpass = biquad_k(RATE)
        effects += ["biquad", *shelf, "biquad", *highpass]
    raw = subprocess.run(["sox", "-D", "-V1", path, "-t", "f32", "-r", str(RATE), "-"] + effects,
                         check=True, capture_output=True).stdout
    samples = array("f")
    samples.frombytes(raw)
    return channels, samples


def power(channels, samples, start, end):
    """Sum over the heard channels of the mean square of frames start..end."""
    speakers = 2 if channels == 1 else 1     # mono plays on both speakers
    total = 0.0
    for ch in range(channels):
        seg = samples[start * channels + ch:end * channels:channels]
        total += math.fsum(x * x for x in seg)
    return speakers * total / max(1, end - start)


def block_powers(channels, samples):
    """The power of every 10 ms block; a last, shorter block counts as a full one padded with silence."""
    frames = len(samples) // channels
    return [power(channels, samples, start, min(frames, start + BLOCK)) * (min(frames, start + BLOCK) - start) / BLOCK
            for start in range(0, frames, BLOCK)]


def lufs(power):
    return -0.691 + 10 * math.log10(power) if power > 1e-12 else float("-inf")


def windows(powers, length):
    """Mean power of every run of LENGTH blocks (the sound padded with silence to LENGTH)."""
    padded = powers + [0.0] * max(0, length - len(powers))
    running = sum(padded[:length])
    out = [running / length]
    for i in range(length, len(padded)):
        running += padded[i] - padded[i - length]
        out.append(max(0.0, running) / length)
    return out


def measure(path):
    channels, weighted = decode(path, True)
    powers = block_powers(channels, weighted)
    momentary = windows(powers, MOMENTARY)
    loud = lufs(max(momentary))
    # Gated whole-piece level over 400 ms windows a 100 ms apart.
    gating = [m for m in momentary[::10] if lufs(m) > -70]
    whole = float("-inf")
    if gating:
        relative = lufs(sum(gating) / len(gating)) - 10
        kept = [m for m in gating if lufs(m) > relative]
        whole = lufs(sum(kept) / len(kept))
    frames = len(weighted) // channels
    seam = min(frames, SEAM * BLOCK)
    head = lufs(power(channels, weighted, 0, seam))
    tail = lufs(power(channels, weighted, frames - seam, frames))
    edge = min(frames, BLOCK)
    first = lufs(power(channels, weighted, 0, edge))
    last = lufs(power(channels, weighted, frames - edge, frames))
    _, plain = decode(path, False)
    peak = max(abs(max(plain)), abs(min(plain)))
    return {
        "channels": channels,
        "length": len(plain) / channels / RATE,
        "peak": 20 * math.log10(peak) if peak > 0 else float("-inf"),
        "loud": loud, "whole": whole, "head": head, "tail": tail, "first": first, "last": last,
    }


COLUMNS = ("channels", "length", "peak", "loud", "whole", "head", "tail", "first", "last")


def main(argv):
    if len(argv) == 3 and argv[1] == "--level":
        m = measure(argv[2])
        print(f"{m['loud']:.2f} {m['whole']:.2f} {m['peak']:.2f}")
        return 0
    if len(argv) < 2 or argv[1].startswith("-"):
        print(__doc__, file=sys.stderr)
        return 2
    print("file " + " ".join(COLUMNS))
    for path in argv[1:]:
        m = measure(path)
        print(path, m["channels"], f"{m['length']:.3f}", " ".join(f"{m[k]:.2f}" for k in COLUMNS[2:]))
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv))
