#!/bin/sh
# Rasterises the hand-drawn icons of this folder to 256 x 256 PNGs (librsvg's rsvg-convert); results committed.
set -eu
here="$(dirname "$0")"
out="$here/../../src/Vokar.Game/assets/icons"
mkdir -p "$out"
for svg in "$here"/*.svg; do
  rsvg-convert -w 256 -h 256 "$svg" -o "$out/$(basename "$svg" .svg).png"
done
