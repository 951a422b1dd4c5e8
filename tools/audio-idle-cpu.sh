#!/usr/bin/env bash
# Measures what the game's threads cost while it idles on the main menu with its music playing:
# each thread's share of one core over SECONDS (default 10), after the menu has settled.
#   tools/audio-idle-cpu.sh pulse   - sound into a private PulseAudio null sink (tools/audio-capture.sh)
#   tools/audio-idle-cpu.sh alsa    - sound into ALSA's null card, which takes samples as fast as they come
# The audio device's thread is one of the unnamed "dotnet" threads other than the main one.
set -euo pipefail
root=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)
mode=${1:-pulse}
seconds=${2:-10}
"$root/tools/setup-system.sh" capture
dotnet build "$root/src/Vokar.Desktop" -c Release -v quiet -nologo >/dev/null
work=$(mktemp -d)
trap '"$root/tools/audio-capture.sh" --stop "$work/sink"; rm -rf "$work"' EXIT
printf 'scene Menu Main\nwait %s\n' "$((seconds + 12))" > "$work/idle.txt"
if [ "$mode" = pulse ]; then
    export PULSE_SERVER=$("$root/tools/audio-capture.sh" --start "$work/sink" 2>/dev/null | tail -n 1)
    unset ALSA_CONFIG_PATH
else
    export ALSA_CONFIG_PATH="$root/tools/alsa-null.conf" PULSE_SERVER=unix:/nonexistent/vokar-no-sound-server
fi
run() {
    if [ -n "${DISPLAY:-}" ]; then "$@"; else xvfb-run -a -s "-screen 0 1280x1024x24" "$@"; fi
}
dll="$root/src/Vokar.Desktop/bin/Release/net10.0/vokar.dll"
run dotnet "$dll" --data-dir "$work/data" --log-level info --tour "$work/idle.txt" --tour-out "$work/shots" > "$work/log.txt" 2>&1 &
sleep 8
pid=$(pgrep -f "^dotnet $dll --data-dir $work/data" | head -n 1)
snap() { for t in /proc/"$pid"/task/*; do echo "${t##*/} $(sed -E 's/^.*\) //' "$t/stat" | awk '{print $12 + $13}') $(tr ' ' '_' < "$t/comm")"; done; }
before=$(snap)
sleep "$seconds"
after=$(snap)
hz=$(getconf CLK_TCK)
grep -m 1 "Audio device" "$work/log.txt" || true
join <(echo "$before" | sort) <(echo "$after" | sort) | awk -v hz="$hz" -v s="$seconds" -v main="$pid" '
    { pct = ($4 - $2) / hz / s * 100; if (pct >= 0.1) printf "%6.1f%%  %s%s\n", pct, $3, ($1 == main ? " (main)" : "") }' | sort -rn
wait
