#!/usr/bin/env bash
# Regenerates every sound and music track in assets/audio/ from the note data in
# tools/audio/ and from sox noise recipes below.
#
#   tools/make-audio.sh          # needs: apt-get install fluidsynth fluid-soundfont-gm sox vorbis-tools
#                                #        and python3 (tools/audio/notes2mid.py, loudness.py)
#
# Instruments come from the FluidR3 General MIDI soundfont (MIT). Every sound is high-passed at
# 20 Hz (several of the soundfont's instruments carry a slow offset while they sound, which would
# shift a whole track off zero), trimmed, faded in and out, set to the level at which
# tools/audio/levels.txt says it is heard, and encoded to OGG Vorbis. Music is rendered once with its release tail, and the tail is laid
# back over the beginning, so the end of the file runs on into its own start: it loops without
# a gap or a click (and each piece's last bar leads into its first, so it sounds like one piece).
# Runs are repeatable: sox runs in repeatable mode and oggenc gets a fixed serial number.
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
root="$(dirname "$here")"
notes="$here/audio"
out="$root/assets/audio"
SF2=/usr/share/sounds/sf2/FluidR3_GM.sf2
RATE=44100
QUALITY=4
PEAK=-1.5        # dBFS before encoding, at most; the decoded files stay below -1 dBFS
HIGHPASS=20      # Hz: takes away offsets and rumble, well under the lowest bass note (41 Hz)

need() { command -v "$1" >/dev/null || { echo "make-audio: '$1' not found ($2)" >&2; exit 1; }; }
need fluidsynth "apt-get install fluidsynth"
need sox "apt-get install sox"
need oggenc "apt-get install vorbis-tools"
need python3 "apt-get install python3"
[[ -f "$SF2" ]] || { echo "make-audio: $SF2 not found (apt-get install fluid-soundfont-gm)" >&2; exit 1; }

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"
find "$out" -maxdepth 1 -name '*.ogg' -delete

# Repeatable (fixed random seed), no dither, quiet.
sx() { sox -R -D -V1 "$@"; }

# render NOTES WAV [notes2mid options]: MIDI through the soundfont, 32-bit float stereo.
render() {
    local src="$1" wav="$2"; shift 2
    local mid="$work/$(basename "${src%.notes}").mid"
    python3 "$notes/notes2mid.py" "$src" "$mid" "$@" > "$mid.len"
    fluidsynth -ni -q -r "$RATE" -g 0.6 -o synth.chorus.active=0 -O float -T wav -F "$wav" "$SF2" "$mid" >/dev/null 2>&1
}

# encode NAME WAV: OGG Vorbis with a serial number fixed by the name.
encode() {
    local name="$1" wav="$2" serial
    serial="$(printf '%s' "$name" | cksum | cut -d' ' -f1)"
    oggenc -Q -q "$QUALITY" --serial "$serial" -o "$out/$name.ogg" "$wav"
}

# level NAME FILE KIND: the gain in dB that brings FILE to its level in tools/audio/levels.txt,
# as heard at the volume the game plays it at. KIND is 'loud' for an effect (its loudest
# 400 ms) or 'whole' for music (the whole piece). Stops when the gain would lift the peak over
# PEAK: such a sound is too thin for its level and wants more body, not clipping.
level() {
    local name="$1" file="$2" kind="$3" row measured
    row="$(awk -v n="$name" '$1 == n { print $2, $3 }' "$notes/levels.txt")"
    [[ -n "$row" ]] || { echo "make-audio: no level for '$name' in levels.txt" >&2; exit 1; }
    measured="$(python3 "$notes/loudness.py" --level "$file")"
    awk -v row="$row" -v m="$measured" -v kind="$kind" -v peakmax="$PEAK" -v name="$name" \
        -v bed="$(awk '$1 == "BED" { print $2 }' "$notes/levels.txt")" \
        -v fx="$(awk '$1 == "EFFECTS" { print $2 }' "$notes/levels.txt")" '
        BEGIN {
            split(row, r, " "); split(m, v, " ")          # r: volume offset; v: loud whole peak
            base = kind == "whole" ? bed : fx
            level = kind == "whole" ? v[2] : v[1]
            gain = base + r[2] - 20 * log(r[1]) / log(10) - level
            if (v[3] + gain > peakmax) {
                printf "make-audio: %s would peak at %.2f dBFS (over %s) at its level\n", name, v[3] + gain, peakmax > "/dev/stderr"
                exit 1
            }
            printf "%.2f\n", gain
        }'
}

# finish NAME WAV FADE_OUT: a one-shot sound, mono. The silence before its first and after its
# last sample within 50 dB of its peak is cut (tools/audio/edges.py: sample by sample, so that
# neither the attack nor the ring is cut into), a 4 ms fade in and a FADE_OUT fade out take away
# any click, then the gain sets its level (levels.txt). 4 ms of silence in front give the encoder
# room, so that a sharp attack does not ring into the first sample.
finish() {
    local name="$1" wav="$2" fade="$3" gain first end
    sx "$wav" -r "$RATE" -b 24 "$work/$name.hp.wav" remix - highpass "$HIGHPASS"
    read -r first end < <(python3 "$notes/edges.py" -50 "$work/$name.hp.wav")
    sx "$work/$name.hp.wav" "$work/$name.trim.wav" trim "${first}s" "=${end}s"
    # A fade never takes more than 40% of a very short sound.
    fade="$(awk -v f="$fade" -v l="$(( end - first ))" -v r="$RATE" 'BEGIN { m = l / r * 0.4; printf "%.4f", (f < m ? f : m) }')"
    sx "$work/$name.trim.wav" -e float -b 32 "$work/$name.faded.wav" fade t 0.004 -0 "$fade" pad 0.004 0
    gain="$(level "$name" "$work/$name.faded.wav" loud)"
    sx "$work/$name.faded.wav" -b 24 -t wavpcm "$work/$name.final.wav" gain "$gain"
    encode "$name" "$work/$name.final.wav"
}

# loop NAME WAV SECONDS CHANNELS KIND: WAV is one pass of a piece SECONDS long plus its release
# tail. The tail is added back onto the beginning, exactly as it sounds when the loop comes
# round again, so that the file joins itself without a gap or a click. KIND as for level.
loop() {
    local name="$1" wav="$2" seconds="$3" channels="$4" kind="$5" samples gain
    samples="$(awk -v s="$seconds" -v r="$RATE" 'BEGIN { printf "%d", s * r + 0.5 }')"
    sx "$wav" -r "$RATE" -c "$channels" -e float -b 32 "$work/$name.head.wav" trim 0 "${samples}s"
    sx "$wav" -r "$RATE" -c "$channels" -e float -b 32 "$work/$name.tail.wav" trim "${samples}s"
    sx -m -v 1 "$work/$name.head.wav" -v 1 "$work/$name.tail.wav" -e float -b 32 "$work/$name.wrapped.wav" \
        trim 0 "${samples}s"
    # The high-pass runs over the loop played twice and keeps the second time round: the filter
    # then starts from where the loop's end leaves it, so the file still joins itself.
    sx "$work/$name.wrapped.wav" "$work/$name.wrapped.wav" -e float -b 32 "$work/$name.filtered.wav" \
        highpass "$HIGHPASS" trim "${samples}s" "${samples}s"
    gain="$(level "$name" "$work/$name.filtered.wav" "$kind")"
    sx "$work/$name.filtered.wav" -b 24 -t wavpcm "$work/$name.final.wav" gain "$gain"
    encode "$name" "$work/$name.final.wav"
}

# layer NAME SOX_EFFECTS...: a mono layer made by sox (synth and effects) in the work folder.
layer() { local file="$work/$1.wav"; shift; sx -n -r "$RATE" -c 1 -b 24 "$file" "$@"; }
# mix OUT IN...: sums the layers; each IN may be "file.wav" or "file.wav@delay" (seconds).
mix() {
    local dst="$work/$1.wav"; shift
    local parts=() item file delay n=0
    for item in "$@"; do
        file="$work/${item%@*}.wav"; delay=0
        [[ "$item" == *@* ]] && delay="${item#*@}"
        n=$((n + 1))
        sx "$file" "$dst.part$n.wav" pad "$delay"
        parts+=("$dst.part$n.wav")
    done
    if ((${#parts[@]} == 1)); then cp "${parts[0]}" "$dst"; else sx -m "${parts[@]}" "$dst"; fi
}

echo "make-audio: instrument sounds"
for name in click twinkle pickup success final_success wrong_drop lock_in tada wrong_match \
            year_tap gate_passed gate_failed; do
    render "$notes/sounds/$name.notes" "$work/$name.wav" --tail 2
done
finish click          "$work/click.wav"          0.03
finish twinkle        "$work/twinkle.wav"        0.30
finish pickup         "$work/pickup.wav"         0.08
finish success        "$work/success.wav"        0.30
finish final_success  "$work/final_success.wav"  0.60
finish wrong_drop     "$work/wrong_drop.wav"     0.20
finish lock_in        "$work/lock_in.wav"        0.20
finish tada           "$work/tada.wav"           0.50
finish wrong_match    "$work/wrong_match.wav"    0.20
finish year_tap       "$work/year_tap.wav"       0.15
finish gate_passed    "$work/gate_passed.wav"    0.40
finish gate_failed    "$work/gate_failed.wav"    0.20

echo "make-audio: clock tick loop"
render "$notes/sounds/clock_tick.notes" "$work/clock_tick.wav" --tail 2
loop clock_tick "$work/clock_tick.wav" "$(cat "$work/clock_tick.mid.len")" 1 loud

echo "make-audio: noise sounds"
# Water splash: a low plop, a burst of spray, and droplets falling back.
layer sp_plop   synth 0.14 sine 420:140 fade q 0.003 0.14 0.12 gain -4
layer sp_body   synth 0.80 pinknoise lowpass 2800 highpass 250 fade l 0.006 0.80 0.76 gain -6
layer sp_spray  synth 0.35 whitenoise bandpass 4500 2500 fade l 0.004 0.35 0.33 gain -16
layer sp_drop1  synth 0.06 sine 900:1700 fade q 0.004 0.06 0.05 gain -14
layer sp_drop2  synth 0.05 sine 1100:2100 fade q 0.004 0.05 0.04 gain -16
layer sp_drop3  synth 0.06 sine 800:1500 fade q 0.004 0.06 0.05 gain -17
mix splash sp_plop sp_body@0.01 sp_spray@0.02 sp_drop1@0.30 sp_drop2@0.45 sp_drop3@0.58
finish splash "$work/splash.wav" 0.15

# Balloon pop: a short bright burst on a soft thump, with a little round "plop" after it.
layer pop_burst synth 0.04 whitenoise highpass 900 fade l 0 0.04 0.038 gain -4
layer pop_thump synth 0.15 sine 200:60 fade q 0.002 0.15 0.13 gain -6
layer pop_plop  synth 0.08 sine 700:320 fade q 0.004 0.08 0.07 gain -9
layer pop_air   synth 0.20 pinknoise bandpass 2000 1500 fade q 0.002 0.20 0.18 gain -16
mix pop pop_burst pop_thump pop_air@0.005 pop_plop@0.02
finish pop "$work/pop.wav" 0.05

# Fireworks: two whistles rise and burst, each followed by crackle.
layer fw_whistle1 synth 0.70 sine 650:2100 fade q 0.08 0.70 0.12 gain -22
layer fw_whistle2 synth 0.55 sine 800:2500 fade q 0.08 0.55 0.10 gain -24
layer fw_boom     synth 0.60 brownnoise lowpass 500 fade l 0.004 0.60 0.58 gain -2
layer fw_burst    synth 0.25 pinknoise highpass 700 fade l 0.002 0.25 0.24 gain -10
layer fw_click    synth 0.008 whitenoise highpass 2000 fade l 0 0.008 0.007
# Crackle: short clicks at seeded pseudo-random gaps, quieter as they go.
crackle=()
i=0
while read -r gap level; do
    i=$((i + 1))
    sx "$work/fw_click.wav" "$work/fw_c$i.wav" gain "$level" pad "$gap"
    crackle+=("$work/fw_c$i.wav")
done < <(awk 'BEGIN { srand(7); for (i = 1; i <= 36; i++) printf "%.3f %.1f\n", 0.008 + int(rand() * 60) / 1000, -14 - i * 0.5 - int(rand() * 6) }')
sx "${crackle[@]}" "$work/fw_crackle.wav"
mix fireworks fw_whistle1 fw_boom@0.68 fw_burst@0.68 fw_crackle@0.78 \
    fw_whistle2@1.05 fw_boom@1.58 fw_burst@1.58 fw_crackle@1.66
finish fireworks "$work/fireworks.wav" 0.30

# Card flips: a short papery flick and a light tap, three shades, each long enough (over a
# tenth of a second) to be heard at its level without a sharp peak. The flick dies away with a
# smooth fade and the tap rings out quickly (10 dB every 10 ms), so that each ends in silence.
layer fl_tap   synth 0.10 whitenoise lowpass 1800 fade l 0 0.10 0.10 gain -10
layer fl_a     synth 0.16 pinknoise bandpass 2600 1800 bend 0,500,0.13 fade h 0.01 0.16 0.12 gain -4
layer fl_b     synth 0.15 pinknoise bandpass 1900 1400 bend 0,-400,0.12 fade h 0.012 0.15 0.11 gain -4
layer fl_c     synth 0.12 pinknoise bandpass 3300 2200 bend 0,700,0.10 fade h 0.008 0.12 0.09 gain -5
layer fl_c2    synth 0.06 pinknoise bandpass 3800 2400 fade h 0.006 0.06 0.05 gain -9
mix flip1 fl_a fl_tap@0.11
mix flip2 fl_b fl_tap@0.10
mix flip3 fl_c fl_c2@0.08 fl_tap@0.12
finish flip1 "$work/flip1.wav" 0.05
finish flip2 "$work/flip2.wav" 0.05
finish flip3 "$work/flip3.wav" 0.05

# Swoosh: airy noise rising in pitch, swelling in and out.
layer sw_air   synth 0.60 pinknoise bandpass 900 700 bend 0.05,1300,0.5 fade h 0.28 0.60 0.32
layer sw_hiss  synth 0.60 whitenoise bandpass 5000 3000 bend 0.05,900,0.5 fade h 0.30 0.60 0.30 gain -14
mix swoosh sw_air sw_hiss
finish swoosh "$work/swoosh.wav" 0.10

# Confetti: a soft puff, paper rustle, and a sparkle of bells. The bells carry it, so that it is
# heard at its level without the puff peaking.
render "$notes/sounds/confetti_bells.notes" "$work/cf_bells_st.wav" --tail 2
sx "$work/cf_bells_st.wav" -r "$RATE" -b 24 "$work/cf_bells.wav" remix - gain 6
layer cf_puff   synth 0.16 pinknoise highpass 600 lowpass 5000 fade l 0.004 0.16 0.15 gain -7
layer cf_pop    synth 0.06 sine 300:90 fade l 0 0.06 0.055 gain -10
layer cf_rustle synth 1.30 whitenoise bandpass 6000 3500 tremolo 31 85 tremolo 13 60 fade l 0.05 1.30 1.20 gain -10
mix confetti cf_pop cf_puff cf_rustle@0.05 cf_bells@0.08
finish confetti "$work/confetti.wav" 0.40

echo "make-audio: music"
for name in menu_music game_music1 game_music2 game_music3; do
    render "$notes/music/$name.notes" "$work/$name.wav" --tail 6
    loop "$name" "$work/$name.wav" "$(cat "$work/$name.mid.len")" 2 whole
done

# The soundfont's licence, beside the files it was used for.
cat > "$out/LICENSE" <<'EOF'
The sounds and music in this folder were composed and made for this game (note data and
recipes in tools/audio/ and tools/make-audio.sh). Instrument sounds were rendered with the
Fluid (R3) General MIDI SoundFont, which is under the MIT licence:

Fluid (R3) SoundFont
Copyright (c) 2000-2002, 2008 Frank Wen <getfrank@gmail.com>

Permission is hereby granted, free of charge, to any person obtaining a copy of this
software and associated documentation files (the "Software"), to deal in the Software
without restriction, including without limitation the rights to use, copy, modify, merge,
publish, distribute, sublicense, and/or sell copies of the Software, and to permit persons
to whom the Software is furnished to do so, subject to the following conditions:

The above copyright notice and this permission notice shall be included in all copies or
substantial portions of the Software.

THE SOFTWARE IS PROVIDED "AS IS", WITHOUT WARRANTY OF ANY KIND, EXPRESS OR IMPLIED,
INCLUDING BUT NOT LIMITED TO THE WARRANTIES OF MERCHANTABILITY, FITNESS FOR A PARTICULAR
PURPOSE AND NONINFRINGEMENT. IN NO EVENT SHALL THE AUTHORS OR COPYRIGHT HOLDERS BE LIABLE
FOR ANY CLAIM, DAMAGES OR OTHER LIABILITY, WHETHER IN AN ACTION OF CONTRACT, TORT OR
OTHERWISE, ARISING FROM, OUT OF OR IN CONNECTION WITH THE SOFTWARE OR THE USE OR OTHER
DEALINGS IN THE SOFTWARE.
EOF

"$here/audio/report.sh" "$out"
