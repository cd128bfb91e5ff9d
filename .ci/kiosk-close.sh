#!/usr/bin/env bash
# Closing the window, run under a virtual display by .ci/run: a --kiosk window asked to close stays
# open (the parents' gate opens in it, the last frame shows it), and a plain window closes.
set -euo pipefail
exe=$1
work=$2
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
mkdir -p "$work"

close_after_start() {
  xdotool search --sync --name '^Quorrel$' >/dev/null
  sleep 2
  python3 "$here/wm_close.py" "$(xdotool search --name '^Quorrel$' | head -n 1)"
  sleep 1.5
}

dotnet "$exe" --kiosk --frames 600 --screenshot "$work/kiosk-gate.png" --prefs "$work/kiosk.json" >"$work/kiosk.log" 2>&1 &
kiosk=$!
close_after_start
if ! kill -0 "$kiosk" 2>/dev/null; then
  echo "kiosk-close: the --kiosk window closed when asked to"; cat "$work/kiosk.log"; exit 1
fi
wait "$kiosk"
python3 "$here/check_png.py" "$work/kiosk-gate.png" 1280 720

dotnet "$exe" --frames 3000 --prefs "$work/plain.json" >"$work/plain.log" 2>&1 &
plain=$!
close_after_start
if kill -0 "$plain" 2>/dev/null; then
  kill "$plain"; echo "kiosk-close: a plain window did not close when asked to"; exit 1
fi
echo "kiosk-close: a kiosk window asked to close stayed open; a plain one closed"
