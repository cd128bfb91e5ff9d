#!/usr/bin/env bash
# Prints length, peak and loudness of every OGG file in a folder (default assets/audio).
#   peak     highest sample, dBFS
#   loud     the loud part: the loudest 400 ms, LUFS (loudness.py)
#   whole    the whole piece, gated, LUFS: the level of a music bed
#   heard    loud (whole for music) at the volume the game plays it at (levels.txt)
#   vs_fx    heard against the effects' level in levels.txt (for music: against the bed)
#   music+   for an effect, how far it is heard over the loudest music track of the folder as
#            heard (at least 4 dB, so that no effect is lost in the music)
#   head/tail the first and last 0.5 s, LUFS: for a loop, the two sides of its loop point
#   end/start the last and first 10 ms, LUFS: for a loop, right at its loop point
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
dir="${1:-$(dirname "$(dirname "$here")")/assets/audio}"
levels="$here/levels.txt"
printf '%-14s %2s %7s %7s %7s %7s %7s %6s %6s %7s %7s %7s %7s %7s\n' \
    name ch length peak_dB loud whole heard vs_fx music+ head tail end start size_kB
python3 "$here/loudness.py" "$dir"/*.ogg | tail -n +2 | while read -r path ch length peak loud whole head tail first last; do
    printf '%s %s %s %s %s %s %s %s %s %s %s\n' "$(basename "${path%.ogg}")" "$ch" "$length" "$peak" "$loud" "$whole" \
        "$head" "$tail" "$first" "$last" "$(( $(stat -c %s "$path") / 1024 ))"
done | awk '
    # levels.txt first: the bed, the effects level and every volume.
    FNR == NR { sub(/#.*/, ""); if ($1 == "BED") bed = $2; else if ($1 == "EFFECTS") fx = $2; else if (NF >= 3) volume[$1] = $2; next }
    {
        n++; name[n] = $1; line[n] = $0
        music[n] = $1 ~ /music/
        heard[n] = (music[n] ? $6 : $5) + ($1 in volume ? 20 * log(volume[$1]) / log(10) : 0)
        if (music[n] && (!seen || heard[n] > loudest)) { loudest = heard[n]; seen = 1 }
    }
    END {
        for (i = 1; i <= n; i++) {
            split(line[i], f, " ")
            over = music[i] || !seen ? "" : sprintf("%+6.1f", heard[i] - loudest)
            printf "%-14s %2s %7.3f %7.2f %7.2f %7.2f %7.2f %+6.1f %6s %7.2f %7.2f %7.2f %7.2f %7d\n", f[1], f[2], f[3], f[4], f[5],
                f[6], heard[i], heard[i] - (music[i] ? bed : fx), over, f[7], f[8], f[10], f[9], f[11]
        }
    }' <(sed 's/#.*//' "$levels") -
echo "total: $(( $(cat "$dir"/*.ogg | wc -c) / 1024 )) kB"
