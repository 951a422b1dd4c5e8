#!/bin/sh
# Frame times of the desktop window, uncapped, under Xvfb (software GL when there is no GPU).
# Usage: tools/window-bench.sh [--gallery | --scene NAME] [--frames N]
set -eu
root=$(cd "$(dirname "$0")/.." && pwd)
dotnet build "$root/src/Vokar.Desktop" -c Release -v quiet -nologo >/dev/null
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
[ $# -gt 0 ] || set -- --gallery
case " $* " in *" --frames "*) ;; *) set -- "$@" --frames 600 ;; esac
export ALSA_CONFIG_PATH="$root/tools/alsa-null.conf"
run() {
    if [ -n "${DISPLAY:-}" ]; then "$@"; else xvfb-run -a -s "-screen 0 1280x1024x24" "$@"; fi
}
run dotnet "$root/src/Vokar.Desktop/bin/Release/net10.0/vokar.dll" --uncapped --stats \
    --log-level warning --data-dir "$data" "$@"
