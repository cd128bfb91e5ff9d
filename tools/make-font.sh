#!/usr/bin/env bash
# Copies the game's font, Quicksand Bold (SIL Open Font License 1.1), from Debian's
# fonts-quicksand into assets/fonts/, with the licence text taken from the package's
# copyright file.
#
#   tools/make-font.sh           # needs: apt-get install fonts-quicksand
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
out="$(dirname "$here")/assets/fonts"
font=/usr/share/fonts/truetype/quicksand/Quicksand-Bold.ttf
copyright=/usr/share/doc/fonts-quicksand/copyright

for f in "$font" "$copyright"; do
    [[ -f "$f" ]] || { echo "make-font: $f not found (apt-get install fonts-quicksand)" >&2; exit 1; }
done

mkdir -p "$out"
cp "$font" "$out/Quicksand-Bold.ttf"

# The copyright file holds the OFL text in its "Files: *" stanza, as a Debian
# copyright-format field: each line indented by one space, " ." for a blank line.
{
    awk '/^Files: \*/ { on = 1; next }
         on && /^Copyright:/ { sub(/^Copyright: */, ""); print "Copyright " $0; print ""; next }
         on && /^License:/ { print "This Font Software is licensed under the SIL Open Font License, Version 1.1."; print ""; next }
         on && /^ \.$/ { print ""; next }
         on && /^ / { sub(/^ /, ""); print; next }
         on && /^$/ { exit }' "$copyright"
} > "$out/OFL.txt"

grep -q "PERMISSION & CONDITIONS" "$out/OFL.txt" || { echo "make-font: licence text not found in $copyright" >&2; exit 1; }
echo "make-font: wrote assets/fonts/Quicksand-Bold.ttf and OFL.txt"
