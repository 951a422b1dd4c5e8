#!/usr/bin/env bash
# Synthesises the game's sound effects and music loops with sox, writes them under
# src/Vokar.Game/assets/sounds/ together with the index sounds.json, and prints their levels.
#
#   tools/sounds/make-sounds.sh            # build everything, then check the levels
#   tools/sounds/make-sounds.sh --check    # only check the committed files
#
# Effects: 16-bit 44.1 kHz mono WAV, peaks normalised to -3 dBFS.
# Music:   Ogg Vorbis 44.1 kHz stereo, peaks at -9 dBFS, loops that repeat without a seam
#          (every tail, reverb included, is folded back onto the start of the loop).
# Everything is generated here from oscillators and noise, so the files carry no licence.
set -euo pipefail

ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
OUT="$ROOT/src/Vokar.Game/assets/sounds"
RATE=44100
SFX_PEAK=-3
MUSIC_PEAK=-9

command -v sox >/dev/null || { echo "sox is needed (apt-get install sox libsox-fmt-all)" >&2; exit 1; }

# Repeatable mode: noise and dither are seeded the same way on every run, so a rebuild gives the
# same files and leaves git clean.
sox() { command sox -R "$@"; }

TMP="$(mktemp -d)"
trap 'rm -rf "$TMP"' EXIT

# MIDI note number -> frequency in Hz.
freq() { awk -v m="$1" 'BEGIN { printf "%.3f", 440 * 2 ^ ((m - 69) / 12) }'; }

# tone FILE DURATION WAVE NOTE [EFFECTS...]: one mono note; NOTE is a MIDI number or a
# sweep "N1-N2"; the effects follow the synth (envelopes, filters).
tone() {
  local file=$1 dur=$2 wave=$3 note=$4
  shift 4
  local f
  if [[ $note == *-* ]]; then
    f="$(freq "${note%-*}")-$(freq "${note#*-}")"
  else
    f="$(freq "$note")"
  fi
  # 15 dB of headroom, so that mixed notes never clip before the final normalisation.
  sox -q -n -r $RATE -c 1 -b 16 "$file" synth "$dur" "$wave" "$f" gain -15 "$@"
}

# silence FILE DURATION
silence() { sox -q -n -r $RATE -c 1 -b 16 "$1" trim 0 "$2"; }

# finish_sfx NAME INPUT...: joins the pieces, ends on a 10 ms fade (no click when a tail is cut),
# normalises and writes the WAV.
finish_sfx() {
  local name=$1
  shift
  sox -q "$@" -r $RATE -c 1 -b 16 "$OUT/sfx/$name.wav" fade 0 -0 0.01 gain -n $SFX_PEAK
}

# mix OUT IN...: sums the inputs sample by sample (no 1/n scaling; levels are set afterwards).
mix() {
  local out=$1
  shift
  local args=()
  for f in "$@"; do args+=(-v 1 "$f"); done
  sox -q -m "${args[@]}" "$out"
}

make_sfx() {
  mkdir -p "$OUT/sfx"
  local t=$TMP

  # click: a soft, short tap for every button.
  tone $t/c1.wav 0.045 sine 84 fade q 0.001 0.045 0.04 lowpass 5000
  tone $t/c2.wav 0.045 triangle 96 fade q 0.001 0.045 0.042 gain -14
  mix $t/click.wav $t/c1.wav $t/c2.wav
  finish_sfx click $t/click.wav

  # correct: two rising bell notes (C6, G6).
  tone $t/k1.wav 0.16 sine 84 fade l 0.003 0.16 0.15
  tone $t/k1h.wav 0.16 sine 96 fade l 0.003 0.16 0.12 gain -12
  tone $t/k2.wav 0.42 sine 91 fade l 0.003 0.42 0.40
  tone $t/k2h.wav 0.42 sine 103 fade l 0.003 0.42 0.3 gain -12
  mix $t/ka.wav $t/k1.wav $t/k1h.wav
  mix $t/kb.wav $t/k2.wav $t/k2h.wav
  sox -q $t/ka.wav $t/kb.wav $t/correct.wav pad 0 0.25 reverb 20 50 30
  finish_sfx correct $t/correct.wav

  # wrong: a low, muted two-step buzz going down.
  tone $t/w1.wav 0.15 square 50 fade t 0.005 0.15 0.04 lowpass 900
  tone $t/w2.wav 0.30 square 46 fade t 0.005 0.30 0.22 lowpass 700
  sox -q $t/w1.wav $t/w2.wav $t/wrong.wav tremolo 30 40
  finish_sfx wrong $t/wrong.wav

  # coin: the classic bright two-note ping (B5, E6).
  tone $t/p1.wav 0.07 square 83 fade t 0.002 0.07 0.01 lowpass 4000
  tone $t/p2.wav 0.38 square 88 fade l 0.002 0.38 0.36 lowpass 4000
  sox -q $t/p1.wav $t/p2.wav $t/coin.wav
  finish_sfx coin $t/coin.wav

  # win: a rising major arpeggio and a ringing chord.
  local parts=() n i=0
  for n in 72 76 79; do
    tone $t/wa$i.wav 0.13 triangle $n fade l 0.003 0.13 0.1
    parts+=($t/wa$i.wav); i=$((i + 1))
  done
  tone $t/wc1.wav 0.9 triangle 84 fade l 0.003 0.9 0.85
  tone $t/wc2.wav 0.9 triangle 88 fade l 0.003 0.9 0.85 gain -3
  tone $t/wc3.wav 0.9 triangle 91 fade l 0.003 0.9 0.85 gain -4
  tone $t/wc4.wav 0.9 sine 72 fade l 0.003 0.9 0.85 gain -4
  mix $t/wchord.wav $t/wc1.wav $t/wc2.wav $t/wc3.wav $t/wc4.wav
  sox -q "${parts[@]}" $t/wchord.wav $t/win.wav pad 0 0.5 reverb 40 50 60
  finish_sfx win $t/win.wav

  # lose: four notes falling by semitones, the last one long and wobbly.
  parts=(); i=0
  for n in 67 66 65; do
    tone $t/la$i.wav 0.26 triangle $n fade t 0.005 0.26 0.08
    parts+=($t/la$i.wav); i=$((i + 1))
  done
  tone $t/l4.wav 0.8 triangle 64 fade t 0.005 0.8 0.6 tremolo 6 30
  sox -q "${parts[@]}" $t/l4.wav $t/lose.wav lowpass 2500 pad 0 0.4 reverb 30 50 50
  finish_sfx lose $t/lose.wav

  # draw: the same note twice, then a gentle step up: neither happy nor sad.
  tone $t/d1.wav 0.22 triangle 72 fade t 0.004 0.22 0.1
  tone $t/d2.wav 0.22 triangle 72 fade t 0.004 0.22 0.1
  tone $t/d3.wav 0.55 triangle 74 fade l 0.004 0.55 0.5
  sox -q $t/d1.wav $t/d2.wav $t/d3.wav $t/draw.wav pad 0 0.35 reverb 30 50 40
  finish_sfx draw $t/draw.wav

  # tick: a small wood-block tick for the turn timer.
  tone $t/t1.wav 0.03 sine 100 fade l 0.0005 0.03 0.029
  sox -q -n -r $RATE -c 1 -b 16 $t/t2.wav synth 0.01 whitenoise fade l 0 0.01 0.01 highpass 3000 gain -10
  mix $t/tick.wav $t/t1.wav $t/t2.wav
  finish_sfx tick $t/tick.wav

  # timer_warning: a short soft beep for the last seconds of a turn.
  tone $t/tw.wav 0.14 square 81 fade q 0.004 0.14 0.06 lowpass 2500
  finish_sfx timer_warning $t/tw.wav

  # wheel_tick: the peg of the letter wheel passing the pointer.
  tone $t/wt1.wav 0.018 triangle 105 fade l 0 0.018 0.017
  sox -q -n -r $RATE -c 1 -b 16 $t/wt2.wav synth 0.008 whitenoise fade l 0 0.008 0.008 bandpass 4000 2000 gain -6
  mix $t/wheel.wav $t/wt1.wav $t/wt2.wav
  finish_sfx wheel_tick $t/wheel.wav

  # flip: an airy whoosh for the letter card turning over.
  sox -q -n -r $RATE -c 1 -b 16 $t/flip.wav synth 0.28 pinknoise fade h 0.09 0.28 0.18 highpass 700 lowpass 5000
  tone $t/flipt.wav 0.28 sine 79-91 fade h 0.09 0.28 0.18 gain -16
  mix $t/flipm.wav $t/flip.wav $t/flipt.wav
  finish_sfx flip $t/flipm.wav

  # countdown / countdown_go: the 3-2-1 of matchmaking and the start.
  tone $t/cd1.wav 0.22 sine 76 fade l 0.003 0.22 0.2
  tone $t/cd2.wav 0.22 triangle 88 fade l 0.003 0.22 0.15 gain -12
  mix $t/cd.wav $t/cd1.wav $t/cd2.wav
  finish_sfx countdown $t/cd.wav
  tone $t/cg1.wav 0.5 sine 88 fade l 0.003 0.5 0.46
  tone $t/cg2.wav 0.5 triangle 100 fade l 0.003 0.5 0.4 gain -12
  tone $t/cg3.wav 0.5 sine 83 fade l 0.003 0.5 0.46 gain -4
  mix $t/cg.wav $t/cg1.wav $t/cg2.wav $t/cg3.wav
  finish_sfx countdown_go $t/cg.wav

  # powerup: a bright rising sweep with a shimmer (hint and extra time).
  tone $t/pu1.wav 0.45 sine 74-98 fade h 0.02 0.45 0.2 tremolo 18 40
  tone $t/pu2.wav 0.45 triangle 86-110 fade h 0.02 0.45 0.25 gain -12
  mix $t/pu.wav $t/pu1.wav $t/pu2.wav
  sox -q $t/pu.wav $t/pum.wav pad 0 0.3 reverb 30 50 40
  finish_sfx powerup $t/pum.wav

  # eliminate: wrong pictures shaken away, a falling sweep over a puff of noise.
  tone $t/el1.wav 0.4 triangle 86-62 fade t 0.01 0.4 0.25 lowpass 3000
  sox -q -n -r $RATE -c 1 -b 16 $t/el2.wav synth 0.4 pinknoise fade h 0.05 0.4 0.3 bandpass 1500 1200 gain -8
  mix $t/el.wav $t/el1.wav $t/el2.wav
  finish_sfx eliminate $t/el.wav

  # popup: a quick upward blip when a panel or an alert opens.
  tone $t/po.wav 0.12 sine 67-79 fade q 0.005 0.12 0.07
  finish_sfx popup $t/po.wav

  # new_best: a fast sparkle up to a high C for a new best score.
  parts=(); i=0
  for n in 84 88 91 96 100; do
    tone $t/nb$i.wav 0.07 sine $n fade l 0.002 0.07 0.06
    parts+=($t/nb$i.wav); i=$((i + 1))
  done
  tone $t/nbl.wav 0.7 sine 103 fade l 0.002 0.7 0.68 tremolo 12 30
  sox -q "${parts[@]}" $t/nbl.wav $t/nb.wav pad 0 0.5 reverb 50 40 60
  finish_sfx new_best $t/nb.wav
}

# ----------------------------------------------------------------------------------------------
# Music. A loop is written as bars of chords; three voices are rendered one after another
# (soft pad, plucked arpeggio, round bass), mixed, and made seamless by rendering the loop twice
# through the reverb and keeping the second copy, which starts with the first copy's tails.

# voice_pad OUT BAR_SECONDS CHORD...: each chord ("60,64,67,71") held for one bar, swelling in and out.
voice_pad() {
  local out=$1 bar=$2
  shift 2
  local files=() i=0 chord n
  for chord in "$@"; do
    local notes=()
    for n in ${chord//,/ }; do
      tone $TMP/pad_${i}_$n.wav "$bar" sine "$n" tremolo 0.5 12 fade q 0.6 "$bar" 0.8
      notes+=($TMP/pad_${i}_$n.wav)
    done
    mix $TMP/pad_$i.wav "${notes[@]}"
    files+=($TMP/pad_$i.wav)
    i=$((i + 1))
  done
  sox -q "${files[@]}" "$out"
}

# voice_arp OUT STEP_SECONDS PATTERN...: one plucked note per step; "-" is a rest.
voice_arp() {
  local out=$1 step=$2
  shift 2
  local files=() i=0 n
  for n in "$@"; do
    if [[ $n == - ]]; then
      silence $TMP/arp_$i.wav "$step"
    else
      tone $TMP/arp_$i.wav "$step" pluck "$n" lowpass 3500 fade l 0.004 "$step" "$(awk -v s="$step" 'BEGIN{print s*0.9}')"
    fi
    files+=($TMP/arp_$i.wav)
    i=$((i + 1))
  done
  sox -q "${files[@]}" "$out"
}

# voice_bass OUT STEP_SECONDS NOTES...: one soft note per step ("-" is a rest).
voice_bass() {
  local out=$1 step=$2
  shift 2
  local files=() i=0 n
  for n in "$@"; do
    if [[ $n == - ]]; then
      silence $TMP/bass_$i.wav "$step"
    else
      tone $TMP/bass_$i.wav "$step" triangle "$n" lowpass 600 fade q 0.03 "$step" "$(awk -v s="$step" 'BEGIN{print s*0.6}')"
    fi
    files+=($TMP/bass_$i.wav)
    i=$((i + 1))
  done
  sox -q "${files[@]}" "$out"
}

# voice_shaker OUT STEP_SECONDS STEPS: a very quiet noise tick on every step, accented on beats.
voice_shaker() {
  local out=$1 step=$2 steps=$3
  sox -q -n -r $RATE -c 1 -b 16 $TMP/sh_hit.wav synth 0.04 whitenoise fade l 0 0.04 0.04 highpass 6000
  sox -q $TMP/sh_hit.wav $TMP/sh_a.wav pad 0 "$(awk -v s="$step" 'BEGIN{print s-0.04}')"
  sox -q $TMP/sh_a.wav $TMP/sh_b.wav gain -8
  local files=() i
  for ((i = 0; i < steps; i++)); do
    if ((i % 2 == 0)); then files+=($TMP/sh_a.wav); else files+=($TMP/sh_b.wav); fi
  done
  sox -q "${files[@]}" "$out"
}

# finish_music NAME LOOP_SECONDS VOICE_FILE:VOLUME...: mixes the voices, makes the loop seamless,
# and writes the Ogg Vorbis file.
finish_music() {
  local name=$1 length=$2
  shift 2
  local args=() voice
  for voice in "$@"; do args+=(-v "${voice#*:}" "${voice%%:*}"); done
  # The voices are cut to the loop length so that every voice has exactly the same length.
  sox -q -m "${args[@]}" $TMP/$name-dry.wav trim 0 "$length"
  # Two copies through the stereo reverb; the second copy begins with the tails of the first.
  sox -q $TMP/$name-dry.wav $TMP/$name-dry.wav -c 2 $TMP/$name-wet.wav \
    lowpass 6000 channels 2 reverb 45 50 85 100 10 -2
  sox -q $TMP/$name-wet.wav $TMP/$name-loop.wav trim "$length" "$length"
  mkdir -p "$OUT/music"
  sox -q $TMP/$name-loop.wav -r $RATE -C 3 "$OUT/music/$name.ogg" gain -n $MUSIC_PEAK
}

make_music() {
  # "menu": 72 beats a minute, 4/4, eight bars (26.7 s): Cmaj7 Am7 Fmaj7 G6 Cmaj7 Em7 Fmaj7 Gsus4.
  local bar=3.3333333 eighth=0.41666667
  voice_pad $TMP/menu-pad.wav $bar \
    48,55,64,71 45,52,60,67 41,53,57,64 43,52,59,62 48,55,64,71 40,55,59,62 41,53,57,64 43,50,55,60
  voice_arp $TMP/menu-arp.wav $eighth \
    72 76 79 83 79 76 72 - \
    69 72 76 79 76 72 69 - \
    65 69 72 76 72 69 65 - \
    67 71 74 76 74 71 67 - \
    72 76 79 83 84 83 79 76 \
    64 67 71 74 71 67 64 - \
    65 69 72 76 77 76 72 69 \
    67 72 74 79 - 74 72 -
  voice_bass $TMP/menu-bass.wav 1.6666667 \
    36 43 33 40 29 36 31 38 36 43 28 35 29 36 31 38
  finish_music menu 26.666667 $TMP/menu-pad.wav:0.12 $TMP/menu-arp.wav:0.55 $TMP/menu-bass.wav:0.35

  # "gameplay": 100 beats a minute, a lighter pulse, twelve bars (28.8 s) in F major:
  # F Dm Bb C | F Am Bb C | Dm Bb F C.
  bar=2.4; eighth=0.3
  voice_pad $TMP/game-pad.wav $bar \
    53,57,60 50,57,62 46,58,62 48,55,60 53,57,60 45,57,64 46,58,62 48,55,64 \
    50,57,62 46,58,62 53,57,60 48,55,60
  voice_arp $TMP/game-arp.wav $eighth \
    77 81 84 81 77 81 84 89 \
    74 77 81 77 74 77 81 86 \
    70 74 77 74 70 74 77 82 \
    72 76 79 76 72 76 79 84 \
    77 81 84 81 89 84 81 77 \
    76 81 84 81 88 84 81 76 \
    74 77 82 77 86 82 77 74 \
    76 79 84 79 88 84 79 - \
    74 77 81 86 81 77 74 - \
    74 77 82 86 82 77 74 - \
    72 77 81 84 81 77 72 - \
    72 76 79 84 - 79 76 -
  voice_bass $TMP/game-bass.wav 0.6 \
    41 - 41 48 38 - 38 45 34 - 34 41 36 - 36 43 \
    41 - 41 48 33 - 33 40 34 - 34 41 36 - 36 43 \
    38 - 38 45 34 - 34 41 41 - 41 48 36 - 43 36
  voice_shaker $TMP/game-shaker.wav $eighth 96
  finish_music gameplay 28.8 $TMP/game-pad.wav:0.1 $TMP/game-arp.wav:0.5 $TMP/game-bass.wav:0.4 \
    $TMP/game-shaker.wav:0.05
}

# ----------------------------------------------------------------------------------------------
# Levels: peak and RMS in dBFS and the length of every file; fails on a clipped or mis-levelled file.
check_levels() {
  local status=0 f kind peak rms len max
  printf '%-28s %8s %8s %8s\n' file peak_dB rms_dB seconds
  for f in "$OUT"/sfx/*.wav "$OUT"/music/*.ogg; do
    [[ -e $f ]] || continue
    kind=sfx; max=$SFX_PEAK
    [[ $f == *.ogg ]] && { kind=music; max=$MUSIC_PEAK; }
    read -r peak rms len < <(sox "$f" -n stats 2>&1 | awk '
      /^Pk lev dB/ { p = $4 } /^RMS lev dB/ { r = $4 } /^Length s/ { l = $3 }
      END { print p, r, l }')
    printf '%-28s %8s %8s %8s\n' "${f#$OUT/}" "$peak" "$rms" "$len"
    # Vorbis encoding may overshoot the normalised peak a little; 1 dB of room is allowed.
    if awk -v p="$peak" -v m="$max" 'BEGIN { exit !(p > m + 1.0 || p < m - 1.0) }'; then
      echo "  ^ peak $peak dB, expected about $max dB for $kind" >&2
      status=1
    fi
    if [[ $kind == music ]] && awk -v r="$rms" 'BEGIN { exit !(r > -16) }'; then
      echo "  ^ music RMS $rms dB is too loud (above -16 dB)" >&2
      status=1
    fi
  done
  return $status
}

write_index() {
  local f name first=1
  {
    echo '{'
    echo '  "sounds": ['
    # Music first: its list order gives the track keys, and track 0 starts when the game starts.
    for f in menu gameplay; do
      [[ $first == 1 ]] || echo ','
      first=0
      printf '    {"name": "%s", "kind": "music", "file": "music/%s.ogg", "volume": 1.0}' "$f" "$f"
    done
    for name in click correct wrong coin win lose draw tick timer_warning wheel_tick flip \
      countdown countdown_go powerup eliminate popup new_best; do
      echo ','
      printf '    {"name": "%s", "kind": "sfx", "file": "sfx/%s.wav", "volume": %s}' "$name" "$name" \
        "$(case $name in tick | wheel_tick) echo 0.6 ;; timer_warning) echo 0.5 ;; popup) echo 0.6 ;; click | wrong) echo 0.8 ;; *) echo 1.0 ;; esac)"
    done
    echo
    echo '  ]'
    echo '}'
  } >"$OUT/sounds.json"
}

if [[ ${1:-} != --check ]]; then
  make_sfx
  make_music
  write_index
fi
check_levels
