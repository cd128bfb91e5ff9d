#!/usr/bin/env bash
# Makes the game's icons in packaging/icons/ from the cow of the emoji package the game's pictures come
# from (MIT; the credit in the README and assets/pictures/LICENSE covers them too): quorrel.svg, the
# scalable master (the cow on a soft meadow-green rounded tile), PNGs from 16 to 512 px rendered from it
# for Linux, quorrel.ico for Windows and quorrel.icns (up to 1024 px) for macOS. The results are committed;
# a rerun makes the same bytes.
#
#   tools/make-icons.sh          # needs npm, rsvg-convert (Debian: librsvg2-bin) and python3
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
out="$(dirname "$here")/packaging/icons"

need() { command -v "$1" >/dev/null || { echo "make-icons: '$1' not found (apt-get install $2)" >&2; exit 1; }; }
need rsvg-convert librsvg2-bin
need python3 python3

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"

"$here/art/fetch-emoji.sh" "$work"
python3 "$here/art/icon-files.py" svg "$work/package/icons/modern/cow.svg" "$out/quorrel.svg"
for size in 16 24 32 48 64 128 256 512 1024; do
  rsvg-convert --width "$size" --height "$size" --format png --output "$work/quorrel-$size.png" "$out/quorrel.svg"
done
cp "$work"/quorrel-{16,24,32,48,64,128,256,512}.png "$out/"
python3 "$here/art/icon-files.py" ico "$out/quorrel.ico" "$work"/quorrel-{16,24,32,48,64,128,256}.png
python3 "$here/art/icon-files.py" icns "$out/quorrel.icns" "$work"
echo "make-icons: wrote $(ls "$out" | wc -l) files to packaging/icons"
