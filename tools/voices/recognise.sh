#!/usr/bin/env bash
# Listens to the English names with an offline speech recogniser and counts how many it hears as
# the intended word: a check that trimming and fading left every word whole.
#
#   tools/voices/recognise.sh [DIR]   # DIR holds PICTURE.ogg or PICTURE.wav (default assets/voices/en)
#                                     # needs: apt-get install pocketsphinx pocketsphinx-en-us sox
#
# The recogniser is CMU PocketSphinx with its US English acoustic model, choosing among the words
# of tools/voices/en.txt (a grammar of those words and nothing else), so that it answers which
# name it heard. Each file is heard at 16 kHz with 0.3 s of silence on either side, as a word said
# on its own. A name the engine itself says is not always recognised: compare a folder of the
# engine's own output (make-voices.sh with QUORREL_VOICE_RAW) with the files made from it.
# Prints one line per name (picture, intended words, what was heard, ok or MISS) and the count.
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
root="$(dirname "$(dirname "$here")")"
dir="${1:-$root/assets/voices/en}"
model=/usr/share/pocketsphinx/model/en-us

command -v pocketsphinx_continuous >/dev/null || { echo "recognise: pocketsphinx_continuous not found (apt-get install pocketsphinx)" >&2; exit 1; }
command -v sox >/dev/null || { echo "recognise: sox not found (apt-get install sox)" >&2; exit 1; }
[[ -d "$model/en-us" ]] || { echo "recognise: $model not found (apt-get install pocketsphinx-en-us)" >&2; exit 1; }
[[ -d "$dir" ]] || { echo "recognise: no folder $dir" >&2; exit 1; }

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

# picture and words, lower case, without the exclamation: "tropical_fish tropical fish".
sed -n 's/^\([a-z_]*\)[[:space:]]*=[[:space:]]*\(.*[^[:space:]]\)[[:space:]]*$/\1 \2/p' "$here/en.txt" \
    | tr 'A-Z' 'a-z' | sed 's/[!.?,]//g' > "$work/names"
{
    echo '#JSGF V1.0;'
    echo 'grammar names;'
    printf 'public <name> = %s;\n' "$(cut -d' ' -f2- "$work/names" | paste -sd'|' | sed 's/|/ | /g')"
} > "$work/names.gram"
# The model's dictionary, with the one name it lacks.
cp "$model/cmudict-en-us.dict" "$work/dict"
echo 'pufferfish P AH F ER F IH SH' >> "$work/dict"

ok=0 total=0
while read -r picture words; do
    file="$dir/$picture.ogg"
    [[ -f "$file" ]] || file="$dir/$picture.wav"
    [[ -f "$file" ]] || { echo "recognise: no file for $picture in $dir" >&2; exit 1; }
    sox -D -V1 "$file" -r 16000 -b 16 -c 1 -e signed-integer "$work/heard.wav" pad 0.3 0.3
    heard="$(pocketsphinx_continuous -infile "$work/heard.wav" -hmm "$model/en-us" -jsgf "$work/names.gram" \
        -dict "$work/dict" -logfn /dev/null 2>/dev/null | tr '\n' ' ' | sed 's/ *$//')"
    total=$((total + 1))
    if [[ "$heard" == "$words" ]]; then ok=$((ok + 1)); verdict=ok; else verdict=MISS; fi
    printf '%-14s %-14s %-14s %s\n' "$picture" "$words" "${heard:-(nothing)}" "$verdict"
done < "$work/names"
echo "recognised: $ok of $total"
