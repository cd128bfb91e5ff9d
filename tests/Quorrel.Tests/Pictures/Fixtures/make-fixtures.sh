#!/usr/bin/env bash
# Makes the small JPEG fixtures of the picture import's tests (run once; the files are committed, and
# the tests never need ImageMagick). quadrants.jpg is 32x24: red top-left, green top-right, blue
# bottom-left, yellow bottom-right. stored-N.jpg is that picture as a camera would store it for Exif
# orientation N (1 to 8), with no metadata: turned upright by N, each shows the quadrants again. The
# tests write the orientation into each file themselves.
set -euo pipefail
cd "$(dirname "$0")"
convert -size 16x12 xc:'#ff0000' -size 16x12 xc:'#00ff00' +append \
        \( -size 16x12 xc:'#0000ff' -size 16x12 xc:'#ffff00' +append \) -append \
        -strip -quality 95 -sampling-factor 1x1 quadrants.jpg
# What each orientation does to the stored picture to show it, undone.
undo=("" "" "-flop" "-rotate 180" "-flip" "-transpose" "-rotate -90" "-transverse" "-rotate 90")
for n in 1 2 3 4 5 6 7 8; do
    # shellcheck disable=SC2086
    convert quadrants.jpg ${undo[$n]} -strip -quality 95 -sampling-factor 1x1 "stored-$n.jpg"
done
