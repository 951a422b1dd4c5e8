#!/bin/sh
# Plays the game under Xvfb along tools/screens/tour.txt (or the tour given) in English and in Arabic,
# clicking with the real pointer, and saves the screenshots in artifacts/screens/en and .../ar.
# Usage: tools/screens/shoot.sh [TOUR] [OUTDIR]
set -eu
root=$(cd "$(dirname "$0")/../.." && pwd)
tour=${1:-$root/tools/screens/tour.txt}
out=${2:-$root/artifacts/screens}
"$root/tools/setup-system.sh" test
dotnet build "$root/src/Vokar.Desktop" -c Release -v quiet -nologo >/dev/null
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
export ALSA_CONFIG_PATH="$root/tools/alsa-null.conf"
run() {
    if [ -n "${DISPLAY:-}" ]; then "$@"; else xvfb-run -a -s "-screen 0 1280x1024x24" "$@"; fi
}
status=0
for lang in en ar; do
    rm -rf "$out/$lang"
    mkdir -p "$out/$lang"
    # A fresh profile per language: a first-time player's game.
    if run dotnet "$root/src/Vokar.Desktop/bin/Release/net10.0/vokar.dll" --data-dir "$data" --profile "tour-$lang" \
        --window-size 540x960 --language "$lang" --log-level warning --tour "$tour" --tour-out "$out/$lang"; then
        echo "$lang: $(ls "$out/$lang" | wc -l) screenshots in $out/$lang"
    else
        echo "$lang: the tour failed; see $out/$lang/failed-*.png" >&2
        status=1
    fi
done
exit $status
