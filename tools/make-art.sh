#!/usr/bin/env bash
# Regenerates assets/pictures/ from the MIT-licensed emoji SVGs of the npm package
# fluentui-emoji (style icons/modern), and the font in assets/fonts/ (make-font.sh).
#
#   tools/make-art.sh            # needs npm, rsvg-convert (Debian: librsvg2-bin)
#
# The picture list is tools/art/pictures.txt. Rerunning gives the same files: the
# package version and its checksum are pinned (tools/art/fetch-emoji.sh), and rsvg-convert is
# deterministic.
set -euo pipefail

SIZE=512

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
root="$(dirname "$here")"
list="$here/art/pictures.txt"
out="$root/assets/pictures"

need() { command -v "$1" >/dev/null || { echo "make-art: '$1' not found ($2)" >&2; exit 1; }; }
need rsvg-convert "apt-get install librsvg2-bin"
need python3 "apt-get install python3"

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

"$here/art/fetch-emoji.sh" "$work"
svgdir="$work/package/icons/modern"

mkdir -p "$out"
# Start clean so that a picture dropped from the list does not linger.
find "$out" -maxdepth 1 -name '*.png' -delete

count=0
missing=0
while read -r name svg _; do
    [[ -z "${name:-}" || "$name" == \#* ]] && continue
    src="$svgdir/$svg.svg"
    if [[ ! -f "$src" ]]; then
        echo "make-art: $svg.svg is not in the package (for '$name')" >&2
        missing=$((missing + 1))
        continue
    fi
    rsvg-convert --width "$SIZE" --height "$SIZE" --keep-aspect-ratio --format png \
        --output "$out/$name.png" "$src"
    # The games cut and place every picture as a square: one that is not comes out padded.
    python3 "$here/art/pad-square.py" "$out/$name.png"
    count=$((count + 1))
done < "$list"

cp "$work/package/LICENSE" "$out/LICENSE"
echo "make-art: wrote $count pictures to assets/pictures/"
if ((missing > 0)); then
    echo "make-art: $missing pictures missing" >&2
    exit 1
fi

"$here/make-font.sh"
