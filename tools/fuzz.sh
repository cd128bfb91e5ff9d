#!/usr/bin/env bash
# Fuzzes the readers of files from outside: bash tools/fuzz.sh [--seconds N] [--jobs J] [TARGET...]
#   --seconds N   how long afl-fuzz runs each target (default 60)
#   --jobs J      targets fuzzed at once (default: half the cores, at most 6)
#   TARGET        any of the targets `dotnet tests/Quorrel.Fuzz/bin/.../Quorrel.Fuzz.dll --list` names (default: all)
# or: bash tools/fuzz.sh --minimise TARGET FILE   writes the smallest input that still fails as FILE.min
#
# Each target first replays its seeds and kept findings (tests/Quorrel.Fuzz/corpus/TARGET and
# findings/TARGET), then afl-fuzz mutates them. One line per target, then the total; the exit code is 1
# on any crash or hang. The inputs that failed are kept in out/fuzz/TARGET/ with the replayed failure.
# afl-fuzz comes from Debian's afl++ and the instrumenting tool from .config/dotnet-tools.json; .ci/run
# installs both on a fresh machine, this script installs nothing.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

seconds=60
jobs=$(( $(nproc) / 2 ))
((jobs > 6)) && jobs=6
((jobs < 1)) && jobs=1
minimise=()
targets=()
while (($#)); do
  case $1 in
    --seconds) seconds=${2:?--seconds needs a number}; shift 2 ;;
    --jobs) jobs=${2:?--jobs needs a number}; shift 2 ;;
    --minimise) minimise=("${2:?--minimise TARGET FILE}" "${3:?--minimise TARGET FILE}"); shift 3 ;;
    -h|--help) sed -n '2,12p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    -*) echo "fuzz: unknown option $1" >&2; exit 2 ;;
    *) targets+=("$1"); shift ;;
  esac
done
[[ $seconds =~ ^[0-9]+$ && $jobs =~ ^[0-9]+$ ]] || { echo "fuzz: --seconds and --jobs take whole numbers" >&2; exit 2; }

for tool in afl-fuzz afl-tmin; do
  command -v "$tool" >/dev/null || { echo "fuzz: $tool not found: install Debian's afl++ (apt-get install afl++), as .ci/run does" >&2; exit 2; }
done
dotnet sharpfuzz >/dev/null 2>&1 || { echo "fuzz: the sharpfuzz tool is not restored: run dotnet tool restore (.config/dotnet-tools.json), as .ci/run does" >&2; exit 2; }

# ---- the targets, built and instrumented in a folder of this run's --------------------------------
work=$(mktemp -d "${TMPDIR:-/tmp}/quorrel-fuzz.XXXXXX")
# Inputs are written to a file for every run: memory-backed where the machine has it.
scratch=$(mktemp -d "$( [[ -d /dev/shm && -w /dev/shm ]] && echo /dev/shm || echo "$work")/quorrel-fuzz-scratch.XXXXXX")
cleanup() { rm -rf "$work" "$scratch"; }
trap cleanup EXIT
# A build folder of its own (kept between runs, so a rerun builds only what changed) leaves the tree's
# bin/ and obj/ to the tests; the instrumented copy is this run's alone.
build="$root/out/fuzz/build"
QBUILD="$build" dotnet build tests/Quorrel.Fuzz -c Release -v quiet -nologo >"$work/build.log" 2>&1 || { cat "$work/build.log"; echo "fuzz: build failed" >&2; exit 2; }
bin="$work/bin"
cp -r "$build/bin/Quorrel.Fuzz/Release/net10.0" "$bin"
# Coverage is counted in the game's readers and the picture decoder, not in the harness or the window.
for assembly in Quorrel.Engine.dll Quorrel.Game.dll StbImageSharp.dll; do
  dotnet sharpfuzz "$bin/$assembly" >>"$work/build.log" 2>&1 || { cat "$work/build.log"; echo "fuzz: cannot instrument $assembly" >&2; exit 2; }
done
dotnet sharpfuzz "$bin/quorrel.dll" Quorrel.Desktop.Audio Quorrel.Desktop.Rendering.FontFileCheck >>"$work/build.log" 2>&1 || { cat "$work/build.log"; echo "fuzz: cannot instrument quorrel.dll" >&2; exit 2; }

# The bound on memory: 512 MB of managed heap (the readers and the PNG decoder allocate nothing
# else), besides the harness's own bound on what one input may make a reader allocate. No bound on the
# address space: the runtime reserves up to whatever bound it is given, and then cannot start a thread.
export DOTNET_GCHeapHardLimit=0x20000000 QUORREL_ASSETS="$root/assets" QUORREL_FUZZ_SCRATCH="$scratch"
harness=(dotnet "$bin/Quorrel.Fuzz.dll")
known=$("${harness[@]}" --list | awk '{print $1}')
((${#targets[@]})) || mapfile -t targets <<<"$known"
for t in "${targets[@]}" "${minimise[@]:0:1}"; do
  grep -qx "$t" <<<"$known" || { echo "fuzz: no target named $t (targets: $(echo $known))" >&2; exit 2; }
done

export AFL_SKIP_BIN_CHECK=1 AFL_NO_AFFINITY=1 AFL_NO_UI=1 AFL_SKIP_CPUFREQ=1 AFL_FAST_CAL=1 \
  AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1 AFL_FORKSRV_INIT_TMOUT=60000

if ((${#minimise[@]})); then
  t=${minimise[0]} file=${minimise[1]}
  afl-tmin -i "$file" -o "$file.min" -t 1000 -m none -- "${harness[@]}" "$t" >"$work/tmin.log" 2>&1 ||
    { tail -20 "$work/tmin.log"; echo "fuzz: afl-tmin failed" >&2; exit 2; }
  echo "fuzz: $file ($(stat -c %s "$file") bytes) -> $file.min ($(stat -c %s "$file.min") bytes)"
  "${harness[@]}" --replay "$t" "$file.min" || true
  exit 0
fi

# Replays a target's inputs under the same bounds as afl-fuzz; prints the failures, returns non-zero on any.
replay() {
  timeout 600 "${harness[@]}" --replay "$@"
}

fuzz_one() {
  local t=$1 in="$work/in/$t" out="$work/out/$t" dict=()
  mkdir -p "$in" "$work/out"
  rm -rf "out/fuzz/$t"
  cp -r "tests/Quorrel.Fuzz/corpus/$t/." "$in/"
  [[ -d tests/Quorrel.Fuzz/findings/$t ]] && cp -r "tests/Quorrel.Fuzz/findings/$t/." "$in/"
  rm -f "$in/README.md"
  [[ -f tests/Quorrel.Fuzz/dictionaries/$t.dict ]] && dict=(-x "tests/Quorrel.Fuzz/dictionaries/$t.dict")
  # The kept inputs first: a seed or an old finding that fails again is a regression, found in seconds.
  replay "$t" "$in" >"$work/$t.replay" 2>&1 || true
  if ! grep -q ", 0 failed$" "$work/$t.replay"; then
    echo "replay" >"$work/$t.failed"
    return
  fi
  # AFL_SKIP_CRASHES: a seed that fails only under afl-fuzz is counted below, not fatal here.
  AFL_SKIP_CRASHES=1 QUORREL_FUZZ_LOG="$work/$t.raised" timeout $((seconds + 300)) afl-fuzz -i "$in" -o "$out" -t 1000 -m none -V "$seconds" "${dict[@]}" \
    -- "${harness[@]}" "$t" >"$work/$t.afl" 2>&1 || echo "afl-fuzz" >"$work/$t.failed"
}

stat_of() { awk -v k="$2" '$1 == k {print $3}' "$1" 2>/dev/null || true; }

running=0
for t in "${targets[@]}"; do
  fuzz_one "$t" &
  running=$((running + 1))
  if ((running >= jobs)); then wait -n || true; running=$((running - 1)); fi
done
wait

total_execs=0 total_crashes=0 total_hangs=0
for t in "${targets[@]}"; do
  stats="$work/out/$t/default/fuzzer_stats"
  keep="out/fuzz/$t"
  execs=$(stat_of "$stats" execs_done) corpus=$(stat_of "$stats" corpus_count) edges=$(stat_of "$stats" edges_found)
  crashes=$(stat_of "$stats" saved_crashes) candidates=$(stat_of "$stats" saved_hangs)
  execs=${execs:-0} corpus=${corpus:-0} edges=${edges:-0} crashes=${crashes:-0} candidates=${candidates:-0}
  hangs=0
  if [[ -f $work/$t.failed && $(cat "$work/$t.failed") == replay ]]; then
    # A kept input fails again: each failing one counts as a crash (or a hang, as the replay says).
    crashes=$(grep -c "^$t: .*: crash: " "$work/$t.replay" || true)
    hangs=$(grep -c "^$t: .*: hang:" "$work/$t.replay" || true)
    ((crashes + hangs)) || crashes=1
    mkdir -p "$keep" && cp "$work/$t.replay" "$keep/replay.txt"
    echo "fuzz: $t: kept inputs fail again (see $keep/replay.txt):"
    grep "^$t: " "$work/$t.replay" | grep -v "inputs replayed" | cut -c1-300 | head -5
  elif [[ -f $work/$t.failed ]]; then
    crashes=$((crashes + 1))
    mkdir -p "$keep" && cp "$work/$t.afl" "$keep/afl.log"
    echo "fuzz: $t: afl-fuzz did not run to its end (see $keep/afl.log):"
    tail -5 "$work/$t.afl"
  fi
  # afl-fuzz counts an input as a hang when it passes 1 s once; it is one when it does so again on its own.
  if ((candidates)); then
    mkdir -p "$keep/hangs"
    cp "$work/out/$t/default/hangs/"id* "$keep/hangs/"
    for f in "$keep/hangs/"id*; do
      if timeout 30 "${harness[@]}" --replay "$t" "$f" >"$f.replay" 2>&1; then rm -f "$f" "$f.replay"
      elif grep -q ": crash: " "$f.replay"; then crashes=$((crashes + 1)) # slow because it ran out of memory, say
      else hangs=$((hangs + 1)); fi
    done
    rmdir "$keep/hangs" 2>/dev/null || echo "fuzz: $t: inputs that took over 1 s in $keep/hangs/ (each with what it did again alone in .replay)"
  fi
  if ((crashes)) && [[ -d $work/out/$t/default/crashes ]] && compgen -G "$work/out/$t/default/crashes/id*" >/dev/null; then
    mkdir -p "$keep/crashes"
    cp "$work/out/$t/default/crashes/"id* "$keep/crashes/"
    for f in "$keep/crashes/"id*; do replay "$t" "$f" >"$f.replay" 2>&1 || true; done
    [[ -f $work/$t.raised ]] && cp "$work/$t.raised" "$keep/raised.txt"
    # With AFL_DEBUG_CHILD=1 in the environment this holds what the target printed as it died too.
    cp "$work/$t.afl" "$keep/afl.log"
    echo "fuzz: $t: crashing inputs in $keep/crashes/ (each with what it raised again alone in .replay, and what it raised under afl-fuzz in $keep/raised.txt); minimise one with: bash tools/fuzz.sh --minimise $t FILE"
  fi
  printf 'fuzz: %-9s %9d execs, %4d inputs in corpus, %5d edges, %d crashes, %d hangs\n' "$t:" "$execs" "$corpus" "$edges" "$crashes" "$hangs"
  total_execs=$((total_execs + execs)) total_crashes=$((total_crashes + crashes)) total_hangs=$((total_hangs + hangs))
done
echo "fuzz: ${#targets[@]} targets, $total_execs execs, $total_crashes crashes, $total_hangs hangs"
((total_crashes + total_hangs == 0))
