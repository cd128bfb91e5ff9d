#!/usr/bin/env bash
# Prints length, peak and loudness of every OGG file in a folder (default assets/audio).
#   peak: highest sample, dBFS; rms: loudness over the whole file, dBFS.
set -euo pipefail
dir="${1:-$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)/assets/audio}"
printf '%-16s %4s %8s %9s %9s %8s\n' name ch length peak_dB rms_dB size_kB
total=0
for f in "$dir"/*.ogg; do
    name="$(basename "${f%.ogg}")"
    len="$(soxi -D "$f")"
    ch="$(soxi -c "$f")"
    stats="$(sox "$f" -n stats 2>&1)"
    peak="$(awk '/^Pk lev dB/ { print $4 }' <<<"$stats")"
    rms="$(awk '/^RMS lev dB/ { print $4 }' <<<"$stats")"
    size=$(( $(stat -c %s "$f") / 1024 ))
    total=$((total + size))
    printf '%-16s %4s %8.3f %9s %9s %8s\n' "$name" "$ch" "$len" "$peak" "$rms" "$size"
done
echo "total: ${total} kB"
