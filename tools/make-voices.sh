#!/usr/bin/env bash
# Renders the animals' spoken names into assets/voices/LANG/ANIMAL.ogg, one file per animal of the
# catalogue (src/Quorrel.Game/content/Catalogue.cs) in every language that has a natural voice.
#
#   tools/make-voices.sh        # needs: sox, vorbis-tools, python3, apt-get and dpkg-deb (Debian, amd64)
#
# The words are in tools/voices/LANG.txt. The voices are offline text-to-speech engines from
# Debian's non-free section:
#   en de fr es it   SVOX Pico (libttspico-utils, libttspico-data)
#   ru               RHVoice, voice "elena" (rhvoice, rhvoice-russian)
#   uk               RHVoice, voice "natalia" (rhvoice, rhvoice-ukrainian)
# Only these RHVoice voices (LGPL) are used; several others in the same packages are under
# non-commercial licences. Polish, Dutch and Portuguese have no pleasant offline voice: the game
# stays silent in them.
#
# The packages are not installed. tools/fetch-debs.sh downloads the pinned versions through a
# private apt configuration (its own sources list, state and cache under the scratch folder, the
# mirror taken from the machine's own apt sources) and unpacks them into a scratch root, and the
# engines run from there. The scratch folder is kept between runs so that a rerun downloads nothing:
#   QUORREL_VOICE_SCRATCH   scratch folder (default ~/.cache/quorrel-voices)
#   DEBIAN_MIRROR           a Debian mirror to use instead of the machine's own
#
# Each name is trimmed of the silence around it (never into the word: its first consonant stays
# whole), faded in over 3 ms of that silence and out over its last 30 ms, brought to the effects'
# level (EFFECTS in tools/audio/levels.txt, measured as tools/audio/report.sh measures every
# sound: the loudest 400 ms, K-weighted, by tools/audio/loudness.py) and encoded to mono OGG
# Vorbis. Every file is then decoded and checked: peak, loudness and length within bounds, or the
# script fails. Runs are repeatable: the engines are deterministic, sox runs in repeatable mode
# and oggenc gets a fixed serial number per file.
#   QUORREL_VOICE_RAW=DIR   also keeps each engine's own output, untrimmed, as DIR/LANG/PICTURE.wav
#                           (tools/voices/recognise.sh compares it with the files made from it)
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
root="$(dirname "$here")"
words="$here/voices"
out="$root/assets/voices"
catalogue="$root/src/Quorrel.Game/content/Catalogue.cs"
scratch="${QUORREL_VOICE_SCRATCH:-${XDG_CACHE_HOME:-$HOME/.cache}/quorrel-voices}"

LANGS=(en de fr es it ru uk)
QUALITY=1          # oggenc quality: speech, mono, 16-24 kHz
VOLUME=1.0         # the volume the game plays a name at
OFFSET=0           # dB from the effects' level: a name is heard as loud as a success sound
PEAK_MAX=-2        # dBFS ceiling before encoding
EDGE_DB=-50        # a word begins and ends where its samples come within this of its peak
EDGE_GAP=0.25      # s: a silence this long ends the word (an engine's later breath or click is not part of it)
LEAD_MS=8          # ms of the silence before a word that stay in front of it
FADE_IN=0.003      # s, within that silence
FADE_OUT=0.03      # s, over the last of the word's ring
levels="$here/audio/levels.txt"
loudness="$here/audio/loudness.py"
edges="$here/audio/edges.py"
effects="$(awk '$1 == "EFFECTS" { print $2 }' "$levels")"
[[ -n "$effects" ]] || { echo "make-voices: no EFFECTS level in $levels" >&2; exit 1; }
# The level a file is made at (its loudest 400 ms, LUFS), and the checks on every decoded file.
TARGET="$(awk -v e="$effects" -v o="$OFFSET" -v v="$VOLUME" 'BEGIN { printf "%.2f", e + o - 20 * log(v) / log(10) }')"
CHECK_PEAK_MAX=-1.0
CHECK_LOUD_DB=0.4  # within this many dB of TARGET
CHECK_LEN_MIN=0.25
CHECK_LEN_MAX=2.50

# Pinned package versions (Debian 12): the same engine and voice data give the same files.
PACKAGES=(
    libttspico-utils=1.0+git20130326-13 libttspico0=1.0+git20130326-13 libttspico-data=1.0+git20130326-13
    libpopt0=1.19+dfsg-1
    rhvoice=1.8.0+dfsg-3 librhvoice-core7=1.8.0+dfsg-3 librhvoice-audio2=1.8.0+dfsg-3
    rhvoice-russian=1.8.0+dfsg-3 rhvoice-ukrainian=1.8.0+dfsg-3
    libsonic0=0.2.0-12 libglibmm-2.4-1v5=2.66.5-2 libsigc++-2.0-0v5=2.12.0-1 libportaudio2=19.6.0-1.2
)

need() { command -v "$1" >/dev/null || { echo "make-voices: '$1' not found ($2)" >&2; exit 1; }; }
need sox "apt-get install sox"
need oggenc "apt-get install vorbis-tools"
need python3 "apt-get install python3"

# --- the engines, unpacked from their packages ------------------------------------------------
sysroot="$scratch/root"
"$here/fetch-debs.sh" --suite bookworm --components "main contrib non-free" "$scratch" "$sysroot" "${PACKAGES[@]}"

export LD_LIBRARY_PATH="$sysroot/usr/lib/x86_64-linux-gnu:$sysroot/usr/lib"
export RHVOICE_DATA_PATH="$sysroot/usr/share/RHVoice" RHVOICE_CONFIG_PATH="$sysroot/etc/RHVoice"
# pico2wave has its voice folder built in (/usr/share/pico/lang/); the copy run here looks for it
# relative to the scratch root instead (same length, one more end-of-string byte).
pico="$scratch/pico2wave"
perl -0777 -pe 's{/usr/share/pico/lang/\0}{usr/share/pico/lang/\0\0}' "$sysroot/usr/bin/pico2wave" > "$pico"
chmod +x "$pico"
grep -q 'usr/share/pico/lang/' "$pico" || { echo "make-voices: could not point pico2wave at its voices" >&2; exit 1; }
rhvoice="$sysroot/usr/bin/RHVoice-test"

# say LANG WORDS WAV: the words in the language's voice, slowed a little and brightened, as a
# parent says a name to a small child.
say() {
    local lang="$1" text="$2" wav="$3"
    case "$lang" in
        en) (cd "$sysroot" && "$pico" -l en-US -w "$wav" "<speed level=\"85\"><pitch level=\"112\">$text</pitch></speed>") ;;
        de) (cd "$sysroot" && "$pico" -l de-DE -w "$wav" "<speed level=\"85\"><pitch level=\"112\">$text</pitch></speed>") ;;
        fr) (cd "$sysroot" && "$pico" -l fr-FR -w "$wav" "<speed level=\"85\"><pitch level=\"112\">$text</pitch></speed>") ;;
        es) (cd "$sysroot" && "$pico" -l es-ES -w "$wav" "<speed level=\"85\"><pitch level=\"112\">$text</pitch></speed>") ;;
        it) (cd "$sysroot" && "$pico" -l it-IT -w "$wav" "<speed level=\"85\"><pitch level=\"112\">$text</pitch></speed>") ;;
        ru) printf '%s\n' "$text" | "$rhvoice" -p elena -r 85 -t 112 -o "$wav" ;;
        uk) printf '%s\n' "$text" | "$rhvoice" -p natalia -r 85 -t 112 -o "$wav" ;;
        *) echo "make-voices: no voice for '$lang'" >&2; exit 1 ;;
    esac
}

# --- the words -------------------------------------------------------------------------------
# Every animal of the catalogue, by picture name, in catalogue order.
mapfile -t animals < <(bash "$here/catalogue-animals.sh")
((${#animals[@]} > 0)) || { echo "make-voices: no animals found in $catalogue" >&2; exit 1; }

# words_of LANG PICTURE: the words of one animal; the script stops on a missing line.
words_of() {
    local w
    w="$(awk -v k="$2" -F '=' '$0 !~ /^[[:space:]]*#/ { key = $1; gsub(/[[:space:]]/, "", key); if (key == k) { sub(/^[^=]*=[[:space:]]*/, ""); sub(/[[:space:]]+$/, ""); print; exit } }' "$words/$1.txt")"
    [[ -n "$w" ]] || { echo "make-voices: $words/$1.txt has no words for '$2'" >&2; exit 1; }
    printf '%s' "$w"
}
for lang in "${LANGS[@]}"; do
    extra="$(awk -F '=' '$0 !~ /^[[:space:]]*#/ && NF { gsub(/[[:space:]]/, "", $1); print $1 }' "$words/$lang.txt" \
        | grep -vxF -f <(printf '%s\n' "${animals[@]}") || true)"
    [[ -z "$extra" ]] || { echo "make-voices: $words/$lang.txt names animals the catalogue does not have: $extra" >&2; exit 1; }
done

# --- rendering -------------------------------------------------------------------------------
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
sx() { sox -R -D -V1 "$@"; }

# finish LANG NAME RAW: trimmed, faded, brought to the loudness and encoded.
finish() {
    local lang="$1" name="$2" raw="$3" hp="$work/$lang.$name.hp.wav" trim="$work/$lang.$name.trim.wav"
    local final="$work/$lang.$name.final.wav" loud peak gain serial first end rate
    # Rumble and the engines' DC offset go.
    sx "$raw" -b 24 "$hp" remix - highpass 60
    # Only the silence around the word goes: from the first to the last sample within EDGE_DB of
    # the peak (tools/audio/edges.py), with LEAD_MS of the silence before it kept. The burst of a
    # /k/, /p/ or /d/ and the hiss of an /f/ are short and 15-40 dB under the vowel; a trim by an
    # average over a window, or a fade-in of tens of milliseconds, takes them away, and "cow" is
    # heard as "ow".
    read -r first end < <(python3 "$edges" "$EDGE_DB" "$hp" "$EDGE_GAP")
    rate="$(soxi -r "$hp")"
    first=$(( first - rate * LEAD_MS / 1000 )); ((first > 0)) || first=0
    sx "$hp" "$trim" trim "${first}s" "=${end}s"
    # A fade-in within the kept silence and a short fade-out take away any click at either end.
    sx "$trim" -b 24 "$work/$lang.$name.faded.wav" fade h "$FADE_IN" -0 "$FADE_OUT" pad 0.01 0.02
    read -r loud _ peak < <(python3 "$loudness" --level "$work/$lang.$name.faded.wav")
    # The gain that brings the file to its level, held back where the peak would pass its ceiling
    # (the check below then finds the file too quiet).
    gain="$(awk -v t="$TARGET" -v l="$loud" -v p="$peak" -v m="$PEAK_MAX" \
        'BEGIN { g = t - l; if (p + g > m) g = m - p; printf "%.2f", g }')"
    sx "$work/$lang.$name.faded.wav" -t wavpcm -b 16 "$final" gain "$gain"
    serial="$(printf '%s/%s' "$lang" "$name" | cksum | cut -d' ' -f1)"
    oggenc -Q -q "$QUALITY" --serial "$serial" -o "$out/$lang/$name.ogg" "$final"
}

mkdir -p "$out"
for lang in "${LANGS[@]}"; do
    echo "make-voices: $lang (${#animals[@]} names)"
    rm -rf "${out:?}/$lang"
    mkdir -p "$out/$lang"
    for name in "${animals[@]}"; do
        say "$lang" "$(words_of "$lang" "$name")" "$work/$lang.$name.raw.wav"
        if [[ -n "${QUORREL_VOICE_RAW:-}" ]]; then
            mkdir -p "$QUORREL_VOICE_RAW/$lang"
            cp "$work/$lang.$name.raw.wav" "$QUORREL_VOICE_RAW/$lang/$name.wav"
        fi
        finish "$lang" "$name" "$work/$lang.$name.raw.wav"
    done
done

# --- licences --------------------------------------------------------------------------------
pico_doc="$sysroot/usr/share/doc/libttspico-data"
rh_doc="$sysroot/usr/share/doc/rhvoice-russian"
{
    cat <<'EOF'
The spoken animal names in this folder were made for this game by tools/make-voices.sh from the
words in tools/voices/, with two offline text-to-speech engines as Debian packages them:

en, de, fr, es, it: SVOX Pico (Debian packages libttspico-utils and libttspico-data)
    Copyright 2008-2009 SVOX AG, Baslerstr. 30, 8048 Zuerich, Switzerland
    Copyright 2009 The Android Open Source Project
    Licensed under the Apache License, Version 2.0 (text in LICENSE.Apache-2.0; the NOTICE
    file of the voice data in NOTICE.svox-pico). Debian's copyright file for the voice data
    (copyright.svox-pico) notes that it is redistributable.

ru, uk: RHVoice with the voices "elena" (Russian) and "natalia" (Ukrainian)
    (Debian packages rhvoice, rhvoice-russian and rhvoice-ukrainian)
    Copyright Olga Yakovleva <olga@rhvoice.org>
    The engine and these two voices are under the GNU Lesser General Public License,
    version 2.1 or later (text in LICENSE.LGPL-2.1; Debian's copyright file in
    copyright.rhvoice). The other voices of those packages, several of them under
    non-commercial licences, were not used.

Polish, Dutch and Portuguese have no files: the game says no names in those languages.
EOF
} > "$out/LICENSE"
cp /usr/share/common-licenses/Apache-2.0 "$out/LICENSE.Apache-2.0"
cp /usr/share/common-licenses/LGPL-2.1 "$out/LICENSE.LGPL-2.1"
gzip -dc "$pico_doc/NOTICE.gz" > "$out/NOTICE.svox-pico"
cp "$pico_doc/copyright" "$out/copyright.svox-pico"
cp "$rh_doc/copyright" "$out/copyright.rhvoice"

# --- lengths and checks ----------------------------------------------------------------------
# The game reads each file's length from here (it times the music's lowering by it).
lengths="$out/lengths.txt"
{
    echo "# language animal seconds: every spoken name, as tools/make-voices.sh made it"
    for lang in "${LANGS[@]}"; do
        for name in "${animals[@]}"; do
            printf '%s %s %.3f\n' "$lang" "$name" "$(soxi -D "$out/$lang/$name.ogg")"
        done
    done
} > "$lengths"

bad=0
echo "make-voices: checking (level ${TARGET} LUFS +-${CHECK_LOUD_DB}, peak <= ${CHECK_PEAK_MAX} dBFS, ${CHECK_LEN_MIN}-${CHECK_LEN_MAX} s)"
printf '%-4s %5s %8s %8s %8s %8s %8s %8s %8s\n' lang files len_min len_mean len_max loud_min loud_max peak_max size_kB
for lang in "${LANGS[@]}"; do
    files=()
    for name in "${animals[@]}"; do files+=("$out/$lang/$name.ogg"); done
    python3 "$loudness" "${files[@]}" | tail -n +2 > "$work/$lang.levels"
    if ! awk -v t="$TARGET" -v d="$CHECK_LOUD_DB" -v pm="$CHECK_PEAK_MAX" -v l0="$CHECK_LEN_MIN" -v l1="$CHECK_LEN_MAX" \
        -v lang="$lang" -v want="${#animals[@]}" '
        # path channels length peak loud whole head tail first last
        {
            n++; sum += $3; cmd = "stat -c %s " $1; cmd | getline bytes; close(cmd); size += bytes
            if (n == 1 || $3 < lmin) lmin = $3; if (n == 1 || $3 > lmax) lmax = $3
            if (n == 1 || $5 < qmin) qmin = $5; if (n == 1 || $5 > qmax) qmax = $5
            if (n == 1 || $4 > pmax) pmax = $4
            if ($2 != 1 || $4 > pm || $5 < t - d || $5 > t + d || $3 < l0 || $3 > l1) {
                printf "make-voices: %s out of bounds: %d channels, length %.3f s, loud %.2f LUFS, peak %.2f dBFS\n", $1, $2, $3, $5, $4 > "/dev/stderr"
                bad = 1
            }
        }
        END {
            printf "%-4s %5d %8.3f %8.3f %8.3f %8.2f %8.2f %8.2f %8d\n", lang, n, lmin, sum / n, lmax, qmin, qmax, pmax, size / 1024
            if (n != want) { printf "make-voices: %s has %d files, not %d\n", lang, n, want > "/dev/stderr"; bad = 1 }
            exit bad
        }' "$work/$lang.levels"; then
        bad=1
    fi
done
echo "total: $(( $(cat "$out"/*/*.ogg | wc -c) / 1024 )) kB in $(ls "$out"/*/*.ogg | wc -l) files"
((bad == 0)) || { echo "make-voices: some files are out of bounds (above)" >&2; exit 1; }
