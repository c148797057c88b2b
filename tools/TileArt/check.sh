#!/usr/bin/env bash
# Checks the generated tile image sets: 35 PNGs per set, all 96x128 RGBA, and one sample picture per set.
set -euo pipefail
cd "$(dirname "$0")/../../app/assets/Textures/PaiImageSet"
sets="Default RedPlumBlossom Typhoon DriftingBoat WildGinger CressetFires JewelledChaplet BroomTree"
kinds="M1 M2 M3 M4 M5 M6 M7 M8 M9 P1 P2 P3 P4 P5 P6 P7 P8 P9 S1 S2 S3 S4 S5 S6 S7 S8 S9 Y1 Y2 Y3 W1 W2 W3 W4 PaiBase"
fail=0
# PNG header: width and height are big-endian at bytes 16..23, bit depth at 24, colour type at 25 (6 = RGBA).
header() { od -An -tu1 -j16 -N10 "$1" | tr -s ' ' | sed 's/^ //'; }
expect() { # file width height
  local h; h="$(header "$1")"
  read -r w1 w2 w3 w4 h1 h2 h3 h4 depth type <<<"$h"
  local w=$(( (w1<<24) | (w2<<16) | (w3<<8) | w4 )) ht=$(( (h1<<24) | (h2<<16) | (h3<<8) | h4 ))
  if [ "$w" != "$2" ] || [ "$ht" != "$3" ] || [ "$depth" != 8 ] || [ "$type" != 6 ]; then
    echo "bad image $1: ${w}x${ht} depth $depth type $type" >&2; fail=1
  fi
}
for s in $sets; do
  n="$(find "$s" -maxdepth 1 -name '*.png' | wc -l)"
  [ "$n" = 35 ] || { echo "$s holds $n PNGs, expected 35" >&2; fail=1; }
  for k in $kinds; do
    if [ -f "$s/$k.png" ]; then expect "$s/$k.png" 96 128; else echo "missing $s/$k.png" >&2; fail=1; fi
  done
  if [ -f "${s}_sample.png" ]; then expect "${s}_sample.png" 480 320; else echo "missing ${s}_sample.png" >&2; fail=1; fi
done
[ "$fail" = 0 ] && echo "tile image sets: 8 sets x 35 sprites of 96x128 and 8 samples of 480x320, all RGBA PNG"
exit "$fail"
