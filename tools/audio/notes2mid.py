#!/usr/bin/env python3
"""Turns a .notes file (this folder's note format) into a Standard MIDI File.

    notes2mid.py IN.notes OUT.mid [--tail SECONDS]

--tail S     keeps the file running S seconds after the end of the piece so that the
             synthesiser renders the notes' release (make-audio.sh lays a loop's tail back
             over its beginning)

Prints the length of the piece in seconds.

The format, one statement per line, a '#' at the start of a word begins a comment:

    tempo 100                 beats per minute
    meter 4                   beats per bar; every '|' in a track checks the bar is full
    bars 12                   length of the piece in bars; every track must fill it exactly
    track NAME program 12 [volume 100] [pan 64] [reverb 40] [chorus 0] [velocity 90] [gate 0.95]
    track NAME drums [volume ...]        a percussion track (MIDI channel 10)
    <tokens>                  the notes of the last track, over as many lines as wanted

Tokens:
    C5:1   F#4:0.5   Bb3:1/3  a note and its length in beats (C4 is middle C)
    C4+E4+G4:2                a chord
    r:1                       a rest
    C5:1@70                   a note at velocity 70
    hat:0.5  kick:1           percussion names (see DRUMS) in a drums track
    v70                       default velocity from here on
    [ ... ]x2                 repeat a group (groups may nest)
    |                         bar line (checked)
"""
import re
import struct
import sys
from fractions import Fraction

PPQ = 480

DRUMS = {
    "kick": 36, "rim": 37, "snare": 38, "clap": 39, "hat": 42, "pedalhat": 44, "openhat": 46,
    "crash": 49, "ride": 51, "bell": 53, "tamb": 54, "splash": 55, "cowbell": 56,
    "bongo_hi": 60, "bongo_lo": 61, "conga_hi": 63, "conga_lo": 64, "cabasa": 69,
    "maracas": 70, "claves": 75, "wood_hi": 76, "wood_lo": 77, "triangle_mute": 80,
    "triangle": 81, "shaker": 82, "jingle": 83, "chimes": 84,
}

NOTE_BASE = {"C": 0, "D": 2, "E": 4, "F": 5, "G": 7, "A": 9, "B": 11}


class NotesError(Exception):
    pass


def note_number(name, where):
    letter = name[0].upper()
    if letter not in NOTE_BASE:
        raise NotesError(f"{where}: '{name}' is not a note")
    i, pitch = 1, NOTE_BASE[letter]
    while i < len(name) and name[i] in "#b":
        pitch += 1 if name[i] == "#" else -1
        i += 1
    try:
        octave = int(name[i:])
    except ValueError:
        raise NotesError(f"{where}: '{name}' has no octave") from None
    n = 12 * (octave + 1) + pitch
    if not 0 <= n <= 127:
        raise NotesError(f"{where}: '{name}' is out of range")
    return n


def parse_length(text, where):
    try:
        value = Fraction(text)
    except (ValueError, ZeroDivisionError):
        raise NotesError(f"{where}: bad length '{text}'") from None
    if value <= 0:
        raise NotesError(f"{where}: length must be positive")
    return value


class Track:
    def __init__(self, name, options, where):
        self.name = name
        self.drums = "drums" in options
        self.program = int(options.get("program", 0))
        self.volume = int(options.get("volume", 100))
        self.pan = int(options.get("pan", 64))
        self.reverb = int(options.get("reverb", 40))
        self.chorus = int(options.get("chorus", 0))
        self.velocity = int(options.get("velocity", 90))
        self.gate = Fraction(options.get("gate", "0.95"))
        self.tokens = []  # (token, where)
        if not self.drums and "program" not in options:
            raise NotesError(f"{where}: track '{name}' needs a program or 'drums'")


def parse_options(words, where):
    options, i = {}, 0
    while i < len(words):
        key = words[i]
        if key == "drums":
            options["drums"] = True
            i += 1
            continue
        if i + 1 >= len(words):
            raise NotesError(f"{where}: '{key}' needs a value")
        options[key] = words[i + 1]
        i += 2
    return options


def parse_file(path):
    header = {"tempo": None, "meter": 4, "bars": None}
    tracks = []
    with open(path, encoding="utf-8") as f:
        for number, raw in enumerate(f, 1):
            where = f"{path}:{number}"
            # A comment is a '#' that starts a word: F#4 is a note.
            line = re.split(r"(?:^|\s)#", raw, maxsplit=1)[0].strip()
            if not line:
                continue
            words = line.split()
            if words[0] in ("tempo", "meter", "bars"):
                header[words[0]] = Fraction(words[1])
            elif words[0] == "track":
                tracks.append(Track(words[1], parse_options(words[2:], where), where))
            else:
                if not tracks:
                    raise NotesError(f"{where}: notes before the first track")
                tracks[-1].tokens.extend((w, where) for w in words)
    if header["tempo"] is None or header["bars"] is None:
        raise NotesError(f"{path}: needs 'tempo' and 'bars'")
    return header, tracks


def expand(tokens):
    """Unrolls [ ... ]xN groups."""
    out, stack = [], [[]]
    for token, where in tokens:
        if token == "[":
            stack.append([])
        elif token.startswith("]"):
            if len(stack) == 1:
                raise NotesError(f"{where}: ']' without '['")
            times = int(token[2:]) if token.startswith("]x") else 1
            group = stack.pop()
            stack[-1].extend(group * times)
        else:
            stack[-1].append((token, where))
    if len(stack) != 1:
        raise NotesError(f"{tokens[-1][1]}: '[' not closed")
    out = stack[0]
    return out


def events_of(track, meter):
    """(start beat, length beats, [pitches], velocity) for every note of the track."""
    notes, beat, velocity = [], Fraction(0), track.velocity
    for token, where in expand(track.tokens):
        if token == "|":
            if beat % meter != 0:
                raise NotesError(f"{where}: bar line at beat {float(beat)} (bar not full)")
            continue
        if token.startswith("v") and token[1:].isdigit():
            velocity = int(token[1:])
            continue
        if ":" not in token:
            raise NotesError(f"{where}: '{token}' has no length")
        what, rest = token.split(":", 1)
        vel = velocity
        if "@" in rest:
            rest, v = rest.split("@", 1)
            vel = int(v)
        length = parse_length(rest, where)
        if what != "r":
            pitches = []
            for part in what.split("+"):
                if track.drums:
                    if part not in DRUMS:
                        raise NotesError(f"{where}: unknown drum '{part}'")
                    pitches.append(DRUMS[part])
                else:
                    pitches.append(note_number(part, where))
            notes.append((beat, length, pitches, max(1, min(127, vel))))
        beat += length
    return notes, beat


def vlq(value):
    out = [value & 0x7F]
    value >>= 7
    while value:
        out.append((value & 0x7F) | 0x80)
        value >>= 7
    return bytes(reversed(out))


def chunk(kind, data):
    return kind + struct.pack(">I", len(data)) + data


def track_chunk(events):
    """events: (tick, order, bytes); order puts note-offs before note-ons at the same tick."""
    data, now = bytearray(), 0
    for tick, _, payload in sorted(events, key=lambda e: (e[0], e[1])):
        data += vlq(tick - now) + payload
        now = tick
    data += vlq(0) + b"\xff\x2f\x00"
    return chunk(b"MTrk", bytes(data))


def build(header, tracks, tail_seconds):
    meter, bars, tempo = header["meter"], header["bars"], header["tempo"]
    piece_beats = meter * bars
    total_ticks = int(piece_beats * PPQ)
    tail_ticks = int(Fraction(tail_seconds).limit_denominator(1000) * tempo / 60 * PPQ)
    end_tick = total_ticks + tail_ticks

    us_per_beat = int(round(60_000_000 / tempo))
    conductor = [(0, 0, b"\xff\x51\x03" + us_per_beat.to_bytes(3, "big")),
                 (0, 0, b"\xff\x58\x04" + bytes([int(meter), 2, 24, 8])),
                 (end_tick, 9, b"\xff\x01\x03end")]
    chunks = [track_chunk(conductor)]

    channels = iter([c for c in range(16) if c != 9])
    for track in tracks:
        notes, length = events_of(track, meter)
        if length != piece_beats:
            raise NotesError(f"track '{track.name}' lasts {float(length)} beats, the piece {float(piece_beats)}")
        ch = 9 if track.drums else next(channels)
        ev = [(0, 1, bytes([0xB0 | ch, 7, track.volume])),
              (0, 1, bytes([0xB0 | ch, 10, track.pan])),
              (0, 1, bytes([0xB0 | ch, 91, track.reverb])),
              (0, 1, bytes([0xB0 | ch, 93, track.chorus]))]
        if not track.drums:
            ev.append((0, 2, bytes([0xC0 | ch, track.program])))
        for start, dur, pitches, vel in notes:
            on = int(start * PPQ)
            gate = Fraction(1, 4) if track.drums else track.gate
            off = on + max(1, int(dur * gate * PPQ))
            for pitch in pitches:
                ev.append((on, 5, bytes([0x90 | ch, pitch, vel])))
                ev.append((off, 3, bytes([0x80 | ch, pitch, 0])))
        # A harmless controller at the very end keeps players rendering the release tail.
        ev.append((end_tick, 8, bytes([0xB0 | ch, 110, 0])))
        chunks.append(track_chunk(ev))

    head = chunk(b"MThd", struct.pack(">HHH", 1, len(chunks), PPQ))
    return head + b"".join(chunks), float(piece_beats * 60 / tempo)


def main(argv):
    args, tail = [], 0.0
    i = 1
    while i < len(argv):
        if argv[i] == "--tail":
            tail = float(argv[i + 1]); i += 2
        else:
            args.append(argv[i]); i += 1
    if len(args) != 2:
        print(__doc__, file=sys.stderr)
        return 2
    try:
        header, tracks = parse_file(args[0])
        data, seconds = build(header, tracks, tail)
    except NotesError as e:
        print(f"notes2mid: {e}", file=sys.stderr)
        return 1
    with open(args[1], "wb") as f:
        f.write(data)
    # make-audio.sh reads the length of one pass from here.
    print(f"{seconds:.6f}")
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv))
