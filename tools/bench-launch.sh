#!/bin/sh
# Time from launching the game to an interactive main menu, under a virtual display, with the embedded
# default services and a fresh profile. Usage: tools/bench-launch.sh [runs] (Release build).
set -e
cd "$(dirname "$0")/.."
runs=${1:-5}
dotnet build src/Vokar.Desktop -c Release -v quiet -nologo >/dev/null
bin=src/Vokar.Desktop/bin/Release/net10.0/vokar
data=$(mktemp -d)
i=0
while [ "$i" -lt "$runs" ]; do
  i=$((i + 1))
  rm -rf "$data/profiles"
  line=$(xvfb-run -a sh -c "echo start \$(date +%s%3N); exec $bin --bench-launch --data-dir $data" 2>/dev/null | grep -E '^start|Launch')
  start=$(echo "$line" | sed -n 's/^start \([0-9]*\).*/\1/p')
  menu=$(echo "$line" | sed -n 's/.*unix ms \([0-9]*\)\..*/\1/p')
  echo "run $i: $((menu - start)) ms from launch; $(echo "$line" | grep Launch | sed 's/; menu interactive.*//')"
done
rm -rf "$data"
