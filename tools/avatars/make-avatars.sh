#!/bin/sh
# Makes the avatars of the dummy players and of the built-in leaderboard's players: the face circle of
# their name-tag pictures (made by the content pipeline), cut out and enlarged to 256 x 256. Needs ImageMagick. The results are committed. They live
# outside pictures/, which the content pipeline rebuilds from scratch.
set -eu
root="$(dirname "$0")/../../src/Vokar.Game/assets"
out="$root/players/avatars"
mkdir -p "$out"
for tag in ar-ahmad ar-abeer ar-omar ar-maryam ar-khalid ar-laila en-emma en-liam en-olivia en-noah en-grace en-jack \
  ar-sara ar-yusuf ar-noor ar-reem en-leo ar-hala en-daniel; do
  convert "$root/pictures/names/$tag.png" -crop 140x140+58+10 +repage -resize 256x256 -strip "$out/${tag#*-}.png"
done
