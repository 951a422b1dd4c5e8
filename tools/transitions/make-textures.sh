#!/bin/sh
# Makes the transition pattern textures: greyscale 256 x 256 PNGs in which the cover spreads from the dark
# pixels to the bright ones. Needs ImageMagick. The results are committed; rerun after changing a pattern.
set -eu
out="$(dirname "$0")/../../src/Vokar.Game/assets/transitions"
mkdir -p "$out"
grey="-colorspace Gray -depth 8 -define png:color-type=0 -strip"

# From the centre outwards.
convert -size 256x256 radial-gradient:black-white $grey "$out/radial.png"
# Left to right.
convert -size 256x256 gradient:black-white -rotate -90 $grey "$out/wipe.png"
# Top-left corner to bottom-right corner.
convert -size 362x362 gradient:black-white -rotate -45 -gravity center -crop 256x256+0+0 +repage -normalize $grey "$out/diagonal.png"
# Soft blotches all over the screen (fixed seed, so the file only changes when this line does).
convert -size 256x256 -seed 7 xc:gray +noise Random -blur 0x8 -normalize $grey "$out/noise.png"
