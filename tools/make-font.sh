#!/usr/bin/env bash
# Copies the game's font, Comfortaa Bold (SIL Open Font License 1.1), from Debian's
# fonts-comfortaa into assets/fonts/, with the package's licence text beside it. Comfortaa is
# rounded like the game's pictures and has Latin and Cyrillic letters, so every language the
# game speaks (assets/lang/) draws in the one font.
#
#   tools/make-font.sh           # needs: apt-get install fonts-comfortaa
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
out="$(dirname "$here")/assets/fonts"
font=/usr/share/fonts/truetype/comfortaa/Comfortaa-Bold.ttf
licence=/usr/share/doc/fonts-comfortaa/OFL.txt.gz

for f in "$font" "$licence"; do
    [[ -f "$f" ]] || { echo "make-font: $f not found (apt-get install fonts-comfortaa)" >&2; exit 1; }
done

mkdir -p "$out"
# The game takes the first .ttf of the folder as its font: leave only this one there.
find "$out" -maxdepth 1 -name '*.ttf' ! -name Comfortaa-Bold.ttf -delete
cp "$font" "$out/Comfortaa-Bold.ttf"
gzip -dc "$licence" > "$out/OFL.txt"

grep -q "PERMISSION & CONDITIONS" "$out/OFL.txt" || { echo "make-font: licence text not found in $licence" >&2; exit 1; }
grep -q "Comfortaa" "$out/OFL.txt" || { echo "make-font: $licence does not name Comfortaa" >&2; exit 1; }
echo "make-font: wrote assets/fonts/Comfortaa-Bold.ttf and OFL.txt"
