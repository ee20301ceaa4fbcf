#!/usr/bin/env bash
# Makes the game's two sounds with sox:
#  - the background music: a calm pentatonic tune of plucked tones over a broken-chord bass,
#    with soft reverb, written so that its end flows back into its start when looped;
#  - the button click: a short bright metallic tick.
# Needs the Debian packages sox and libsox-fmt-all (for Ogg Vorbis).
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
root="$(dirname "$here")"
music_dir="$root/content/Resources/Music/Bg/Arctic Piano Music"
click_dir="$root/content/Resources/Music/Metallic"
music="$music_dir/1 - Arctic Piano.ogg"
click="$click_dir/SFX_UI_Click_Organic_Metallic_Plastic_Select_1.wav"
mkdir -p "$music_dir" "$click_dir"

tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT

rate=44100
beat=0.8            # 75 beats a minute
bars=12
beats_per_bar=4
tail=5              # seconds of ringing and reverb past the loop point, folded back onto the start

# Melody, one bar per line: note:beats, "r" is a rest.
melody=(
  "E5:1 G5:0.5 A5:0.5 G5:1 E5:1"
  "D5:1 E5:0.5 D5:0.5 C5:2"
  "A4:1 C5:1 D5:1 E5:0.5 G5:0.5"
  "E5:1.5 D5:0.5 D5:2"
  "E5:1 G5:0.5 A5:0.5 C6:1 A5:1"
  "G5:1 A5:0.5 G5:0.5 E5:2"
  "D5:1 E5:0.5 G5:0.5 E5:1 D5:0.5 C5:0.5"
  "A4:1 C5:1 C5:2"
  "A5:1.5 G5:0.5 E5:1 G5:1"
  "A5:1 C6:1 A5:2"
  "G5:1 E5:0.5 D5:0.5 C5:1 D5:1"
  "E5:1 D5:0.5 A4:0.5 G4:2"
)
# Broken chords in eighths, one bar per line; only notes of the scale, so nothing clashes.
bass=(
  "C3 G3 C4 E4 G4 E4 C4 G3"
  "G2 D3 G3 A3 D4 A3 G3 D3"
  "A2 E3 A3 C4 E4 C4 A3 E3"
  "G2 D3 G3 A3 D4 A3 G3 D3"
  "C3 G3 C4 E4 G4 E4 C4 G3"
  "A2 E3 A3 C4 E4 C4 A3 E3"
  "G2 D3 G3 A3 D4 A3 G3 D3"
  "C3 G3 C4 E4 G4 E4 C4 G3"
  "A2 E3 A3 C4 E4 C4 A3 E3"
  "C3 G3 C4 E4 G4 E4 C4 G3"
  "G2 D3 G3 A3 D4 A3 G3 D3"
  "G2 D3 G3 A3 D4 A3 G3 D3"
)

calc() { awk "BEGIN { printf \"%.4f\", $1 }"; }

# One plucked tone as a sox pipe input, delayed to its start time. A short fade-in softens the
# pluck's noise burst; the fade-out keeps the cut at the end of the note silent.
note_input() { # start length note volume
  printf '%s\n' "-v" "$4" "|sox -R -n -r $rate -c 1 -p synth $2 pluck $3 fade q 0.004 $2 0.6 pad $1"
}

inputs=()
for ((b = 0; b < bars; b++)); do
  t=$(calc "$b * $beats_per_bar * $beat")
  for tok in ${melody[b]}; do
    n=${tok%%:*}; len=${tok##*:}
    if [[ $n != r ]]; then
      ring=$(calc "$len * $beat + 1.8")
      mapfile -t args < <(note_input "$t" "$ring" "$n" 0.16)
      inputs+=("${args[@]}")
    fi
    t=$(calc "$t + $len * $beat")
  done
  t=$(calc "$b * $beats_per_bar * $beat")
  for n in ${bass[b]}; do
    mapfile -t args < <(note_input "$t" 1.6 "$n" 0.08)
    inputs+=("${args[@]}")
    t=$(calc "$t + $beat / 2")
  done
done

loop=$(calc "$bars * $beats_per_bar * $beat")
total=$(calc "$loop + $tail")

# A silent input sets the length, so the tail is there even after the last note has died.
sox -R -m "${inputs[@]}" -v 0 "|sox -R -n -r $rate -c 1 -p trim 0 $total" -r $rate -c 1 "$tmp/dry.wav" gain -n -12
# Warm the tone a little (the raw pluck is bright) and give it a soft room in stereo.
sox -R "$tmp/dry.wav" -c 2 "$tmp/wet.wav" lowpass 4500 bass +2 reverb 45 50 70 100 12 -2
# Fold what rings past the loop point back onto the start, so the loop has no seam.
sox -R "$tmp/wet.wav" "$tmp/head.wav" trim 0 "$loop"
sox -R "$tmp/wet.wav" "$tmp/tail.wav" trim "$loop"
sox -R -m -v 0.5 "$tmp/head.wav" -v 0.5 "$tmp/tail.wav" "$tmp/loop.wav" trim 0 "$loop" gain -n -3
sox -R "$tmp/loop.wav" -C 3 "$music"

# The click: three inharmonic partials, as a small metal part struck, dying away in 90 ms,
# over a 4 ms noise tick for the attack.
sox -R -m \
  -v 0.8 "|sox -R -n -r $rate -c 1 -p synth 0.09 sine 2350 synth 0.09 sine mix 3710 synth 0.09 sine mix 5930 fade l 0 0.09 0.088" \
  -v 0.5 "|sox -R -n -r $rate -c 1 -p synth 0.004 whitenoise fade l 0 0.004 0.0035 pad 0 0.086" \
  -r $rate -c 1 -b 16 -e signed-integer "$click" highpass 900 gain -n -4 fade t 0.0005 0.09 0.02

soxi "$music" | grep -E 'Channels|Sample Rate|Duration|File Size'
soxi "$click" | grep -E 'Channels|Sample Rate|Precision|Duration|Encoding'
