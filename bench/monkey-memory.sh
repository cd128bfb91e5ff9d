#!/usr/bin/env bash
# The headless monkey's peak memory over a long run against a run a tenth as long, side by side in one
# run of this script, on the same build and seed: a long run must not keep more than a short one
# (the goal: the long run's peak within 1.15 times the short run's).
#
#   bash bench/monkey-memory.sh [DLL] [SHORT_EVENTS] [SEED]
#
# DLL defaults to the tree's Debug build; SHORT_EVENTS to 100000 (the long run is ten times that).
set -euo pipefail
cd "$(dirname "$0")/.."
dll=${1:-src/Quorrel.Desktop/bin/Debug/net10.0/quorrel.dll}
short=${2:-100000}
seed=${3:-3}
command -v /usr/bin/time >/dev/null || { echo "monkey-memory: /usr/bin/time not found (apt-get install time)" >&2; exit 1; }
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

peak() {
  /usr/bin/time -v -o "$work/time" dotnet "$dll" --headless --monkey "$1" --seed "$seed" >"$work/out" 2>&1 \
    || { echo "monkey-memory: the run of $1 events failed:" >&2; tail -n 5 "$work/out" >&2; exit 1; }
  awk '/Maximum resident set size/ { print $NF }' "$work/time"
}

small=$(peak "$short")
large=$(peak $((short * 10)))
awk -v s="$small" -v l="$large" -v n="$short" 'BEGIN {
  printf "monkey %d events: peak %.1f MB\nmonkey %d events: peak %.1f MB\nratio %.3f (goal: at most 1.15)\n", n, s / 1024, n * 10, l / 1024, l / s
  exit (l / s > 1.15) }'
