#!/usr/bin/env bash
# Prints length, peak and loudness of every OGG file in a folder (default assets/audio).
#   peak     highest sample, dBFS
#   loud     the loud part: the loudest 400 ms, LUFS (loudness.py)
#   whole    the whole piece, gated, LUFS: the level of a music bed
#   heard    loud (whole for music) at the volume the game plays it at (levels.txt)
#   vs_fx    heard against the effects' level in levels.txt (for music: against the bed)
#   head/tail the first and last 0.5 s, LUFS: for a loop, the two sides of its loop point
#   end/start the last and first 10 ms, LUFS: for a loop, right at its loop point
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
dir="${1:-$(dirname "$(dirname "$here")")/assets/audio}"
levels="$here/levels.txt"
printf '%-14s %2s %7s %7s %7s %7s %7s %6s %7s %7s %7s %7s %7s\n' \
    name ch length peak_dB loud whole heard vs_fx head tail end start size_kB
python3 "$here/loudness.py" "$dir"/*.ogg | tail -n +2 | while read -r path ch length peak loud whole head tail first last; do
    name="$(basename "${path%.ogg}")"
    size=$(( $(stat -c %s "$path") / 1024 ))
    awk -v name="$name" -v ch="$ch" -v len="$length" -v peak="$peak" -v loud="$loud" -v whole="$whole" \
        -v head="$head" -v tail="$tail" -v first="$first" -v last="$last" -v size="$size" '
        $1 == "BED" { bed = $2 } $1 == "EFFECTS" { fx = $2 }
        $1 == name && NF >= 3 { volume = $2 }
        END {
            music = name ~ /music/
            heard = (music ? whole : loud) + (volume ? 20 * log(volume) / log(10) : 0)
            printf "%-14s %2s %7.3f %7.2f %7.2f %7.2f %7.2f %+6.1f %7.2f %7.2f %7.2f %7.2f %7d\n", name, ch, len, peak, loud,
                whole, heard, heard - (music ? bed : fx), head, tail, last, first, size
        }' <(sed 's/#.*//' "$levels")
done
echo "total: $(( $(cat "$dir"/*.ogg | wc -c) / 1024 )) kB"
