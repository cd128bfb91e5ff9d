#!/usr/bin/env bash
# Record and replay, run under a virtual display by .ci/run:
# - a window run played with the mouse (xdotool) and recorded with --record replays headless to the
#   same state line; so does a monkey run;
# - a fault forced in a window run (QUORREL_FAULT_AFTER_FRAMES) leaves a crash report with a recording
#   beside it, which replays to the moment of the fault: the same state line the run ended with.
set -euo pipefail
exe=$1
work=$2
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
mkdir -p "$work"

state_of() { grep -E '^state [0-9a-f]{16}$' "$1" | tail -n 1 || true; }

same_state() { # what, run's log, replay's log
  local run replayed
  run=$(state_of "$2")
  replayed=$(state_of "$3")
  if [[ -z $run || $run != "$replayed" ]]; then
    echo "replay: $1: the run ended with '${run:-no state line}', its replay with '${replayed:-no state line}'"
    cat "$2" "$3"
    exit 1
  fi
  echo "replay: $1 replays to its $run"
}

# The mouse as a child uses it: a tap on a game, then slow drags over the board, some of them onto
# the outlines; the window's own frame times, not exact steps, are what is recorded.
play_with_mouse() {
  local win
  xdotool search --sync --name '^Quorrel$' >/dev/null
  sleep 2
  win=$(xdotool search --name '^Quorrel$' | head -n 1)
  xdotool mousemove --window "$win" 392 543 click 1
  sleep 3
  for from in "250 250" "250 450" "250 600" "1000 300" "1000 500"; do
    set -- $from
    xdotool mousemove --window "$win" "$1" "$2" mousedown 1
    for step in 1 2 3 4 5 6 7 8; do
      xdotool mousemove --window "$win" $(($1 + step * 60)) $(($2 - step * 15))
      sleep 0.05
    done
    xdotool mouseup 1
    sleep 0.4
  done
  echo "$win"
}

# ---- a window run played with the mouse, closed as a window is ----
dotnet "$exe" --prefs "$work/window.json" --record "$work/window.qrec" >"$work/window.log" 2>"$work/window.err" &
pid=$!
win=$(play_with_mouse)
python3 "$here/wm_close.py" "$win"
wait "$pid"
dotnet "$exe" --replay "$work/window.qrec" --headless >"$work/window-replay.log"
same_state "a window run played with the mouse" "$work/window.log" "$work/window-replay.log"
# ...and in a window, at its pace, to the same state; a frame of it saved as a picture looks like the game.
dotnet "$exe" --replay "$work/window.qrec" >"$work/window-replay-window.log" 2>"$work/window-replay-window.err"
same_state "the same run in a window" "$work/window.log" "$work/window-replay-window.log"
dotnet "$exe" --replay "$work/window.qrec" --frames 300 --screenshot "$work/replay-300.png" >/dev/null 2>&1
python3 "$here/check_png.py" "$work/replay-300.png" 1280 720

# ---- a monkey run ----
dotnet "$exe" --headless --monkey 3000 --seed 4 --record "$work/monkey.qrec" >"$work/monkey.log"
dotnet "$exe" --replay "$work/monkey.qrec" --headless >"$work/monkey-replay.log"
same_state "a monkey run" "$work/monkey.log" "$work/monkey-replay.log"

# ---- a fault forced in a window run, which keeps its last minutes in a ring ----
mkdir -p "$work/fault"
set +e
QUORREL_FAULT_AFTER_FRAMES=400 dotnet "$exe" --prefs "$work/fault/prefs.json" >"$work/fault.log" 2>"$work/fault.err" &
pid=$!
# The window goes at the fault, in the middle of the play: what the mouse does after it is lost.
(play_with_mouse) >/dev/null 2>&1 || true
wait "$pid"
rc=$?
set -e
report=$(ls "$work"/fault/crash-*.txt 2>/dev/null | head -n 1 || true)
recording=${report%.txt}.qrec
if [[ $rc -ne 3 || -z $report || ! -f $recording ]] || ! grep -q "recording of the last minutes in $recording" "$work/fault.err"; then
  echo "replay: the forced fault left no report with a recording beside it (exit $rc):"; ls -l "$work/fault"; cat "$work/fault.log" "$work/fault.err"; exit 1
fi
dotnet "$exe" --replay "$recording" --headless >"$work/fault-replay.log"
grep -q "stopped on ForcedFault" "$work/fault-replay.log" || { echo "replay: the fault's replay did not stop at it:"; cat "$work/fault-replay.log"; exit 1; }
same_state "the forced fault's recording" "$work/fault.log" "$work/fault-replay.log"
