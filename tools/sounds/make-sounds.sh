#!/usr/bin/env bash
# make-sounds.sh - regenerates every Tapaleta sound from nothing, by synthesis only.
#
# Writes into content/sounds/ (next to this repository's tools/ folder):
#   music.ogg  cheerful, soft background loop: 16 bars of 4/4 at 100 bpm (38.4 s), C major,
#              marimba-like melody, light bass, soft pad, quiet shaker; seamless loop point
#   cheer.wav  rising bright arpeggio with a sparkle and a voice saying "¡Bien!" (1.9 s)
#   pop.wav    short soft balloon pop (0.2 s)
#   tap.wav    very short soft blip for pressing a swatch (0.07 s)
#   right.wav  soft, happy two-note chime for a region that became right (0.5 s)
#   wrong.wav  gentle, low, rounded "boop" for a colour that is not the region's (0.35 s)
#   voice/en/1.wav .. 7.wav  a friendly voice saying "one" .. "seven"
#   voice/es/1.wav .. 7.wav  the same voice saying "uno" .. "siete"
#   voice/fr, voice/pt, voice/de, voice/it  the same in French, Portuguese, German and Italian
#   README.md  where these files come from and their licence
#
# Needs the Debian packages: sox, libsox-fmt-all (the Ogg Vorbis writer) and espeak-ng (the voice),
# plus coreutils and awk.   apt-get install -y sox libsox-fmt-all espeak-ng
#
# Deterministic: fixed parameters only, and sox runs with -R (repeatable dither and noise).
# No samples or sound files from anywhere else are used.
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
out="$(cd "$here/../.." && pwd)/content/sounds"

for tool in sox espeak-ng awk; do
    command -v "$tool" >/dev/null || { echo "make-sounds: '$tool' is missing (apt-get install -y sox libsox-fmt-all espeak-ng)" >&2; exit 1; }
done
sox -h 2>/dev/null | grep -q 'FILE FORMATS:.* vorbis' || { echo "make-sounds: sox cannot write Ogg Vorbis (apt-get install -y libsox-fmt-all)" >&2; exit 1; }

mkdir -p "$out"
T="$(mktemp -d)"
trap 'rm -rf "$T"' EXIT

SR=44100
SOX=(sox -R -V1)                              # -R: same dither/noise on every run; -V1: errors only
F32=(-r "$SR" -e floating-point -b 32)        # working format for intermediate files
GEN="sox -R -V1 -r $SR -c 2 -n -p"           # a piped generator (stereo) for sox -m inputs
GEN1="sox -R -V1 -r $SR -c 1 -n -p"          # the same, mono

mul() { awk -v a="$1" -v b="$2" 'BEGIN { printf "%.5f", a * b }'; }
secs() { awk -v n="$1" -v r="$SR" 'BEGIN { printf "%.6f", n / r }'; }

# Note name (C4, F#5, Bb3 ...) -> semitones from A4, the form sox synth takes as "%N".
semi() {
    local n="$1" letter acc="" oct base
    letter="${n:0:1}"
    if [[ "${n:1:1}" == "#" || "${n:1:1}" == "b" ]]; then acc="${n:1:1}"; oct="${n:2}"; else oct="${n:1}"; fi
    case "$letter" in C) base=0 ;; D) base=2 ;; E) base=4 ;; F) base=5 ;; G) base=7 ;; A) base=9 ;; B) base=11 ;; esac
    [[ "$acc" == "#" ]] && base=$((base + 1))
    [[ "$acc" == "b" ]] && base=$((base - 1))
    echo $(((oct - 4) * 12 + base - 9))
}

# ---------------------------------------------------------------------------------------------
# music.ogg
# ---------------------------------------------------------------------------------------------
# Timing in whole samples: 100 bpm, an eighth is 13230 samples, a bar (8 eighths) 105840 = 2.4 s.
EIGHTH=13230
BAR=$((8 * EIGHTH))
BARS=16
LOOP=$((BARS * BAR))

# One chord per bar. A part ends on the tonic, B part ends on the dominant, leading back to bar 1.
CHORDS=(C G Am F   C F G C   F C G Am   F C Dm G)

# Melody, one bar per entry: NOTE:EIGHTHS, "r" is a rest. Our own tune.
MELODY=(
    "E5:2 G5:2 E5:1 D5:1 C5:2"
    "D5:2 G4:2 B4:2 D5:2"
    "C5:2 E5:2 A5:2 G5:1 E5:1"
    "F5:3 E5:1 D5:2 C5:2"
    "E5:2 G5:2 C6:2 G5:2"
    "A5:2 G5:1 F5:1 E5:2 C5:2"
    "D5:2 E5:1 F5:1 G5:2 B4:2"
    "C5:6 r:2"
    "F5:2 A5:2 C6:3 A5:1"
    "G5:2 E5:2 C5:2 E5:2"
    "D5:2 G5:2 B5:2 G5:1 D5:1"
    "E5:2 A5:2 C6:2 A5:2"
    "A5:3 G5:1 F5:2 A5:2"
    "G5:3 F5:1 E5:2 C5:2"
    "D5:2 F5:2 A5:2 F5:2"
    "B4:2 D5:2 G5:2 F5:1 D5:1"
)

chord_pad()  { case "$1" in C) echo "C4 E4 G4" ;; G) echo "B3 D4 G4" ;; Am) echo "C4 E4 A4" ;; F) echo "C4 F4 A4" ;; Dm) echo "D4 F4 A4" ;; esac; }
chord_bass() { case "$1" in C) echo "C3 G2" ;; G) echo "G2 D3" ;; Am) echo "A2 E3" ;; F) echo "F2 C3" ;; Dm) echo "D3 A2" ;; esac; }

# Decay envelope (1 - t/len)^3: three linear fade-outs over the whole note, ends exactly at zero.
decay3() { echo "fade t $2 $1 $1 fade t 0 $1 $1 fade t 0 $1 $1"; }

# Marimba-like tone: fundamental, a quickly fading 4th partial (the "mallet") and a touch of the
# octave. Appends sox -m inputs to the array INPUTS. Args: onset(samples) note eighths volume.
marimba() {
    local at="$1" s ring v="$4"
    s="$(semi "$2")"
    ring="$(awk -v d="$3" 'BEGIN { printf "%.3f", 0.6 + 0.15 * d }')"
    v="$(mul "$v" 0.35)"
    INPUTS+=(-v "$v"                "|$GEN synth $ring sine %$s $(decay3 "$ring" 0.005) pad ${at}s")
    INPUTS+=(-v "$(mul "$v" 0.22)"  "|$GEN synth 0.18 sine %$((s + 24)) $(decay3 0.18 0.001) pad ${at}s")
    INPUTS+=(-v "$(mul "$v" 0.12)"  "|$GEN synth 0.5 sine %$((s + 12)) $(decay3 0.5 0.003) pad ${at}s")
}

# Soft bass: sine with a little of its octave, gentle attack, long round decay.
bass() {
    local at="$1" s v="$3"
    s="$(semi "$2")"
    v="$(mul "$v" 0.4)"
    INPUTS+=(-v "$v"               "|$GEN synth 1.3 sine %$s fade t 0.008 1.3 1.3 fade t 0 1.3 1.3 pad ${at}s")
    INPUTS+=(-v "$(mul "$v" 0.35)" "|$GEN synth 0.8 sine %$((s + 12)) $(decay3 0.8 0.008) pad ${at}s")
}

# Soft pad: low-passed triangle, left and right channel slightly detuned for width; it swells in,
# holds the bar and releases into the next bar (the bars are overlap-added below).
pad_note() {
    local s="$1" v="$2" len
    len="$(secs $((BAR + 35280)))"   # bar + 0.8 s release
    INPUTS+=(-v "$v" "|$GEN synth $len triangle %$(awk -v s="$s" 'BEGIN { print s - 0.07 }') triangle %$(awk -v s="$s" 'BEGIN { print s + 0.07 }') lowpass 700 lowpass 1400 fade h 0.7 $len 1.0")
}

# Quiet shaker tick: high-passed noise, very short.
shaker() {
    INPUTS+=(-v "$2" "|$GEN synth 0.045 whitenoise gain -6 highpass 5500 $(decay3 0.045 0.002) remix 1v0.9 1v0.6 pad ${1}s")
}

# Builds bar files $T/<track>_<NN>.wav with a per-bar function, then overlap-adds them: odd bars
# are laid end to end in one stream, even bars in another, each bar given a slot of two bars, so a
# bar may ring into the next. Result: $T/<track>.wav, BARS+1 bars long.
render_track() {
    local track="$1" fn="$2" i nn len odd=() even=("$T/silence.wav")
    for ((i = 0; i < BARS; i++)); do
        nn="$(printf '%02d' $((i + 1)))"
        INPUTS=()
        "$fn" "$i"
        if ((${#INPUTS[@]} == 2)); then INPUTS+=(-v 0 "|$GEN trim 0 1s"); fi
        "${SOX[@]}" -m "${INPUTS[@]}" "${F32[@]}" -c 2 "$T/${track}_raw.wav"
        len="$(sox --i -s "$T/${track}_raw.wav")"
        ((len <= 2 * BAR)) || { echo "make-sounds: bar $nn of $track rings longer than two bars" >&2; exit 1; }
        "${SOX[@]}" "$T/${track}_raw.wav" "$T/${track}_$nn.wav" pad 0 $((2 * BAR - len))s
        if ((i % 2 == 0)); then odd+=("$T/${track}_$nn.wav"); else even+=("$T/${track}_$nn.wav"); fi
    done
    "${SOX[@]}" "${odd[@]}" "$T/${track}_odd.wav"
    "${SOX[@]}" "${even[@]}" "$T/${track}_even.wav"
    "${SOX[@]}" -m -v 1 "$T/${track}_odd.wav" -v 1 "$T/${track}_even.wav" "$T/$track.wav"
}

bar_melody() {
    local at=0 item note len v
    for item in ${MELODY[$1]}; do
        note="${item%%:*}"; len="${item##*:}"
        if [[ "$note" != r ]]; then
            if ((at % (4 * EIGHTH) == 0)); then v=1.0; else v=0.82; fi
            marimba "$at" "$note" "$len" "$v"
        fi
        at=$((at + len * EIGHTH))
    done
}

bar_bass() {
    local n=($(chord_bass "${CHORDS[$1]}"))
    bass 0 "${n[0]}" 1.0
    bass $((4 * EIGHTH)) "${n[1]}" 0.8
}

bar_pad() {
    local note
    for note in $(chord_pad "${CHORDS[$1]}"); do pad_note "$(semi "$note")" 0.25; done
}

bar_shaker() {
    local e
    for e in 1 3 5 7; do shaker $((e * EIGHTH)) 0.5; done
    shaker $((6 * EIGHTH)) 0.25
}

"${SOX[@]}" -r "$SR" -c 2 -n "${F32[@]}" -c 2 "$T/silence.wav" trim 0 "${BAR}s"
render_track melody bar_melody
render_track bass bar_bass
render_track pad bar_pad
render_track shaker bar_shaker

# Mix, soften, add a little room, and pad so the reverb tail is complete.
"${SOX[@]}" -m -v 0.43 "$T/melody.wav" -v 0.30 "$T/bass.wav" -v 0.11 "$T/pad.wav" -v 0.12 "$T/shaker.wav" \
    "$T/mix.wav" highpass 35 lowpass 7000 pad 0 6 reverb 35 60 70 80 12 -4

# Seamless loop: whatever rings past the loop length (last notes, the pad's release, the reverb)
# is folded back onto the start, exactly as it would sound when the loop plays over and over.
"${SOX[@]}" "$T/mix.wav" "$T/head.wav" trim 0 "${LOOP}s"
"${SOX[@]}" "$T/mix.wav" "$T/tail.wav" trim "${LOOP}s"
"${SOX[@]}" -m -v 1 "$T/head.wav" -v 1 "$T/tail.wav" "$T/loop.wav" trim 0 "${LOOP}s" gain -n -6
"${SOX[@]}" "$T/loop.wav" -C 3 "$out/music.ogg"

# ---------------------------------------------------------------------------------------------
# cheer.wav - rising arpeggio C5 E5 G5 C6 E6, a sparkle of high bell notes, and "¡Bien!"
# ---------------------------------------------------------------------------------------------
bell() {   # onset(seconds) note volume ring(seconds)
    local s
    s="$(semi "$2")"
    INPUTS+=(-v "$3"              "|$GEN synth $4 sine %$s $(decay3 "$4" 0.002) pad $1")
    INPUTS+=(-v "$(mul "$3" 0.3)" "|$GEN synth $(mul "$4" 0.4) sine %$((s + 19)) $(decay3 "$(mul "$4" 0.4)" 0.001) pad $1")
}
INPUTS=()
t=0
for n in C5 E5 G5 C6 E6; do
    INPUTS+=(-v 0.2 "|$GEN synth 1.2 triangle %$(semi "$n") lowpass 3000 $(decay3 1.2 0.003) pad $t")
    t="$(awk -v t="$t" 'BEGIN { print t + 0.085 }')"
done
INPUTS+=(-v 0.13 "|$GEN synth 1.5 triangle %$(semi C6) lowpass 3000 $(decay3 1.5 0.003) pad 0.425")
INPUTS+=(-v 0.13 "|$GEN synth 1.5 triangle %$(semi G5) lowpass 3000 $(decay3 1.5 0.003) pad 0.425")
# sparkle: a fixed twinkling pattern of high notes that slowly fades
sparkle=(G6:0.46 C7:0.53 E7:0.60 D7:0.67 G7:0.74 E7:0.82 C7:0.90 G7:0.98 E7:1.07 G7:1.17 E7:1.28 C7:1.40 G6:1.53)
k=0
for item in "${sparkle[@]}"; do
    vol="$(awk -v k="$k" 'BEGIN { printf "%.3f", 0.12 * (1 - k / 16) }')"
    bell "${item#*:}" "${item%%:*}" "$vol" 0.4
    k=$((k + 1))
done
"${SOX[@]}" -m "${INPUTS[@]}" "${F32[@]}" -c 1 "$T/cheer_music.wav" remix 1 pad 0 0.5 trim 0 1.9 gain -n -1

# The voice: a bright child-like "¡Bien!", a little higher still, trimmed to the word.
espeak-ng -v es+f3 -p 75 -s 130 -w "$T/voice_raw.wav" "¡Bien!"
"${SOX[@]}" "$T/voice_raw.wav" "${F32[@]}" -c 1 "$T/voice_cut.wav" silence 1 0.005 0.5% reverse silence 1 0.005 0.5% reverse \
    pitch 250 rate "$SR" highpass 150 equalizer 3000 1.5q 3
"${SOX[@]}" "$T/voice_cut.wav" "$T/voice.wav" fade t 0.005 0 0.04 gain -n -1 pad 0.36
"${SOX[@]}" -m -v 0.5 "$T/cheer_music.wav" -v 0.6 "$T/voice.wav" "${F32[@]}" "$T/cheer_mix.wav" \
    reverb 25 50 40 0 0 -6 trim 0 1.9 fade t 0 1.9 0.2 gain -n -3
"${SOX[@]}" "$T/cheer_mix.wav" -r "$SR" -c 1 -b 16 -e signed-integer "$out/cheer.wav"

# ---------------------------------------------------------------------------------------------
# pop.wav - a soft balloon pop: a short low-passed noise burst over a falling round thump
# ---------------------------------------------------------------------------------------------
"${SOX[@]}" -m \
    -v 0.5 "|$GEN1 synth 0.05 whitenoise lowpass 2600 lowpass 2600 $(decay3 0.05 0.0008)" \
    -v 0.45 "|$GEN1 synth 0.12 sine 330-90 $(decay3 0.12 0.001)" \
    -v 0.14 "|$GEN1 synth 0.03 sine 1400-500 $(decay3 0.03 0.0005)" \
    "${F32[@]}" -c 1 "$T/pop.wav" highpass 60 pad 0 0.1 reverb 15 70 20 0 0 -10 trim 0 0.2 fade t 0 0.2 0.05 gain -n -5
"${SOX[@]}" "$T/pop.wav" -r "$SR" -c 1 -b 16 -e signed-integer "$out/pop.wav"

# ---------------------------------------------------------------------------------------------
# tap.wav - a very short, quiet, rounded blip
# ---------------------------------------------------------------------------------------------
"${SOX[@]}" -m \
    -v 1.0 "|$GEN1 synth 0.07 sine 1046.5-880 $(decay3 0.07 0.002)" \
    -v 0.2 "|$GEN1 synth 0.03 sine 2093 $(decay3 0.03 0.001)" \
    "${F32[@]}" -c 1 "$T/tap.wav" trim 0 0.07 gain -n -12
"${SOX[@]}" "$T/tap.wav" -r "$SR" -c 1 -b 16 -e signed-integer "$out/tap.wav"

# ---------------------------------------------------------------------------------------------
# right.wav - a soft, happy rising chime (G5 then C6), round sine bells with a faint octave
# ---------------------------------------------------------------------------------------------
INPUTS=()
bell 0 G5 0.5 0.45
bell 0.11 C6 0.55 0.42
INPUTS+=(-v 0.12 "|$GEN synth 0.3 sine %$(semi E6) $(decay3 0.3 0.003) pad 0.11")
"${SOX[@]}" -m "${INPUTS[@]}" "${F32[@]}" -c 1 "$T/right.wav" remix 1 pad 0 0.05 trim 0 0.5 fade t 0 0.5 0.08 gain -n -6
"${SOX[@]}" "$T/right.wav" -r "$SR" -c 1 -b 16 -e signed-integer "$out/right.wav"

# ---------------------------------------------------------------------------------------------
# wrong.wav - never harsh: two low, soft, falling notes (E4 then C4), low-passed, quiet
# ---------------------------------------------------------------------------------------------
"${SOX[@]}" -m \
    -v 0.6 "|$GEN1 synth 0.2 sine %$(semi E4) fade t 0.015 0.2 0.12" \
    -v 0.6 "|$GEN1 synth 0.25 sine %$(semi C4) fade t 0.015 0.25 0.18 pad 0.1" \
    -v 0.1 "|$GEN1 synth 0.25 sine %$(semi C5) fade t 0.015 0.25 0.2 pad 0.1" \
    "${F32[@]}" -c 1 "$T/wrong.wav" lowpass 1200 trim 0 0.35 fade t 0 0.35 0.05 gain -n -11
"${SOX[@]}" "$T/wrong.wav" -r "$SR" -c 1 -b 16 -e signed-integer "$out/wrong.wav"

# ---------------------------------------------------------------------------------------------
# voice/<language>/<n>.wav - the numbers one to seven, spoken short and friendly: a bright, slightly
# raised voice, trimmed to the word, with a 0.06 s lead so the swatch blip is heard just before it
# ---------------------------------------------------------------------------------------------
speak() {   # language voice number word
    local dir="$out/voice/$1"
    mkdir -p "$dir"
    espeak-ng -v "$2" -p 70 -s 125 -w "$T/num_raw.wav" "$4"
    "${SOX[@]}" "$T/num_raw.wav" "${F32[@]}" -c 1 "$T/num_cut.wav" silence 1 0.005 0.5% reverse silence 1 0.005 0.5% reverse \
        pitch 200 rate "$SR" highpass 150 equalizer 3000 1.5q 2
    "${SOX[@]}" "$T/num_cut.wav" "$T/num.wav" fade t 0.005 0 0.05 gain -n -5 pad 0.06 0.02
    "${SOX[@]}" "$T/num.wav" -r "$SR" -c 1 -b 16 -e signed-integer "$dir/$3.wav"
}
EN=(one two three four five six seven)
ES=(uno dos tres cuatro cinco seis siete)
FR=(un deux trois quatre cinq six sept)
PT=(um dois três quatro cinco seis sete)
DE=(eins zwei drei vier fünf sechs sieben)
IT=(uno due tre quattro cinque sei sette)
for n in 1 2 3 4 5 6 7; do
    speak en en-us+f3 "$n" "${EN[$((n - 1))]}"
    speak es es+f3 "$n" "${ES[$((n - 1))]}"
    speak fr fr+f3 "$n" "${FR[$((n - 1))]}"
    speak pt pt+f3 "$n" "${PT[$((n - 1))]}"
    speak de de+f3 "$n" "${DE[$((n - 1))]}"
    speak it it+f3 "$n" "${IT[$((n - 1))]}"
done

printf '%s\n' "Made by tools/sounds/make-sounds.sh (synthesis with sox and espeak-ng; run it to regenerate every file here)." \
    "Licence: ours, made for Tapaleta; no outside samples or recordings." > "$out/README.md"

echo "make-sounds: wrote music.ogg cheer.wav pop.wav tap.wav right.wav wrong.wav voice/ README.md to $out"
