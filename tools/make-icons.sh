#!/usr/bin/env bash
# Makes the game's icons in packaging/icons/ from the cow picture in assets/pictures (MIT emoji; the
# credit in the README and assets/pictures/LICENSE covers them too): PNGs from 16 to 512 px for Linux,
# quorrel.ico for Windows and quorrel.icns for macOS. The results are committed; rerun this after the
# picture changes.
#
#   tools/make-icons.sh          # needs ImageMagick, icnsutils (Debian: apt-get install imagemagick icnsutils)
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
source_picture="$root/assets/pictures/cow.png"
out="$root/packaging/icons"

need() { command -v "$1" >/dev/null || { echo "make-icons: '$1' not found (apt-get install $2)" >&2; exit 1; }; }
need convert imagemagick
need png2icns icnsutils

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"

# The master: the cow on a soft meadow-green rounded square, the shape app icons have on every desktop.
convert -size 512x512 xc:none -fill '#bfe6a0' -draw 'roundrectangle 16,16 495,495 96,96' "$work/tile.png"
convert "$source_picture" -resize 400x400 "$work/cow.png"
convert "$work/tile.png" "$work/cow.png" -gravity center -geometry +0+8 -composite -strip "$work/master.png"

for size in 16 24 32 48 64 128 256 512; do
  convert "$work/master.png" -filter Lanczos -resize "${size}x${size}" -strip -define png:exclude-chunks=date,time "$out/quorrel-$size.png"
done
convert "$out"/quorrel-{16,24,32,48,64,128,256}.png "$out/quorrel.ico"
png2icns "$out/quorrel.icns" "$out"/quorrel-{16,32,48,128,256,512}.png >/dev/null
echo "make-icons: wrote $(ls "$out" | wc -l) files to packaging/icons"
