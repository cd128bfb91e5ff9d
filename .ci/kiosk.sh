#!/usr/bin/env bash
# Kiosk habits of the real window, run under a virtual display by .ci/run:
# Esc does not close the game, and a second start while it runs leaves at once with one line and
# brings the running window to the front.
set -euo pipefail
exe=$1
work=$2
mkdir -p "$work"
prefs="$work/prefs.json"

dotnet "$exe" --frames 900 --prefs "$prefs" >"$work/first.log" 2>&1 &
first=$!
# Wait for the window to be on screen.
xdotool search --sync --name '^Quorrel$' >/dev/null
sleep 1
win=$(xdotool search --name '^Quorrel$' | head -n 1)
xdotool windowactivate --sync "$win" 2>/dev/null || true
xdotool key --window "$win" Escape Escape alt+F4 q ctrl+q 2>/dev/null || true
sleep 1
if ! kill -0 "$first" 2>/dev/null; then
  echo "kiosk: the game left after Esc and other keys"; cat "$work/first.log"; exit 1
fi

set +e
second_out=$(dotnet "$exe" --frames 30 --prefs "$prefs" 2>&1)
second_rc=$?
set -e
if [[ $second_rc -eq 0 ]] || [[ $(printf '%s\n' "$second_out" | grep -c .) -ne 1 ]] || ! grep -q "already running" <<<"$second_out"; then
  echo "kiosk: a second start did not leave with one line (exit $second_rc):"; printf '%s\n' "$second_out"; exit 1
fi

# The running copy looks for the second start's request a few times a second.
for _ in 1 2 3 4 5 6 7 8 9 10; do grep -q "brought to the front" "$work/first.log" && break; sleep 0.5; done
if ! grep -q "brought to the front" "$work/first.log"; then
  echo "kiosk: the running copy was not asked to come to the front:"; cat "$work/first.log"; exit 1
fi

wait "$first"
echo "kiosk: Esc and keys kept the game open; a second start said: $second_out"
