#!/usr/bin/env bash
# Makes every sound clip the game loads, into assets/Audio/. The clips are synthesised, so the
# output is reproducible and committed; run this again only to change a sound.
# Needs sox with its Ogg Vorbis and MP3 formats (Debian: apt-get install -y sox libsox-fmt-all).
# Prints each clip's duration, peak level and size as a listening proxy.
set -euo pipefail
cd "$(dirname "$0")/.."

if ! command -v sox >/dev/null || ! command -v soxi >/dev/null; then
  echo "make_sounds.sh: needs sox (Debian: apt-get install -y sox libsox-fmt-all)" >&2
  exit 1
fi
formats=$(sox -h 2>/dev/null | sed -n 's/^AUDIO FILE FORMATS: //p')
for f in ogg mp3; do
  if [[ " $formats " != *" $f "* ]]; then
    echo "make_sounds.sh: this sox cannot write .$f (Debian: apt-get install -y libsox-fmt-all)" >&2
    exit 1
  fi
done

out=assets/Audio
mkdir -p "$out"
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT

rate=44100
# -V1: only failures (sox warns about lengths it cannot predict after reverb, which is expected here).
# -R: the same noise and plucks on every run, so a rerun changes only what was edited.
sox() { command sox -V1 -R "$@"; }
# Intermediate files stay in 32-bit float so mixing and normalising lose nothing.
raw=(-r "$rate" -e floating-point -b 32)

# Note frequencies. The effects use only the C major pentatonic notes, in which any two notes sound
# well together, so overlapping sounds never jar; B and F appear only in the background chords.
declare -A hz=(
  [C3]=130.81 [D3]=146.83 [E3]=164.81 [G3]=196.00 [A3]=220.00
  [C4]=261.63 [D4]=293.66 [E4]=329.63 [G4]=392.00 [A4]=440.00 [B4]=493.88
  [C5]=523.25 [D5]=587.33 [E5]=659.25 [G5]=783.99 [A5]=880.00
  [C6]=1046.50 [D6]=1174.66 [E6]=1318.51 [G6]=1567.98 [A6]=1760.00
  [A2]=110.00 [F2]=87.31 [G2]=98.00 [B3]=246.94 [F3]=174.61
)
f2() { awk -v f="$1" 'BEGIN { printf "%.2f", f * 2 }'; }
f3() { awk -v f="$1" 'BEGIN { printf "%.2f", f * 3 }'; }

# bell FREQ LEN OUT: a sine with a soft octave and twelfth, fast attack, logarithmic decay.
bell() {
  local f=$1 len=$2 o=$3
  sox -n "${raw[@]}" -c 1 "$o" synth "$len" sine "$f" sine mix "$(f2 "$f")" sine mix "$(f3 "$f")" \
    fade l 0.004 "$len" "$(awk -v l="$len" 'BEGIN { print l * 0.92 }')" gain -3
}

# finish SRC NAME.EXT PEAK_DB [encoder options]: normalise the peak and encode.
finish() {
  local src=$1 name=$2 peak=$3
  shift 3
  sox "$src" "$tmp/norm.wav" gain -n "$peak"
  sox "$tmp/norm.wav" "$@" "$out/$name"
}

# --- connect: a rising pentatonic series, one note higher per tile in the chain -----------------
i=1
for n in C5 D5 E5 G5 A5 C6 D6 E6; do
  bell "${hz[$n]}" 0.32 "$tmp/connect.wav"
  # A little room makes the notes sit together when a fast drag overlaps them.
  sox "$tmp/connect.wav" "$tmp/connect_r.wav" reverb 30 50 40 pad 0 0.1 trim 0 0.42 fade t 0 0.42 0.08
  finish "$tmp/connect_r.wav" "game_connect$i.ogg" -6 -C 4
  i=$((i + 1))
done

# --- merge: four distinct short pops, drawn at random per merge -------------------------------
# 1: a bubble that bursts upward
sox -n "${raw[@]}" -c 1 "$tmp/m1.wav" synth 0.09 sine 500-1500 fade q 0.002 0.09 0.06
# 2: a round pop that drops
sox -n "${raw[@]}" -c 1 "$tmp/m2.wav" synth 0.12 sine 950-260 sine mix 1900-520 fade q 0.002 0.12 0.08
# 3: a soft wooden knock: a plucked low note with a touch of filtered noise
sox -n "${raw[@]}" -c 1 "$tmp/m3a.wav" synth 0.16 pluck 392 fade l 0.001 0.16 0.14
sox -n "${raw[@]}" -c 1 "$tmp/m3b.wav" synth 0.03 pinknoise lowpass 2500 fade q 0.001 0.03 0.025 gain -12
sox -m "$tmp/m3a.wav" "$tmp/m3b.wav" "$tmp/m3.wav"
# 4: a bright double blip, a fifth apart
sox -n "${raw[@]}" -c 1 "$tmp/m4a.wav" synth 0.05 sine 1046.5 fade q 0.002 0.05 0.03
sox -n "${raw[@]}" -c 1 "$tmp/m4b.wav" synth 0.09 sine 1568 fade q 0.002 0.09 0.07 pad 0.045
sox -m "$tmp/m4a.wav" "$tmp/m4b.wav" "$tmp/m4.wav"
for k in 1 2 3 4; do finish "$tmp/m$k.wav" "game_merge$k.ogg" -4 -C 4; done

# --- interface ---------------------------------------------------------------------------------
sox -n "${raw[@]}" -c 1 "$tmp/click.wav" synth 0.04 sine 1800-900 fade q 0.001 0.04 0.03
finish "$tmp/click.wav" ui_btn_click.ogg -9 -C 4
sox -n "${raw[@]}" -c 1 "$tmp/button.wav" synth 0.06 triangle 1200-700 lowpass 4000 fade q 0.001 0.06 0.045
finish "$tmp/button.wav" button.ogg -9 -C 4
sox -n "${raw[@]}" -c 1 "$tmp/popup.wav" synth 0.18 sine 350-950 sine mix 700-1900 fade h 0.03 0.18 0.08
finish "$tmp/popup.wav" ui_pop_up.ogg -8 -C 4
sox -n "${raw[@]}" -c 1 "$tmp/popclose.wav" synth 0.18 sine 950-350 sine mix 1900-700 fade h 0.01 0.18 0.1
finish "$tmp/popclose.wav" ui_pop_close.ogg -8 -C 4

# --- level bar: a gentle rising shimmer --------------------------------------------------------
sox -n "${raw[@]}" -c 1 "$tmp/bar.wav" synth 0.5 sine 440-1320 sine mix 880-2640 tremolo 18 40 fade h 0.05 0.5 0.2
finish "$tmp/bar.wav" game_levelBar.ogg -8 -C 4

# --- level up: a quick major arpeggio that rings out on the octave ------------------------------
parts=()
t=0
for n in C5 E5 G5; do
  bell "${hz[$n]}" 0.35 "$tmp/lu_$n.wav"
  sox "$tmp/lu_$n.wav" "$tmp/lu_${n}_p.wav" pad "$t"
  parts+=("$tmp/lu_${n}_p.wav")
  t=$(awk -v t="$t" 'BEGIN { print t + 0.09 }')
done
for n in C6 E5 G5; do
  bell "${hz[$n]}" 0.9 "$tmp/luc_$n.wav"
  sox "$tmp/luc_$n.wav" "$tmp/luc_${n}_p.wav" pad 0.27
  parts+=("$tmp/luc_${n}_p.wav")
done
sox -m "${parts[@]}" "$tmp/levelup.wav" reverb 40 50 60 trim 0 1.35 fade t 0 1.35 0.3
finish "$tmp/levelup.wav" level_up.ogg -4 -C 4

# --- coin flight: a run of small bright coin tings with a soft whoosh under them ----------------
parts=()
k=0
for n in E6 G6 A6 G6 A6 E6 G6 A6; do
  len=0.12
  sox -n "${raw[@]}" -c 1 "$tmp/coin_$k.wav" synth "$len" sine "${hz[$n]}" sine mix "$(awk -v f="${hz[$n]}" 'BEGIN { printf "%.2f", f * 2.76 }')" \
    fade l 0.002 "$len" 0.11 gain "$(awk -v k="$k" 'BEGIN { print -k * 1.2 }')" \
    pad "$(awk -v k="$k" 'BEGIN { print k * 0.065 }')"
  parts+=("$tmp/coin_$k.wav")
  k=$((k + 1))
done
sox -n "${raw[@]}" -c 1 "$tmp/whoosh.wav" synth 0.6 pinknoise bandpass 1800 1.2q fade h 0.15 0.6 0.35 gain -14
sox -m "${parts[@]}" "$tmp/whoosh.wav" "$tmp/ppfly.wav" trim 0 0.65 fade t 0 0.65 0.15
# The one .mp3 clip; mono at a moderate bit rate keeps it small.
finish "$tmp/ppfly.wav" pp_fly.mp3 -4 -C 96

# --- game entry: a flourish up the scale that settles on a soft chord ---------------------------
parts=()
t=0
for n in C4 D4 E4 G4 A4 C5 D5 E5 G5 A5 C6; do
  sox -n "${raw[@]}" -c 1 "$tmp/ent_$n.wav" synth 0.5 pluck "${hz[$n]}" lowpass 4000 fade l 0.002 0.5 0.45 pad "$t"
  parts+=("$tmp/ent_$n.wav")
  t=$(awk -v t="$t" 'BEGIN { print t + 0.055 }')
done
for n in C4 G4 E5; do
  sox -n "${raw[@]}" -c 1 "$tmp/entc_$n.wav" synth 1.6 sine "${hz[$n]}" sine mix "$(f2 "${hz[$n]}")" \
    fade h 0.25 1.6 1.0 gain -8 pad 0.5
  parts+=("$tmp/entc_$n.wav")
done
sox -m "${parts[@]}" "$tmp/entry.wav" reverb 50 50 70 trim 0 2.2 fade t 0 2.2 0.5
finish "$tmp/entry.wav" game_entry.ogg -4 -C 4

# --- background: a slow pad with a sparse arpeggio, 32 s, looping without a seam ----------------
# Four chords of 8 s (C - Am - F - G), each note swelling in and overlapping the next chord.
# The piece is rendered 6 s longer and that tail (the last swell and the reverb) is mixed back over
# the start, so the end of the last chord flows into the first as if the music simply went on.
chords=("C3 G3 D4 E4" "A2 E3 C4 G4" "F2 C3 A3 E4" "G2 D3 B3 D4")
arps=("C5 G4 E5 D5 G5 E5 D5 G4" "A4 E5 C5 G5 E5 C5 A4 E5" "A4 C5 E5 A5 G5 E5 C5 A4" "G4 B4 D5 G5 D5 B4 A4 G4")
loop_len=32
tail_len=6
parts=()
for c in 0 1 2 3; do
  start=$((c * 8))
  for n in ${chords[$c]}; do
    f=${hz[$n]}
    fd=$(awk -v f="$f" 'BEGIN { printf "%.3f", f * 1.004 }')   # a slight detune between the ears
    sox -n "${raw[@]}" -c 2 "$tmp/pad_${c}_$n.wav" synth 11 triangle "$f" triangle "$fd" \
      lowpass 900 fade h 2.5 11 4 gain -6 pad "$start"
    parts+=("$tmp/pad_${c}_$n.wav")
  done
  b=0
  for n in ${arps[$c]}; do
    # Every other beat left empty, and the notes very soft: movement without insistence.
    if (( b % 2 == 0 )); then
      at=$(awk -v s="$start" -v b="$b" 'BEGIN { print s + b + 0.5 }')
      sox -n "${raw[@]}" -c 2 "$tmp/arp_${c}_$b.wav" synth 2.5 pluck "${hz[$n]}" pluck "${hz[$n]}" \
        lowpass 2500 fade l 0.01 2.5 2.3 gain -12 pad "$at"
      parts+=("$tmp/arp_${c}_$b.wav")
    fi
    b=$((b + 1))
  done
done
sox -m "${parts[@]}" "$tmp/bg_full.wav" reverb 60 50 90 pad 0 "$tail_len" trim 0 $((loop_len + tail_len))
sox "$tmp/bg_full.wav" "$tmp/bg_main.wav" trim 0 "$loop_len"
sox "$tmp/bg_full.wav" "$tmp/bg_tail.wav" trim "$loop_len"
sox -m -v 1 "$tmp/bg_main.wav" -v 1 "$tmp/bg_tail.wav" "$tmp/bg.wav"
finish "$tmp/bg.wav" game_background.ogg -14 -C 3

# --- listening proxy -----------------------------------------------------------------------------
printf '%-22s %9s %9s %8s\n' clip seconds "peak dB" bytes
worst=-100
for f in "$out"/*.ogg "$out"/*.mp3; do
  d=$(soxi -D "$f")
  p=$(sox "$f" -n stats 2>&1 | awk '/^Pk lev dB/ { print $4 }')
  s=$(stat -c %s "$f")
  printf '%-22s %9.3f %9s %8s\n' "$(basename "$f")" "$d" "$p" "$s"
  worst=$(awk -v a="$worst" -v b="$p" 'BEGIN { print (b > a) ? b : a }')
done
echo "loudest peak: $worst dBFS"
if awk -v p="$worst" 'BEGIN { exit !(p > -1) }'; then
  echo "make_sounds.sh: a clip peaks above -1 dBFS" >&2
  exit 1
fi
