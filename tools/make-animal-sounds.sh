#!/usr/bin/env bash
# Makes each animal's own sound, assets/animals/ANIMAL.ogg, from the table in
# tools/animals/sounds.txt: a real recording from one of two Debian packages, a water sound of
# our own for the sea creatures that make none, or nothing.
#
#   tools/make-animal-sounds.sh   # needs: sox, libsox-fmt-all, vorbis-tools, python3, apt-get, dpkg-deb
#
# The recordings come from Debian 12's tuxpaint-stamps-default (GPL-2-or-later) and
# openttd-opensfx (CC-BY-SA-3.0 as a collection), fetched by tools/fetch-debs.sh: pinned
# versions, a private apt configuration with the machine's own mirror, unpacked with dpkg-deb
# into a scratch folder, nothing installed. The scratch folder is kept so a rerun downloads
# nothing:
#   QUORREL_ANIMAL_SCRATCH  scratch folder (default ~/.cache/quorrel-animals)
#
# Each recording is made mono at 44.1 kHz, its DC and rumble taken out (a 40 Hz high-pass),
# trimmed of the silence around it, kept to at most 2.5 s without cutting a call
# (tools/audio/calls.py), given a 5 ms fade-in and an 80 ms fade-out, brought to the effects'
# level (EFFECTS in tools/audio/levels.txt, measured as tools/audio/report.sh measures every
# sound) and encoded to mono OGG Vorbis. Every file is then decoded and checked: mono, peak at
# most -1 dBFS, DC under 0.005, 0.2 to 3 s long, level within 1 dB, or the script fails.
# assets/animals/LICENSE and SOURCES say where each file came from and what was changed;
# lengths.txt gives each file's length to the game. Runs are repeatable: sox runs in repeatable
# mode without dither and oggenc gets a fixed serial number per file.
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
root="$(dirname "$here")"
out="$root/assets/animals"
table="$here/animals/sounds.txt"
catalogue="$root/src/Quorrel.Game/content/Catalogue.cs"
scratch="${QUORREL_ANIMAL_SCRATCH:-${XDG_CACHE_HOME:-$HOME/.cache}/quorrel-animals}"
sysroot="$scratch/root"

STAMPS_VERSION=2022.06.04-1
SFX_VERSION=1.0.3-2
PACKAGES=(tuxpaint-stamps-default="$STAMPS_VERSION" openttd-opensfx="$SFX_VERSION")
stamps="usr/share/tuxpaint/stamps"
bank="usr/share/games/openttd/baseset/opensfx/opensfx.cat"

RATE=44100
QUALITY=3          # oggenc quality: mono recordings of calls and birdsong
LONGEST=2.5        # seconds kept at most
FADE_IN=0.005
FADE_OUT=0.08
VOLUME=1.0         # the volume the game plays an animal's sound at
OFFSET=0           # dB from the effects' level: an animal is heard as loud as its name
PEAK_MAX=-1.5      # dBFS ceiling before encoding
levels="$here/audio/levels.txt"
loudness="$here/audio/loudness.py"
effects="$(awk '$1 == "EFFECTS" { print $2 }' "$levels")"
[[ -n "$effects" ]] || { echo "make-animal-sounds: no EFFECTS level in $levels" >&2; exit 1; }
TARGET="$(awk -v e="$effects" -v o="$OFFSET" -v v="$VOLUME" 'BEGIN { printf "%.2f", e + o - 20 * log(v) / log(10) }')"
CHECK_PEAK_MAX=-1.0
CHECK_DC_MAX=0.005
CHECK_LOUD_DB=1.0
CHECK_LEN_MIN=0.2
CHECK_LEN_MAX=3.0

need() { command -v "$1" >/dev/null || { echo "make-animal-sounds: '$1' not found ($2)" >&2; exit 1; }; }
need sox "apt-get install sox libsox-fmt-all"
need oggenc "apt-get install vorbis-tools"
need python3 "apt-get install python3"
sox -h 2>/dev/null | grep -q 'AUDIO FILE FORMATS:.* vorbis' || { echo "make-animal-sounds: sox cannot read OGG (apt-get install libsox-fmt-all)" >&2; exit 1; }

"$here/fetch-debs.sh" "$scratch" "$sysroot" "${PACKAGES[@]}"

# --- the table -------------------------------------------------------------------------------
mapfile -t animals < <(bash "$here/catalogue-animals.sh")
((${#animals[@]} > 0)) || { echo "make-animal-sounds: no animals found in $catalogue" >&2; exit 1; }
rows="$(sed 's/#.*//' "$table" | awk 'NF')"
listed="$(awk '{ print $1 }' <<<"$rows")"
dups="$(sort <<<"$listed" | uniq -d)"
[[ -z "$dups" ]] || { echo "make-animal-sounds: $table names these twice: $dups" >&2; exit 1; }
extra="$(grep -vxF -f <(printf '%s\n' "${animals[@]}") <<<"$listed" || true)"
[[ -z "$extra" ]] || { echo "make-animal-sounds: $table names animals the catalogue does not have: $extra" >&2; exit 1; }
for a in "${animals[@]}"; do
    grep -qxF "$a" <<<"$listed" || { echo "make-animal-sounds: $table has no line for '$a'" >&2; exit 1; }
done

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
sx() { sox -R -D -V1 "$@"; }
# num EXPRESSION: the arithmetic of the table's own numbers, to three places.
num() { awk "BEGIN { printf \"%.3f\", $1 }"; }

# --- water sounds: bubbles, deep bubbles, a splash, snaps ------------------------------------
# tone NAME DELAY SOX_SYNTH_AND_EFFECTS...: one layer, DELAY seconds of silence in front.
tone() { local name="$1" delay="$2"; shift 2; sx -n -r "$RATE" -c 1 -b 24 "$work/$name.wav" "$@" pad "$delay"; }
# water KIND PITCH COUNT GAP SEED WAV: COUNT events about GAP seconds apart, their pitches and
# spacing drawn from SEED, over a soft bed of moving water.
water() {
    local kind="$1" pitch="$2" count="$3" gap="$4" seed="$5" wav="$6"
    local layers=() i=0 t f d g length
    while read -r -u 4 t f d g; do
        i=$((i + 1))
        case "$kind" in
            # a bubble rises: its note goes up as it shrinks, and it ends as it starts, softly
            1) tone "w$i" "$t" synth "$d" sine "$f:$(num "$f * 1.9")" fade q 0.003 "$d" "$(num "$d * 0.85")" gain "$g" ;;
            2) tone "w$i" "$t" synth "$d" sine "$f:$(num "$f * 1.5")" tremolo 24 35 fade q 0.01 "$d" "$(num "$d * 0.7")" gain "$g" ;;
            # a snap: a tick of bright noise, and a small bubble after it
            4) tone "w$i" "$t" synth 0.008 whitenoise highpass "$(num "$f * 0.4")" lowpass "$(num "$f * 1.5")" fade l 0 0.008 0.007 gain "$g"
               layers+=("$work/w$i.wav")
               i=$((i + 1))
               tone "w$i" "$(num "$t + 0.015")" synth 0.05 sine "$(num "$f / 4"):$(num "$f / 2.2")" fade q 0.003 0.05 0.04 gain "$(num "$g - 8")" ;;
        esac
        layers+=("$work/w$i.wav")
    done 4< <( ((kind == 3)) || awk -v k="$kind" -v p="$pitch" -v n="$count" -v gap="$gap" -v s="$seed" 'BEGIN {
        srand(s); t = 0.01
        for (i = 0; i < n; i++) {
            f = p * (0.8 + 0.5 * rand()); d = (k == 2 ? 0.13 + 0.08 * rand() : 0.05 + 0.04 * rand())
            printf "%.3f %.1f %.3f %.1f\n", t, f, d, -2 - 6 * rand()
            t += gap * (0.6 + 0.8 * rand())
        }
    }')
    if ((kind == 3)); then
        # a splash: a low plop, the body of the water, spray, and drops falling back
        length="$(num "0.3 + 45 / $pitch")"
        tone sp_plop 0 synth 0.14 sine "$(num "$pitch * 2.8"):$pitch" fade q 0.003 0.14 0.12 gain -8
        tone sp_body 0.01 synth "$length" pinknoise lowpass "$(num "$pitch * 16")" highpass 150 fade l 0.01 "$length" "$(num "$length * 0.9")" gain -n -2
        tone sp_spray 0.02 synth 0.3 whitenoise bandpass 4000 2500 fade l 0.004 0.3 0.28 gain -n -14
        layers+=("$work/sp_plop.wav" "$work/sp_body.wav" "$work/sp_spray.wav")
        awk -v s="$seed" -v l="$length" 'BEGIN { srand(s); for (i = 0; i < 3; i++) printf "%.3f %.1f\n", l * (0.45 + 0.2 * i) + 0.05 * rand(), 850 + 700 * rand() }' > "$work/drops"
        i=0
        while read -r -u 4 t f; do
            i=$((i + 1))
            tone "sp_drop$i" "$t" synth 0.06 sine "$f:$(num "$f * 1.9")" fade q 0.004 0.06 0.05 gain "$((-8 - 2 * i))"
            layers+=("$work/sp_drop$i.wav")
        done 4< "$work/drops"
    fi
    length="$(for l in "${layers[@]}"; do soxi -D "$l"; done | sort -g | tail -n 1)"
    length="$(num "$length + 0.15")"
    tone bed 0 synth "$length" brownnoise lowpass 900 highpass 120 fade h 0.08 "$length" 0.12 gain -24
    if ((${#layers[@]} == 0)); then echo "make-animal-sounds: no events for water sound $kind" >&2; exit 1; fi
    sx -m "$work/bed.wav" "${layers[@]}" -e float -b 32 "$wav"
}

# --- one animal ------------------------------------------------------------------------------
# finish NAME WAV LONGEST: NAME's sound from the mono float WAV, whole; its changes go to
# NAME.changes.
finish() {
    local name="$1" wav="$2" longest="$3" start end how loud peak gain serial
    # The file is the kept part and the padding around it (room for the encoder at either end).
    read -r start end how < <(python3 "$here/audio/calls.py" "$wav" "$(num "$longest - 0.015")")
    sx "$wav" -e float -b 32 "$work/$name.cut.wav" trim "$start" "=$end" fade h "$FADE_IN" -0 "$FADE_OUT" pad 0.005 0.01
    read -r loud _ peak < <(python3 "$loudness" --level "$work/$name.cut.wav")
    gain="$(awk -v t="$TARGET" -v l="$loud" 'BEGIN { printf "%.2f", t - l }')"
    if awk -v p="$peak" -v g="$gain" -v m="$PEAK_MAX" 'BEGIN { exit !(p + g > m) }'; then
        echo "make-animal-sounds: $name would peak at $(num "$peak + $gain") dBFS at its level" >&2
        exit 1
    fi
    sx "$work/$name.cut.wav" -t wavpcm -b 16 "$work/$name.final.wav" gain "$gain"
    serial="$(printf 'animals/%s' "$name" | cksum | cut -d' ' -f1)"
    oggenc -Q -q "$QUALITY" --serial "$serial" -o "$out/$name.ogg" "$work/$name.final.wav"
    if [[ "$how" == pause ]]; then how="cut in the pause at $end s"; else how="whole"; fi
    printf 'kept %s-%s s (%s), %s ms fade-in and %s ms fade-out, gain %s dB' "$start" "$end" "$how" \
        "$(awk -v f="$FADE_IN" 'BEGIN { print f * 1000 }')" "$(awk -v f="$FADE_OUT" 'BEGIN { print f * 1000 }')" "$gain" \
        > "$work/$name.changes"
}

rm -rf "$out"
mkdir -p "$out"
sources="$work/SOURCES"
silent=()
while read -r -u 3 name from what rest; do
    read -r -a args <<<"$rest"
    longest="${args[0]:--}"; tempo="${args[1]:--}"
    [[ "$longest" != - ]] || longest="$LONGEST"
    decode=(remix - highpass 40)
    [[ "$tempo" == - ]] || decode+=(tempo "$tempo")
    case "$from" in
        stamp)
            src="$sysroot/$stamps/$what"
            [[ -f "$src" ]] || { echo "make-animal-sounds: $name: $stamps/$what is not in the package" >&2; exit 1; }
            sx "$src" -r "$RATE" -e float -b 32 "$work/$name.wav" "${decode[@]}"
            origin="tuxpaint-stamps-default $STAMPS_VERSION, $stamps/$what"
            rate="$(soxi -r "$src")"
            ;;
        bank)
            credit="$(python3 "$here/audio/soundbank.py" "$sysroot/$bank" "$what" "$work/$name.bank.wav")"
            sx "$work/$name.bank.wav" -r "$RATE" -e float -b 32 "$work/$name.wav" "${decode[@]}"
            rate="$(soxi -r "$work/$name.bank.wav")"
            origin="openttd-opensfx $SFX_VERSION, $bank, the sound $credit"
            ;;
        water)
            water "$what" "${args[@]:0:4}" "$work/$name.wav"
            origin="water sound $what of our own ($(case "$what" in 1) echo bubbles ;; 2) echo deep bubbles ;; 3) echo a splash ;; 4) echo snaps ;; esac)), made with sox by tools/make-animal-sounds.sh"
            longest="$LONGEST"; tempo=-
            ;;
        silent) silent+=("$name: $what $rest"); continue ;;
        *) echo "make-animal-sounds: $name: unknown source '$from'" >&2; exit 1 ;;
    esac
    echo "make-animal-sounds: $name"
    changes="mono 44.1 kHz, 40 Hz high-pass"
    [[ "$from" == water || "$rate" == "$RATE" ]] || changes="mono, from $rate Hz to 44.1 kHz, 40 Hz high-pass"
    [[ "$from" != water ]] || changes="made mono at 44.1 kHz"
    [[ "$tempo" == - ]] || changes+=", played $tempo times as fast with its pitch kept"
    finish "$name" "$work/$name.wav" "$longest"
    changes+=", $(cat "$work/$name.changes"), OGG Vorbis q$QUALITY"
    printf '%s.ogg <- %s\n    changes: %s\n' "$name" "$origin" "$changes" >> "$sources"
done 3<<<"$rows"

# --- sources and licences --------------------------------------------------------------------
{
    echo "Where each sound in this folder came from and what was changed (made by"
    echo "tools/make-animal-sounds.sh from tools/animals/sounds.txt). Times are in seconds of the"
    echo "recording as decoded, after any change of tempo."
    echo
    cat "$sources"
    echo
    echo "No sound, on purpose:"
    printf '    %s\n' "${silent[@]}"
} > "$out/SOURCES"

{
    cat <<'EOF'
The animal sounds in this folder are data files that the game plays; they are not part of the
program, and each keeps its own licence. SOURCES says which file came from where and what was
changed. Three sources:

1. Recordings from tuxpaint-stamps-default (Debian 12 package, version 2022.06.04-1), the
   stamps collection of Tux Paint. GNU General Public License, version 2 or (at your option)
   any later version; the full text of version 2 is at the end of this file. The package's
   Debian copyright file, exactly:

EOF
    sed 's/^/    /' "$sysroot/usr/share/doc/tuxpaint-stamps-default/copyright"
    cat <<'EOF'

2. Recordings from openttd-opensfx (Debian 12 package, version 1.0.3-2), the OpenSFX sound set.
   The sounds are under the Creative Commons Attribution-ShareAlike 3.0 Unported licence as a
   collection; each sound's own author, origin and licence (CC0 1.0 or CC BY 3.0) is in
   SOURCES, as the sound set credits it. The full text of CC BY-SA 3.0 is in the package's
   Debian copyright file, which follows exactly:

EOF
    sed 's/^/    /' "$sysroot/usr/share/doc/openttd-opensfx/copyright"
    cat <<'EOF'

3. The water sounds of the sea creatures (the files SOURCES calls "water sound N of our own")
   were made for this game by tools/make-animal-sounds.sh from sox's own tone and noise
   generators, like the game's other sounds in assets/audio/.

------------------------------------------------------------------------------------------------
GNU General Public License, version 2 (from /usr/share/common-licenses/GPL-2):

EOF
    cat /usr/share/common-licenses/GPL-2
} > "$out/LICENSE"

# --- lengths and checks ----------------------------------------------------------------------
# The game reads each file's length from here (it lowers the music for that long).
{
    echo "# animal seconds: every animal's own sound, as tools/make-animal-sounds.sh made it"
    for name in "${animals[@]}"; do
        [[ -f "$out/$name.ogg" ]] && printf '%s %.3f\n' "$name" "$(soxi -D "$out/$name.ogg")"
    done
} > "$out/lengths.txt"

files=("$out"/*.ogg)
echo "make-animal-sounds: checking ${#files[@]} files (level ${TARGET} LUFS +-${CHECK_LOUD_DB}, peak <= ${CHECK_PEAK_MAX} dBFS, DC < ${CHECK_DC_MAX}, ${CHECK_LEN_MIN}-${CHECK_LEN_MAX} s)"
python3 "$loudness" "${files[@]}" | tail -n +2 > "$work/levels"
bad=0
printf '%-16s %6s %7s %7s %8s %6s\n' animal length peak loud dc kB
while read -r path ch length peak loud _; do
    dc="$(sox "$path" -n stats 2>&1 | awk '/DC offset/ { print $3 }')"
    name="$(basename "$path" .ogg)"
    printf '%-16s %6.3f %7.2f %7.2f %8.5f %6d\n' "$name" "$length" "$peak" "$loud" "$dc" $(( $(stat -c %s "$path") / 1024 ))
    if ! awk -v ch="$ch" -v len="$length" -v pk="$peak" -v loud="$loud" -v dc="$dc" -v t="$TARGET" 'BEGIN {
        exit !(ch == 1 && pk <= '"$CHECK_PEAK_MAX"' && (dc < 0 ? -dc : dc) < '"$CHECK_DC_MAX"' \
            && len >= '"$CHECK_LEN_MIN"' && len <= '"$CHECK_LEN_MAX"' \
            && loud >= t - '"$CHECK_LOUD_DB"' && loud <= t + '"$CHECK_LOUD_DB"') }'; then
        echo "make-animal-sounds: $name out of bounds: $ch channels, $length s, peak $peak dBFS, level $loud LUFS, DC $dc" >&2
        bad=1
    fi
done < "$work/levels"
echo "total: $(( $(cat "${files[@]}" | wc -c) / 1024 )) kB in ${#files[@]} files; ${#silent[@]} animals silent"
((bad == 0)) || { echo "make-animal-sounds: some files are out of bounds (above)" >&2; exit 1; }
