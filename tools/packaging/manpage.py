#!/usr/bin/env python3
"""The manual page quorrel(6), made from the program's own --help text so that the two never differ,
for tools/package.sh. Uses only the standard library.

  quorrel --help | manpage.py VERSION SOURCE_DATE_EPOCH > quorrel.6
"""
import datetime
import re
import sys


def roff(text):
    """Text as roff shows it as written: backslashes and hyphens escaped, no line read as a request."""
    text = text.replace("\\", "\\e").replace("-", "\\-")
    return "\\&" + text if text[:1] in (".", "'") else text


def main(version, epoch):
    lines = sys.stdin.read().rstrip("\n").split("\n")
    usage = lines[0].removeprefix("usage: ")
    date = datetime.datetime.fromtimestamp(int(epoch), datetime.timezone.utc).strftime("%Y-%m-%d")
    out = [
        f'.TH QUORREL 6 "{date}" "quorrel {version}" "Games"',
        ".SH NAME",
        "quorrel \\- calm animal puzzles for small children",
        ".SH SYNOPSIS",
        roff(usage),
        ".SH DESCRIPTION",
        "Quorrel is a puzzle game for children of two to six, played with a finger or a mouse:",
        "shape matching, six-part pictures and jigsaws of farm, wild and sea animals, sorting",
        "games and a memory game. The parents' settings sit behind a gate that asks for a year",
        "of birth. The game sends nothing anywhere.",
        ".SH OPTIONS",
    ]
    rest, option = [], None
    for line in lines[1:]:
        match = re.match(r"^  (\S.*?)\s{2,}(\S.*)$", line)
        if match:
            out += [".TP", roff(match.group(1)), roff(match.group(2))]
            option = True
        elif line.startswith("   ") and option:
            out.append(roff(line.strip()))
        elif line.strip():
            option = False
            rest.append(line.strip())
    if rest:
        out += [".SH KEYS", roff(" ".join(rest))]
    out += [
        ".SH FILES",
        ".TP",
        "\\fI$XDG_CONFIG_HOME/quorrel/prefs.json\\fR (or \\fI~/.config/quorrel/prefs.json\\fR)",
        "the settings; beside them \\fIquorrel.log\\fR and any crash report.",
        ".TP",
        "\\fI$XDG_CACHE_HOME/quorrel/pictures\\fR (or \\fI~/.cache/quorrel/pictures\\fR)",
        "the pictures the game makes, kept between runs; the folder can be deleted at any time.",
    ]
    print("\n".join(out))


if __name__ == "__main__":
    main(*sys.argv[1:])
