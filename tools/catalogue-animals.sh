#!/usr/bin/env bash
# Prints every animal of the game's catalogue by its picture name, one a line, in catalogue order: the
# second word of each Farm(...), Wild(...) and Sea(...) entry of src/Quorrel.Game/content/Catalogue.cs,
# whatever follows it on the line. The scripts that make a file for each animal (the spoken names,
# the animals' own sounds) read the list here.
set -euo pipefail
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
grep -oP '^\s*(Farm|Wild|Sea)\("[^"]+", "\K[a-z_]+(?=")' "$root/src/Quorrel.Game/content/Catalogue.cs"
